/*
 * Measures leaderboard loads at two levels over one generated database: the bare query, and the
 * whole path from the service call to its callback in a running headless game. Run makes a
 * temporary folder, and Fill, QueryTimes and ThroughTheService then work on the same file in that
 * order, the first two closing it before the next opens it. Once times a single load frame by
 * frame, while Paced and Sleep hold the loop to 60 Hz so that waits are counted in real frames.
 * The folder is deleted at the end, also after an exception.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Bench
{
    /// <summary>
    /// The Arcade Hall's board loads on a full database: a fresh file with 100,000 scores from 1,000 players
    /// over four weeks, then each span's top ten loaded through the service while the title screen runs at
    /// 60 frames a second. Prints the database's time per load (on the worker), the time from the call to
    /// the answer, the frames the game waited and what the frame thread allocated per frame meanwhile.
    /// </summary>
    public static class LeaderboardBench
    {
        const int Players = 1000;
        const int Scores = 100_000;
        /// <summary>
        /// An odd number, so that after sorting the entry at index 7 / 2 = 3 is the true median,
        /// with three loads on either side.
        /// </summary>
        const int Loads = 7;
        const double FrameSeconds = 1.0 / 60.0;
        /// <summary>
        /// Fill dates the scores back from this instant, and both the direct queries and the
        /// service clock use it too. If they differed, the daily and weekly spans would cover other
        /// rows than intended.
        /// </summary>
        static readonly DateTime Now = new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc); // a Wednesday
        static readonly LeaderboardTimeSpan[] Spans = { LeaderboardTimeSpan.Daily, LeaderboardTimeSpan.Weekly, LeaderboardTimeSpan.AllTime };

        public static int Run(TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-board-" + Guid.NewGuid().ToString("N"));
            try
            {
                // Built from the service's own folder and file names, so that the host started on
                // the same folder later finds this database.
                string path = Path.Combine(dir, LocalGameServices.FolderName, ArcadeHallDatabase.FileName);
                output.WriteLine("Arcade Hall board loads, " + Scores.ToString("N0", CultureInfo.InvariantCulture) + " scores from "
                    + Players.ToString("N0", CultureInfo.InvariantCulture) + " players over 28 days, service clock " + Now.ToString("yyyy-MM-dd HH:mm 'UTC' (dddd)", CultureInfo.InvariantCulture) + ":");
                string me = Fill(path, output);
                QueryTimes(path, me, output);
                ThroughTheService(dir, output);
                return 0;
            }
            finally
            {
                // A file still in use or a folder that was never made raises an IOException, which
                // must not hide the result or an earlier exception.
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>
        /// Returns the id of the last player added, which is also stored as the database's last
        /// player, so QueryTimes can load the board as that player. The fixed seed draws the same
        /// scores and ages on each run.
        /// </summary>
        static string Fill(string path, TextWriter output)
        {
            var watch = Stopwatch.StartNew();
            var random = new Random(14);
            string last = null;
            using (var db = new ArcadeHallDatabase(path, 2000))
            {
                db.Open();
                var pids = new long[Players];
                for (int i = 0; i < Players; i++)
                {
                    HallPlayer p = db.AddPlayer("Player " + (i + 1).ToString("D4", CultureInfo.InvariantCulture), 0);
                    pids[i] = p.pid;
                    last = p.id;
                }
                long end = HallSpans.ToMs(Now);
                // The L is needed: 28 days are 2,419,200,000 ms, more than an int can hold.
                long span = 28L * 24 * 3600 * 1000;
                var rows = new List<(long, string, long, long)>(Scores);
                // Scores run from 50 to 19,999. NextDouble stays below 1, so times lie from the
                // fixed instant back to just under 28 days; a draw of 0.25 gives a score 7 days
                // old.
                for (int i = 0; i < Scores; i++)
                    rows.Add((pids[random.Next(Players)], "Scores", random.Next(50, 20_000), end - (long)(random.NextDouble() * span)));
                db.AddScores(rows);
                db.SetLastPlayer(last);
            }
            // Read after the database is disposed, so the time includes closing it and the size is
            // that of the closed file.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  filling the fresh database: {0:F1} s, file {1:F1} MB",
                watch.Elapsed.TotalSeconds, new FileInfo(path).Length / (1024.0 * 1024.0)));
            return last;
        }

        /// <summary>The work one load does on the worker: the signed-in player's entry and rank, the count and the page.</summary>
        static void QueryTimes(string path, string me, TextWriter output)
        {
            using var db = new ArcadeHallDatabase(path, 2000);
            db.Open();
            HallPlayer player = db.Player(me);
            long now = HallSpans.ToMs(Now);
            foreach (LeaderboardTimeSpan span in Spans)
            {
                var times = new List<double>();
                long count = 0;
                // Runs eight times and drops the first, which bears the cost of cold code and
                // caches, leaving seven timings.
                for (int i = 0; i < Loads + 1; i++)
                {
                    var job = new HallJob { kind = HallJob.Kind.Page, board = "Scores", span = span, start = LeaderboardStart.TopScores, collection = LeaderboardCollection.Public, fromRank = 1, count = 10, player = player, atMs = now };
                    var w = Stopwatch.StartNew();
                    HallQueries.Run(db, job);
                    if (i > 0) times.Add(w.Elapsed.TotalMilliseconds);
                    count = job.data.ApproximateCount;
                }
                times.Sort();
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-8} on the worker: median {1:F2} ms, slowest {2:F2} ms ({3} players in the span)",
                    Label(span), times[times.Count / 2], times[times.Count - 1], count));
            }
        }

        static void ThroughTheService(string dir, TextWriter output)
        {
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir, Seed = 1 });
            host.Boot();
            var hall = (LocalGameServices)GameServicesPlugin.Current;
            // Set before Activate and the first load, so that no span is worked out from the real
            // date.
            hall.clock = () => Now;
            hall.Activate();
            bool signedIn = false;
            hall.Authenticate(ok => signedIn = ok);
            // Frames must keep running while sign-in is pending. The limit of 600 paced frames is
            // about 10 seconds.
            for (int i = 0; i < 600 && !signedIn; i++) Paced(host);
            if (!signedIn) { output.WriteLine("  sign-in never answered"); return; }
            host.Step(240);
            // One of each first, so what follows is the steady game, not the first call's start-up.
            foreach (LeaderboardTimeSpan span in Spans)
            {
                Once(host, hall, span, out double first, out int firstFrames, out _);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-8} first load after start: call to answer {1:F1} ms, {2} frames waited",
                    Label(span), first, firstFrames));
            }
            // Baseline for the per-frame figures below. The counter covers this thread alone, so
            // what the worker allocates is left out of both.
            long idleBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step(600);
            long idle = (GC.GetAllocatedBytesForCurrentThread() - idleBefore) / 600;
            output.WriteLine("  the title screen with nothing asked: " + idle + " bytes per frame");

            foreach (LeaderboardTimeSpan span in Spans)
            {
                var wall = new List<double>();
                int maxFrames = 0;
                long bytes = 0, frames = 0;
                for (int i = 0; i < Loads; i++)
                {
                    if (!Once(host, hall, span, out double ms, out int waited, out long allocated)) { output.WriteLine("  " + Label(span) + ": no answer"); return; }
                    wall.Add(ms);
                    maxFrames = Math.Max(maxFrames, waited);
                    bytes += allocated;
                    frames += waited;
                }
                wall.Sort();
                // Seven loads that each waited 2 frames give 14 frames, so 2,800 bytes in total
                // print as 200 per frame. The zero check covers loads that were all answered in
                // their first frame.
                output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0,-8} through the service at 60 fps: call to answer median {1:F1} ms, slowest {2:F1} ms; frames waited at most {3}; frame thread allocated {4} bytes per waiting frame",
                    Label(span), wall[wall.Count / 2], wall[wall.Count - 1], maxFrames, frames == 0 ? 0 : bytes / frames));
            }
        }

        /// <summary>
        /// Returns false if no valid answer came within 600 frames; an invalid one leaves the flag
        /// unset, so the loop runs on to the limit. The out values then hold ms at 0 and the full
        /// wait.
        /// </summary>
        static bool Once(HeadlessHost host, LocalGameServices hall, LeaderboardTimeSpan span, out double ms, out int waited, out long allocated)
        {
            bool answered = false;
            Action<LeaderboardScoreData> done = d => answered = d.Valid;
            var watch = Stopwatch.StartNew();
            hall.LoadScores("Scores", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, span, done);
            waited = 0;
            allocated = 0;
            ms = 0;
            for (int i = 0; i < 600; i++)
            {
                long start = Stopwatch.GetTimestamp();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long after = GC.GetAllocatedBytesForCurrentThread();
                // Checked before sleeping, so the frame that brings the answer adds neither to the
                // wait nor to the allocation. An answer in the third frame gives waited = 2 and
                // roughly 33 ms.
                if (answered) { ms = watch.Elapsed.TotalMilliseconds; break; }
                Sleep(start);
                // A frame in which the answer had not come yet: the game waited through it.
                waited++;
                allocated += after - before;
            }
            return answered;
        }

        static void Paced(HeadlessHost host)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            Sleep(start);
        }

        /// <summary>Waits out the rest of a 60 Hz frame that began at <paramref name="start"/>.</summary>
        static void Sleep(long start)
        {
            // The cast drops the fraction: after 3 ms of work, 13.67 ms become 13. A frame that
            // overran gives zero or less and does not sleep.
            int left = (int)(FrameSeconds * 1000 - Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (left > 0) Thread.Sleep(left);
        }

        static string Label(LeaderboardTimeSpan span) => span == LeaderboardTimeSpan.Daily ? "Today" : span == LeaderboardTimeSpan.Weekly ? "This week" : "All time";
    }
}
