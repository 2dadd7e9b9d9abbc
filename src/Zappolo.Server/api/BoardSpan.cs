using System;

namespace Zappolo.Server
{
    /// <summary>A board's spans as the game services count them: today and this week by UTC, a week starting on Monday, and all time.</summary>
    public static class BoardSpan
    {
        /// <summary>The first moment of the span (ms since 1970, UTC); false for an unknown span name.</summary>
        public static bool TryStart(string span, DateTimeOffset now, out long sinceMs)
        {
            DateTime today = now.UtcDateTime.Date;
            switch (span)
            {
                case "daily":
                    sinceMs = Ms(today);
                    return true;
                case "weekly":
                    int sinceMonday = ((int)today.DayOfWeek + 6) % 7;
                    sinceMs = Ms(today.AddDays(-sinceMonday));
                    return true;
                case "alltime":
                    sinceMs = 0;
                    return true;
                default:
                    sinceMs = 0;
                    return false;
            }
        }

        static long Ms(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    }
}
