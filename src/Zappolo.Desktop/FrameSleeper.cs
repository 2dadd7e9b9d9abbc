using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Sleeps the frame thread for a given number of stopwatch ticks without spinning. On Linux the
    /// kernel's monotonic sleep wakes within a few tens of microseconds of the deadline, so the frame
    /// limiter needs no busy tail; elsewhere whole milliseconds are slept and the rest yielded.
    /// </summary>
    public static unsafe class FrameSleeper
    {
        struct Timespec
        {
            public long seconds;
            public long nanoseconds;
        }

        const int ClockMonotonic = 1;

        [DllImport("libc", EntryPoint = "clock_nanosleep")]
        static extern int ClockNanosleep(int clock, int flags, Timespec* request, Timespec* remain);

        static bool nativeFailed = !OperatingSystem.IsLinux();

        public static void Sleep(long ticks)
        {
            if (ticks <= 0) return;
            if (!nativeFailed)
            {
                long ns = (long)(ticks * (1e9 / Stopwatch.Frequency));
                var ts = new Timespec { seconds = ns / 1_000_000_000, nanoseconds = ns % 1_000_000_000 };
                try
                {
                    ClockNanosleep(ClockMonotonic, 0, &ts, null);
                    return;
                }
                catch (DllNotFoundException) { nativeFailed = true; }
                catch (EntryPointNotFoundException) { nativeFailed = true; }
            }
            int ms = (int)(ticks * 1000 / Stopwatch.Frequency);
            if (ms > 0) Thread.Sleep(ms);
            else Thread.Yield();
        }
    }
}
