/*
 * Measures the desktop program by running it and bare Raylib loops as child processes and reading
 * the figures out of their printed text. Run finds the builds, times start-ups, measures a minute
 * of play, and then calls BusiestMoment, Idle and Latency for the other situations. Start and Cpu
 * turn the text returned by RunChild into numbers and give null on failure, so a broken child
 * costs a figure rather than the benchmark. Medians go to the output and, with the single runs as
 * a note, into the shared goals table. The order inside Run matters, because the play runs reuse a
 * data directory that the start-up runs filled.
 */
using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;

namespace Zappolo.Bench
{
    /// <summary>
    /// The desktop half of the benchmark, run under the current display: start-up to the first drawn frame
    /// (cold, with an empty raster cache, and warm) against a bare Raylib window, and the CPU time per frame
    /// of the game scene against a bare loop drawing as many textured quads. Prints figures, judges nothing.
    /// </summary>
    public static class DesktopBench
    {
        /// <summary>
        /// An odd number of runs makes the median a time that was really measured, as long as no
        /// run fails.
        /// </summary>
        const int StartRuns = 5;
        const int FrameRuns = 3;
        /// <summary>
        /// Length of the bare loop, busiest-moment and idle runs. Steady play uses PlayFrames, and
        /// since the CPU figures are per frame the lengths need not agree.
        /// </summary>
        const int Frames = 600;
        /// <summary>Steady play runs for a minute, so the peak memory is that of a minute of play.</summary>
        const int PlayFrames = 3600;
        /// <summary>
        /// Limit for one child. The longest run is about a minute of play, so this leaves room for
        /// a slow start.
        /// </summary>
        const int TimeoutMs = 180000;

        /// <summary>
        /// These patterns must follow the wording the child programs print. If a message changes
        /// there and not here, the run counts as having no figures.
        /// </summary>
        static readonly Regex firstFrame = new Regex(@"First frame drawn after (\d+) ms", RegexOptions.CultureInvariant);
        /// <summary>
        /// Groups are mean, p95, frames, quads, allocated bytes and glyphs. The last two are
        /// optional, and Cpu fills in -1 and 0 when they are absent.
        /// </summary>
        static readonly Regex frameCpu = new Regex(@"Frame CPU time: mean ([0-9.]+) ms, p95 ([0-9.]+) ms over (\d+) frames, quads/frame (\d+)(?:, allocated (\d+) bytes/frame)?(?:, glyphs/frame (\d+))?", RegexOptions.CultureInvariant);
        /// <summary>
        /// Cannot match the frame thread's line, which has "thread" before "CPU time" and is read
        /// by its own pattern.
        /// </summary>
        static readonly Regex processCpu = new Regex(@"Process CPU time: ([0-9.]+) ms/frame", RegexOptions.CultureInvariant);
        static readonly Regex threadCpu = new Regex(@"Frame thread CPU time: ([0-9.]+) ms/frame", RegexOptions.CultureInvariant);
        static readonly Regex peakMemory = new Regex(@"Peak memory: ([0-9.]+) MiB", RegexOptions.CultureInvariant);
        /// <summary>
        /// The restart count is optional in the text, so group 2 has to be tested before it is
        /// used.
        /// </summary>
        static readonly Regex audioRequests = new Regex(@"the device pulls \((\d+) requests(?:, (\d+) restarts)?\)", RegexOptions.CultureInvariant);
        /// <summary>
        /// Groups are the number of sounds, then mean, p95 and maximum delay, then how often the
        /// device starved.
        /// </summary>
        static readonly Regex audioLine = new Regex(@"(\d+) started sounds reached the device mean ([0-9.]+) ms, p95 ([0-9.]+) ms, max ([0-9.]+) ms after their frame began; starved (\d+) times", RegexOptions.CultureInvariant);

        /// <summary>The goals' table, filled by the desktop half and the headless figures before it.</summary>
        public static readonly GoalTable goals = new GoalTable();

