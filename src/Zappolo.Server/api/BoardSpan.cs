namespace Zappolo.Server
{
    /// <summary>A board's spans as the game services count them: today and this week by UTC, a week starting on Monday, and all time.</summary>
    public static class BoardSpan
    {
        public const int Daily = 1, Weekly = 2, AllTime = 3;
        const long Day = 86_400_000;

        /// <summary>The span a name stands for ("daily", "weekly", "alltime"); false for any other name.</summary>
        public static bool TryParse(string name, out int span)
        {
            span = name switch { "daily" => Daily, "weekly" => Weekly, "alltime" => AllTime, _ => 0 };
            return span != 0;
        }

        /// <summary>The first moment (ms since 1970, UTC) of the span that holds <paramref name="ms"/>; 0 for all time.</summary>
        public static long Start(int span, long ms)
        {
            long day = ms / Day - (ms % Day < 0 ? 1 : 0);
            switch (span)
            {
                case Daily: return day * Day;
                // 1 January 1970 was a Thursday, three days after a Monday.
                case Weekly: return (day - ((day + 3) % 7 + 7) % 7) * Day;
                default: return 0;
            }
        }
    }
}
