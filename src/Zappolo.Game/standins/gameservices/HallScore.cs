using System;
using System.Globalization;

namespace Zappolo.Standins
{
    /// <summary>One entry of a board as the service answers it: the player's best in the span, its rank and when it was reported.</summary>
    public sealed class HallScore : INamedScore
    {
        public string leaderboardID { get; }
        public long value { get; set; }
        public string formattedValue => value.ToString(CultureInfo.InvariantCulture);
        public string userID { get; }
        /// <summary>The player's display name, so the service's own view needs no second query.</summary>
        public string userName { get; }
        public DateTime date { get; }
        public int rank { get; }

        public HallScore(string board, string userId, string userName, long value, DateTime date, int rank)
        {
            leaderboardID = board ?? "";
            userID = userId ?? "";
            this.userName = userName ?? "";
            this.value = value;
            this.date = date;
            this.rank = rank;
        }
    }
}
