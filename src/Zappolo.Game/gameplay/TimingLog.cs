using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The run's timing record: every zapped defective pizza with its call, its signed distance from the
    /// laser's centre (in scene units and in milliseconds at the belt speed of that moment), the belt's tier
    /// and whether it was early. Offsets are negative for early taps and positive for late ones.
    /// Everything is allocated once; recording a zap only writes into those arrays, so play stays free of
    /// garbage. The run controller starts a fresh record for every run, and the record stays behind after
    /// the run for the score screen.
    /// The latest <see cref="Capacity"/> zaps are kept one by one (enough for hours of play); the counts,
    /// means, spreads and the histogram are running sums over the whole run, however long.
    /// </summary>
    public static class TimingLog
    {
        public const int Capacity = 8192;
        /// <summary>The play tiers, slowest first, as <see cref="Game.TierOf"/> names them.</summary>
        public static readonly string[] TierNames = { "slow", "slow+", "med", "med+", "fast", "hyper" };
        public const int JudgementCount = 4;

        /// <summary>Width of one histogram bin in milliseconds.</summary>
        public const float BinMs = 5f;
        /// <summary>The histogram covers −<see cref="HistogramRangeMs"/> to +<see cref="HistogramRangeMs"/>; farther zaps count in the end bins.</summary>
        public const float HistogramRangeMs = 1000f;
        public const int BinCount = (int)(2 * HistogramRangeMs / BinMs);

        static readonly TimingEntry[] entries = new TimingEntry[Capacity];
        static readonly int[] judgementCounts = new int[JudgementCount];
        static readonly TimingStats[] tierStats = new TimingStats[6];
        static readonly int[] bins = new int[JudgementCount * BinCount];
        static TimingStats allStats, earlyStats, lateStats;

        /// <summary>Zaps recorded since the run began (also past <see cref="Capacity"/>).</summary>
        public static int count { get; private set; }
        /// <summary>Goes up with every fresh record, so a reader can tell a new run from more zaps of the same one.</summary>
        public static int run { get; private set; }
        /// <summary>Whether a run has started a record in this session at all.</summary>
        public static bool hasRun => run > 0;

        /// <summary>Starts the record of a new run.</summary>
        public static void Reset()
        {
            Clear();
            run++;
        }

        static void Clear()
        {
            count = 0;
            Array.Clear(judgementCounts);
            Array.Clear(tierStats);
            Array.Clear(bins);
            allStats = default;
            earlyStats = default;
            lateStats = default;
        }

        /// <summary>Records one judged zap of a defective pizza at local x <paramref name="x"/> on a belt running at <paramref name="beltSpeed"/>.</summary>
        public static void Record(Judgement judgement, float x, float beltSpeed)
        {
            TimingEntry e;
            e.judgement = judgement;
            e.offsetUnits = Game.LASER_CENTRE - x;
            e.offsetMs = beltSpeed > 0f ? e.offsetUnits / beltSpeed * 1000f : 0f;
            e.beltSpeed = beltSpeed;
            e.tier = TierIndex(beltSpeed);
            e.early = x >= Game.LASER_CENTRE;
            entries[count % Capacity] = e;
            count++;

            judgementCounts[(int)judgement]++;
            allStats.Add(e.offsetMs);
            if (e.early) earlyStats.Add(e.offsetMs);
            else lateStats.Add(e.offsetMs);
            tierStats[e.tier].Add(e.offsetMs);
            bins[(int)judgement * BinCount + BinOf(e.offsetMs)]++;
        }

        /// <summary>The call the laser's windows give a defective pizza at local x (inside the outermost window).</summary>
        public static Judgement JudgementAt(float x)
        {
            if (x >= Game.PERFECT_MIN && x <= Game.PERFECT_MAX) return Judgement.Perfect;
            if (x >= Game.GREAT_MIN && x <= Game.GREAT_MAX) return Judgement.Great;
            if (x >= Game.EARLY_MIN && x <= Game.EARLY_MAX) return Judgement.EarlyLate;
            return Judgement.VeryEarlyLate;
        }

        /// <summary>The <paramref name="n"/>-th zap of the run (0 = first); only the latest <see cref="Capacity"/> are kept.</summary>
        public static TimingEntry Get(int n)
        {
            if (n < oldest || n >= count) throw new ArgumentOutOfRangeException(nameof(n));
            return entries[n % Capacity];
        }

        /// <summary>The first zap still kept one by one.</summary>
        public static int oldest => count > Capacity ? count - Capacity : 0;

        public static int Count(Judgement j) => judgementCounts[(int)j];
        public static TimingStats all => allStats;
        public static TimingStats early => earlyStats;
        public static TimingStats late => lateStats;
        public static TimingStats Tier(int tier) => tierStats[tier];

        /// <summary>Zaps of a call in a histogram bin (0 = the earliest).</summary>
        public static int Bin(Judgement j, int bin) => bins[(int)j * BinCount + bin];

        /// <summary>The histogram bin of an offset; offsets beyond the range count in the end bins.</summary>
        public static int BinOf(float offsetMs)
        {
            int b = (int)MathF.Floor((offsetMs + HistogramRangeMs) / BinMs);
            return b < 0 ? 0 : b >= BinCount ? BinCount - 1 : b;
        }

        /// <summary>The play tier of a belt speed as an index into <see cref="TierNames"/>.</summary>
        public static byte TierIndex(float beltSpeed)
        {
            string name = Game.TierOf(beltSpeed, out _);
            for (int i = 0; i < TierNames.Length; i++)
                if (string.Equals(TierNames[i], name, StringComparison.Ordinal)) return (byte)i;
            return 0;
        }

        [ResetStatics]
        internal static void ResetAll()
        {
            Clear();
            run = 0;
        }
    }
}
