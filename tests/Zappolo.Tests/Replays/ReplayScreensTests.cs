/*
 * Drives the game without a window, by key, gamepad button and click, and checks what is stored
 * and shown about recorded runs. Each test makes a temporary folder and then a host on it; `using`
 * disposes in reverse, so the host goes before the folder. Input takes effect only as frames are
 * stepped, either a fixed few or through Until, which steps until a condition holds. Game state is
 * read from statics such as RunGame.world, EventSystem.currentSelected and RunSeeds.clock, so two
 * of these tests must not run at once; the shared "engine" collection keeps them apart.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Replays
{
    /// <summary>Where recordings are kept, PLAY AGAIN, replays from the score screen, and the daily shift.</summary>
    [Collection("engine")]
    public class ReplayScreensTests
    {
        /// <summary>
        /// Waits in frames rather than real time, counting sixty steps to the second: a limit of 4
        /// allows 240 steps, however long they take to run.
        /// </summary>
        static void Until(HeadlessHost host, Func<bool> done, double seconds, string what)
        {
            // The condition is tested before each step, so one that already holds costs no frame
            // and the game stands exactly where it first became true.
            for (int i = 0; i < seconds * 60 && !done(); i++) host.Step();
            // Asked once more, so a condition met by the very last step still passes.
            Assert.True(done(), "never happened: " + what);
        }

        [Fact]
        public void The_folder_keeps_the_last_twenty_and_the_best_ten_and_leaves_unreadable_files_alone()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 1, 0);
            // File.WriteAllText does not create folders, so the folder must exist before the stray
            // file goes in.
            Directory.CreateDirectory(RunRecords.FolderPath);
            // The date in this name is older than that of any run saved below, so a clean-up going
            // by names alone would take it first.
            string stranger = Path.Combine(RunRecords.FolderPath, "run-19990101-000000-000-00000000.zrp");
            File.WriteAllText(stranger, "not a replay");
            // 35 runs a minute apart; the high scores come early, so the best ten are not all among the last twenty.
            var scores = new int[35];
            // Runs 0 to 11 score 5000 to 5110, runs 12 to 34 score 112 to 134.
            for (int i = 0; i < scores.Length; i++) scores[i] = i < 12 ? 5000 + i * 10 : 100 + i;
            long t0 = new DateTimeOffset(2027, 1, 2, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
            for (int i = 0; i < scores.Length; i++)
                RunRecords.Save(new RunRecording { gameVersion = Application.version, seed = i, score = scores[i], recordedAt = t0 + i * 60000L });

            // Turns each time back into the run's index: 180000 ms after t0 is run 3. The largest
            // difference, 34 minutes or 2040000 ms, fits the int cast. Sorting makes the order of
            // List irrelevant here.
            var kept = RunRecords.List().Select(e => (int)(e.recordedAt - t0) / 60000).OrderBy(i => i).ToArray();
            // The last twenty are runs 15 to 34 and the best ten are runs 2 to 11. The two sets do
            // not overlap, so thirty files stay and runs 0, 1, 12, 13 and 14 go.
            var expected = Enumerable.Range(15, 20).Concat(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }).OrderBy(i => i).ToArray();
            Assert.Equal(expected, kept);
            // Not sorted first, unlike the check above: Best must itself answer highest score
            // first.
            Assert.Equal(new[] { 5110, 5100, 5090, 5080, 5070, 5060, 5050, 5040, 5030, 5020 }, RunRecords.Best().Select(e => e.score).ToArray());
            Assert.True(File.Exists(stranger));
            Assert.Empty(Directory.GetFiles(RunRecords.FolderPath, "*.tmp"));
        }

        [Fact]
        public void Play_again_starts_a_new_run_from_the_score_screen_and_from_the_pause_panel()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 6, 200);
            RunRecording first = ReplayKit.Record(host);
            // The scene's name alone is not enough, because the wipe can still be playing once the
            // new scene is active.
            Until(host, () => host.ActiveScene == "highscores" && !Transition.i.playing, 6, "the score table");

            // By keys: MENU holds the selection first; PLAY AGAIN is left of it.
            host.Step(30);
            host.PressKey("LeftArrow");
            host.Step(2);
            // With nothing selected, ?. gives null and the assertion fails with a readable message
            // instead of an exception.
            Assert.Equal(ReplayCards.PlayAgainName, EventSystem.currentSelected?.name);
            host.PressKey("Return");
            Until(host, () => host.ActiveScene == "game", 4, "a new run");
            RunGame run = RunGame.world;
            // Three signs of a new run rather than a replay of the old one: the tape is not
            // playing back, the seed differs and the points start at zero.
            Assert.False(run.tape.playing);
            Assert.NotEqual(first.seed, run.tape.seed);
            Assert.Equal(0, (int)run.points);

            // The pause panel's PLAY AGAIN leaves the paused run for a fresh one.
            Until(host, () => !Transition.i.playing, 3, "the wipe");
            host.StepSeconds(2);
            host.PressKey("Escape");
            // No frame has passed since Escape was pressed, so the panel may still be inactive and
            // has to be looked up among inactive objects too.
            PauseManager pm = host.engine.FindObjectIncludingInactive(PauseBuilder.PanelName).GetComponent<PauseManager>();
            Until(host, () => pm.showing && !pm.animating, 3, "the pause panel");
            // The pause stops the static time scale, which outlives the run. The check for 1
            // further down shows that leaving by PLAY AGAIN starts time again.
            Assert.Equal(0f, Time.timeScale);
            // By gamepad: RESUME holds the selection; PLAY AGAIN is below it, right of MENU.
            host.PressButton(GamepadButton.DpadDown);
            host.Step(2);
            // Down may land on either button of the lower row, so the step to the right is made
            // only when PLAY AGAIN is not selected yet.
            if (EventSystem.currentSelected?.name != ReplayCards.PlayAgainName)
            {
                host.PressButton(GamepadButton.DpadRight);
                host.Step(2);
            }
            Assert.Equal(ReplayCards.PlayAgainName, EventSystem.currentSelected?.name);
            host.PressButton(GamepadButton.South);
            // The scene is called "game" before and after, so only a different world object shows
            // that the paused run was replaced.
            Until(host, () => RunGame.world != null && RunGame.world != run, 4, "another run");
            Assert.Equal("game", host.ActiveScene);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(RunGame.world.paused);
            Until(host, () => !Transition.i.playing, 3, "the wipe");
            // A tape past frame 0 shows that the new run is really advancing and was not left
            // frozen by the pause.
            Assert.True(RunGame.world.tape.frame > 0);
        }

        [Fact]
        public void The_score_screen_replays_the_last_run_with_its_badge_and_escape_leads_back()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 9, 200);
            RunRecording rec = ReplayKit.Record(host);
            Until(host, () => host.ActiveScene == "highscores" && !Transition.i.playing, 6, "the score table");
            // Kept to compare after the replay: watching a run must not enter its score a second
            // time.
            int best = EncryptedPreferences.GetInt("Score1", 0);
            Assert.True(host.FindObject(ReplayCards.RowReplayName + "1").activeSelf, "the best row has its replay button");

            host.Click(ReplayCards.ReplayName);
            Until(host, () => host.ActiveScene == "game", 4, "the replay");
            RunTape tape = RunGame.world.tape;
            Assert.True(tape.playing);
            // The same object, not an equal copy: the run just played is replayed from memory.
            Assert.Same(rec, tape.recording);
            Assert.True(host.FindObject(ReplayBuilder.BadgeName).activeSelf);
            Assert.Null(host.FindObject(PauseBuilder.ButtonName));
            host.StepSeconds(3);
            host.PressKey("F");
            host.Step();
            Assert.True(tape.doubleSpeed);
            // In a replay Escape leaves for the score table; there is no pause button either, as
            // checked above.
            host.PressKey("Escape");
            Until(host, () => host.ActiveScene == "highscores" && !Transition.i.playing, 4, "back to the table");
            Assert.Equal(best, EncryptedPreferences.GetInt("Score1", 0));
            Assert.Equal(0, HighScores.GivenScore);

            // A stored best from its row, to its end: it says it reproduced the score, and goes back by itself.
            host.Click(ReplayCards.RowReplayName + "1");
            // The scene is tested first, so the world's tape is only looked at once the game scene
            // is active.
            Until(host, () => host.ActiveScene == "game" && RunGame.world.tape.ended, 600, "the replay's end");
            ReplayHud hud = host.Find<ReplayHud>();
            Assert.True(hud.showingResult);
            Assert.Equal(ReplayHud.Reproduced, hud.resultVerdict.text);
            // The result stays up for ResultSeconds; the three seconds more leave room for the
            // change of scene. No key is pressed.
            Until(host, () => host.ActiveScene == "highscores", ReplayHud.ResultSeconds + 3, "back by itself");
        }

        [Fact]
        public void The_daily_shift_is_one_seed_per_UTC_day_for_everyone_with_its_own_best()
        {
            // Local midnight has passed east of Greenwich, but in UTC it is still the 3rd.
            RunSeeds.clock = () => new DateTimeOffset(2027, 1, 4, 1, 30, 0, TimeSpan.FromHours(5)).UtcDateTime;
            var day = new DateTime(2027, 1, 3);
            // 23.9 hours on is 23:54 of the same day, so the time of day must not enter the seed;
            // a whole day on must change it.
            Assert.Equal(RunSeeds.Daily(day), RunSeeds.Daily(day.AddHours(23.9)));
            Assert.NotEqual(RunSeeds.Daily(day), RunSeeds.Daily(day.AddDays(1)));

            // Two installs with different seeds of their own play the same daily belt.
            var logs = new List<string>();
            int score = 0;
            foreach (int install in new[] { 31, 77 })
            {
                using var dir = new TempDir();
                // A perfect player, so the belts can be compared; a clumsy one ends the shift afterwards.
                using HeadlessHost host = ReplayKit.Host(dir, install, 0);
                // Set again once this host exists, so the day is fixed for this install whatever
                // start-up did to the static clock.
                RunSeeds.clock = () => new DateTimeOffset(2027, 1, 4, 1, 30, 0, TimeSpan.FromHours(5)).UtcDateTime;
                // The folder is new for each install, so the best checked later can only come from
                // this install's own shift.
                Assert.Equal(0, DailyShift.BestToday());
                host.LoadScene("title");
                host.Step(5);
                // One install starts the shift by mouse and the other by keys, which covers both
                // ways in.
                if (install == 31) host.Click(TitleScene.DailyName);
                else
                {
                    // By keys: PLAY holds the selection; the daily shift is two rows down.
                    host.PressKey("DownArrow");
                    host.Step(2);
                    host.PressKey("DownArrow");
                    host.Step(2);
                    Assert.Equal(TitleScene.DailyName, EventSystem.currentSelected?.name);
                    host.PressKey("Return");
                }
                Until(host, () => host.ActiveScene == "game", 4, "the daily shift");
                Assert.Equal("2027-01-03", RunGame.world.tape.daily);
                Assert.Equal(RunSeeds.Daily(day), RunGame.world.tape.seed);
                var log = new System.Text.StringBuilder();
                // Forty seconds, or 2400 lines: the points and then the numbers of the pizzas, in
                // list order, after each frame. A belt that differs by a single frame makes the
                // logs differ.
                for (int i = 0; i < 60 * 40; i++)
                {
                    host.Step();
                    log.Append((int)RunGame.world.points).Append(' ');
                    foreach (PizzaEntity p in RunGame.world.pizzas) log.Append(p.num);
                    log.Append('\n');
                }
                logs.Add(log.ToString());
                // Only now, with the log complete, is the player made clumsy; earlier its mistakes
                // could have altered the points being compared.
                host.Find<AutoPlayer>().errorMs = 300f;
                Until(host, () => RunGame.world.tape.ended, 900, "the end of the shift");
                // Read while the ended run is still the current world, before the score table
                // takes over.
                score = RunGame.world.points;
                Assert.Equal(score, DailyShift.BestToday());
                Assert.Equal("2027-01-03", RunGame.world.tape.recording.daily);

                // PLAY AGAIN plays the daily shift again; the title shows today's best.
                Until(host, () => host.ActiveScene == "highscores" && !Transition.i.playing, 6, "the score table");
                host.Click(ReplayCards.PlayAgainName);
                Until(host, () => host.ActiveScene == "game", 4, "the daily shift again");
                Assert.Equal("2027-01-03", RunGame.world.tape.daily);
                // Leaves the second shift unfinished, so today's best is still the first one's
                // score.
                host.LoadScene("title");
                host.Step(2);
                Assert.StartsWith("TODAY'S BEST " + score, host.FindObject(TitleScene.DailyName + " Best").GetComponent<Text>().text);
            }
            Assert.Equal(logs[0], logs[1]);
        }
    }
}
