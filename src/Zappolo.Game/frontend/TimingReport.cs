using System;
using System.Globalization;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The score screen's timing sheet for the last run: how many zaps got each call, a histogram of the
    /// zaps' offsets in milliseconds (late to the left, early to the right, as on the belt and the HUD's
    /// meter; each bar stacked in the calls' colours), the mean and spread, early against late, and the
    /// same by belt tier. It reads <see cref="TimingLog"/> once, when the screen starts.
    /// </summary>
    public class TimingReport : Behaviour
    {
        public const int ChartBins = 20;
        /// <summary>The chart's half-widths to choose from, in ms: the smallest that holds every zap.</summary>
        public static readonly int[] Ranges = { 50, 100, 150, 200, 300, 400, 600, 800, 1000 };
        public const string NoRunText = "No shift timed yet. Play a shift and its timing shows up here.";
        public const string NoZapsText = "No zaps this shift. Zap a bad pizza under the beam to see your timing.";

        // Set by the builder.
        public Text caption;
        /// <summary>One per <see cref="Judgement"/>.</summary>
        public Text[] counts;
        /// <summary>The stacked bars: <see cref="ChartBins"/> × one segment per call, bin-major.</summary>
        public Image[] segments;
        public float chartHeight = 70f, chartBaseline, binWidth = 11f;
        public Text lateEnd, earlyEnd;
        public Text mean, early, late;
        /// <summary>Six rows, slowest tier first: name, zaps, mean, spread; only the tiers played are filled.</summary>
        public Text[] tierName, tierZaps, tierMean, tierSpread;
        public Text empty;
        /// <summary>What only a run with zaps shows.</summary>
        public GameObject details;

        /// <summary>The chart's half-width in ms for the shown run.</summary>
        public int range { get; private set; }
        /// <summary>The zaps in each chart bin, late end first.</summary>
        public readonly int[] binTotals = new int[ChartBins];

        protected override void Start() => Fill();

        public void Fill()
        {
            for (int j = 0; j < TimingLog.JudgementCount; j++)
                if (counts != null && counts[j]) counts[j].text = Int(TimingLog.Count((Judgement)j));
            if (caption) caption.text = TimingLog.hasRun ? "LAST SHIFT" : "";

            int n = TimingLog.all.count;
            if (details) details.SetActive(n > 0);
            if (empty)
            {
                empty.gameObject.SetActive(n == 0);
                empty.text = TimingLog.hasRun ? NoZapsText : NoRunText;
            }
            if (n == 0) return;

            range = ChooseRange();
            Chart();
            string r = Int(range);
            if (lateEnd) lateEnd.text = "LATE " + r + " ms";
            if (earlyEnd) earlyEnd.text = r + " ms EARLY";
            if (mean) mean.text = "MEAN " + Lean(TimingLog.all.mean) + "   SPREAD " + Spread(TimingLog.all) + (TimingLog.all.count > 1 ? " ms" : "");
            if (early) early.text = Side("EARLY", TimingLog.early);
            if (late) late.text = Side("LATE", TimingLog.late);

            int row = 0;
            for (int t = 0; t < TimingLog.TierNames.Length; t++)
            {
                TimingStats s = TimingLog.Tier(t);
                if (s.count == 0) continue;
                SetRow(row++, TimingLog.TierNames[t].ToUpperInvariant(), Int(s.count), Lean(s.mean), Spread(s));
            }
            while (tierName != null && row < tierName.Length) SetRow(row++, "", "", "", "");
        }

        /// <summary>The smallest half-width that holds the farthest zap of the run.</summary>
        public static int ChooseRange()
        {
            float far = 0f;
            for (int b = 0; b < TimingLog.BinCount; b++)
            {
                if (BinTotal(b) == 0) continue;
                // The far edge of the bin, from the centre, either way.
                float lo = -TimingLog.HistogramRangeMs + b * TimingLog.BinMs;
                far = MathF.Max(far, MathF.Max(MathF.Abs(lo), MathF.Abs(lo + TimingLog.BinMs)));
            }
            foreach (int r in Ranges)
                if (far <= r) return r;
            return Ranges[Ranges.Length - 1];
        }

        /// <summary>The chart bin (0 = the late end) of a histogram bin at a half-width of <paramref name="halfWidth"/> ms.</summary>
        public static int ChartBinOf(int histogramBin, int halfWidth)
        {
            float centre = -TimingLog.HistogramRangeMs + (histogramBin + 0.5f) * TimingLog.BinMs;
            float w = 2f * halfWidth / ChartBins;
            // Early (negative) offsets stand on the right, where the pizza still was.
            int d = (int)MathF.Floor((halfWidth - centre) / w);
            return d < 0 ? 0 : d >= ChartBins ? ChartBins - 1 : d;
        }

        void Chart()
        {
            var stacked = new int[ChartBins * TimingLog.JudgementCount];
            Array.Clear(binTotals);
            for (int b = 0; b < TimingLog.BinCount; b++)
            {
                int total = BinTotal(b);
                if (total == 0) continue;
                int d = ChartBinOf(b, range);
                binTotals[d] += total;
                for (int j = 0; j < TimingLog.JudgementCount; j++) stacked[d * TimingLog.JudgementCount + j] += TimingLog.Bin((Judgement)j, b);
            }
            int tallest = 1;
            for (int d = 0; d < ChartBins; d++) tallest = Math.Max(tallest, binTotals[d]);
            if (segments == null) return;
            for (int d = 0; d < ChartBins; d++)
            {
                float x = (d - (ChartBins - 1) * 0.5f) * binWidth;
                float y = chartBaseline;
                for (int j = 0; j < TimingLog.JudgementCount; j++)
                {
                    Image seg = segments[d * TimingLog.JudgementCount + j];
                    if (!seg) continue;
                    float h = chartHeight * stacked[d * TimingLog.JudgementCount + j] / tallest;
                    seg.enabled = h > 0f;
                    if (h <= 0f) continue;
                    RectTransform rt = seg.rectTransform;
                    rt.sizeDelta = new Vector2(binWidth - 2f, MathF.Max(h, 2f));
                    rt.anchoredPosition = new Vector2(x, y + MathF.Max(h, 2f) * 0.5f);
                    y += h;
                }
            }
        }

        static int BinTotal(int b)
        {
            int t = 0;
            for (int j = 0; j < TimingLog.JudgementCount; j++) t += TimingLog.Bin((Judgement)j, b);
            return t;
        }

        void SetRow(int row, string name, string zaps, string meanText, string spread)
        {
            if (tierName == null || row >= tierName.Length) return;
            if (tierName[row]) tierName[row].text = name;
            if (tierZaps[row]) tierZaps[row].text = zaps;
            if (tierMean[row]) tierMean[row].text = meanText;
            if (tierSpread[row]) tierSpread[row].text = spread;
        }

        /// <summary>One zap has no spread to speak of: a dash rather than a misleading ±0.</summary>
        static string Spread(TimingStats s) => s.count < 2 ? "—" : "±" + Int(s.spread);

        static string Side(string word, TimingStats s) =>
            s.count == 0 ? word + " 0" : word + " " + Int(s.count) + "  avg " + Int(MathF.Abs(s.mean)) + " ms";

        /// <summary>A signed offset in words: "12 ms early", "8 ms late", or "on time" within half a millisecond.</summary>
        public static string Lean(float ms)
        {
            if (ms <= -0.5f) return Int(-ms) + " ms early";
            if (ms >= 0.5f) return Int(ms) + " ms late";
            return "on time";
        }

        static string Int(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
