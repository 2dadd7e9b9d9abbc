using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A button's click sound: wire a button's onClick to <see cref="Play"/>.</summary>
    public class ButtonClick : Behaviour
    {
        public const string VolumeKey = "SFX";
        public const float DefaultVolume = 0.5f;

        /// <summary>Plays the click; set by the scene builder.</summary>
        public AudioSource source;

        /// <summary>Plays the click over whatever the source plays, at the player's "SFX" volume; silent until the sounds are ready.</summary>
        public void Play()
        {
            if (source == null || !GameSounds.ready) return;
            GameSounds.ReportReady();
            source.PlayOneShot(GameSounds.click, Preferences.GetFloat(VolumeKey, DefaultVolume));
        }
    }
}
