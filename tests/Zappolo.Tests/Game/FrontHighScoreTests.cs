/*
 * Checks the score screen from the stored scores through to the rows, memo, music and exits that
 * the player gets. ScoreScreen boots the headless game, seeds the encrypted store, loads the
 * "highscores" scene and runs a frame, so a test can read the screen at once; TableOnDisk then
 * opens a copy of the saved folder to see what was kept. StoreEarlier writes values before the
 * game starts, for cases that start-up itself has to handle. Tests that begin in play use
 * RunFixture and arrive through the wipe. The stores, sounds and wipe are reached through statics,
 * so one host is closed before another is opened.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Test classes in one xUnit collection do not run in parallel with each other. The static
    /// stores, Transition.i and SoundWorker.i need that, since two hosts open at once would change
    /// each other's state.
    /// </summary>
    [Collection("engine")]
    public class FrontHighScoreTests
    {
        const string Gold = "<color=#C48D00FF>";

        /// <summary>The game booted on the title, the encrypted store seeded, then the score screen loaded and started.</summary>
        sealed class ScoreScreen : IDisposable
        {
            public readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;

            /// <param name="stored">"Score1", "Score2", … in order (a 0 is stored as 0).</param>
            /// <param name="random">Every draw of the shared random source.</param>
            /// <param name="prepare">Runs on the data folder before the game starts.</param>
            public ScoreScreen(int[] stored = null, int? current = null, double random = 0.0, bool music = false, Action<string> prepare = null)
            {
                // Has to come before the host is created: a test uses it to write or alter the
                // store file that the game then reads at start.
                prepare?.Invoke(dir.path);
                host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path, Random = () => random });
                host.Boot();
                // Rendering finishes outside the stepped frames, so a test that looks at the
                // playing clip waits for it here, for up to 30 seconds, before the score screen
                // starts its music.
                if (music) Assert.True(GameSounds.WaitAll(30000), "the sounds were not all rendered");
                // Seeded after Boot on purpose. Boot moves a waiting "current" into the table as
                // an old score, so seeding it earlier would leave the score screen no fresh run to
                // merge or colour.
                for (int p = 1; stored != null && p <= stored.Length; p++) EncryptedPreferences.SetInt("Score" + p, stored[p - 1]);
                if (current != null) EncryptedPreferences.SetInt("current", current.Value);
                host.LoadScene("highscores");
                // One frame lets the scene's components start, which is when the merge, the memo
                // and the rate prompt do their work.
                host.Step();
            }

            public HighScores table => host.Find<HighScores>();

            /// <summary>
            /// The table as a process that ended right now would find it: the data folder is copied as it
            /// stands once the pending writes are done, this host is closed and the copy opened afresh.
            /// </summary>
            public int[] TableOnDisk()
            {
                // Without this wait the copy could be taken while a write is still pending and
                // show an older table.
                SaveWriter.WaitIdle();
                using var copy = new TempDir();
                foreach (string f in Directory.GetFiles(dir.path)) File.Copy(f, Path.Combine(copy.path, Path.GetFileName(f)));
                // The reader below goes through the same static EncryptedPreferences, so this host
                // must be closed first. The test can't use the screen afterwards, which is why the
                // call comes last.
                host.Dispose();
                // Opened with no scenes and not booted, so the game's own start-up can't merge or
                // rewrite anything before the values are read.
                using var reader = new HeadlessHost(new HostOptions { DataDirectory = copy.path }, null);
                Assert.False(EncryptedPreferences.HasKey("current"));
                var list = new List<int>();
                // Looks two places past the ten that the longest expected table fills, so an
                // eleventh or twelfth entry left in the store would show up in the result.
                for (int p = 1; p <= 12; p++)
                {
                    if (!EncryptedPreferences.HasKey("Score" + p)) continue;
                    // With Score1 and Score3 stored but no Score2, p is 3 while list.Count + 1 is
                    // 2, and the check fails.
                    Assert.True(p == list.Count + 1, "Score" + p + " stands behind a gap");
                    list.Add(EncryptedPreferences.GetInt("Score" + p));
                }
                return list.ToArray();
            }

            public void Dispose()
            {
                // The host is closed before the folder it works on is given up. After TableOnDisk,
                // or a test that closed the host itself, this is a second Dispose, so HeadlessHost
                // has to accept being disposed twice.
                host.Dispose();
                dir.Dispose();
            }
        }

        /// <summary>
        /// Compares the whole visible table with the expected scores, best first. The coloured
        /// index counts from 0, and -1 matches no row, so each one must then be plain text.
        /// </summary>
        static void AssertRows(HighScores t, int[] expected, int coloured)
        {
            for (int i = 0; i < HighScores.TableSize; i++)
            {
                // Rows past the expected scores must still hold the empty text. A row filled by
                // mistake below the table therefore fails too.
                if (i >= expected.Length)
                {
                    Assert.Contains(HighScoreScene.EmptyScore, t.scores[i].text); // the scene's empty row stays
                    continue;
                }
                string rank = (i + 1) + ".", score = expected[i].ToString();
                // Rank and score are wrapped separately, so for 150 in the first row the two texts
                // are the tag around "1." and the tag around "150".
                if (i == coloured)
                {
                    rank = Gold + rank + "</color>";
                    score = Gold + score + "</color>";
                }
                Assert.Equal(rank, t.ranks[i].text);
                Assert.Equal(score, t.scores[i].text);
            }
        }

        static readonly int[] TenStored = { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 };

        /// <summary>
        /// Between them the cases cover an empty table, a run too low for a full one, a new best
        /// that pushes out the tenth score (100), a tie, a zero run and no run. In the tie, 300
        /// joins 500, 300, 100 and the upper 300, row 1, is coloured. In the last case the stored 0
        /// ends the table: the 300 behind it is not carried over, and 100 lands right after 400.
        /// </summary>
        public static IEnumerable<object[]> Merges => new[]
        {
            // stored, current (null: none), the table after, the coloured row (-1: none)
            new object[] { new int[0], 150, new[] { 150 }, 0 },
            new object[] { TenStored, 50, TenStored, -1 },
            new object[] { TenStored, 1500, new[] { 1500, 1000, 900, 800, 700, 600, 500, 400, 300, 200 }, 0 },
            new object[] { new[] { 500, 300, 100 }, 300, new[] { 500, 300, 300, 100 }, 1 },
            new object[] { new[] { 500 }, 0, new[] { 500 }, -1 },
            new object[] { new[] { 500, 200 }, null, new[] { 500, 200 }, -1 },
            new object[] { new[] { 400, 0, 300 }, 100, new[] { 400, 100 }, 1 },
        };

        [Theory]
        [MemberData(nameof(Merges))]
        public void The_run_is_merged_into_the_top_ten_shown_coloured_and_saved_and_current_is_forgotten(int[] stored, int? current, int[] after, int coloured)
        {
            using var s = new ScoreScreen(stored, current);
            AssertRows(s.table, after, coloured);
            Assert.False(EncryptedPreferences.HasKey("current"));
            // The rate prompt, started after the table, has counted the published run and cleared it.
            Assert.Equal(0, HighScores.GivenScore);
            // The countdown starts from 5 and a run with points takes one off. A null current
            // compares as false with > 0, so both no run and a zero run leave it at 5.
            Assert.Equal(current > 0 ? 4 : 5, Preferences.GetInt(RateGamePopup.GamesUntilKey, 5));
            Assert.Equal(current ?? 0, HighScores.LastScore);
            // The best-score plate starts after the table, so it shows the merged best.
            Assert.Equal(after.Length > 0 ? after[0].ToString() : "0", s.host.FindObject("Best Score").GetComponent<Text>().text);
            // Kept for the end because TableOnDisk closes the host that the checks above read
            // from.
            Assert.Equal(after, s.TableOnDisk());
        }

        /// <summary>Stores values in the encrypted store of a data folder, as an earlier session would have.</summary>
        static void StoreEarlier(string dir, params (string key, int value)[] values)
        {
            // The block closes this host before returning, so the caller can read the file or open
            // the game on the same folder.
            using (var earlier = new HeadlessHost(new HostOptions { DataDirectory = dir }, null))
            {
                foreach (var (k, v) in values) EncryptedPreferences.SetInt(k, v);
                Preferences.Save();
            }
        }

        static string StorePath(string dir) => Path.Combine(dir, "secure_preferences.json");

        /// <summary>
        /// Keys are readable names while the values are encrypted strings, so a test can pick out
        /// one entry by its key without decrypting it.
        /// </summary>
        static JsonObject StoredValues(string dir) => JsonNode.Parse(File.ReadAllText(StorePath(dir)))["values"].AsObject();

        [Theory]
        [InlineData(1)]
        [InlineData(2)]
        [InlineData(4)]
        public void A_tampered_entry_is_skipped_and_kept_while_the_entries_below_it_still_count(int tampered)
        {
            string blob = null;
            // The lambda runs inside the constructor, before the game is created, so blob is
            // already filled when the checks below compare it with the file.
            using var s = new ScoreScreen(current: 600, prepare: dir =>
            {
                StoreEarlier(dir, ("Score1", 900), ("Score2", 700), ("Score3", 500), ("Score4", 300));
                JsonNode root = JsonNode.Parse(File.ReadAllText(StorePath(dir)));
                JsonObject values = root["values"].AsObject();
                char[] c = ((string)values["Score" + tampered]).ToCharArray();
                // Choosing between two letters guarantees that the character really changes,
                // whichever one was there before.
                c[20] = c[20] == 'A' ? 'B' : 'A'; // one character of the ciphertext
                blob = new string(c);
                values["Score" + tampered] = blob;
                File.WriteAllText(StorePath(dir), root.ToJsonString());
            });

            // The altered entry drops out and the run's 600 is sorted in. With tampered = 2,
            // readable is 900, 500, 300 and after is 900, 600, 500, 300, so row 1 is the coloured
            // one.
            int[] readable = new[] { 900, 700, 500, 300 }.Where((v, i) => i != tampered - 1).ToArray();
            int[] after = readable.Append(600).OrderByDescending(v => v).ToArray();
            AssertRows(s.table, after, Array.IndexOf(after, 600));
            // The loss must be reported, with the key in quotes, and not pass silently as an empty
            // place.
            Assert.Contains(s.host.Log, l => l.StartsWith("Error:") && l.Contains("'Score" + tampered + "'"));

            // The file is read directly below, so the pending writes have to be finished first.
            SaveWriter.WaitIdle();
            JsonObject stored = StoredValues(s.dir.path);
            Assert.Equal(blob, (string)stored["Score" + tampered]); // never written over nor deleted
            s.host.Dispose();
            using var reopened = new HeadlessHost(new HostOptions { DataDirectory = s.dir.path }, null);
            var table = new List<int>();
            // The damaged entry keeps its key, so the readable scores are stored around it. HasKey
            // is false for it, and the loop skips the place instead of treating it as a gap,
            // unlike TableOnDisk.
            for (int p = 1; p <= 12; p++)
                if (EncryptedPreferences.HasKey("Score" + p)) table.Add(EncryptedPreferences.GetInt("Score" + p));
            Assert.Equal(after, table);
        }

        [Fact]
        public void A_score_left_in_current_by_a_session_that_ended_during_the_wipe_reaches_the_table_at_start()
        {
            using var dir = new TempDir();
            // Leaves the state of a session that put its run in "current" and closed before a
            // score screen took it over.
            StoreEarlier(dir.path, ("Score1", 500), ("current", 300));
            using (var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path }))
            {
                // Boot alone does the merge: the next three checks pass before any score screen is
                // loaded.
                host.Boot();
                Assert.Equal(500, EncryptedPreferences.GetInt("Score1"));
                Assert.Equal(300, EncryptedPreferences.GetInt("Score2"));
                Assert.False(EncryptedPreferences.HasKey("current"));
                host.LoadScene("highscores");
                host.Step();
                // The 300 belongs to an earlier session, so it is an ordinary row, and GivenScore
                // stays 0 so that the rate prompt does not count it as a run just played.
                AssertRows(host.Find<HighScores>(), new[] { 500, 300 }, -1); // not a fresh run: nothing coloured
                Assert.Equal(0, HighScores.GivenScore);
            }
            // A bare host on the same folder shows that the merge made at start was saved and
            // "current" was removed for good.
            using (new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null))
            {
                Assert.Equal(300, EncryptedPreferences.GetInt("Score2"));
                Assert.False(EncryptedPreferences.HasKey("current"));
            }
        }

        [Fact]
        public void A_run_that_ends_while_an_earlier_score_waits_in_current_keeps_both_and_colours_its_own()
        {
            using var run = new RunFixture();
            EncryptedPreferences.SetInt("Score1", 5000);
            EncryptedPreferences.SetInt("current", 700); // the score screen of that run never started
            run.game.points = 1234;
            // "current" holds a single score. The waiting 700 has to move into the table before
            // 1234 takes its place, or it would be lost.
            run.game.highScoreScreen();
            Assert.Equal(1234, EncryptedPreferences.GetInt("current"));
            Assert.Equal(700, EncryptedPreferences.GetInt("Score2"));
            // The wipe changes the scene halfway through; the extra 0.1 seconds takes the host
            // just past that point.
            run.host.StepSeconds(WipeBuilder.Length / 2 + 0.1);
            Assert.Equal("highscores", run.host.ActiveScene);
            run.host.Step();
            AssertRows(run.host.Find<HighScores>(), new[] { 5000, 1234, 700 }, 1);
        }

        [Fact]
        public void Enter_presses_MENU_once_however_often_it_is_pressed_stopping_the_music_and_wiping_to_the_title()
        {
            // Music is needed here so that its stopping can be seen; otherwise there might be no
            // clip playing to begin with.
            using var s = new ScoreScreen(music: true);
            AudioSource music = SoundWorker.i.source;
            Assert.True(music.isPlaying);
            Assert.Same(GameSounds.highScoreTheme, music.clip);
            Assert.False(s.table.buttonPressed);
            s.host.Step(); // the MENU card is picked for the keyboard once nothing covers the screen

            s.host.PressKey("Return");
            s.host.Step();
            Transition wipe = Transition.i;
            Assert.True(wipe.playing);
            Assert.Equal("title", wipe.sceneName);
            Assert.False(music.isPlaying);
            // A wipe started again would carry a later start time, so comparing this value shows
            // whether the second press had any effect.
            float started = wipe.startTime;

            s.host.Step();
            s.host.Click(HighScoreScene.MenuName); // a press through to the card itself
            s.host.Step();
            Assert.Equal(started, wipe.startTime); // the cover was not started again
            s.host.StepSeconds(WipeBuilder.Length / 2 + 0.1);
            Assert.Equal("title", s.host.ActiveScene);
        }

        /// <summary>
        /// A null current and a 0 must be told apart: the first gets a remark on the best score or
        /// the empty board, the second is a run without points.
        /// </summary>
        public static IEnumerable<object[]> Memos => new[]
        {
            // stored, current (null: no run), what the memo says
            new object[] { new int[0], null, "No scores on the board yet" },
            new object[] { new int[0], 0, "Zero points" },
            new object[] { new[] { 500 }, 0, "Zero points" },
            new object[] { new int[0], 150, "A new best: 150!" },
            new object[] { new[] { 500, 300 }, 800, "A new best: 800!" },
            new object[] { new[] { 500, 300 }, 400, "Good zapping" },
            new object[] { new[] { 500 }, 500, "Good zapping" }, // level with the best is no new best
            new object[] { new[] { 500, 300 }, null, "Your best shift so far: 500 points" },
        };

        [Theory]
        [MemberData(nameof(Memos))]
        public void The_memo_speaks_of_what_the_player_has_just_done(int[] stored, int? current, string says)
        {
            using var s = new ScoreScreen(stored, current);
            GameObject memo = s.host.FindObject(HighScoreScene.MemoName);
            Assert.NotNull(memo);
            string text = s.host.FindObject("Memo Text").GetComponent<Text>().text;
            Assert.Contains(says, text, StringComparison.Ordinal);
            // Praise for the zapping only where there was some.
            if (says != "Good zapping") Assert.DoesNotContain("Good zapping", text, StringComparison.OrdinalIgnoreCase);
        }

        /// <summary>
        /// The limits are inclusive, and the cases sit on both sides of each: a best of 199 uses
        /// 0.5 and 200 uses 0.85, as does an empty table.
        /// </summary>
        [Theory]
        [InlineData(null, 0.85, true)]
        [InlineData(null, 0.86, false)]
        [InlineData(199, 0.5, true)]
        [InlineData(199, 0.51, false)]
        [InlineData(200, 0.85, true)]
        [InlineData(200, 0.86, false)]
        public void The_memo_shows_up_to_r_085_with_no_score_or_a_best_of_200_and_up_to_05_below(int? best, double r, bool shown)
        {
            using var s = new ScoreScreen(best == null ? null : new[] { best.Value }, random: r);
            // A hidden memo is switched off, not absent, so the lookup has to include inactive
            // objects.
            Assert.Equal(shown, s.host.engine.FindObjectIncludingInactive(HighScoreScene.MemoName).activeSelf);
        }

        /// <summary>
        /// Counts the calls and passes them on, so the back handler meets a real overlay while the
        /// test sees how often it was closed.
        /// </summary>
        sealed class TestPrompt : Overlay
        {
            public int hides;

            public override void Hide()
            {
                hides++;
                base.Hide();
            }
        }

        /// <summary>
        /// The states the screen can be in when Back arrives. It is public because the public test
        /// method takes it as a parameter.
        /// </summary>
        public enum Before { NoPrompt, Closed, Showing, Animating, ShowingAnimating, Wipe }

        /// <summary>
        /// Back closes a prompt that is fully open, does nothing while one animates or a wipe is
        /// under way, and leaves for the title in the other cases.
        /// </summary>
        [Theory]
        [InlineData(Before.NoPrompt, 0, true)]
        [InlineData(Before.Closed, 0, true)]
        [InlineData(Before.Showing, 1, false)]
        [InlineData(Before.Animating, 0, false)]
        [InlineData(Before.ShowingAnimating, 0, false)]
        [InlineData(Before.Wipe, 0, false)]
        public void Back_key_closes_the_prompt_else_wipes_to_the_title_with_the_music_left_on(Before before, int hides, bool leaves)
        {
            foreach (bool gamepad in new[] { false, true })
            {
                // A fresh screen for each input, since the first Back may already have left the
                // scene.
                using var s = new ScoreScreen(music: true);
                TestPrompt prompt = null;
                if (before != Before.NoPrompt)
                {
                    prompt = new GameObject("Rate Prompt").AddComponent<TestPrompt>();
                    prompt.showing = before == Before.Showing || before == Before.ShowingAnimating;
                    prompt.animating = before == Before.Animating || before == Before.ShowingAnimating;
                    s.host.Find<HighScoreBackHandler>().rateGame = prompt;
                }
                Transition wipe = Transition.i;
                // A wipe to "highscores" itself is used so that a Back that wrongly took over
                // would show in the target name and in the active scene at the end.
                if (before == Before.Wipe) wipe.transition("highscores");
                float started = wipe.startTime;
                s.host.Step();

                if (gamepad) s.host.PressButton(GamepadButton.East);
                else s.host.PressKey("Escape");
                s.host.Step();
                Assert.Equal(hides, prompt?.hides ?? 0);
                if (before == Before.Wipe) Assert.Equal(started, wipe.startTime);
                // In the Wipe case the transition is playing too, so the target has to be checked
                // along with it.
                Assert.Equal(leaves, wipe.playing && wipe.sceneName == "title");
                Assert.True(SoundWorker.i.source.isPlaying); // the title starts its own music
                s.host.StepSeconds(WipeBuilder.Length / 2 + 0.1);
                Assert.Equal(leaves ? "title" : "highscores", s.host.ActiveScene);
            }
        }

        [Fact]
        public void A_run_that_loses_its_last_life_lands_on_the_score_screen_with_its_score_merged_and_coloured()
        {
            using var run = new RunFixture();
            EncryptedPreferences.SetInt("Score1", 5000);
            EncryptedPreferences.SetInt("Score2", 1000);
            run.game.points = 1234;
            // Three lives, each lost by shooting a good pizza. The wait lets the rewind finish so
            // that the next shot counts.
            for (int life = 0; life < 3; life++)
            {
                run.Place(0, 481f); // a good pizza zapped
                run.Shoot();
                run.host.StepSeconds(2.5); // past the rewind
            }
            Assert.Equal(0, run.lives);
            // The score earns a second chance on a fresh install: turn it down.
            ReviveManager offer = run.game.reviveManager;
            // The click is only useful once the offer is open and has stopped moving. Both loops
            // are capped, so if either state fails to arrive the scene check below fails and the
            // test does not hang.
            for (int i = 0; i < 400 && !(offer.isShowing() && !offer.animating); i++) run.host.Step();
            run.host.Click(ReviveBuilder.DeclineName);
            for (int i = 0; i < 600 && run.host.ActiveScene != "highscores"; i++) run.host.Step();
            Assert.Equal("highscores", run.host.ActiveScene);
            run.host.Step();

            AssertRows(run.host.Find<HighScores>(), new[] { 5000, 1234, 1000 }, 1);
            Assert.Equal(1234, HighScores.LastScore);
            Assert.Equal(0, HighScores.GivenScore); // counted by the rate prompt
            Assert.Equal(4, Preferences.GetInt(RateGamePopup.GamesUntilKey, 5));
            Assert.Equal(1234, EncryptedPreferences.GetInt("Score2"));
            Assert.False(EncryptedPreferences.HasKey("current"));
        }
    }
}
