using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zappolo.Desktop
{
    /// <summary>
    /// How long each start-up step took, for one line in the log ("Start-up: runtime 45 ms, window 160 ms,
    /// …"), and the process's age, which the first-frame line reports (the benchmark reads it).
    /// </summary>
    public sealed class StartupTimeline
    {
        readonly StringBuilder steps = new StringBuilder();
        long last;

        /// <summary>Starts the timeline with the time the runtime took to reach this point.</summary>
        public StartupTimeline()
        {
            last = Stopwatch.GetTimestamp();
            Append("runtime", ProcessAgeMs());
        }

        /// <summary>Milliseconds since the operating system started this process.</summary>
        public static double ProcessAgeMs()
        {
            using (Process self = Process.GetCurrentProcess()) return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }

        /// <summary>Ends a step: its time is the time since the previous one ended.</summary>
        public void Mark(string step)
        {
            long now = Stopwatch.GetTimestamp();
            Append(step, (now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }

        void Append(string step, double ms)
        {
            if (steps.Length > 0) steps.Append(", ");
            steps.Append(step).Append(' ').Append(((long)Math.Round(ms)).ToString(CultureInfo.InvariantCulture)).Append(" ms");
        }

        public override string ToString() => steps.ToString();
    }
}
