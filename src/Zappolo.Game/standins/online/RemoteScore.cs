/*
 * Holds one score as plain settable data; its text is worked out from the number at each read, so
 * the two stay in step.
 */
using System;
using System.Globalization;

namespace Zappolo.Standins
{
    /// <summary>A board entry as the online service answered it.</summary>
    public sealed class RemoteScore : INamedScore
    {
        public string leaderboardID { get; set; } = "";
        public long value { get; set; }
        /// <summary>
        /// The invariant culture gives the same ungrouped digits under any system language: 1234567
        /// becomes "1234567".
        /// </summary>
        public string formattedValue => value.ToString(CultureInfo.InvariantCulture);
        public string userID { get; set; } = "";
        public string userName { get; set; } = "";
        public DateTime date { get; set; }
        public int rank { get; set; }
    }
}
