using Vorlo;
using Zappolo.Standins;

namespace Zappolo
{
    /// <summary>
    /// The daily shift's own board, "Daily", on the maker's online service: a finished daily shift goes to it
    /// as well as to "Scores", and the title's button beside DAILY SHIFT opens the service's view of it. The
    /// service counts its days in UTC, as the shift's seed changes, so the board's Today is exactly today's
    /// belt. The embedded service on one machine has no such board: there it would only repeat the day's
    /// local best under the card.
    /// </summary>
    public static class DailyBoard
    {
        public const string Id = "Daily";

        /// <summary>Whether the game speaks to the maker's online service, the only one with the board.</summary>
        public static bool Available => GameServicesPlugin.Current is RemoteGameServices;

        /// <summary>A finished run's score: to "Scores" always, and to "Daily" too when it was a daily shift and the board is there.</summary>
        public static void Report(int score, bool daily)
        {
            VorloSocial social = VorloSocial.Instance;
            if (!daily || !Available)
            {
                social.ReportPointScore(score, Game.LeaderboardId, null);
                return;
            }
            if (social.IsSignedIn())
            {
                social.ReportPointScore(score, Game.LeaderboardId, null);
                social.ReportPointScore(score, Id, null);
                return;
            }
            // Signed out, the first report signs in quietly; a second one made meanwhile would find that
            // sign-in still going and be dropped, so the daily board's report waits for the first's answer.
            social.ReportPointScore(score, Game.LeaderboardId, _ => VorloSocial.Current?.ReportPointScore(score, Id, null));
        }

        /// <summary>The service's own view of the board (it opens on Today).</summary>
        public static void Show() => VorloSocial.Instance.ShowLeaderboard(Id);
    }
}
