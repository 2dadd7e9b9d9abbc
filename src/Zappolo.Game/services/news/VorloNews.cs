using System;
using System.Collections;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The news facade: starts the news session once the GDPR answer is known, again on every resume,
    /// and can show a creative a while after start-up once the game has been launched often enough.
    /// It does nothing on a television.
    /// </summary>
    public class VorloNews : VorloSingleton<VorloNews>
    {
        /// <summary>How long after a session start the support id is fetched (and logged), in seconds.</summary>
        public const float SupportIdDelaySeconds = 5.0f;

        bool m_ShouldRestoreAudioSettings;
        bool m_FirstLaunch = true;

        static Action<bool> creativeStarted, creativeEnded;

        /// <summary>A creative that asked for muting is about to show.</summary>
        public static event Action<bool> CreativeStarted { add => creativeStarted += value; remove => creativeStarted -= value; }
        /// <summary>The creative that asked for muting has closed.</summary>
        public static event Action<bool> CreativeEnded { add => creativeEnded += value; remove => creativeEnded -= value; }

        /// <summary>Off only in test programs, like the other facades, so the screens' tests keep a quiet log.</summary>
        internal static bool autoInitializeInThisProcess = true;

        [ResetStatics]
        internal static void ResetEvents()
        {
            creativeStarted = null;
            creativeEnded = null;
        }

        static bool IsTV => VorloConfig.Instance != null && VorloConfig.Instance.IsTV;

        public static void BeginAutoInitialize()
        {
            if (!autoInitializeInThisProcess) return;
            BeginAutoInitialize(c => c.AutoInitializeVorloNews, "[VorloNews] Beginning Auto Initialization.", "[VorloNews] Waiting for GDPR response...", IsGdprAnswered);
        }

        public void AutoInitialize() => StartWaiting("[VorloNews] Waiting for GDPR response...", IsGdprAnswered);

        public override void Initialize()
        {
            if (IsInitialized) return;
            Log.Info("[VorloNews] Initializing...");
            StartSession();
            IsInitialized = true;
            Log.Info("[VorloNews] Initializing finished.");
        }

        public void StartSession()
        {
            if (IsTV) return;
            VorloConfig config = VorloConfig.Instance;
            VorloNewsClient.SetDebugLoggingEnabled(true);
            VorloNewsClient.StartSession("google", !(config != null && config.IsTrackingAllowed));
            if (config != null && config.m_ShowCreativeOnStartup && m_FirstLaunch)
            {
                m_FirstLaunch = false;
                StartCoroutine(After(config.m_ShowCreativeAfterSeconds, ShowCreative));
            }
            // The support id (made and saved on its first ask) and its line are ready before the delayed
            // report, so the frame that logs it composes nothing.
            supportIdLine = SupportIdLine(VorloNewsClient.GetSupportIdentifier());
            StartCoroutine(After(SupportIdDelaySeconds, logSupportId ??= LogSupportID));
        }

        string supportIdLine;
        Action logSupportId;

        static string SupportIdLine(string id) => "[VorloNews] Support ID: " + id;

        void LogSupportID() => Log.Info(supportIdLine);

        static IEnumerator After(float seconds, Action action)
        {
            yield return new WaitForSeconds(seconds);
            action();
        }

        protected override void OnApplicationPause(bool paused)
        {
            // Not before the GDPR answer: a session started then would run on no decision at all.
            if (!paused && IsInitialized) StartSession();
        }

        protected override void OnEnable()
        {
            if (!IsInitialized || IsTV) return;
            VorloNewsClient.OnWillShowCreative += WillShowCreative;
            VorloNewsClient.OnDidDismissCreative += DidDismissCreative;
        }

        protected override void OnDisable()
        {
            if (!IsInitialized || IsTV) return;
            VorloNewsClient.OnWillShowCreative -= WillShowCreative;
            VorloNewsClient.OnDidDismissCreative -= DidDismissCreative;
        }

        void WillShowCreative(bool shouldMute)
        {
            if (!shouldMute) return;
            m_ShouldRestoreAudioSettings = true;
            creativeStarted?.Invoke(true);
        }

        void DidDismissCreative(bool positiveAction)
        {
            if (!m_ShouldRestoreAudioSettings) return;
            creativeEnded?.Invoke(true);
            m_ShouldRestoreAudioSettings = false;
        }

        public void ShowCreative()
        {
            if (IsTV) return;
            VorloConfig config = VorloConfig.Instance;
            if (config == null || !config.m_ShowCreatives)
            {
                Log.Info("[VorloNews] ShowCreative, Creatives disabled.");
                return;
            }
            int launches = config.NumberOfLaunches;
            if (launches >= config.m_MinimumLaunches)
            {
                Log.Info("[VorloNews] ShowCreative, showing a Creative.");
                VorloNewsClient.ShowCreative();
            }
            else Log.Info("[VorloNews] ShowCreative, minimum launches not met, launches:" + launches);
        }

        public string GetSupportID()
        {
            if (IsTV) return "";
            string id = VorloNewsClient.GetSupportIdentifier();
            Log.Info(SupportIdLine(id));
            return id;
        }

        public void ShowMoreGames()
        {
            if (IsTV) return;
            Log.Info("[VorloNews] Showing More Games");
            VorloNewsClient.ShowMoreGames();
        }
    }
}
