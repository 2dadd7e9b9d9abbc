using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Asks before the settings screen's CLEAR DATA deletes anything. It opens over the settings screen
    /// with CANCEL picked, so Enter, the South button or the back key leave everything as it was; only
    /// DELETE clears the stores and starts the title afresh, with the settings and scores at their
    /// first-launch values. While it is up the settings screen's controls rest.
    /// </summary>
    public class ClearDataPrompt : SettingsSubPanel
    {
        public const string AfterClearing = "title";

        /// <summary>The safe choice, picked when the prompt opens.</summary>
        public Selectable cancelButton;
        /// <summary>What deletes the stored values.</summary>
        public clearData data;

        /// <summary>Bound to CLEAR DATA.</summary>
        public void Ask()
        {
            if (showing || (settings && (!settings.showing || settings.animating))) return;
            if (settings) settings.disableButtons();
            Show();
        }

        protected override Selectable firstPick => cancelButton;

        /// <summary>DELETE: the settings screen closes (reporting and saving as it always does), then everything stored goes and the title starts again.</summary>
        public void Confirm()
        {
            if (!showing) return;
            HideAlone();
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
