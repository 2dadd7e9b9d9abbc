using System;
using Zappolo;

namespace Vorlo
{
    /// <summary>
    /// The social facade's backend: the default behaviour of every leaderboard and achievement request,
    /// spoken to the platform's game services (<see cref="GameServicesPlugin.Current"/>). With no game
    /// services installed nobody is signed in, sign-ins fail and queries answer −1 or nothing, always
    /// exactly once. A store-specific backend overrides what its service does differently.
    /// </summary>
    public class VorloSocialBaseImplementation
    {
        /// <summary>The game services in use, or null when none is installed.</summary>
        protected static IGameServicesPlugin Plugin => GameServicesPlugin.Current;

        public virtual void Initialize() { }

        /// <summary>Signing out is not offered by default.</summary>
        public virtual bool SignOut() => false;

        /// <summary>Signs the local user in; the callback hears whether it worked.</summary>
        public virtual void Authenticate(Action<bool> callback)
        {
            IGameServicesPlugin plugin = Plugin;
            if (plugin == null)
            {
                callback?.Invoke(false);
                return;
            }
            plugin.Authenticate(callback ?? IgnoreResult);
        }

        public virtual bool IsSignedIn()
        {
            IGameServicesPlugin plugin = Plugin;
            return plugin != null && plugin.IsAuthenticated;
        }

        /// <summary>The local user's rank on the board (all time), or −1 when signed out, unranked or the load failed.</summary>
        public virtual void GetGlobalLeaderboardRank(string localId, Action<int> callback)
        {
            Query(localId, LeaderboardTimeSpan.AllTime, 1, 1, data =>
            {
                if (callback == null) return;
                callback(data != null && data.PlayerScore != null ? data.PlayerScore.rank : -1);
            });
        }

        /// <summary>How many entries the board has (all time), or −1 when signed out or the load failed.</summary>
        public virtual void GetNumEntriesInLeaderboard(string localId, Action<long> callback)
        {
            Query(localId, LeaderboardTimeSpan.AllTime, 1, 1, data => callback?.Invoke(data != null ? data.ApproximateCount : -1));
        }

        /// <summary>A page of the board for this span, from entry <paramref name="start"/> (0 = the top); null when signed out or the load failed.</summary>
        public virtual void GetLeaderboardScores(string localId, LeaderboardTimeSpan scope, Action<LeaderboardScoreData> callback, int start = 0, int numEntries = 10)
        {
            Query(localId, scope, Math.Max(0, start) + 1, numEntries, callback);
        }

        /// <summary>Reports when signed in; otherwise signs in first and reports only if that works (else the callback is not called).</summary>
        public virtual void ReportScore(long score, string leaderboardId, Action<bool> callback)
        {
            if (IsSignedIn())
            {
                Plugin.ReportScore(score, leaderboardId, callback ?? IgnoreResult);
                return;
            }
            Authenticate(ok =>
            {
                if (ok && Plugin != null) Plugin.ReportScore(score, leaderboardId, callback ?? IgnoreResult);
            });
        }

        public virtual void UnlockAchievement(string achievementId, Action<bool> callback) => ReportProgress(achievementId, 100.0, callback);

        public virtual void UnlockAchievementIncrement(string achievementId, float increment, Action<bool> callback) => ReportProgress(achievementId, increment, callback);

        /// <summary>The service's view of every board, signing in first when needed.</summary>
        public virtual void ShowLeaderboards()
        {
            WhenSignedIn(ShowAllLeaderboards);
        }

        public virtual void ShowLeaderboard(string leaderboardId) { }

        public virtual void ShowAchievements()
        {
            WhenSignedIn(ShowAchievementsView);
        }

        /// <summary>The player's own score is not loaded by default: the callback is kept and never called.</summary>
        public virtual void LoadLeaderboardScore(string leaderboardId, Action<long> callback) { }

        // The facade's lifecycle, forwarded.
        public virtual void ImplementationAwake() { }
        public virtual void ImplementationOnEnable() { }
        public virtual void ImplementationStart() { }
        public virtual void ImplementationUpdate() { }
        public virtual void ImplementationOnApplicationFocus(bool hasFocus) { }
        public virtual void ImplementationOnApplicationPause(bool isPaused) { }
        public virtual void ImplementationOnDisable() { }
        public virtual void ImplementationOnDestroy() { }

        /// <summary>Runs the action now when signed in, else after a sign-in that works.</summary>
        protected void WhenSignedIn(Action action)
        {
            if (IsSignedIn())
            {
                action();
                return;
            }
            Authenticate(ok =>
            {
                if (ok && Plugin != null) action();
            });
        }

        static void ShowAllLeaderboards() => Plugin?.ShowLeaderboardUI(null);
        static void ShowAchievementsView() => Plugin?.ShowAchievementsUI();

        void ReportProgress(string achievementId, double progress, Action<bool> callback)
        {
            if (IsSignedIn())
            {
                Plugin.ReportProgress(achievementId, progress, callback ?? IgnoreResult);
                return;
            }
            Authenticate(ok =>
            {
                if (ok && Plugin != null) Plugin.ReportProgress(achievementId, progress, callback ?? IgnoreResult);
            });
        }

        /// <summary>
        /// The leaderboard query: loads the board's page when signed in and answers once when the load ends
        /// (null on a failed load); signed out, it answers null at once.
        /// </summary>
        static void Query(string localId, LeaderboardTimeSpan span, int from, int count, Action<LeaderboardScoreData> answer)
        {
            IGameServicesPlugin plugin = Plugin;
            if (plugin == null || !plugin.IsAuthenticated)
            {
                answer?.Invoke(null);
                return;
            }
            string boardId = VorloSocial.Instance.GetStoreSpecificLeaderboardId(localId);
            plugin.LoadLeaderboard(boardId, span, from, count, data => answer?.Invoke(data != null && data.Valid ? data : null));
        }

        protected static void IgnoreResult(bool result) { }
    }
}
