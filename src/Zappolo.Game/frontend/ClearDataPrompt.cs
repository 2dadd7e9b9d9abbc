using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Asks before the settings screen's CLEAR DATA deletes anything. It opens over the settings screen
    /// with CANCEL picked, so Enter, the South button or the back key leave everything as it was; only
    /// DELETE clears the stores and starts the title afresh, with the settings and scores at their
    /// first-launch values. While it is up the settings screen's controls rest.
    /// </summary>
    public class ClearDataPrompt : Overlay
    {
        public const string AfterClearing = "title";

        /// <summary>The safe choice, picked when the prompt opens.</summary>
        public Selectable cancelButton;
        /// <summary>The settings screen it opens over.</summary>
        public SettingsManager settings;
        /// <summary>What deletes the stored values.</summary>
        public clearData data;
        /// <summary>The settings screen's CLEAR DATA control, picked again when the prompt is cancelled with keys.</summary>
        public Selectable opener;

        /// <summary>Bound to CLEAR DATA.</summary>
        public void Ask()
        {
            if (showing || (settings && (!settings.showing || settings.animating))) return;
            if (settings) settings.disableButtons();
            Show();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            if (cancelButton) cancelButton.Select();
        }

        /// <summary>CANCEL and the back key: nothing is deleted and the settings screen takes over again.</summary>
        public override void Hide()
        {
            if (!showing) return;
            bool byKeys = EventSystem.currentSelected != null;
            base.Hide();
            if (settings && settings.showing)
            {
                settings.enableButtons();
                if (byKeys && opener) opener.Select();
            }
        }

        /// <summary>DELETE: the settings screen closes (reporting and saving as it always does), then everything stored goes and the title starts again.</summary>
        public void Confirm()
        {
            if (!showing) return;
            base.Hide();
            if (settings) settings.Hide();
            if (data) data.clear();
            // The music player outlives the title; it plays on at the first-launch volume.
            SoundWorker player = SoundWorker.i;
            if (player && player.source) player.source.volume = Preferences.GetFloat(SoundWorker.MusicKey, SoundWorker.DefaultVolume);
            if (Transition.i) Transition.i.transition(AfterClearing);
            else SceneManager.LoadScene(AfterClearing);
        }
    }
}
