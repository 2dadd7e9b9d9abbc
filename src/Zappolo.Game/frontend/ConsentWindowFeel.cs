using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The consent window's buttons click and buzz like every other card of the game. The click sound
    /// is a root object of its own, made when the window opens, so the press that closes the window is
    /// still heard.
    /// </summary>
    public class ConsentWindowFeel : Behaviour
    {
        public Button[] buttons;

        protected override void Awake()
        {
            if (buttons == null) return;
            PlayButtonSound click = SceneKit.ButtonSound("Consent Button Sound");
            ButtonVibrate buzz = gameObject.AddComponent<ButtonVibrate>();
            foreach (Button b in buttons)
            {
                if (!b) continue;
                b.onClick.AddListener(click.Play);
                b.onClick.AddListener(buzz.vibrate);
            }
        }
    }
}
