using System;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Where a run's seed comes from: an ordinary run takes the next of a sequence that starts from the
    /// engine's seed (so a seeded program plays the same runs again), a daily shift takes the seed of its
    /// UTC date, the same on every machine.
    /// </summary>
    public static class RunSeeds
    {
        static int runs;

        /// <summary>Today's date in UTC; tests set it.</summary>
        public static Func<DateTime> clock = () => DateTime.UtcNow;

        public static DateTime UtcToday() => clock().ToUniversalTime().Date;

        /// <summary>The seed of the next ordinary run.</summary>
        public static int Next()
        {
            int engineSeed = Engine.current != null ? Engine.current.options.Seed : 0;
            runs++;
            return (int)(Mix((uint)engineSeed ^ 0x5EED0000u, (uint)runs) & 0x7FFFFFFF);
        }

        /// <summary>The daily shift's seed for a date (its UTC calendar day).</summary>
        public static int Daily(DateTime date)
        {
            uint day = (uint)(date.Year * 10000 + date.Month * 100 + date.Day);
            return (int)(Mix(0xDA11u, day) & 0x7FFFFFFF);
        }

        /// <summary>"2027-01-03".</summary>
        public static string DailyDate(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        static uint Mix(uint a, uint b)
        {
            unchecked
            {
                uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u;
                h ^= h >> 16;
                h *= 0x7FEB352Du;
                h ^= h >> 15;
                h *= 0x846CA68Bu;
                h ^= h >> 16;
                return h;
            }
        }

        [ResetStatics]
        static void ResetStatics()
        {
            runs = 0;
            clock = () => DateTime.UtcNow;
        }
    }
}
