/*
 * Gathers request outcomes from many tasks at once and formats them as one line of figures. Record
 * stores the latency and counts the status under the gate, then raises one of three counters; Line
 * sorts a copy of the latencies and reads the percentiles from that.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading;

namespace Zappolo.Bench
{
    /// <summary>Latencies and outcomes of one stretch of load.</summary>
    internal sealed class LoadStats
    {
        readonly List<double> ms = new List<double>(1 << 16);
        readonly object gate = new object();
        long ok, errors, timeouts;
        public readonly Dictionary<int, long> statuses = new Dictionary<int, long>();

        public void Record(double milliseconds, int status)
        {
            lock (gate)
            {
                ms.Add(milliseconds);
                statuses[status] = statuses.TryGetValue(status, out long n) ? n + 1 : 1;
            }
            // These counters are raised outside the lock, hence Interlocked. A status outside 200
            // to 299 is an error, except 0, which means no answer came.
            if (status >= 200 && status < 300) Interlocked.Increment(ref ok);
            else if (status == 0) Interlocked.Increment(ref timeouts);
            else Interlocked.Increment(ref errors);
        }

        public string Line(string label, double seconds)
        {
            double[] sorted;
            lock (gate) { sorted = ms.ToArray(); }
            Array.Sort(sorted);
            // With 200 latencies P(0.99) takes index 198; the Min keeps a q of 1 inside the array,
            // and no latencies give 0.
            double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            var failures = new System.Text.StringBuilder();
            lock (gate)
                foreach (var kv in statuses)
                    if (kv.Key < 200 || kv.Key >= 300) failures.Append(failures.Length == 0 ? "  (" : ", ").Append(kv.Key == 0 ? "none" : kv.Key.ToString(CultureInfo.InvariantCulture)).Append(" x").Append(kv.Value);
            if (failures.Length > 0) failures.Append(')');
            // The rate counts every recorded request, failed ones too.
            return string.Format(CultureInfo.InvariantCulture, "{0,-30} {1,6:0} req/s  median {2,7:0.0} ms  p99 {3,7:0.0} ms  ok {4,7}  errors {5,5}  no answer {6,5}{7}",
                label, sorted.Length / seconds, P(0.5), P(0.99), ok, errors, timeouts, failures);
        }
    }
}
