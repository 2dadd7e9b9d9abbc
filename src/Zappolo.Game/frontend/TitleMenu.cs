using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title screen's menu: switches its buttons off while a panel covers them (they stay visible)
    /// and opens the simple settings panel. The first button takes the keyboard and gamepad selection
    /// when the menu starts, so Return or the South button plays at once.
    /// </summary>
    public class TitleMenu : Behaviour
    {
        [LiveInstance] public static TitleMenu instance;

        /// <summary>The menu's buttons, the first one selected when the menu starts.</summary>
        public Button[] buttons;

        protected override void Start()
        {
            instance = this;
            if (buttons != null && buttons.Length > 0 && buttons[0]) buttons[0].Select();
        }

        // A window that held the input (the consent question, the game service's sign-in sheet, a promotion)
        // may have opened before the menu started and so had no selection to give back; when the last one
        // goes and nothing is selected, PLAY takes the keys again, as it does when the title appears.
        bool modalLastFrame;

        protected override void Update()
        {
            bool modal = EventSystem.modal != null;
            if (modalLastFrame && !modal && EventSystem.currentSelected == null
                && buttons != null && buttons.Length > 0 && buttons[0] && buttons[0].isActiveAndEnabled && buttons[0].IsInteractable())
                buttons[0].Select();
            modalLastFrame = modal;
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public void showSettings()
        {
            disableButtons();
            if (SettingsMenu.instance) SettingsMenu.instance.show();
        }

        public void enableButtons() => SetInteractable(true);

        public void disableButtons() => SetInteractable(false);

        void SetInteractable(bool on)
        {
            if (buttons == null) return;
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i]) buttons[i].interactable = on;
        }
    }
}
