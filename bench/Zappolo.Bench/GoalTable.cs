using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Zappolo.Bench
{
    /// <summary>
    /// The performance goals with this run's figures: each as ours against the bare Raylib program's
    /// figure measured in the same run (or against a fixed bound where there is no bare counterpart), the
    /// ratio, the goal and whether it is met. It reports; it never fails the run.
    /// </summary>
    public sealed class GoalTable
    {
        sealed class Row
        {
            public string goal, unit, runs;
            public double ours, bare, limit;
            public bool ratio;
        }

        readonly List<Row> rows = new List<Row>();

        /// <summary>A goal judged as ours ÷ bare ≤ <paramref name="limit"/>.</summary>
        public void Ratio(string goal, double ours, double bare, double limit, string unit, string runs = null)
        {
            rows.Add(new Row { goal = goal, ours = ours, bare = bare, limit = limit, unit = unit, ratio = true, runs = runs });
        }

        /// <summary>A goal judged as ours ≤ <paramref name="limit"/> (no bare counterpart).</summary>
        public void Bound(string goal, double ours, double limit, string unit, string runs = null)
        {
            rows.Add(new Row { goal = goal, ours = ours, bare = double.NaN, limit = limit, unit = unit, ratio = false, runs = runs });
        }

        public void Print(TextWriter output)
        {
            output.WriteLine("Goals (medians of this run's runs):");
            foreach (Row r in rows)
            {
                string line;
                if (r.ratio)
                {
                    double q = r.bare > 0 ? r.ours / r.bare : double.NaN;
                    bool met = !double.IsNaN(q) && q <= r.limit;
                    line = string.Format(CultureInfo.InvariantCulture, "  {0}: {1} vs bare {2} {3} = {4:F2}x (goal <= {5:0.##}x) {6}",
                        r.goal, Fig(r.ours), Fig(r.bare), r.unit, q, r.limit, met ? "MET" : "NOT MET");
                }
                else
                {
                    bool met = !double.IsNaN(r.ours) && r.ours <= r.limit;
                    line = string.Format(CultureInfo.InvariantCulture, "  {0}: {1} {2} (goal <= {3} {2}) {4}",
                        r.goal, Fig(r.ours), r.unit, Fig(r.limit), met ? "MET" : "NOT MET");
                }
                output.WriteLine(line);
                if (r.runs != null) output.WriteLine("      runs: " + r.runs);
            }
        }

        static string Fig(double v) => double.IsNaN(v) ? "n/a" : v.ToString(v >= 100 ? "F0" : v >= 10 ? "F1" : "F3", CultureInfo.InvariantCulture);
    }
}
