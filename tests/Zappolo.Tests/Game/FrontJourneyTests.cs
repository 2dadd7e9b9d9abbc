/*
 * Plays whole sessions through the headless game, using the inputs a player has and checking the
 * scene, settings and saved values along the way. Start opens the game on a folder with the
 * self-playing mode on, and Until steps frames until a condition holds or its time runs out. The
 * keyboard test then opens a second session on the same folder, so the first host must be closed
 * before that. The loop test goes round title, play and score screen and compares the counts of
 * live objects.
 */
using System;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>A new player's first session from start to restart, by keyboard alone and by mouse alone.</summary>
    [Collection("engine")]
    public class FrontJourneyTests
    {
        const string Coloured = "<color=#C48D00FF>";

        static HeadlessHost Start(TempDir dir)
        {
            // The fixed seed makes the run repeatable, so the time limits below meet the same game
            // on each test run.
            var o = new HostOptions { DataDirectory = dir.path, Seed = 3 };
            // The self-playing game stands in for the player's Space presses and makes a few mistakes,
            // so the run ends by itself with a score.
            o.Settings[AutoPlayer.SettingKey] = "1";
            o.Settings[AutoPlayer.ErrorSettingKey] = "250";
            HeadlessHost host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            host.Step(3);
            return host;
        }

        /// <summary>
        /// Tests the condition before each step, so one that already holds costs no frame, and once
        /// more after the last step. A limit of 3 seconds gives 180 steps.
        /// </summary>
        static void Until(HeadlessHost host, Func<bool> done, double maxSeconds, string what)
        {
            for (int i = 0; i < maxSeconds * 60; i++)
            {
                if (done()) return;
                host.Step();
            }
            Assert.True(done(), "never happened: " + what);
        }

        [Fact]
        public void Keyboard_alone_tutorial_play_pause_lose_scores_title_settings_and_restart()
        {
            using var dir = new TempDir();
            using (HeadlessHost host = Start(dir))
            {
                Assert.Equal("title", host.ActiveScene);
                host.PressKey("Return"); // PLAY is selected first
                Until(host, () => host.ActiveScene == "game", 3, "the play scene");

                // The tutorial, paged with the right arrow key.
                Until(host, () => host.Find<TutorialManager>() != null, 2, "the tutorial");
                // The number of pages is not assumed: it keeps paging until the tutorial records
                // itself as shown, with 30 presses as the cap. The 0.8 seconds lets a page settle
                // before the next press.
                for (int i = 0; i < 30 && Preferences.GetInt("TutorialShown", 0) == 0; i++)
                {
                    host.PressKey("RightArrow");
                    host.StepSeconds(0.8);
                }
                Assert.Equal(1, Preferences.GetInt("TutorialShown", 0));
                // The tutorial must hand the game back at normal speed, or the run that follows
                // would not move on.
                Assert.Equal(1f, Time.timeScale);

                host.StepSeconds(4);
                host.PressKey("Escape");
                host.StepSeconds(1);
                Assert.True(RunGame.world.paused);
                // Game time stands still here, yet the host's steps must go on handling keys,
                // since the next Return has to resume the run.
                Assert.Equal(0f, Time.timeScale);
                host.PressKey("Return"); // RESUME is selected when the panel opens
                host.StepSeconds(1);
                Assert.False(RunGame.world.paused);

                // Up to 24,000 steps, because the self-playing run has to lose by its own
                // mistakes.
                Until(host, () => host.ActiveScene == "highscores", 400, "the score table");
                host.StepSeconds(1);
                HighScores table = host.Find<HighScores>();
                Assert.True(HighScores.LastScore > 0);
                // If no row holds the score, RowWith returns a message without the tag, so this
                // check fails and prints it.
                Assert.StartsWith(Coloured, RowWith(table, HighScores.LastScore));

                host.PressKey("Escape");
                Until(host, () => host.ActiveScene == "title", 3, "the title");
                host.StepSeconds(1);

                // SETTINGS sits left of PLAY; the music slider takes the arrow keys.
                Assert.Equal("Play", EventSystem.currentSelected?.name);
                host.PressKey("LeftArrow");
                host.Step();
                Assert.Equal("Settings", EventSystem.currentSelected?.name);
                host.PressKey("Return");
                var settings = (SettingsManager)host.Find<TitleBackHandler>().settings;
                // Waits for the opening animation as well, so that the slider is selected and
                // takes the keys.
                Until(host, () => settings.showing && !settings.animating, 3, "the settings screen");
                Slider music = settings.music;
                Assert.Same(music, EventSystem.currentSelected);
                for (int i = 0; i < 3; i++)
                {
                    host.PressKey("LeftArrow");
                    host.Step();
                }
                // Read from the slider and not worked out, so the test depends on the direction of
                // the change and on the volume following it, not on the step size.
                float lowered = music.value;
                Assert.True(lowered < 0.5f);
                Assert.Equal(lowered, SoundWorker.i.source.volume, 4);
                host.PressKey("Escape");
                Until(host, () => !settings.showing && !settings.animating, 3, "the settings screen closing");
                // Leaves the way a player would, by quitting and running the frame that handles
                // it, before the second session reads what was saved.
                host.Quit();
                host.Step();
            }
            using (HeadlessHost again = Start(dir))
            {
                Assert.Equal(1, Preferences.GetInt("TutorialShown", 0));
                float kept = Preferences.GetFloat("Music", 0.5f);
                Assert.True(kept < 0.5f);
                // Being stored is not enough: the new session must also have applied the value to
                // its music source.
                Assert.Equal(kept, SoundWorker.i.source.volume, 4);
                Assert.True(EncryptedPreferences.GetInt("Score1", 0) > 0);
            }
        }

        [Fact]
        public void Mouse_alone_reaches_every_screen_and_back()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Start(dir);
            host.Click("Play");
            Until(host, () => host.ActiveScene == "game", 3, "the play scene");
            Until(host, () => host.Find<TutorialManager>() != null, 2, "the tutorial");
            TutorialManager tutorial = host.Find<TutorialManager>();
            for (int i = 0; i < 30 && Preferences.GetInt("TutorialShown", 0) == 0; i++)
            {
                // A press is skipped while the button can't be used, and the loop tries again
                // after 0.8 seconds.
                if (tutorial.rightButton.interactable) host.Click(tutorial.rightButton.name);
                host.StepSeconds(0.8);
            }
            Assert.Equal(1, Preferences.GetInt("TutorialShown", 0));
            host.StepSeconds(3);
            host.Click(PauseButton.instance.name);
            host.StepSeconds(1);
            Assert.True(RunGame.world.paused);
            host.Click("Resume");
            host.StepSeconds(1);
            Assert.False(RunGame.world.paused);
            Until(host, () => host.ActiveScene == "highscores", 400, "the score table");
            host.StepSeconds(1);
            Assert.StartsWith(Coloured, RowWith(host.Find<HighScores>(), HighScores.LastScore));
            host.Click("Menu");
            Until(host, () => host.ActiveScene == "title", 3, "the title");
        }

        [Fact]
        public void The_loop_of_screens_leaves_nothing_behind()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path, Seed = 1 });
            host.Boot();
            // Marks the tutorial as seen so that each loop goes straight into play. It follows
            // Boot because the value belongs to the open host's store.
            Preferences.SetInt("TutorialShown", 1);
            host.Step(3);
            int objects = 0, behaviours = 0;
            for (int loop = 1; loop <= 25; loop++)
            {
                host.PressKey("Return");
                Until(host, () => host.ActiveScene == "game", 3, "the play scene");
                host.StepSeconds(1);
                RunGame.world.gameOver();
                Until(host, () => host.ActiveScene == "highscores", 6, "the score table");
                host.StepSeconds(0.5);
                host.PressKey("Escape");
                Until(host, () => host.ActiveScene == "title", 3, "the title");
                host.StepSeconds(0.6);
                Assert.Equal("Play", EventSystem.currentSelected?.name);
                // The count is taken after five loops, so objects made once and kept don't matter.
                // Twenty further loops must then add nothing, with both counts read at the same
                // point, on the title.
                if (loop == 5)
                {
                    objects = host.engine.liveObjectCount;
                    behaviours = host.engine.liveBehaviourCount;
                }
            }
            Assert.Equal(objects, host.engine.liveObjectCount);
            Assert.Equal(behaviours, host.engine.liveBehaviourCount);
        }

        /// <summary>
        /// Finds the first row whose whole text is the score, plain or coloured, so 123 does not
        /// match 1234. The text is returned with its tag, which lets the caller see whether the row
        /// was coloured.
        /// </summary>
        static string RowWith(HighScores table, int score)
        {
            string plain = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < table.scores.Length; i++)
            {
                string t = table.scores[i].text;
                if (t == plain || t == Coloured + plain + "</color>") return t;
            }
            return "(no row with " + plain + ")";
        }
    }
}