        /// <summary>
        /// Returns 1 when the desktop program has not been built. A missing display or a lack of
        /// figures gives 0, as does a full run.
        /// </summary>
        public static int Run(TextWriter output)
        {
            // Either an X or a Wayland display will do. Other systems skip this test and go
            // straight on.
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                output.WriteLine("Desktop: no display (run the benchmark under xvfb-run); skipped");
                return 0;
            }
            string desktop = FindDesktopDll();
            if (desktop == null)
            {
                output.WriteLine("Desktop: Zappolo.Desktop.dll not found (build src/Zappolo.Desktop first); skipped");
                return 1;
            }
            // The bare loops and the busiest scene live in this same assembly, so it is started
            // again as a child with a mode argument.
            string bench = typeof(DesktopBench).Assembly.Location;
            output.WriteLine("Desktop program: " + desktop);
            // Null simply leaves out the native rows; it is not an error.
            string native = FindNativeBuild();
            if (native != null) output.WriteLine("Published native program: " + native);
            var nativeCold = new List<double>();
            var nativeWarm = new List<double>();

            var cold = new List<double>();
            var warm = new List<double>();
            var bare = new List<double>();
            // The first round's directory outlives the loop, because the tutorial read-through and
            // the steady play below run on it.
            string keptDir = null;
            // Each round runs every kind of start once, so a slow spell of the machine falls on
            // all the lists and not just on one.
            for (int i = 0; i < StartRuns; i++)
            {
                string dir = FreshDir();
                // The new directory is what makes this start cold, and the next line reuses it to
                // get a warm one. Swapping the two would spoil both figures.
                Add(cold, Start(desktop, output, "cold", "--frames", "1", "--data-dir", dir));
                Add(warm, Start(desktop, output, "warm", "--frames", "1", "--data-dir", dir));
                Add(bare, Start(bench, output, "bare window", "--bare-window"));
                if (keptDir == null) keptDir = dir; else TryDelete(dir);
                if (native != null)
                {
                    // The native program gets its own directory. Sharing the one above would let
                    // the managed runs' cache turn its cold start into a warm one.
                    string nativeDir = FreshDir();
                    Add(nativeCold, Start(native, output, "native cold", "--frames", "1", "--data-dir", nativeDir));
                    Add(nativeWarm, Start(native, output, "native warm", "--frames", "1", "--data-dir", nativeDir));
                    TryDelete(nativeDir);
                }
            }
            // NaN when every bare start failed, in which case PrintStart reports no figures
            // instead of a ratio.
            double bareMedian = Median(bare);
            PrintStart(output, "Start cold", cold, bareMedian, 2);
            // The goals 2 and 1.3 are repeated in the goals rows and in the native rows below, so
            // change them together.
            PrintStart(output, "Start warm", warm, bareMedian, 1.3);
            output.WriteLine("  runs: cold " + Join(cold) + "; warm " + Join(warm) + "; bare " + Join(bare) + " ms");
            goals.Ratio("Cold start to the title's first frame", Median(cold), bareMedian, 2, "ms", "cold " + Join(cold) + "; bare " + Join(bare));
            goals.Ratio("Warm start to the title's first frame", Median(warm), bareMedian, 1.3, "ms", "warm " + Join(warm) + "; bare " + Join(bare));
            if (native != null)
            {
                PrintStart(output, "Start cold, published native build", nativeCold, bareMedian, 2);
                PrintStart(output, "Start warm, published native build", nativeWarm, bareMedian, 1.3);
                goals.Ratio("Cold start, published native build", Median(nativeCold), bareMedian, 2, "ms", "cold " + Join(nativeCold) + "; bare " + Join(bare));
                goals.Ratio("Warm start, published native build", Median(nativeWarm), bareMedian, 1.3, "ms", "warm " + Join(nativeWarm) + "; bare " + Join(bare));
            }

