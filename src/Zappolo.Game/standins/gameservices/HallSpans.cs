using System;

namespace Zappolo.Standins
{
    /// <summary>
    /// Where the service's time spans begin, on its own clock in UTC: a day at midnight, a week at
    /// Monday's midnight. All time begins at 0. Times are milliseconds since 1970-01-01 UTC.
    /// </summary>
    public static class HallSpans
    {
        public static long ToMs(DateTime utc) => (long)(ToUtc(utc) - DateTime.UnixEpoch).TotalMilliseconds;

        public static DateTime FromMs(long ms) => DateTime.UnixEpoch.AddMilliseconds(ms);

        public static DateTime DayStart(DateTime utc) => ToUtc(utc).Date;

        public static DateTime WeekStart(DateTime utc)
        {
            DateTime day = DayStart(utc);
            int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
            return day.AddDays(-sinceMonday);
        }

        /// <summary>The start of the span that holds this moment, in milliseconds (0 for all time).</summary>
        public static long StartOf(LeaderboardTimeSpan span, long atMs)
        {
            switch (span)
            {
                case LeaderboardTimeSpan.Daily: return ToMs(DayStart(FromMs(atMs)));
                case LeaderboardTimeSpan.Weekly: return ToMs(WeekStart(FromMs(atMs)));
                default: return 0;
            }
        }

        static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
    }
}
