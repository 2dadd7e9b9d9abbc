using System;

namespace Zappolo
{
    /// <summary>A board's time span as game services count them (the values are the services' own).</summary>
    public enum LeaderboardTimeSpan { Daily = 1, Weekly = 2, AllTime = 3 }

    /// <summary>Where a loaded page of a board begins.</summary>
    public enum LeaderboardStart { TopScores = 1, PlayerCentered = 2 }

    /// <summary>Whose scores a board shows: everyone's, or the player's friends'.</summary>
    public enum LeaderboardCollection { Public = 1, Social = 2 }

    /// <summary>One entry of a board.</summary>
    public interface IScore
    {
        string leaderboardID { get; }
        long value { get; set; }
        string formattedValue { get; }
        string userID { get; }
        DateTime date { get; }
        int rank { get; }
    }

    /// <summary>A player as the service shows them to others.</summary>
    public interface IUserProfile
    {
        string id { get; }
        string userName { get; }
    }

    /// <summary>The answer to a load of a board's page. <see cref="Valid"/> is false when the load failed.</summary>
    public sealed class LeaderboardScoreData
    {
        public string Id = "";
        public bool Valid;
        /// <summary>Why the load failed, for the log; empty on success.</summary>
        public string Error = "";
        /// <summary>The page's entries, best first; never null on a completed load (empty when the board is).</summary>
        public IScore[] Scores = Array.Empty<IScore>();
        /// <summary>How many players have an entry in this span.</summary>
        public long ApproximateCount;
        /// <summary>The signed-in player's own entry in this span, or null when they have none.</summary>
        public IScore PlayerScore;
    }

    /// <summary>
    /// The game-services plugin as the social backend reaches it: configuration and activation, the local
    /// user's sign-in, score and achievement reports, the service's own views, and board queries.
    /// Every callback arrives later on the frame thread, never inside the call that asked, and exactly once
    /// (a missing callback is allowed). Nothing here blocks on the service's storage or network.
    /// </summary>
    public interface IGameServicesPlugin
    {
        /// <summary>The service's own name, as the game's labels show it ("Sign in to\n" + name).</summary>
        string ServiceName { get; }

        /// <summary>Takes the client configuration (the default one: no extra scopes, no saved games).</summary>
        void InitializeInstance();
        bool DebugLogEnabled { get; set; }
        /// <summary>Brings the plugin up as the platform's social interface; nothing else works before it.</summary>
        void Activate();

        /// <summary>True while the local user is signed in.</summary>
        bool IsAuthenticated { get; }
        /// <summary>The signed-in user's id; empty while nobody is signed in.</summary>
        string LocalUserId { get; }
        /// <summary>The signed-in user's display name; empty while nobody is signed in.</summary>
        string LocalUserName { get; }

        /// <summary>Signs the local user in (the service may ask the player on its own sheet); true on success, false on failure or cancel.</summary>
        void Authenticate(Action<bool> callback);
        void SignOut();

        /// <summary>Reports a score for the signed-in user; false when nobody is signed in, the board is unknown or the report failed.</summary>
        void ReportScore(long score, string boardId, Action<bool> callback);
        /// <summary>Sets an achievement's progress in percent (100 unlocks it).</summary>
        void ReportProgress(string achievementId, double progress, Action<bool> callback);
        /// <summary>Adds steps to an incremental achievement.</summary>
        void IncrementAchievement(string achievementId, int steps, Action<bool> callback);

        /// <summary>Opens the service's own view of one board, or of every board when the id is null or empty.</summary>
        void ShowLeaderboardUI(string boardId);
        void ShowAchievementsUI();

        /// <summary>Loads a page of a board: its entries from <paramref name="start"/>, at most <paramref name="rowCount"/>.</summary>
        void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan span, Action<LeaderboardScoreData> callback);
        /// <summary>
        /// The generic leaderboard query: entries ranked <paramref name="from"/> (1-based) on, at most
        /// <paramref name="count"/>; the answer's <see cref="LeaderboardScoreData.PlayerScore"/> carries the
        /// local user's rank and <see cref="LeaderboardScoreData.ApproximateCount"/> the board's size.
        /// </summary>
        void LoadLeaderboard(string boardId, LeaderboardTimeSpan span, int from, int count, Action<LeaderboardScoreData> callback);
        /// <summary>The profiles of these users, in the order of the ids given (an unknown id gets a profile named "?").</summary>
        void LoadUsers(string[] userIds, Action<IUserProfile[]> callback);
    }

    /// <summary>Where the social backend finds its game services; the registration installs the game's own client.</summary>
    public static class GameServicesPlugin
    {
        /// <summary>The client in use, or null (then the backend answers as if nobody could sign in). Cleared with every engine.</summary>
        [Zappolo.Platform.LiveInstance] public static IGameServicesPlugin Current;
    }
}
