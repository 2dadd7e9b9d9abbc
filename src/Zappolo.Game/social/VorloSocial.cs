using System;
using System.Globalization;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The leaderboard and achievement facade. The game names boards and achievements by its own ids
    /// ("Scores"); the facade maps them to the game service's ids through the configuration, forwards each
    /// request to its one backend, tells listeners when the player signs in or out, and keeps on the device
    /// which achievements were unlocked (submitted again after a later sign-in) and each board's local best.
    /// Nothing here fails a caller: with no backend or no game service, questions answer false, −1 or none.
    /// </summary>
    public class VorloSocial : VorloSingleton<VorloSocial>
    {
        /// <summary>A board's effective score changed.</summary>
        public static event Action<VorloLeaderboard> OnLeaderboardUpdated;
        /// <summary>A sign-in finished (true), failed, or the player signed out (false).</summary>
        public static event Action<bool> OnAuthenticationChanged;

        /// <summary>Off only in test programs, so screen tests run without the start's sign-in; tests of the facade turn it on.</summary>
        internal static bool autoInitializeInThisProcess = true;

        /// <summary>The live facade when one exists, without creating one (what a per-frame reader asks).</summary>
        [LiveInstance] static VorloSocial live;

        public VorloSocialBaseImplementation m_impl;

        [ResetStatics]
        internal static void ResetEvents()
        {
            OnLeaderboardUpdated = null;
            OnAuthenticationChanged = null;
        }

        /// <summary>The facade, or null when none has been made yet.</summary>
        public static VorloSocial Current => live;

        public static void BeginAutoInitialize()
        {
            if (!autoInitializeInThisProcess) return;
            BeginAutoInitialize(c => c.m_AutoInitializeVorloSocial, "[VorloSocial] Beginning Auto Initialization.", null, HasConfiguration);
        }

        public void AutoInitialize() => StartWaiting(null, HasConfiguration);

        protected override void Awake()
        {
            base.Awake();
            if (!IsValidSingleton) return;
            live = this;
            if (autoInitializeInThisProcess) Initialize();
            m_impl?.ImplementationAwake();
        }

        public override void Initialize()
        {
            if (IsInitialized) return;
            Log.Info("[VorloSocial] Initializing...");
            m_impl = new VorloSocialGooglePlay();
            m_impl.Initialize();
            IsInitialized = true;
        }

        protected override void OnEnable() => m_impl?.ImplementationOnEnable();
        protected override void Start() => m_impl?.ImplementationStart();
        protected override void Update() => m_impl?.ImplementationUpdate();

        protected override void OnDestroy()
        {
            if (live == this) live = null;
            m_impl?.ImplementationOnDestroy();
        }

        /// <summary>Going to the background saves the preferences after the backend's hook; coming back runs only the hook.</summary>
        protected override void OnApplicationPause(bool paused)
        {
            m_impl?.ImplementationOnApplicationPause(paused);
            if (paused) Preferences.Save();
        }

        // ---- Signing in and out

        /// <summary>Signs the player in; the callback hears the outcome first, then the static listeners.</summary>
        public void Authenticate(Action<bool> callback = null)
        {
            Log.Info("[VorloSocial] Authenticating...");
            if (m_impl == null)
            {
                callback?.Invoke(false);
                CallStaticAuthListeners(false);
                return;
            }
            m_impl.Authenticate(authenticated =>
            {
                callback?.Invoke(authenticated);
                CallStaticAuthListeners(authenticated);
            });
        }

        /// <summary>Tells the listeners; after a sign-in, re-submits the device's best scores and unlocked achievements.</summary>
        public void CallStaticAuthListeners(bool authenticated)
        {
            OnAuthenticationChanged?.Invoke(authenticated);
            if (!authenticated)
            {
                Log.Info("[VorloSocial] Authentication failed!");
                return;
            }
            Log.Info("[VorloSocial] Authentication success!");
            LoadRemoteLeaderboardScores();
            SubmitLocalAchievements();
        }

        public void SignOut()
        {
            if (m_impl != null && m_impl.SignOut()) CallStaticAuthListeners(false);
        }

        public bool IsSignedIn() => m_impl != null && m_impl.IsSignedIn();

        // ---- Scores

        public void ReportScore(long score, string localId, Action<bool> callback = null)
        {
            string storeId = GetStoreSpecificLeaderboardId(localId);
            if (string.IsNullOrEmpty(storeId)) return;
            Log.Info("[VorloSocial] Reporting score: " + score.ToString(CultureInfo.InvariantCulture) + " for leaderboard local:" + localId + " and platformIdentifier: " + storeId);
            m_impl?.ReportScore(score, storeId, callback);
        }

        public void ReportScore(int score, string localId, Action<bool> callback = null) => ReportScore((long)score, localId, callback);

        public void ReportPointScore(int score, string localId, Action<bool> callback = null) => ReportScore((long)score, localId, callback);

        /// <summary>Reports a time in hundredths of a second, rounded to the nearest (halves to even).</summary>
        public void ReportTimeScore(float seconds, string localId, Action<bool> callback = null)
        {
            float hundredths = seconds * 100f;
            if (float.IsNaN(hundredths) || float.IsInfinity(hundredths) || Math.Abs(hundredths) >= 9.2e18f)
            {
                Log.Error("[VorloSocial] Time score out of range: " + seconds.ToString(CultureInfo.InvariantCulture) + " for leaderboard local:" + localId);
                return;
            }
            ReportScore((long)Math.Round((double)hundredths, MidpointRounding.ToEven), localId, callback);
        }

        /// <summary>Asks the backend for the player's own score on the board (not answered by the game service this build uses).</summary>
        public void GetPlayerHighScore(string localId, Action<long> callback = null) => m_impl?.LoadLeaderboardScore(localId, callback);

        public void GetGlobalLeaderboardRank(string localId, Action<int> callback = null)
        {
            if (m_impl == null) callback?.Invoke(-1);
            else m_impl.GetGlobalLeaderboardRank(localId, callback);
        }

        public void GetNumEntriesInLeaderboard(string localId, Action<long> callback = null)
        {
            if (m_impl == null) callback?.Invoke(-1);
            else m_impl.GetNumEntriesInLeaderboard(localId, callback);
        }

        /// <summary>The board's top ten for this span; null when signed out or the load failed.</summary>
        public void GetLeaderboardScores(string localId, LeaderboardTimeSpan scope, Action<LeaderboardScoreData> callback = null)
        {
            if (m_impl == null) callback?.Invoke(null);
            else m_impl.GetLeaderboardScores(localId, scope, callback, 0, 10);
        }

        // ---- Achievements

        public void UnlockAchievement(string localId, Action<bool> callback = null)
        {
            VorloAchievement achievement = GetAchievementWithLocalId(localId);
            if (achievement == null) return;
            achievement.StoreLocally();
            string storeId = GetStoreSpecificAchievement(localId);
            if (string.IsNullOrEmpty(storeId)) return;
            Log.Info("[VorloSocial] Reporting acheivement with localIdentifier:" + localId + " and platformIdentifier: " + storeId);
            m_impl?.UnlockAchievement(storeId, callback);
        }

        public void UnlockAchievementIncrement(string localId, float increment, Action<bool> callback = null)
        {
            VorloAchievement achievement = GetAchievementWithLocalId(localId);
            if (achievement == null) return;
            achievement.StoreLocally(increment);
            string storeId = GetStoreSpecificAchievement(localId);
            if (string.IsNullOrEmpty(storeId)) return;
            Log.Info("[VorloSocial] Reporting acheivement increment with localIdentifier:" + localId + " and platformIdentifier: " + storeId);
            m_impl?.UnlockAchievementIncrement(storeId, increment, callback);
        }

        // ---- The game service's own views

        public void ShowLeaderboards()
        {
            Log.Info("[VorloSocial] Showing leaderboards.");
            m_impl?.ShowLeaderboards();
        }

        public void ShowAchievements()
        {
            Log.Info("[VorloSocial] Showing achievements.");
            m_impl?.ShowAchievements();
        }

        /// <summary>The service's view of one board; of every board when the board has no id on this service.</summary>
        public void ShowLeaderboard(string localId)
        {
            Log.Info("[VorloSocial] Showing leaderboard, local id: " + localId);
            string storeId = GetStoreSpecificLeaderboardId(localId);
            if (string.IsNullOrEmpty(storeId)) ShowLeaderboards();
            else m_impl?.ShowLeaderboard(storeId);
        }

        // ---- The configuration's records

        /// <summary>The first configured board with exactly this local id, or null (with an error line).</summary>
        public VorloLeaderboard GetLeaderboardWithLocalId(string localId)
        {
            VorloLeaderboard[] boards = VorloConfig.Instance?.m_Leaderboards;
            if (boards != null)
                foreach (VorloLeaderboard board in boards)
                    if (board != null && string.Equals(board.localIdentifier, localId, StringComparison.Ordinal)) return board;
            Log.Error("[VorloSocial] No leaderboard found with local: " + localId);
            return null;
        }

        public VorloAchievement GetAchievementWithLocalId(string localId)
        {
            VorloAchievement[] achievements = VorloConfig.Instance?.m_Achievements;
            if (achievements != null)
                foreach (VorloAchievement achievement in achievements)
                    if (achievement != null && string.Equals(achievement.localIdentifier, localId, StringComparison.Ordinal)) return achievement;
            Log.Error("[VorloSocial] No achievement found with local: " + localId);
            return null;
        }

        /// <summary>The board's id on the game service, or "" when the configuration has no such board.</summary>
        public string GetStoreSpecificLeaderboardId(string localId)
        {
            string id = GetLeaderboardWithLocalId(localId)?.googleIdentifier ?? "";
            Log.Info("[VorloSocial] Leaderboard with platform Id: " + id);
            return id;
        }

        public string GetStoreSpecificAchievement(string localId)
        {
            string id = GetAchievementWithLocalId(localId)?.googleIdentifier ?? "";
            Log.Info("[VorloSocial] Achievement with platform Id: " + id);
            return id;
        }

        // ---- After a sign-in

        /// <summary>
        /// For every configured board: asks for the player's score on the service (recorded when it comes,
        /// telling the listeners if the board's score changed), and at once re-submits the best score known here
        /// (where the board's <see cref="VorloLeaderboard.resubmitBest"/> allows it).
        /// </summary>
        public void LoadRemoteLeaderboardScores()
        {
            VorloLeaderboard[] boards = VorloConfig.Instance?.m_Leaderboards;
            if (boards == null) return;
            foreach (VorloLeaderboard board in boards)
            {
                // Test boards belong to the service tester; a player's sign-in leaves them alone.
                if (board == null || board.isTest) continue;
                VorloLeaderboard record = board;
                m_impl?.LoadLeaderboardScore(record.googleIdentifier ?? "", answer => RecordRemoteScore(record, answer));
                if (record.resubmitBest) ReportScore(record.score, record.localIdentifier);
            }
        }

        static void RecordRemoteScore(VorloLeaderboard record, long answer)
        {
            record.hasLoadedRemoteScore = answer != -1;
            if (answer == -1) return;
            long before = record.score;
            record.remoteScore = answer;
            if (record.score != before) OnLeaderboardUpdated?.Invoke(record);
        }

        /// <summary>Reads every board's local best from the preferences again and tells the listeners.</summary>
        public void LoadLocalLeaderboardScores()
        {
            VorloLeaderboard[] boards = VorloConfig.Instance?.m_Leaderboards;
            if (boards == null) return;
            foreach (VorloLeaderboard board in boards)
            {
                if (board == null) continue;
                board.LoadLocalScoreFromDisk();
                OnLeaderboardUpdated?.Invoke(board);
            }
        }

        /// <summary>Submits again every achievement unlocked on this device, with its recorded progress.</summary>
        public void SubmitLocalAchievements()
        {
            Preferences.Save();
            VorloAchievement[] achievements = VorloConfig.Instance?.m_Achievements;
            if (achievements == null) return;
            foreach (VorloAchievement achievement in achievements)
            {
                if (achievement == null || achievement.isTest || !achievement.HasBeenUnlockedLocally()) continue;
                if (achievement.achievementType == VorloAchievement.AchievementType.Incremental)
                    UnlockAchievementIncrement(achievement.localIdentifier, achievement.GetProgress());
                else if (achievement.achievementType == VorloAchievement.AchievementType.NonIncremental)
                    UnlockAchievement(achievement.localIdentifier);
            }
        }
    }
}
