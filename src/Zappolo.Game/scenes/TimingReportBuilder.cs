/*
 * Creates the timing sheet's objects in code and stores references to the changing ones on a
 * TimingReport component; it works out no timing figures itself. Build lays the title and call
 * counts straight on the sheet, then puts the chart, the averages and the tier rows under one
 * details object. Chart fills in the report's chart measurements and bar images, while Row and
 * Label create the text. Positions are offsets from the parent's centre, so the numbers in the
 * different methods depend on one another.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the score screen's timing sheet: a clipboard between the top-ten board and the memo, below
    /// the trophy, leaving the strip above the MENU card free for the cards beside it, with the last run's calls, the histogram of its offsets, the mean
    /// and spread, early against late and a row per belt tier.
    /// </summary>
    public static class TimingReportBuilder
    {
        public const string Name = "Timing Report";
        public static readonly Vector2 At = new Vector2(235, 21);
        public static readonly Vector2 Size = new Vector2(280, 326);
        /// <summary>
        /// Only opens the colour tag, so each use must add the closing tag itself. The last two hex
        /// digits are the alpha: 99 is 153 of 255, or 60%.
        /// </summary>
        const string DimInk = "<color=#2B1D1699>";

        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);
        /// <summary>
        /// Indexed by the number that is cast to Judgement, so the order must follow that enum and
        /// there must be at least JudgementCount entries.
        /// </summary>
        static readonly string[] CallNames = { "PERFECT", "GREAT", "EARLY/LATE", "EARLY!/LATE!" };

        public static TimingReport Build(Transform root)
        {
            RectTransform sheet = SceneKit.Rect(Name, root, Centre, At, Size);
            // Kept inactive until every field of the report is set, so anything that runs on
            // activation meets a filled report.
            sheet.gameObject.SetActive(false);
            SceneKit.Image(sheet, "scores/timing_sheet", Color.white).raycastTarget = false;
            var report = sheet.gameObject.AddComponent<TimingReport>();

            Label(sheet, "Timing Title", "TIMING", new Vector2(-40, 108), new Vector2(150, 32), 24, Palette.tomato, TextAnchor.MiddleLeft);
            report.caption = Label(sheet, "Timing Caption", "", new Vector2(62, 105), new Vector2(100, 20), 12, Palette.ink, TextAnchor.MiddleRight);

            // The calls and their counts, which double as the chart's legend.
            report.counts = new Text[TimingLog.JudgementCount];
            Sprite chip = Resources.LoadSprite("scores/legend_chip");
            for (int j = 0; j < TimingLog.JudgementCount; j++)
            {
                // Even calls go left and odd ones right, two to a row: call 2 lands at (-112, 54).
                // A fifth call would land on top of call 2, because only two rows are provided
                // for.
                float x0 = j % 2 == 0 ? -112f : 4f;
                float y = j < 2 ? 70f : 54f;
                Image c = SceneKit.Image(SceneKit.Rect("Chip " + CallNames[j], sheet, Centre, new Vector2(x0 + 7, y), new Vector2(14, 14)), null, JudgementColours.Of((Judgement)j));
                c.sprite = chip;
                c.raycastTarget = false;
                Label(sheet, "Call " + CallNames[j], CallNames[j], new Vector2(x0 + 56, y), new Vector2(76, 18), 11, Palette.ink, TextAnchor.MiddleLeft);
                report.counts[j] = Label(sheet, "Count " + CallNames[j], "0", new Vector2(x0 + 96, y), new Vector2(28, 18), 14, Palette.ink, TextAnchor.MiddleRight);
            }

            // Same centre and size as the sheet, so coordinates mean the same in both. One switch
            // hides everything below it, while the title, counts and empty message stay.
            RectTransform details = SceneKit.Rect("Timing Details", sheet, Centre, Vector2.Zero, Size);
            report.details = details.gameObject;
            Chart(details, report);

            report.mean = Label(details, "Timing Mean", "", new Vector2(0, -33), new Vector2(236, 16), 12, Palette.ink);
            report.late = Label(details, "Timing Late", "", new Vector2(-58, -48), new Vector2(118, 16), 11, Palette.ink, TextAnchor.MiddleLeft);
            report.early = Label(details, "Timing Early", "", new Vector2(58, -48), new Vector2(118, 16), 11, Palette.ink, TextAnchor.MiddleRight);

            Row(details, "Tier Head", -63f, DimInk + "TIER</color>", DimInk + "ZAPS</color>", DimInk + "MEAN</color>", DimInk + "SPREAD</color>", 10);
            int rows = TimingLog.TierNames.Length;
            report.tierName = new Text[rows];
            report.tierZaps = new Text[rows];
            report.tierMean = new Text[rows];
            report.tierSpread = new Text[rows];
            for (int i = 0; i < rows; i++)
            {
                // Rows step down by 12 from -75, so the third sits at -99. The texts start blank
                // and are kept by tier index.
                Text[] r = Row(details, "Tier " + (i + 1), -75f - 12f * i, "", "", "", "", 11);
                report.tierName[i] = r[0];
                report.tierZaps[i] = r[1];
                report.tierMean[i] = r[2];
                report.tierSpread[i] = r[3];
            }

            // A child of the sheet rather than of the details, so it can show while they are
            // hidden.
            Text empty = Label(sheet, "Timing Empty", "", new Vector2(0, -10), new Vector2(220, 90), 15, Palette.ink);
            report.empty = empty;
            sheet.gameObject.SetActive(true);
            return report;
        }

        static void Chart(RectTransform details, TimingReport report)
        {
            // The centre line is 56 tall around baseline + 28, so it runs from -8 up to 48, 4
            // units above the 52 of chartHeight.
            const float baseline = -8f;
            report.chartBaseline = baseline;
            report.chartHeight = 52f;
            report.binWidth = 11f;
            Sprite bar = Resources.LoadSprite("scores/chart_bar");
            // The centre line first, so the bars print over it.
            Image mid = SceneKit.Image(SceneKit.Rect("Chart Centre", details, Centre, new Vector2(0, baseline + 28), new Vector2(2, 56)), null, new Color(0.169f, 0.114f, 0.086f, 0.3f));
            mid.sprite = bar;
            mid.raycastTarget = false;
            report.segments = new Image[TimingReport.ChartBins * TimingLog.JudgementCount];
            for (int d = 0; d < TimingReport.ChartBins; d++)
            {
                for (int j = 0; j < TimingLog.JudgementCount; j++)
                {
                    // All segments start disabled on the same spot; nothing here spreads them out.
                    // At 9 wide in an 11-wide bin, neighbours would have 2 units between them.
                    RectTransform rt = SceneKit.Rect("Bar " + (d + 1) + "." + (j + 1), details, Centre, new Vector2(0, baseline), new Vector2(9, 2));
                    Image img = SceneKit.Image(rt, null, JudgementColours.Of((Judgement)j));
                    img.sprite = bar;
                    img.raycastTarget = false;
                    img.enabled = false;
                    // Flat array, grouped by bin and then by call: with four calls, bin 2 and call
                    // 1 give index 9. Code that reads it must use the same formula.
                    report.segments[d * TimingLog.JudgementCount + j] = img;
                }
            }
            Image axis = SceneKit.Image(SceneKit.Rect("Chart Axis", details, Centre, new Vector2(0, baseline - 1), new Vector2(226, 2)), null, Palette.ink);
            axis.sprite = bar;
            axis.raycastTarget = false;
            report.lateEnd = Label(details, "Chart Late End", "", new Vector2(-56, baseline - 11), new Vector2(116, 14), 10, Palette.ink, TextAnchor.MiddleLeft);
            report.earlyEnd = Label(details, "Chart Early End", "", new Vector2(56, baseline - 11), new Vector2(116, 14), 10, Palette.ink, TextAnchor.MiddleRight);
            Label(details, "Chart Zero", "0", new Vector2(0, baseline - 11), new Vector2(20, 14), 10, Palette.ink);
        }

        /// <summary>
        /// Returns name, zaps, mean and spread in that order, which Build relies on when it picks
        /// them by index.
        /// </summary>
        static Text[] Row(RectTransform parent, string name, float y, string a, string b, string c, string d, float size)
        {
            return new[]
            {
                Label(parent, name + " Name", a, new Vector2(-84, y), new Vector2(56, 14), size, Palette.ink, TextAnchor.MiddleLeft),
                Label(parent, name + " Zaps", b, new Vector2(-30, y), new Vector2(40, 14), size, Palette.ink, TextAnchor.MiddleRight),
                Label(parent, name + " Mean", c, new Vector2(20, y), new Vector2(84, 14), size, Palette.ink, TextAnchor.MiddleRight),
                Label(parent, name + " Spread", d, new Vector2(92, y), new Vector2(40, 14), size, Palette.ink, TextAnchor.MiddleRight),
            };
        }

        static Text Label(RectTransform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color colour, TextAnchor anchor = TextAnchor.MiddleCenter)
        {
            Text t = SceneKit.Label(SceneKit.Rect(name, parent, Centre, at, size), text, fontSize, colour, anchor);
            // Only boxes taller than 40 wrap: the 90-high empty message does, the 32-high title
            // stays on one line.
            t.wrap = size.Y > 40f;
            return t;
        }
    }
}
