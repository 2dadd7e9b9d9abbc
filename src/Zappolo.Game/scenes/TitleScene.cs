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
            play.onClick.AddListener(UiSounds().Play);
            play.onClick.AddListener(load.Load);

            RectTransform hint = SceneKit.Rect("Hint", root, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1000, 40));
            SceneKit.Label(hint, "Click, tap or press Space to fire the laser  ·  Esc to quit", 24, new Color(1f, 0.95f, 0.85f, 0.85f));

            new GameObject("Back Handler").AddComponent<TitleBackHandler>();

            var music = new GameObject("Title Music");
            var musicSource = music.AddComponent<AudioSource>();
            music.AddComponent<TitleMusic>().source = musicSource;
        }

        /// <summary>The click player; it outlives the scene so a click that changes scenes is heard to its end.</summary>
        static ButtonClick UiSounds()
        {
            GameObject existing = GameObject.Find("UI Sounds");
            if (existing != null) return existing.GetComponent<ButtonClick>();
            var go = new GameObject("UI Sounds");
            EngineObject.DontDestroyOnLoad(go);
            var click = go.AddComponent<ButtonClick>();
            click.source = go.AddComponent<AudioSource>();
            return click;
        }
    }
}