            // A fresh install opens the play scene on the tutorial; the self-playing game reads it through
            // once, so the frames measured below are play.
            RunChild(desktop, output, "tutorial read-through", new[] { "--frames", "900", "--fixed-step", "--scene", "game", "--autoplay", "--data-dir", keptDir });

            // The two lists are filled side by side, one bare run after each desktop run, so both
            // meet similar machine conditions.
            var desk = new List<FrameCpu>();
            var bareCpu = new List<FrameCpu>();
            for (int i = 0; i < FrameRuns; i++)
            {
                FrameCpu d = Cpu(desktop, output, "desktop frames", "--frames", PlayFrames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--scene", "game", "--seed", "1", "--autoplay", "--data-dir", keptDir);
                // A failed run ends the loop, as each further try could take up to the full
                // timeout. Runs already gathered still count.
                if (d == null) break;
                desk.Add(d);
                // Has to follow the desktop run, since the bare loop draws the quads and glyphs
                // that run reported.
                FrameCpu b = Bare(bench, output, d);
                if (b != null) bareCpu.Add(b);
            }
            TryDelete(keptDir);
            if (desk.Count == 0 || bareCpu.Count == 0)
            {
                output.WriteLine("Frame CPU: no figures (see the lines above)");
                return 0;
            }
            // Picks one whole run from each side, so the mean, p95 and counts printed together
            // belong to the same run.
            FrameCpu dm = MedianByMean(desk), bm = MedianByMean(bareCpu);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Frame CPU, a minute of self-played play: mean {0:F3} ms vs bare {1:F3} ms = {2:F2}x (goal <= 1.2x); p95 {3:F3} vs {4:F3} ms; {5} quads and {6} glyphs/frame over {7} frames",
                dm.mean, bm.mean, Ratio(dm.mean, bm.mean), dm.p95, bm.p95, dm.quads, dm.glyphs, dm.frames));
            // A negative count means the child printed no allocation figure, so the line is left
            // out.
            if (dm.allocated >= 0) output.WriteLine("  desktop frame thread allocated " + dm.allocated.ToString(CultureInfo.InvariantCulture) + " bytes/frame (game scene)");
            goals.Ratio("Frame CPU, steady play (same quads and glyphs)", dm.mean, bm.mean, 1.2, "ms", Runs(desk, bareCpu, f => f.mean));
            // Memory takes its own median over all runs, which need not come from the run picked
            // by mean CPU time.
            double memOurs = MedianOf(desk, f => f.peakMiB), memBare = MedianOf(bareCpu, f => f.peakMiB);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Peak memory after a minute of play: {0:F0} MiB vs bare {1:F0} MiB", memOurs, memBare));
            goals.Ratio("Peak memory after a minute of play", memOurs, memBare, 2, "MiB", Runs(desk, bareCpu, f => f.peakMiB));
            goals.Bound("Managed bytes per frame, desktop frame thread over a minute of play", MedianOf(desk, f => f.allocated), 0, "bytes/frame", Join(desk, f => f.allocated));

