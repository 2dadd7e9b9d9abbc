using System;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The leaderboard and achievement facade, in its minimal form: a persistent single instance that
    /// takes score reports and keeps the last one in memory. No game service is connected yet, so a
    /// report goes nowhere and its callback is not called, as for a board the service does not know.
    /// </summary>
    public class VorloSocial : Behaviour
    {
        [LiveInstance] static VorloSocial instance;

        /// <summary>Off only in test programs, so screen tests run without the start's sign-in; tests of the facade turn it on.</summary>
        internal static bool autoInitializeInThisProcess = true;

        /// <summary>The live facade, created (and kept across scenes) on first use.</summary>
        public static VorloSocial Instance
        {
            get
            {
                if (!instance) new GameObject("VorloSocial").AddComponent<VorloSocial>();
                return instance;
            }
        }

        /// <summary>The last score reported and its board, kept for this process.</summary>
        public long lastReportedScore { get; private set; }
        public string lastReportedLeaderboard { get; private set; }
        public int reportCount { get; private set; }

        protected override void Awake()
        {
            if (instance && instance != this)
            {
                Destroy(gameObject);
                return;
            }
            instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Raised when a sign-in finishes (true), fails or the player signs out (false).</summary>
        public static event Action<bool> OnAuthenticationChanged;

        public bool IsSignedIn() => GameServicesPlugin.Current != null && GameServicesPlugin.Current.IsAuthenticated;

        public void Authenticate(Action<bool> callback = null)
        {
            if (GameServicesPlugin.Current == null) { callback?.Invoke(false); OnAuthenticationChanged?.Invoke(false); return; }
            GameServicesPlugin.Current.Authenticate(ok => { callback?.Invoke(ok); OnAuthenticationChanged?.Invoke(ok); });
        }

        public void SignOut()
        {
            if (GameServicesPlugin.Current == null) return;
            GameServicesPlugin.Current.SignOut();
            OnAuthenticationChanged?.Invoke(false);
        }

        public string GetStoreSpecificLeaderboardId(string localId) => localId ?? "";

        public void ShowLeaderboard(string localId) => GameServicesPlugin.Current?.ShowLeaderboardUI(GetStoreSpecificLeaderboardId(localId));

        public void ReportPointScore(int score, string leaderboardIdentifier, Action<bool> callback = null)
            => ReportScore((long)score, leaderboardIdentifier, callback);

        public void ReportScore(int score, string leaderboardIdentifier, Action<bool> callback = null)
            => ReportScore((long)score, leaderboardIdentifier, callback);

        public void ReportScore(long score, string leaderboardIdentifier, Action<bool> callback = null)
        {
            lastReportedScore = score;
            lastReportedLeaderboard = leaderboardIdentifier;
            reportCount++;
            Log.Info("[VorloSocial] Score " + score + " for leaderboard local:" + leaderboardIdentifier + " kept on the device: no game service is connected");
        }
    }
}
