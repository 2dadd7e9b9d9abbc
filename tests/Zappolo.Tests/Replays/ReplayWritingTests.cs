/*
 * Checks the background writing of replays by slowing, holding or blocking the write and then
 * looking at the game, the folder and a fresh start. ReplayWriter.beforeWrite is a static hook
 * that runs ahead of a write; the tests that set it clear it in a finally block, or it would delay
 * writes in later tests. Runs are played to their end by ReplayKit.Record or EndRun, and
 * RunRecords.Flush is called before a test expects a write to be settled. Saved scores are read
 * back only after the first host is disposed, through a second host on the same folder.
 */
using System;
using System.IO;
using System.Threading;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Replays
{
    /// <summary>
    /// A finished run's replay is written off the frame thread: playable at once from memory, on the disk
    /// once the writer is done, still written when the game quits right away, and a write that fails loses
    /// nothing else.
    /// </summary>
    [Collection("engine")]
    public class ReplayWritingTests
    {
        static void Until(HeadlessHost host, Func<bool> done, double seconds, string what)
        {
            for (int i = 0; i < seconds * 60 && !done(); i++) host.Step();
            Assert.True(done(), "never happened: " + what);
        }

        /// <summary>
        /// Directory.GetFiles throws on a missing folder, so that case counts as no replays. So
        /// does a plain file bearing the folder's name, for which Directory.Exists is false.
        /// </summary>
        static string[] Replays(string data)
        {
            string dir = Path.Combine(data, RunRecords.Folder);
            return Directory.Exists(dir) ? Directory.GetFiles(dir, "*" + RunRecords.Extension) : Array.Empty<string>();
        }

        /// <summary>
        /// Stops on the very frame the tape ends, so a caller can quit before the game goes any
        /// further. The limit is 54000 steps, fifteen minutes of play.
        /// </summary>
        static void EndRun(HeadlessHost host)
        {
            host.LoadScene("game");
            RunTape tape = RunGame.world.tape;
            for (int i = 0; i < 900 * 60 && !tape.ended; i++) host.Step();
            Assert.True(tape.ended, "the run did not end");
        }

        /// <summary>The score the data folder keeps, read by a fresh start on it.</summary>
        static int BestAfterRestart(string data)
        {
            using HeadlessHost again = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = data, Seed = 1 });
            // Booting comes before the read, because the preferences are static and would
            // otherwise not reflect what this host finds in the folder. Callers dispose of their
            // own host first.
            again.Boot();
            return EncryptedPreferences.GetInt(HighScores.Key(1), 0);
        }

        [Fact]
        public void A_run_just_ended_plays_from_memory_while_its_file_is_still_being_written()
        {
            using var dir = new TempDir();
            using var held = new ManualResetEventSlim(false);
            // The write waits at this gate until the test opens it. If an assertion fails before
            // that, the host is disposed ahead of the finally block, so the wait has a limit of 20
            // seconds instead of hanging the writer for good.
            ReplayWriter.beforeWrite = _ => held.Wait(TimeSpan.FromSeconds(20));
            try
            {
                using HeadlessHost host = ReplayKit.Host(dir, 9, 200);
                RunRecording rec = ReplayKit.Record(host);
                Until(host, () => host.ActiveScene == "highscores" && !Transition.i.playing, 6, "the score table");
                // No file exists yet, so whatever is offered and played from here until the gate
                // opens comes from memory.
                Assert.Empty(Replays(dir.path));
                Assert.True(host.FindObject(ReplayCards.ReplayName).activeSelf, "REPLAY is offered");
                Assert.True(host.FindObject(ReplayCards.RowReplayName + "1").activeSelf, "the best row has its replay button");

                host.Click(ReplayCards.RowReplayName + "1");
                Until(host, () => host.ActiveScene == "game", 4, "the replay");
                Assert.True(RunGame.world.tape.playing);
                Assert.Same(rec, RunGame.world.tape.recording);

                // The gate opens before Flush; the other way round, Flush would meet a write that
                // is still held.
                held.Set();
                Assert.True(RunRecords.Flush());
                string file = Assert.Single(Replays(dir.path));
                // The recording kept in memory learns its path once its file is written; after a
                // failed write the path stays null, as the last test shows.
                Assert.Equal(file, rec.path);
                RunRecording read = RunRecords.Load(file, out string refusal);
                Assert.Null(refusal);
                Assert.Equal(rec.score, read.score);
                // The events are compared one by one, so the file must hold the whole run and not
                // just its score.
                Assert.Equal(rec.events, read.events);
            }
            finally
            {
                // Setting it a second time does nothing; this one counts when the test failed
                // before reaching the first.
                held.Set();
                ReplayWriter.beforeWrite = null;
            }
        }

        [Fact]
        public void A_quit_right_after_the_run_ends_still_leaves_its_replay_and_score()
        {
            using var dir = new TempDir();
            // A slow disk: the write is still under way when the game quits.
            ReplayWriter.beforeWrite = _ => Thread.Sleep(300);
            RunRecording rec;
            try
            {
                HeadlessHost host = ReplayKit.Host(dir, 6, 200);
                try
                {
                    EndRun(host);
                    rec = RunGame.world.tape.recording;
                    // A missing score reads as 0, so a run worth nothing would let the last check
                    // pass without anything having been saved.
                    Assert.True(rec.score > 0);
                }
                finally { host.Dispose(); }
            }
            finally { ReplayWriter.beforeWrite = null; }

            string file = Assert.Single(Replays(dir.path));
            // Decoded straight from the bytes, as the game that wrote them has already closed.
            RunRecording read = RunRecording.FromBytes(File.ReadAllBytes(file), out string problem);
            Assert.Null(problem);
            Assert.Equal(rec.score, read.score);
            Assert.Equal(rec.seed, read.seed);
            Assert.Equal(rec.score, BestAfterRestart(dir.path));
        }

        [Fact]
        public void A_replay_that_cannot_be_written_is_logged_and_the_score_and_settings_are_saved()
        {
            using var dir = new TempDir();
            // The replays folder's name is taken by a file.
            File.WriteAllText(Path.Combine(dir.path, RunRecords.Folder), "in the way");
            RunRecording rec;
            using (HeadlessHost host = ReplayKit.Host(dir, 4, 200))
            {
                rec = ReplayKit.Record(host);
                // True even though the write fails: it says that nothing is left waiting, not that
                // a file was saved. The null path and the warning in the log tell of the failure.
                Assert.True(RunRecords.Flush());
                Assert.Null(rec.path);
                Assert.Contains(host.Log, l => l.StartsWith("Warning: The run's replay could not be saved in", StringComparison.Ordinal));
                Assert.Null(Preferences.saveProblem);
                // Still there to watch until the game closes.
                Until(host, () => host.ActiveScene == "highscores" && !Transition.i.playing, 6, "the score table");
                host.Click(ReplayCards.ReplayName);
                Until(host, () => host.ActiveScene == "game", 4, "the replay");
                Assert.Same(rec, RunGame.world.tape.recording);
            }
            // The obstacle must survive too: the writer may not delete or overwrite what stands in
            // its way.
            Assert.Equal("in the way", File.ReadAllText(Path.Combine(dir.path, RunRecords.Folder)));
            Assert.Equal(rec.score, BestAfterRestart(dir.path));
        }
    }
}
