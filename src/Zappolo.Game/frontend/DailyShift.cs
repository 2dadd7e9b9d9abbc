using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The daily shift: one seed for everyone each UTC day, played from the title, with its own best
    /// score for the day (encrypted, like the table's). A new day starts with no best.
    /// </summary>
    public static class DailyShift
    {
        public const string BestKey = "DailyShiftBest";
        public const string DateKey = "DailyShiftDate";

        /// <summary>The best score of the daily shift of <paramref name="date"/> ("2027-01-03"), 0 when none.</summary>
        public static int Best(string date)
        {
            if (EncryptedPreferences.GetInt(DateKey, 0) != DayNumber(date)) return 0;
            return EncryptedPreferences.GetInt(BestKey, 0);
        }

        /// <summary>Today's best.</summary>
        public static int BestToday() => Best(RunSeeds.DailyDate(RunSeeds.UtcToday()));

        /// <summary>A finished daily shift's score: kept when it beats that day's best (a newer day replaces an older one).</summary>
        public static void Record(string date, int score)
        {
            int day = DayNumber(date);
            if (day == 0 || score <= 0) return;
            int storedDay = EncryptedPreferences.GetInt(DateKey, 0);
            if (storedDay > day) return;
            if (storedDay == day && EncryptedPreferences.GetInt(BestKey, 0) >= score) return;
            EncryptedPreferences.SetInt(DateKey, day);
            EncryptedPreferences.SetInt(BestKey, score);
            EncryptedPreferences.Save();
        }

        /// <summary>"2027-01-03" as 20270103; 0 for anything else.</summary>
        static int DayNumber(string date)
        {
            if (string.IsNullOrEmpty(date) || date.Length != 10) return 0;
            return int.TryParse(date.Replace("-", ""), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        }
    }
}
