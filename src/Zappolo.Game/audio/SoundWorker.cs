using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The music player: one live instance for the whole application, made by the first scene that has
    /// one; every later scene's copy removes itself and the first keeps playing. It plays one track per
    /// screen, follows the belt's speed through its pitch, and falls silent while an advertisement is open.
    /// </summary>
    public class SoundWorker : Behaviour
    {
        public const string MusicKey = "Music";
        public const float DefaultVolume = 0.5f;

        const int NoTrack = 0, TitleTrack = 1, GameTrack = 2, HighscoreTrack = 3;

        [LiveInstance] public static SoundWorker i;

        /// <summary>Plays the music; set by the scene builder.</summary>
        public AudioSource source;
        /// <summary>The three tracks, set by the scene builder; one left unset falls back to its synthesised loop.</summary>
        public AudioClip title, game, highscore;

        // A track asked for before its synthesised clip exists; it starts from its beginning once it does.
        int waitingFor;

        /// <summary>Holds back the synthesised tracks as in the first moments after start-up, before they exist (tests).</summary>
        internal static bool synthesisedWithheld;

        [ResetStatics]
        internal static void Reset() { synthesisedWithheld = false; }

        protected override void Awake()
        {
            if (i && i != this)
            {
                Destroy(gameObject);
                return;
            }
            i = this;
            DontDestroyOnLoad(gameObject);
            // Harmless if start-up already began it; keeps the music from staying silent if it did not.
            GameSounds.Prepare();
            if (source) source.volume = Preferences.GetFloat(MusicKey, DefaultVolume);
        }

        protected override void Start()
        {
            if (i != this) return;
            SubscribeToAds();
        }

        /// <summary>
        /// The live player listens to the ads facade: an advertisement that opens silences the music and its
        /// close brings back the player's volume. The events are static, so this holds before the facade exists.
        /// </summary>
        void SubscribeToAds()
        {
            Vorlo.VorloAds.VorloEventAdOpened += onAdOpened;
            Vorlo.VorloAds.VorloEventAdClosed += onAdClosed;
        }

        void UnsubscribeFromAds()
        {
            Vorlo.VorloAds.VorloEventAdOpened -= onAdOpened;
            Vorlo.VorloAds.VorloEventAdClosed -= onAdClosed;
        }

        protected override void Update()
        {
            // One comparison a frame while nothing waits; the clips are published whole by the render thread.
            if (waitingFor == NoTrack) return;
            AudioClip clip = ClipOf(waitingFor);
            if (clip == null || !source) return;
            waitingFor = NoTrack;
            Begin(clip);
        }

        protected override void OnDestroy()
        {
            if (i != this) return;
            UnsubscribeFromAds();
            i = null;
        }

        // ---- the tracks -------------------------------------------------------------------------

        /// <summary>The title track from its start, at normal speed.</summary>
        public static void playTitleBGM() => Play(TitleTrack, true);

        /// <summary>The game track from its start; the pitch is left for the run to set.</summary>
        public static void playGameBGM() => Play(GameTrack, false);

        /// <summary>The score screen's track from its start, at normal speed.</summary>
        public static void playScoreBGM() => Play(HighscoreTrack, true);

        public static void stop()
        {
            SoundWorker w = i;
            if (!w) return;
            // A track still waiting for its clip must not start after the music was stopped.
            w.waitingFor = NoTrack;
            if (w.source) w.source.Stop();
        }

        /// <summary>The music's playback rate (its pitch); 0 holds it still.</summary>
        public static void setPlayback(float speed)
        {
            SoundWorker w = i;
            if (!w || !w.source) return;
            w.source.pitch = speed;
        }

        // ---- advertisements ---------------------------------------------------------------------

        public void onAdOpened()
        {
            if (source) source.volume = 0f;
        }

        public void onAdClosed()
        {
            if (source) source.volume = Preferences.GetFloat(MusicKey, DefaultVolume);
        }

        // ---- playing ----------------------------------------------------------------------------

        static void Play(int track, bool normalSpeed)
        {
            SoundWorker w = i;
            if (!w || !w.source) return;
            if (normalSpeed) w.source.pitch = 1f;
            AudioClip clip = w.ClipOf(track);
            if (clip != null)
            {
                w.waitingFor = NoTrack;
                w.Begin(clip);
                return;
            }
            // Still rendering: the previous track gives way now, and this one begins the moment it exists.
            w.source.Stop();
            w.waitingFor = track;
        }

        void Begin(AudioClip clip)
        {
            GameSounds.ReportReady();
            source.clip = clip;
            source.Play();
        }

        AudioClip ClipOf(int track)
        {
            switch (track)
            {
                case TitleTrack: return title ?? Synthesised(GameSounds.titleTheme);
                case GameTrack: return game ?? Synthesised(GameSounds.gameTheme);
                case HighscoreTrack: return highscore ?? Synthesised(GameSounds.highScoreTheme);
                default: return null;
            }
        }

        static AudioClip Synthesised(AudioClip clip) => synthesisedWithheld ? null : clip;
    }
}
