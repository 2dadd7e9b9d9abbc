using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Starts the title loop on its source as soon as the music has been rendered, at the player's
    /// "Music" volume. Until then it looks once a frame; after that it steps out of the frame.
    /// </summary>
    public class TitleMusic : Behaviour
    {
        public const string VolumeKey = "Music";
        public const float DefaultVolume = 0.5f;

        /// <summary>Plays the music; set by the scene builder.</summary>
        public AudioSource source;

        bool playing;

        protected override void Awake()
        {
            // Harmless if start-up already began it; keeps the title from staying silent if it did not.
            GameSounds.Prepare();
        }

        protected override void Update()
        {
            if (playing || source == null || !GameSounds.ready) return;
            GameSounds.ReportReady();
            playing = true;
            source.clip = GameSounds.titleTheme;
            source.loop = true;
            ApplyVolume();
            source.Play();
            // Nothing left to watch: the source loops on its own.
            enabled = false;
        }

        /// <summary>Re-reads the "Music" preference (for a settings screen that changes it while the music plays).</summary>
        public void ApplyVolume()
        {
            if (source != null) source.volume = Preferences.GetFloat(VolumeKey, DefaultVolume);
        }
    }
}
