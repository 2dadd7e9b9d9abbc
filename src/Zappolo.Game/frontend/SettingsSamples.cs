using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Gives the settings screen's sample sources their clips each time the screen opens: the title may
    /// be built before the synthesised sounds exist, and by the time a player opens settings they do.
    /// </summary>
    public class SettingsSamples : Behaviour
    {
        /// <summary>The effects sample, the laser shot and the good-pizza chime.</summary>
        public AudioSource effect, zap, chime;

        protected override void OnEnable()
        {
            Fill(effect, GameSounds.sfxSample);
            Fill(zap, GameSounds.zap);
            Fill(chime, GameSounds.goodPassed);
        }

        static void Fill(AudioSource source, AudioClip clip)
        {
            if (source && source.clip == null && clip != null) source.clip = clip;
        }
    }
}
