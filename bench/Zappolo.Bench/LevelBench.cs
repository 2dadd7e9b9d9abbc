using System;
using System.Diagnostics;
using System.IO;
using System.Runtime;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// The play scene headless with the level director on and the perfect self-playing game from level 1
    /// to level 15. Prints simulated seconds per wall second and managed bytes per frame in steady play
    /// (level 3 onward, once pools, queues and every text of the run have been made).
    /// </summary>
    public static class LevelBench
    {
        const int FirstMinute = 3600;

        public static void Run(TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                var options = new HostOptions { DataDirectory = dir, Seed = 11 };
                options.Settings[AutoPlayer.SettingKey] = "1";
                // The run is recorded, and the upload keeps failing and retrying behind it.
                using var collector = new RefusingCollector();
                options.Settings[Zappolo.Standins.EventRecorderOptions.UrlSetting] = collector.url;
                options.Settings[Zappolo.Standins.EventRecorderOptions.RetrySetting] = "0.25";
                using var host = ZappoloApp.CreateHeadless(options);
                host.renderer = new RecordingRenderBackend();
                host.Boot();
                host.LoadScene("game");
                host.Step();
                Game g = Game.world;
                GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
                // The set-up left this thread holding a partly used allocation buffer; a collection started
                // later by another thread (the analytics or save writers) would retire it, and the per-thread
                // counter would take its unused rest for bytes allocated in whatever frame that fell in.
                // Retired now, a byte counted below is a byte a frame allocated.
                GC.Collect();

                const int limit = 60 * 60 * 30;
                int frames = 0, steadyFrames = 0, minLives = g.lives.live(), maxCombo = 0;
                long steadyBytes = 0, quietBytes = 0, minuteBytes = 0;
                int quietFrames = 0, minuteAllocating = 0;
                var entered = new int[16];
                var sw = Stopwatch.StartNew();
                while (g.level < 15 && !g.finish && frames < limit)
                {
                    bool steady = g.level >= 3;
                    int points = g.points, combo = g.combo, level = g.level;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (frames < FirstMinute)
                    {
                        minuteBytes += bytes;
                        if (bytes > 0) minuteAllocating++;
                    }
                    if (steady)
                    {
                        steadyBytes += bytes;
                        steadyFrames++;
                        // Frames in which no displayed number changed and no level began.
                        if (points == g.points && combo == g.combo && level == g.level)
                        {
                            quietBytes += bytes;
                            quietFrames++;
                        }
                    }
                    frames++;
                    if (g.level < entered.Length && entered[g.level] == 0) entered[g.level] = frames;
                    if (g.lives.live() < minLives) minLives = g.lives.live();
                    if (g.combo > maxCombo) maxCombo = g.combo;
                }
                sw.Stop();
                double simulated = frames * options.FrameSeconds;
                output.WriteLine("Levels 1 to 15, perfect self-playing game: reached level " + (int)g.level + " in " + frames + " frames ("
                                 + simulated.ToString("F0") + " s simulated), score " + (int)g.points + ", fewest lives " + minLives + ", best combo " + maxCombo);
                var at = new System.Text.StringBuilder("  frame each level began:");
                for (int l = 2; l < entered.Length; l++) if (entered[l] > 0) at.Append(' ').Append(l).Append('@').Append(entered[l]);
                output.WriteLine(at.ToString());
                output.WriteLine("  simulated seconds per wall second: " + (simulated / sw.Elapsed.TotalSeconds).ToString("F0"));
                output.WriteLine("  allocated per frame from level 3: " + (steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0).ToString("F1") + " bytes (goal: 0)");
                output.WriteLine("  of which frames with no score, combo or level change: " + (quietFrames > 0 ? quietBytes / (double)quietFrames : 0).ToString("F1") + " bytes over " + quietFrames + " frames");
                int minute = Math.Min(frames, FirstMinute);
                double perFrame = minute > 0 ? minuteBytes / (double)minute : 0;
                output.WriteLine("  allocated in the first minute: " + minuteBytes + " bytes over " + minute + " frames (" + perFrame.ToString("F1") + " bytes/frame), "
                                 + minuteAllocating + " frames allocating (goal: 0)");
                DesktopBench.goals.Bound("Managed bytes per frame, first minute of a self-played run (headless)", perFrame, 0, "bytes/frame", minuteAllocating + " frames allocating");
                DesktopBench.goals.Bound("Managed bytes per frame, a self-played run from level 3 (headless)", steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0, 0, "bytes/frame");
                LastFrameLine(output, host, g);
                AnalyticsLine(output, dir, collector);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>
        /// The run's last frame, the hand-off to the score table (the replay, the scores and the stores
        /// saved): a clumsy player ends the run, and that one frame's bytes and time are printed.
        /// </summary>
        static void LastFrameLine(TextWriter output, HeadlessHost host, Game g)
        {
            RunTape tape = g.tape;
            if (tape == null)
            {
                output.WriteLine("  the run's last frame: the run has no tape");
                return;
            }
            AutoPlayer player = host.Find<AutoPlayer>();
            if (player) player.errorMs = 400f;
            GC.Collect();
            long bytes = -1;
            double ms = 0;
            for (int i = 0; i < 60 * 600 && !tape.ended; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                if (tape.ended)
                {
                    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                }
            }
            if (bytes < 0) output.WriteLine("  the run's last frame: the run did not end");
            else output.WriteLine("  the run's last frame (the hand-off to the score table, score " + (int)g.points + ", " + (tape.frame + 1) + " frames): "
                                  + bytes + " bytes allocated, " + ms.ToString("F2") + " ms");
        }

        /// <summary>Whether the run above was recorded by the analytics session, so its figures include that.</summary>
        static void AnalyticsLine(TextWriter output, string dir, RefusingCollector collector)
        {
            var recorder = FlurryManager.currentPlugin as Zappolo.Standins.EventRecorder;
            // The cast gives null for a plugin of another type, which is reported like a missing
            // session.
            if (!FlurryManager.initialized || recorder == null)
            {
                output.WriteLine("  analytics: no session (events dropped)");
                return;
            }
            // Comes before the file is read, since the count below is taken from the log on disk.
            recorder.WaitWritten();
            string log = Path.Combine(dir, Zappolo.Standins.EventRecorderOptions.FolderName, "events.jsonl");
            // Each line counts as one event, and a missing file counts as none.
            int events = File.Exists(log) ? File.ReadAllLines(log).Length : 0;
            output.WriteLine("  analytics: session running, " + events + " events recorded in the event log during the run; the loopback collector refused "
                             + collector.refused + " uploads meanwhile");
        }
    }
}
