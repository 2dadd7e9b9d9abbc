using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The simple settings panel: a panel and a dimming layer behind it that appear and disappear at
    /// once, with no animation. Its controls stay usable the whole time, so its own enable and disable
    /// operations do nothing.
    /// </summary>
    public class SettingsMenu : Behaviour
    {
        [LiveInstance] public static SettingsMenu instance;

        /// <summary>The panel.</summary>
        public GameObject menu;
        /// <summary>The dimming layer behind it.</summary>
        public GameObject fade;
        public Button[] buttons;
        public Slider[] sliders;

        protected override void Start()
        {
            instance = this;
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public void show()
        {
            if (menu) menu.SetActive(true);
            if (fade) fade.SetActive(true);
        }

        public void hide()
        {
            if (menu) menu.SetActive(false);
            if (fade) fade.SetActive(false);
            if (TitleMenu.instance) TitleMenu.instance.enableButtons();
        }

        public void enableButtons() { }

        public void disableButtons() { }
    }
}
