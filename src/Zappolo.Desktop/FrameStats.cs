using System;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Zappolo.Desktop
{
    /// <summary>
    /// CPU time per frame as a fixed histogram (10 µs bins up to 250 ms), so recording allocates nothing
    /// however long the program runs and the 95th percentile is still exact to a bin.
    /// </summary>
    public sealed class FrameStats
    {
        const double BinMs = 0.01;
        readonly int[] bins = new int[25000];
        double sumMs;
        long quadSum;
        long glyphSum;
        long allocatedSum;
        int count;

        public int frames => count;
        public double meanMs => count == 0 ? 0 : sumMs / count;
        public double meanQuads => count == 0 ? 0 : (double)quadSum / count;
        public double meanGlyphs => count == 0 ? 0 : (double)glyphSum / count;
        /// <summary>Managed bytes the frame thread allocated per frame (steady play should be 0).</summary>
        public double meanAllocatedBytes => count == 0 ? 0 : (double)allocatedSum / count;

        public void Record(double ms, int quads, long allocatedBytes = 0, int glyphs = 0)
        {
            glyphSum += glyphs;
            allocatedSum += Math.Max(0, allocatedBytes);
            if (ms < 0 || double.IsNaN(ms)) ms = 0;
            int b = (int)(ms / BinMs);
            if (b >= bins.Length) b = bins.Length - 1;
            bins[b]++;
            sumMs += ms;
            quadSum += quads;
            count++;
        }

        /// <summary>The time below which the given share (0–1) of frames fall, at the top of its bin.</summary>
        public double Percentile(double share)
        {
            if (count == 0) return 0;
            long need = (long)Math.Ceiling(share * count);
            if (need < 1) need = 1;
            long seen = 0;
            for (int i = 0; i < bins.Length; i++)
            {
                seen += bins[i];
                if (seen >= need) return (i + 1) * BinMs;
            }
            return bins.Length * BinMs;
        }

        /// <summary>
        /// The line the benchmark reads: "Frame CPU time: mean X ms, p95 Y ms over N frames, quads/frame Q,
        /// allocated B bytes/frame, glyphs/frame G".
        /// </summary>
        public string Summary()
        {
            return string.Format(CultureInfo.InvariantCulture, "Frame CPU time: mean {0:F3} ms, p95 {1:F3} ms over {2} frames, quads/frame {3:F0}, allocated {4:F0} bytes/frame, glyphs/frame {5:F0}",
                meanMs, Percentile(0.95), count, meanQuads, meanAllocatedBytes, meanGlyphs);
        }

        /// <summary>
        /// The process's CPU time (every thread, the waits between frames included) per frame since
        /// <paramref name="start"/>, and its peak resident memory: the lines the benchmark reads for the
        /// idle and memory figures.
        /// </summary>
        public static string ProcessSummary(TimeSpan start, int frames, double threadStartMs = double.NaN)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            double ms = (self.TotalProcessorTime - start).TotalMilliseconds;
            double thread = ThreadCpuMs() - threadStartMs;
            return string.Format(CultureInfo.InvariantCulture, "Process CPU time: {0:F3} ms/frame over {1} frames\nFrame thread CPU time: {2:F3} ms/frame, waits included\nPeak memory: {3:F1} MiB",
                frames > 0 ? ms / frames : 0, frames, frames > 0 ? thread / frames : double.NaN, self.PeakWorkingSet64 / (1024.0 * 1024.0));
        }

        struct Timespec
        {
            public long seconds, nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        static extern unsafe int ClockGetTime(int clock, Timespec* time);

        /// <summary>The calling thread's CPU time in milliseconds (NaN where the system cannot tell).</summary>
        public static unsafe double ThreadCpuMs()
        {
            if (!OperatingSystem.IsLinux()) return double.NaN;
            try
            {
                Timespec t;
                if (ClockGetTime(3, &t) != 0) return double.NaN; // the thread's own CPU clock
                return t.seconds * 1000.0 + t.nanoseconds / 1e6;
            }
            catch (DllNotFoundException) { return double.NaN; }
            catch (EntryPointNotFoundException) { return double.NaN; }
        }

        /// <summary>The process's CPU time so far (every thread).</summary>
        public static TimeSpan ProcessCpu()
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
    }
}
