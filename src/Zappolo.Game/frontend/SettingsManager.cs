using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title's settings screen: music, sound-effects and haptics sliders that store and apply every
    /// change at once. Moving the effects slider plays a sample and moving the haptics slider buzzes, at
    /// most one at a time with <see cref="MAX_DELAY"/> of quiet after each. A change of haptics strength
    /// is reported when the screen closes, or at quit if it is still unreported.
    /// </summary>
    public class SettingsManager : TitleOverlay
    {
        public const string MusicKey = "Music";
        public const string SFXKey = "SFX";
        public const string HapticKey = "Haptic";
        public const float DefaultValue = 0.5f;
        public const float MAX_DELAY = 0.25f;
        /// <summary>Long enough that setting the sliders on opening plays no sample.</summary>
        public const float OpeningDelay = 0.1f;
        public const string HapticsEvent = "Haptics changed";

        public Slider music, SFX, haptic;
        /// <summary>The haptics slider changed since it was last reported.</summary>
        public bool hapticValChanged;
        /// <summary>The haptics strength when the screen was opened.</summary>
        public float initialHapticVal;
        /// <summary>Samples for the effects slider.</summary>
        public AudioSource[] sounds;
        /// <summary>Seconds left before the next sample may play.</summary>
        public float delay;
        /// <summary>The question CLEAR DATA asks; the title's back key answers it with a cancel.</summary>
        public ClearDataPrompt clearDataPrompt;
        /// <summary>The TIMING &amp; COMFORT page, opened from the card under the board.</summary>
        public OptionsPage options;

        // Its own generator, so the shared source keeps its order of draws for the level patterns.
        readonly System.Random pick = new System.Random();

        protected override void OnOpening()
        {
            delay = OpeningDelay;
            // A slider that moves raises its notification as a player's change would, and stores again.
            if (music) music.value = Preferences.GetFloat(MusicKey, DefaultValue);
            if (SFX) SFX.value = Preferences.GetFloat(SFXKey, DefaultValue);
            if (haptic) haptic.value = Preferences.GetFloat(HapticKey, DefaultValue);
            initialHapticVal = haptic ? haptic.value : DefaultValue;
        }

        protected override void OnClosing()
        {
            ReportHaptics();
            // Every change is in the store already; on disk now, so a crash cannot take the volumes.
            Preferences.Save();
        }

        // ---- the sliders ----------------------------------------------------------------------------

        public void onMusicVolumeChanged(float val)
        {
            SoundWorker player = SoundWorker.i;
            if (player && player.source) player.source.volume = val;
            Preferences.SetFloat(MusicKey, val);
        }

        public void onSFXVolumeChanged(float val)
        {
            Preferences.SetFloat(SFXKey, val);
            if (delay > 0f || sounds == null || sounds.Length == 0) return;
            AudioSource sample = sounds[pick.Next(sounds.Length)];
            if (sample)
            {
                sample.volume = Preferences.GetFloat(SFXKey, DefaultValue);
                sample.Play();
            }
            delay = MAX_DELAY;
        }

        public void onHapticsChanged(float val)
        {
            Preferences.SetFloat(HapticKey, val);
            hapticValChanged = true;
            if (delay > 0f) return;
            Haptic.button();
            delay = MAX_DELAY;
        }

        protected override void Update()
        {
            // The quiet after a sample counts only once it has finished.
            if (delay > 0f && !AnySamplePlaying()) delay -= Time.deltaTime;
        }

        bool AnySamplePlaying()
        {
            if (sounds == null) return false;
            for (int i = 0; i < sounds.Length; i++)
                if (sounds[i] && sounds[i].isPlaying) return true;
            return false;
        }

        // ---- the haptics report -------------------------------------------------------------------------

        protected override void OnApplicationQuit() => ReportHaptics();

        void ReportHaptics()
        {
            if (!hapticValChanged) return;
            hapticValChanged = false;
            float now = haptic ? haptic.value : initialHapticVal;
            FlurryManager.logEvent(HapticsEvent, new Dictionary<string, string>
            {
                { "From intensity", initialHapticVal.ToString(CultureInfo.InvariantCulture) },
                { "To intensity", now.ToString(CultureInfo.InvariantCulture) },
            });
        }
    }
}
