using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the title scene: the factory at night, the game's name and the Play card.</summary>
    public static class TitleScene
    {
        public static void Build()
        {
            SceneKit.MainCamera(Palette.night);
            var backdrop = SceneKit.Sprite("Backdrop", null, "stage/factory_bg", 0, 0, -100);
            backdrop.color = new Color(0.62f, 0.6f, 0.7f);
            // A few pizzas waiting on the floor give the screen its subject before the first run.
            SceneKit.Sprite("Pizza Good", null, "pizza/pizza_good", -470, -250, 5, 1.1f);
            SceneKit.Sprite("Pizza Burnt", null, "pizza/pizza_burnt", 480, -262, 5, 1.0f);
            SceneKit.Sprite("Pizza Square", null, "pizza/pizza_square", 585, -215, 4, 0.8f);

            Canvas canvas = SceneKit.Canvas("Title Canvas", 0);
            Transform root = canvas.transform;
            RectTransform logo = SceneKit.Rect("Logo", root, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(900, 260));
            SceneKit.Image(logo, "title/logo", Color.white).raycastTarget = false;

            Button play = SceneKit.CardButton("Play", root, new Vector2(0.5f, 0.5f), new Vector2(0, -70), Palette.cheese, "ui/icon_play", "PLAY");
            var load = play.gameObject.AddComponent<LoadScene>();
            load.name = "game";
            play.onClick.AddListener(ButtonSound("Play Button Sound").Play);
            play.onClick.AddListener(load.Load);

            RectTransform hint = SceneKit.Rect("Hint", root, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1000, 40));
            SceneKit.Label(hint, "Click, tap or press Space to fire the laser  ·  Esc to quit", 24, new Color(1f, 0.95f, 0.85f, 0.85f));

            new GameObject("Back Handler").AddComponent<TitleBackHandler>();

            // The player first: the theme starter wakes next and plays on whichever player is live.
            MusicPlayer.Build();
            new GameObject("Title Theme").AddComponent<PlayTitleTheme>();
        }

        /// <summary>
        /// A button's click on a root object of its own, since the sound keeps its object alive past a
        /// scene change until it has finished.
        /// </summary>
        static PlayButtonSound ButtonSound(string name)
        {
            var go = new GameObject(name);
            AudioSource source = go.AddComponent<AudioSource>();
            source.clip = GameSounds.click;
            var sound = go.AddComponent<PlayButtonSound>();
            sound.SFX = source;
            return sound;
        }
    }
}
