/*
 * Checks that recorded runs play back to the same result, and measures what recording costs. Run
 * reads the arguments and owns the data folder; Measure records the seeded runs, plays each back
 * from memory, then plays the best ones from their files. Host builds and boots the headless game
 * for both halves, and Replay hands a recording to the next game scene and steps it to its end.
 * The running game is reached through the static RunGame.world, so hosts are used one after
 * another and the tape is fetched only after LoadScene. The exit code is 0 only when every
 * playback matched.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Bench
{
    /// <summary>
    /// `--replays N [--keep DIR]`: plays N seeded runs of the self-playing game at several timing errors,
    /// each recorded into one data folder (which keeps the last twenty and the best ten), plays every
    /// recording back and then the best ten again from their files, and prints whether each came to
    /// its recorded score and state. Also the recordings' size and the allocations per frame of steady
    /// recorded play.
    /// </summary>
    internal static class ReplayBench
    {
        /// <summary>
        /// Each value must be above 0, because Host turns the self-playing game on only for a
        /// positive error.
        /// </summary>
        static readonly int[] ErrorLevels = { 60, 100, 140, 180 };
        /// <summary>
        /// 108000 frames, thirty minutes of play at 60 frames a second; it stops a run that would
        /// not end by itself.
        /// </summary>
        const int MaxFrames = 60 * 60 * 30;

        public static int Run(string[] args, TextWriter o)
        {
            int n = 100;
            int at = Array.IndexOf(args, "--replays");
            // NumberStyles.None accepts digits only, so "-5" or a following "--keep" fails to
            // parse. TryParse then leaves n at 0, which is why 100 is set again.
            if (at >= 0 && at + 1 < args.Length && !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out n)) n = 100;
            n = Math.Max(1, n);
            int keepAt = Array.IndexOf(args, "--keep");
            // A --keep without a folder after it counts as absent, and the temporary folder is
            // used.
            string keep = keepAt >= 0 && keepAt + 1 < args.Length ? Path.GetFullPath(args[keepAt + 1]) : null;
            string dir = keep ?? Path.Combine(Path.GetTempPath(), "zappolo-bench-replays-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                return Measure(n, dir, o);
            }
            finally
            {
                // Only the temporary folder is deleted, never one given with --keep. A failed
                // delete is ignored so that the result still gets back to the caller.
                if (keep == null) try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        static int Measure(int n, string dir, TextWriter o)
        {
            o.WriteLine("replays: " + n + " seeded self-playing runs at " + string.Join("/", ErrorLevels) + " ms timing error");
            // Holds every recording in memory, because the data folder keeps only some of them.
            var runs = new List<(RunRecording rec, int error)>();
            long steadyBytes = 0, steadyFrames = 0, totalFrames = 0, totalBytes = 0;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < n; i++)
            {
                // The error levels take turns while the seed goes up by one: runs 0 to 3 get 60,
                // 100, 140 and 180 ms, and run 4 gets 60 again with seed 1004.
                int error = ErrorLevels[i % ErrorLevels.Length];
                int seed = 1000 + i;
                using HeadlessHost host = Host(dir, seed, error);
                host.LoadScene("game");
                RunTape tape = RunGame.world.tape;
                for (int f = 0; f < MaxFrames && !tape.ended; f++)
                {
                    // Steady play: past the first seconds, before the run's end; the first run warms the code up.
                    bool steady = i > 0 && f >= 600 && !RunGame.world.finish;
                    long before = steady ? GC.GetAllocatedBytesForCurrentThread() : 0;
                    host.Step();
                    // Tested again after the step, so the frame in which the run finishes is left
                    // out of the steady figures.
                    if (steady && !RunGame.world.finish)
                    {
                        steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        steadyFrames++;
                    }
                }
                // A run cut off at the limit is reported but not added to runs, so the totals and
                // the playback count cover ended runs only.
                if (!tape.ended) { o.WriteLine("  seed " + seed + ": the run did not end within " + MaxFrames + " frames"); continue; }
                RunRecording rec = tape.recording;
                totalFrames += rec.frames;
                totalBytes += rec.ToBytes().Length;
                runs.Add((rec, error));
            }
            // Includes creating and booting a host for each run, not just stepping the frames.
            double playSeconds = watch.Elapsed.TotalSeconds;

            foreach (int error in ErrorLevels)
            {
                int count = 0, min = int.MaxValue, max = 0;
                long sum = 0;
                foreach (var r in runs)
                {
                    if (r.error != error) continue;
                    count++;
                    min = Math.Min(min, r.rec.score);
                    max = Math.Max(max, r.rec.score);
                    sum += r.rec.score;
                }
                // The mean is an integer division and drops the fraction. A level without runs, as
                // when N is below 4, prints nothing.
                if (count > 0) o.WriteLine("  " + error.ToString(CultureInfo.InvariantCulture).PadLeft(3) + " ms: " + count + " runs, scores " + min + "–" + max + ", mean " + sum / count);
            }
            // A minute is 3600 frames, so 50000 bytes over 18000 frames come to 10000 bytes per
            // minute.
            o.WriteLine("  recorded " + totalFrames + " frames in " + playSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s; "
                + (totalFrames > 0 ? (totalBytes * 3600.0 / totalFrames).ToString("0", CultureInfo.InvariantCulture) : "0") + " bytes per minute of play at 60 frames a second");
            o.WriteLine("  managed allocations of recorded play, all of the play scene (its changing score texts too): " + (steadyFrames > 0 ? ((double)steadyBytes / steadyFrames).ToString("0.00", CultureInfo.InvariantCulture) : "-") + " bytes per frame over " + steadyFrames + " frames");

            // Every run played back, in a host of its own that spends a while on the title first.
            int reproduced = 0;
            watch.Restart();
            foreach (var r in runs)
            {
                using HeadlessHost host = Host(dir, 7, 0);
                // This host has seed 7 and no self-player, while the runs were recorded with seeds
                // from 1000 up, so a match has to come from the recording and not from the host's
                // own set-up.
                host.Step(90);
                if (Replay(host, r.rec)) reproduced++;
                else o.WriteLine("  seed " + r.rec.seed + " (" + r.error + " ms) did NOT reproduce its score " + r.rec.score);
            }
            o.WriteLine("  every run played back: " + reproduced + "/" + runs.Count + " reproduced score and state exactly ("
                + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s)");

            // The best ten, as the folder kept them, read back from their files.
            using (HeadlessHost host = Host(dir, 7, 0))
            {
                List<RunRecords.Entry> files = RunRecords.List();
                List<RunRecords.Entry> best = RunRecords.Best();
                o.WriteLine("  replays/ keeps " + files.Count + " files (the last " + RunRecords.KeepLast + " and the best " + RunRecords.KeepBest + "); the best ten from their files:");
                int bestOk = 0, rank = 0;
                // One host plays all of these in a row, so each playback after the first also
                // starts in a process state left by another run.
                foreach (RunRecords.Entry e in best)
                {
                    rank++;
                    RunRecording rec = RunRecords.Load(e.path, out string refusal);
                    // Load gives null for a file it refuses; that entry counts as not reproduced,
                    // and its line shows "?" for the seed and the refusal text.
                    bool ok = rec != null && Replay(host, rec);
                    if (ok) bestOk++;
                    o.WriteLine("    " + rank.ToString(CultureInfo.InvariantCulture).PadLeft(2) + ". " + e.score.ToString(CultureInfo.InvariantCulture).PadLeft(6)
                        + "  seed " + (rec != null ? rec.seed.ToString(CultureInfo.InvariantCulture) : "?") + "  " + (ok ? "reproduced" : "NOT reproduced " + refusal));
                }
                o.WriteLine("  best ten played back: " + bestOk + "/" + best.Count + " reproduced");
                return reproduced == runs.Count && bestOk == best.Count ? 0 : 1;
            }
        }

        /// <summary>
        /// Returns a booted host that has not yet loaded the game scene; the caller must dispose
        /// it. An error of 0 leaves the self-playing game off, as playback needs.
        /// </summary>
        static HeadlessHost Host(string dir, int seed, int error)
        {
            var options = new HostOptions { DataDirectory = dir, Seed = seed };
            if (error > 0)
            {
                options.Settings[AutoPlayer.SettingKey] = "1";
                options.Settings[AutoPlayer.ErrorSettingKey] = error.ToString(CultureInfo.InvariantCulture);
            }
            HeadlessHost host = ZappoloApp.CreateHeadless(options);
            host.Boot();
            Preferences.SetInt("TutorialShown", 1);
            return host;
        }

        static bool Replay(HeadlessHost host, RunRecording rec)
        {
            // Must come before LoadScene, since the scene's tape is checked for playback as soon
            // as it has loaded.
            NextRun.Replay(rec, "title");
            host.LoadScene("game");
            RunTape tape = RunGame.world.tape;
            // Without a tape in playback the scene would be running some other game, so this
            // counts as a failure at once.
            if (tape == null || !tape.playing) return false;
            // The 100 frames beyond the recording limit leave room for a run that ended close to
            // it.
            for (int f = 0; f < MaxFrames + 100 && !tape.ended; f++) host.Step();
            return tape.ended && tape.reproduced;
        }
    }
}
