using System;
using System.Collections.Generic;
using System.Globalization;

namespace Zappolo
{
    /// <summary>
    /// What a calibration's taps say about the player's lag: the median of each tap's distance from its
    /// beat once the taps far from the rest (a missed beat, a double tap) are left out, or a refusal
    /// with the reason when too few taps remain or they spread too widely to mean anything.
    /// </summary>
    public readonly struct OffsetProposal
    {
        /// <summary>Fewer taps than this near their beats and there is nothing to go on.</summary>
        public const int MinTaps = 8;
        /// <summary>A tap this far (ms) from the others' median is an outlier, whatever the spread.</summary>
        public const double OutlierMs = 80;
        /// <summary>Taps that spread wider than this (ms, the kept taps' middle half) are refused.</summary>
        public const double MaxSpreadMs = 50;

        public readonly bool accepted;
        /// <summary>The proposed offset, ms (positive: the player's taps come late).</summary>
        public readonly int offsetMs;
        /// <summary>Why the taps were refused; null when accepted.</summary>
        public readonly string reason;
        public readonly int kept;
        public readonly int outliers;
        /// <summary>The kept taps' spread, ms (the width of their middle half).</summary>
        public readonly double spreadMs;

        OffsetProposal(bool accepted, int offsetMs, string reason, int kept, int outliers, double spreadMs)
        {
            this.accepted = accepted;
            this.offsetMs = offsetMs;
            this.reason = reason;
            this.kept = kept;
            this.outliers = outliers;
            this.spreadMs = spreadMs;
        }

        /// <summary>The proposal from each tap's distance from its beat, in ms (late positive).</summary>
        public static OffsetProposal From(IReadOnlyList<double> tapsMs)
        {
            int n = tapsMs == null ? 0 : tapsMs.Count;
            if (n < MinTaps)
                return Refuse("Only " + n + " taps came near the beat; at least " + MinTaps + " are needed. Tap on every click.", n, 0, 0);
            var all = new List<double>(n);
            for (int i = 0; i < n; i++) all.Add(tapsMs[i]);
            double median = Median(all);
            // Outliers: far from the median, by a fixed distance or by five times the taps' own typical
            // distance, whichever is wider (steady taps keep a small slip; scattered ones keep nothing odd).
            var distances = new List<double>(n);
            for (int i = 0; i < n; i++) distances.Add(Math.Abs(all[i] - median));
            double mad = Median(distances);
            double limit = Math.Max(OutlierMs, 5 * 1.4826 * mad);
            var keptTaps = new List<double>(n);
            for (int i = 0; i < n; i++)
                if (Math.Abs(all[i] - median) <= limit) keptTaps.Add(all[i]);
            int outliers = n - keptTaps.Count;
            if (keptTaps.Count < MinTaps)
                return Refuse("Too many taps were far from the rest (" + outliers + " of " + n + "). Tap on every click.", keptTaps.Count, outliers, 0);
            double spread = Quantile(keptTaps, 0.75) - Quantile(keptTaps, 0.25);
            if (spread > MaxSpreadMs)
                return Refuse("The taps were too scattered to tell: their middle half spreads over "
                    + Math.Round(spread).ToString(CultureInfo.InvariantCulture) + " ms. Try again, on the click.", keptTaps.Count, outliers, spread);
            double proposed = Math.Round(Median(keptTaps));
            if (proposed < ComfortSettings.MinInputOffsetMs || proposed > ComfortSettings.MaxInputOffsetMs)
                return Refuse("The taps were " + Math.Abs(proposed).ToString(CultureInfo.InvariantCulture) + " ms "
                    + (proposed > 0 ? "late" : "early") + ", more than an offset can make up ("
                    + ComfortSettings.MaxInputOffsetMs + " ms).", keptTaps.Count, outliers, spread);
            return new OffsetProposal(true, (int)proposed, null, keptTaps.Count, outliers, spread);
        }

        static OffsetProposal Refuse(string why, int kept, int outliers, double spread) =>
            new OffsetProposal(false, 0, why, kept, outliers, spread);

        static double Median(List<double> v) => Quantile(v, 0.5);

        /// <summary>Linear between the two nearest ranks; sorts <paramref name="v"/>.</summary>
        static double Quantile(List<double> v, double q)
        {
            v.Sort();
            double at = q * (v.Count - 1);
            int lo = (int)Math.Floor(at);
            int hi = Math.Min(lo + 1, v.Count - 1);
            return v[lo] + (v[hi] - v[lo]) * (at - lo);
        }
    }
}
