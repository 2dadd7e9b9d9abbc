using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zappolo.Desktop
{
    /// <summary>
    /// How long each start-up step took, for one line in the log ("Start-up: runtime 30 ms, window 90 ms, font 18 ms,
    /// …"), and the process's age, which the first-frame line reports (the benchmark reads it).
    /// </summary>
    public sealed class StartupTimeline
    {
        readonly StringBuilder steps = new StringBuilder();
        readonly long created;
        long last;

        /// <summary>
        /// Starts the timeline; its first step is the time the runtime took to reach this point, worked
        /// out when the line is written (asking the system for the process's age costs a few milliseconds
        /// the first time, which start-up need not wait for).
        /// </summary>
        public StartupTimeline()
        {
            created = last = Stopwatch.GetTimestamp();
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

        public override string ToString()
        {
            double runtime = ProcessAgeMs() - Stopwatch.GetElapsedTime(created).TotalMilliseconds;
            return "runtime " + ((long)Math.Round(runtime)).ToString(CultureInfo.InvariantCulture) + " ms" + (steps.Length > 0 ? ", " : "") + steps;
        }
    }
}