            BusiestMoment(output, bench);
            Idle(output, bench, desktop);
            Latency(output, bench);
            return 0;
        }

        /// <summary>The bare loop drawing what the measured run drew a frame: its quads and its glyphs.</summary>
        static FrameCpu Bare(string bench, TextWriter output, FrameCpu like)
        {
            // The order is quads, frames, glyphs, as the bare mode expects. At least one quad is
            // asked for even when the measured run drew none.
            return Cpu(bench, output, "bare quads", "--bare-quads", Math.Max(1, like.quads).ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture),
                Math.Max(0, like.glyphs).ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The same comparison in the play scene's busiest moment, each run beside its own bare loop.</summary>
        static void BusiestMoment(TextWriter output, string bench)
        {
            var desk = new List<FrameCpu>();
            var bareCpu = new List<FrameCpu>();
            for (int i = 0; i < FrameRuns; i++)
            {
                // The child would make a temporary directory of its own if none were passed.
                // Passing one lets the benchmark delete it afterwards.
                string dir = FreshDir();
                // The child adds its 240 warm-up frames to this number and measures only after
                // them, so 600 here means 840 frames drawn.
                FrameCpu d = Cpu(bench, output, "busiest moment", "--busy-desktop", Frames.ToString(CultureInfo.InvariantCulture), dir);
                // Deleted before the null test, so a failed run leaves no directory behind.
                TryDelete(dir);
                if (d == null) break;
                desk.Add(d);
                FrameCpu b = Bare(bench, output, d);
                if (b != null) bareCpu.Add(b);
            }
            if (desk.Count == 0 || bareCpu.Count == 0)
            {
                output.WriteLine("Frame CPU, busiest moment: no figures (see the lines above)");
                return;
            }
            FrameCpu dm = MedianByMean(desk), bm = MedianByMean(bareCpu);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Frame CPU, busiest moment: mean {0:F3} ms vs bare {1:F3} ms = {2:F2}x (goal <= 1.2x); p95 {3:F3} vs {4:F3} ms; {5} quads and {6} glyphs/frame over {7} frames",
                dm.mean, bm.mean, Ratio(dm.mean, bm.mean), dm.p95, bm.p95, dm.quads, dm.glyphs, dm.frames));
            if (dm.allocated >= 0) output.WriteLine("  desktop frame thread allocated " + dm.allocated.ToString(CultureInfo.InvariantCulture) + " bytes/frame (busiest moment, goal 0)");
            goals.Ratio("Frame CPU, busiest moment (same quads and glyphs)", dm.mean, bm.mean, 1.2, "ms", Runs(desk, bareCpu, f => f.mean));
        }

        /// <summary>
        /// The title standing still, started warm: the whole process's CPU per frame against the bare loop's,
        /// waits included. Under a software graphics driver this counts its rasterising threads too, which
        /// scale with the pixels the art covers (the bare loop's quads are small).
        /// </summary>
        static void Idle(TextWriter output, string bench, string desktop)
        {
            var desk = new List<FrameCpu>();
            var bareCpu = new List<FrameCpu>();
            for (int i = 0; i < FrameRuns; i++)
            {
                // A warm start: a first start's art keeps rasterising on workers for seconds.
                string dir = FreshDir();
                // Only fills the directory so that the measured start is warm. Its output is
                // ignored, and a failure here shows up as a printed line.
                RunChild(desktop, output, "idle title's first start", new[] { "--frames", "1", "--data-dir", dir });
                FrameCpu d = Cpu(bench, output, "idle title", "--idle-desktop", Frames.ToString(CultureInfo.InvariantCulture), dir);
                TryDelete(dir);
                if (d == null) break;
                desk.Add(d);
                FrameCpu b = Bare(bench, output, d);
                if (b != null) bareCpu.Add(b);
            }
            if (desk.Count == 0 || bareCpu.Count == 0)
            {
                output.WriteLine("Idle title: no figures (see the lines above)");
                return;
            }
            // Runs that did not print a thread time are skipped; if none did, the figure is NaN
            // and so is the ratio.
            double ours = MedianOf(desk, f => f.threadMs), theirs = MedianOf(bareCpu, f => f.threadMs);
            // The whole-process figures are only printed. The goal is set on the frame thread,
            // because the process total includes the graphics driver's own threads.
            double oursAll = MedianOf(desk, f => f.processMs), theirsAll = MedianOf(bareCpu, f => f.processMs);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Idle title, frame thread CPU per frame (waits included): {0:F3} ms vs bare loop {1:F3} ms = {2:F2}x (goal <= 1x)", ours, theirs, Ratio(ours, theirs)));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  whole process (a software graphics driver's rasterising threads included): {0:F3} ms vs {1:F3} ms per frame = {2:F2}x", oursAll, theirsAll, Ratio(oursAll, theirsAll)));
            goals.Ratio("Idle title, frame thread CPU per frame (waits included)", ours, theirs, 1, "ms", Runs(desk, bareCpu, f => f.threadMs));
        }

        /// <summary>
        /// The busiest moment with sound on a null sink of the sound server while every core runs a busy
        /// loop beside it: how soon each zap reached the device and how often the device went without.
        /// </summary>
        static void Latency(TextWriter output, string bench)
        {
            // Held until the method returns by any path, so the server stays up for all the runs.
            using var server = SoundServer.Ensure(output);
            if (!server.available)
            {
                output.WriteLine("Audio latency: no sound server (" + server.problem + "); skipped");
                return;
            }
            var mean = new List<double>();
            var max = new List<double>();
            var starved = new List<double>();
            // Counts runs that printed an audio line with zero sounds. A run without any audio
            // line is reported but not counted here.
            int failedRuns = 0;
            for (int i = 0; i < FrameRuns; i++)
            {
                string dir = FreshDir();
                string text;
                // One spinning thread per logical processor makes the child compete for every
                // core. The loops end as soon as the child does, before its text is read.
                using (new BusyLoops(Environment.ProcessorCount))
                    text = RunChild(bench, output, "busiest moment with sound", new[] { "--busy-desktop", Frames.ToString(CultureInfo.InvariantCulture), dir });
                TryDelete(dir);
                // A failed child gives the empty match, so it takes the same path as output
                // without an audio line.
                Match m = text == null ? Match.Empty : audioLine.Match(text);
                if (!m.Success) { output.WriteLine("  busiest moment with sound: no audio line (no device?)"); continue; }
                // This line is extra detail for the message, so its absence does not discard the
                // run.
                Match rq = audioRequests.Match(text);
                string requests = rq.Success ? rq.Groups[1].Value + " device requests" + (rq.Groups[2].Success ? ", " + rq.Groups[2].Value + " stream restarts" : "") : "requests not reported";
                if (m.Groups[1].Value == "0")
                {
                    // No zap reached the device: a failed run, not a latency of zero.
                    output.WriteLine("  audio run " + (i + 1) + ": no zap reached the device (" + requests + ")");
                    failedRuns++;
                    continue;
                }
                // Mean, maximum and starvation are kept for the medians below; the p95 is only
                // printed.
                mean.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                max.Add(double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
                starved.Add(double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture));
                output.WriteLine("  audio run " + (i + 1) + ": " + m.Groups[1].Value + " zaps, mean " + m.Groups[2].Value + " ms, p95 " + m.Groups[3].Value + " ms, max " + m.Groups[4].Value + " ms, starved " + m.Groups[5].Value + " (" + requests + ")");
            }
            if (max.Count == 0)
            {
                // The row still appears in the goals table, with NaN as its figure and the reason
                // as its note, so the missing measurement stays visible.
                goals.Bound("Zap to audio device, worst of a run beside busy loops", double.NaN, 25, "ms", "no run in which a zap reached the device");
                return;
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Audio, zap to device beside {0} busy loops: mean {1:F1} ms, max {2:F1} ms; starved {3:F0} times (medians)",
                Environment.ProcessorCount, Median(mean), Median(max), Median(starved)));
            // Judged on the median of the runs' worst delays, not on the single worst. Maxima of
            // 18, 30 and 22 ms would give 22, with all three in the note.
            goals.Bound("Zap to audio device, worst of a run beside busy loops", Median(max), 25, "ms", "max " + Join(max) + "; mean " + Join(mean) + (failedRuns > 0 ? "; " + failedRuns + " runs in which no zap reached the device" : ""));
            goals.Bound("Device requests late enough to run dry, beside busy loops", Median(starved), 0, "per run", Join(starved));
        }

        /// <summary>
        /// The figures read from one child's output, filled by Cpu.
        /// </summary>
        sealed class FrameCpu
        {
            /// <summary>
            /// NaN stands for a figure the child did not print. MedianOf leaves it out, where a
            /// zero would pull the median down.
            /// </summary>
            public double mean, p95, processMs = double.NaN, threadMs = double.NaN, peakMiB = double.NaN;
            public int frames, quads, glyphs;
            /// <summary>
            /// Bytes per frame on the frame thread, or -1 when the child did not report them.
            /// </summary>
            public long allocated;
        }

        /// <summary>
        /// Takes the median of one figure over the runs that reported it, and gives NaN when none
        /// did.
        /// </summary>
        static double MedianOf(List<FrameCpu> runs, Func<FrameCpu, double> pick)
        {
            var v = new List<double>();
            foreach (FrameCpu f in runs) { double x = pick(f); if (!double.IsNaN(x)) v.Add(x); }
            return Median(v);
        }

        /// <summary>
        /// Unlike MedianOf this keeps unreported figures, which then show as NaN in the note.
        /// Values are rounded to whole numbers.
        /// </summary>
        static string Join(List<FrameCpu> runs, Func<FrameCpu, double> pick)
        {
            var v = new List<double>();
            foreach (FrameCpu f in runs) v.Add(pick(f));
            return Join(v);
        }

        /// <summary>
        /// Builds a note such as "1.234 vs 1.100; 1.250 vs 1.090", one pair per desktop run, with
        /// n/a where the bare list is shorter.
        /// </summary>
        static string Runs(List<FrameCpu> ours, List<FrameCpu> bare, Func<FrameCpu, double> pick)
        {
            var parts = new List<string>();
            for (int i = 0; i < ours.Count; i++)
                parts.Add(Fmt(pick(ours[i])) + " vs " + (i < bare.Count ? Fmt(pick(bare[i])) : "n/a"));
            return string.Join("; ", parts);
        }

        /// <summary>
        /// Large values lose their decimals: 123.4 becomes "123", while 1.5 becomes "1.500".
        /// </summary>
        static string Fmt(double v) => v.ToString(v >= 100 ? "F0" : "F3", CultureInfo.InvariantCulture);

        static void PrintStart(TextWriter output, string label, List<double> runs, double bareMedian, double goal)
        {
            // Without both sides there is no ratio to print, and the reasons were already written
            // when the children failed.
            if (runs.Count == 0 || double.IsNaN(bareMedian))
            {
                output.WriteLine(label + ": no figures (see the lines above)");
                return;
            }
            double m = Median(runs);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F0} ms vs bare {2:F0} ms = {3:F2}x (goal <= {4:0.#}x)", label, m, bareMedian, Ratio(m, bareMedian), goal));
        }

        /// <summary>
        /// Returns the time the child itself printed, so its shutdown is not counted. Null marks a
        /// failed run, which Add drops instead of recording a zero.
        /// </summary>
        static double? Start(string dll, TextWriter output, string what, params string[] args)
        {
            string stdout = RunChild(dll, output, what, args);
            if (stdout == null) return null;
            Match m = firstFrame.Match(stdout);
            if (!m.Success) { output.WriteLine("  " + what + ": no first-frame line in its output"); return null; }
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        static FrameCpu Cpu(string dll, TextWriter output, string what, params string[] args)
        {
            string stdout = RunChild(dll, output, what, args);
            if (stdout == null) return null;
            Match m = frameCpu.Match(stdout);
            // This is the one line a run must have. Thread, process and memory figures may be
            // missing and become NaN.
            if (!m.Success) { output.WriteLine("  " + what + ": no frame CPU line in its output"); return null; }
            return new FrameCpu
            {
                mean = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                p95 = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                frames = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                quads = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                allocated = m.Groups[5].Success ? long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) : -1,
                glyphs = m.Groups[6].Success ? int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture) : 0,
                processMs = Num(processCpu.Match(stdout)),
                threadMs = Num(threadCpu.Match(stdout)),
                peakMiB = Num(peakMemory.Match(stdout)),
            };
        }

        /// <summary>
        /// Runs "dotnet DLL ARGS…" (or a native program, any path not ending in .dll, by itself) and returns
        /// its standard output, or null (with a line saying why).
        /// </summary>
        internal static string RunChild(string dll, TextWriter output, string what, string[] args)
        {
            // A .dll needs the dotnet host to run it; any other path is started directly.
            bool managed = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var psi = new ProcessStartInfo(managed ? DotnetHost() : dll)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            // The host takes the dll path as its first argument and passes the rest on to the
            // program.
            if (managed) psi.ArgumentList.Add(dll);
            // Arguments added one by one are quoted as needed, so a data directory with spaces
            // stays a single argument.
            foreach (string a in args) psi.ArgumentList.Add(a);
            try
            {
                using (Process p = Process.Start(psi))
                {
                    // Both streams are read from the start. If one were left unread, a talkative
                    // child could fill its pipe, block, and never exit.
                    var outText = p.StandardOutput.ReadToEndAsync();
                    var errText = p.StandardError.ReadToEndAsync();
                    if (!p.WaitForExit(TimeoutMs))
                    {
                        // Stops the child's own children too. The exceptions cover a process that
                        // has already ended or cannot be stopped.
                        try { p.Kill(true); } catch (InvalidOperationException) { } catch (Win32Exception) { }
                        output.WriteLine("  " + what + ": no exit within " + (TimeoutMs / 1000) + " s, stopped");
                        return null;
                    }
                    p.WaitForExit();
                    if (p.ExitCode != 0)
                    {
                        // The child's last useful error line is added to the message. When a child
                        // exits with 0, its error text is ignored.
                        output.WriteLine("  " + what + ": exit code " + p.ExitCode + LastLine(errText.Result));
                        return null;
                    }
                    // Result waits for the stream to close, so the text is complete when the
                    // patterns search it.
                    return outText.Result;
                }
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException)
            {
                // A program that is missing or cannot be run ends up here, so the benchmark prints
                // a line and carries on.
                output.WriteLine("  " + what + ": could not start (" + e.Message + ")");
                return null;
            }
        }

        static double Num(Match m) => m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;

        /// <summary>
        /// Gives the last meaningful error line with ": " in front, ready to follow the exit code,
        /// as in "bare window: exit code 1: no window". Empty text adds nothing.
        /// </summary>
        static string LastLine(string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return "";
            string[] lines = text.Trim().Split('\n');
            for (int i = lines.Length - 1; i >= 0; i--)
            {
                // Lines from the ALSA library are passed over, because on a machine without sound
                // they could hide the program's own message.
                string l = lines[i].Trim();
                if (l.Length > 0 && !l.StartsWith("ALSA lib", StringComparison.Ordinal)) return ": " + l;
            }
            return "";
        }

        static string DotnetHost()
        {
            string self = Environment.ProcessPath;
            // When this process runs under dotnet, the same host is reused. When it was started
            // from its own executable, that file cannot run another dll, so the search goes on.
            if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
            string root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
            if (!string.IsNullOrEmpty(root))
            {
                string c = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
                if (File.Exists(c)) return c;
            }
            // The bare name leaves the search to the system's path.
            return "dotnet";
        }

        /// <summary>The desktop program built in the same configuration as this benchmark (or any), with its runtime files.</summary>
        internal static string FindDesktopDll()
        {
            string baseDir = AppContext.BaseDirectory;
            // The separators on both sides make this match a folder named exactly Debug. A path
            // without one counts as Release.
            string config = baseDir.Contains(Path.DirectorySeparatorChar + "Debug" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "Debug" : "Release";
            var candidates = new List<string>();
            // Climbs from the program's folder to the first ancestor that holds the desktop
            // project. GetDirectoryName gives null above the root, which ends the loop.
            for (string d = baseDir; d != null; d = Path.GetDirectoryName(d))
            {
                string proj = Path.Combine(d, "src", "Zappolo.Desktop");
                if (!Directory.Exists(proj)) continue;
                // The order of adding is the order of preference: the same configuration, then the
                // other one, and last a copy beside the benchmark.
                candidates.Add(Path.Combine(proj, "bin", config, "net10.0", "Zappolo.Desktop.dll"));
                candidates.Add(Path.Combine(proj, "bin", config == "Release" ? "Debug" : "Release", "net10.0", "Zappolo.Desktop.dll"));
                break;
            }
            candidates.Add(Path.Combine(baseDir, "Zappolo.Desktop.dll"));
            foreach (string c in candidates)
            {
                // dotnet needs the runtimeconfig file to start a program, so a dll lying there
                // without it is passed over.
                if (File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json"))) return c;
            }
            return null;
        }

        /// <summary>
        /// The published native program (README, "Published build"): the executable or its folder named by
        /// ZAPPOLO_NATIVE_BUILD, else the publish command's default folder; null when there is none. A
        /// folder holding Zappolo.Desktop.dll beside the executable is a managed publish, not this one.
        /// </summary>
        internal static string FindNativeBuild()
        {
            var candidates = new List<string>();
            string named = Environment.GetEnvironmentVariable("ZAPPOLO_NATIVE_BUILD");
            // A folder gets the executable's name added, while any other value is taken as the
            // executable itself. If it fails the test below, the default publish folder is still
            // tried.
            if (!string.IsNullOrEmpty(named)) candidates.Add(Directory.Exists(named) ? Path.Combine(named, "Zappolo.Desktop") : named);
            for (string d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
            {
                string proj = Path.Combine(d, "src", "Zappolo.Desktop");
                if (!Directory.Exists(proj)) continue;
                candidates.Add(Path.Combine(proj, "bin", "Release", "net10.0", "linux-x64", "publish", "Zappolo.Desktop"));
                break;
            }
            foreach (string c in candidates)
            {
                // Made absolute first, so that a bare file name from the environment still has a
                // folder to look in.
                string folder = Path.GetDirectoryName(Path.GetFullPath(c));
                if (File.Exists(c) && !File.Exists(Path.Combine(folder, "Zappolo.Desktop.dll"))) return Path.GetFullPath(c);
            }
            return null;
        }

        /// <summary>
        /// A new, empty directory for each call, which is what makes a start cold. The caller has
        /// to delete it.
        /// </summary>
        internal static string FreshDir()
        {
            string d = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(d);
            return d;
        }

        /// <summary>
        /// Accepts null, and leaves the directory behind if a file in it is still held, since
        /// clean-up should not end the benchmark.
        /// </summary>
        internal static void TryDelete(string dir)
        {
            if (dir == null) return;
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        static void Add(List<double> list, double? v)
        {
            // Failed runs are left out, so a median may rest on fewer runs than were started.
            if (v.HasValue) list.Add(v.Value);
        }

        static double Median(List<double> v)
        {
            if (v.Count == 0) return double.NaN;
            // Sorts a copy, because Join later prints the caller's list in the order the runs were
            // made.
            var s = new List<double>(v);
            s.Sort();
            int n = s.Count;
            // An even count, possible after a failed run, averages the middle two: 100, 110, 130
            // and 200 give 120.
            return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
        }

        /// <summary>
        /// Returns a real run and never an average. With two runs it takes the one with the higher
        /// mean. The list must not be empty, which the callers check first.
        /// </summary>
        static FrameCpu MedianByMean(List<FrameCpu> runs)
        {
            var s = new List<FrameCpu>(runs);
            s.Sort((a, b) => a.mean.CompareTo(b.mean));
            return s[s.Count / 2];
        }

        /// <summary>
        /// A zero or NaN divisor fails the test and gives NaN, so a missing bare figure never shows
        /// as infinity.
        /// </summary>
        static double Ratio(double a, double b) => b > 0 ? a / b : double.NaN;

        static string Join(List<double> v)
        {
            var parts = new string[v.Count];
            for (int i = 0; i < v.Count; i++) parts[i] = v[i].ToString("F0", CultureInfo.InvariantCulture);
            return string.Join(" ", parts);
        }
    }
}
