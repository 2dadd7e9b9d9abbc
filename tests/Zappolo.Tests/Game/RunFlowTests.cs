/*
 * Checks how a run ends and carries on: the last life and its countdown, the shift-over board, the
 * hand-off to the high scores, a revive, pausing, the intro and the inputs that fire. Each test
 * builds its own RunFixture, which boots a headless host and plays one frame, then places pizzas
 * by hand, steps frames and reads the state back. A pizza placed at x 481 can be shot, while a
 * type 3 pizza at x 150 is past the end of the belt and costs a life in the next frame. State must
 * be set before the step that is meant to react to it.
 */
using System;
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Tests in one xUnit collection run one after another. That is needed here because the game,
    /// the preferences, the clock and the sound worker are reached through statics which parallel
    /// tests would overwrite for each other.
    /// </summary>
    [Collection("engine")]
    public class RunFlowTests
    {
        [Fact]
        public void Game_over_stops_the_belt_counts_160_frames_then_hands_off_and_records_the_score()
        {
            using var run = new RunFixture();
            // A score below what a second chance needs: the run ends without an offer.
            Preferences.SetInt(ReviveManager.REQUIRED_SCORE_KEY, 5000);
            var g = run.game;
            // The schedule's speed and the belt's speed are set apart because they part ways at
            // the end of the run: the belt drops to 0, while the schedule keeps 250 * 0.85 =
            // 212.5.
            g.schedule.currentSpeed = 250f;
            g.setBeltSpeed(250f);
            // The speed change sits between two events that the game over drops, so finding it
            // alone in the queue shows that events are filtered by kind and not by position.
            g.schedule.addLife(1f);
            g.schedule.addSpeedChange(0f, 280f);
            g.schedule.addPizza(1f, 4);
            // Five seconds of delay keep the script from releasing anything during the single
            // frame in which the shot ends the run.
            g.schedule.delay = 5f;
            g.points = 1234;
            g.lives.lives = 1;
            run.Place(0, 481f);
            run.Shoot(); // the last life: a good pizza zapped

            Assert.True(g.finish);
            // The frame that ends the run does not count itself, so the full 160 is still there to
            // read.
            Assert.Equal(160, g.finishDelay);
            Assert.Equal(0f, g.pizzaSpeed);
            Assert.Equal(0f, run.stage.belt.speed);
            Assert.Equal(1f, g.bgmSpeed);
            Assert.Equal(212.5f, (float)g.schedule.currentSpeed, 3); // kept for a revive
            GameEvent kept = Assert.Single(g.schedule.queue);
            Assert.Equal(280f, kept.speed);
            Assert.Equal(15f, g.schedule.delay, 3);

            // Taps do nothing while the run is finished; the countdown counts frames.
            run.Place(1, 481f);
            run.Shoot();
            Assert.Equal(1234, (int)g.points);
            // The frame stepped by the shot above already took one count, so 1 + 159 uses up the
            // 160. The scene must still be the run here, and only the next frame hands off.
            run.host.Step(159);
            Assert.Equal("run", run.host.ActiveScene);
            Assert.DoesNotContain(run.events, e => e.name == "Game ended");

            run.host.Step();
            var ended = run.events.Single(e => e.name == "Game ended").parameters;
            Assert.Equal("1234", ended["Score"]);
            Assert.Equal("False", ended["Revived"]); // no offer made: set only after TryShow returned
            Assert.Equal("1200", ended["Score Rounded"]);
            // The default of -1 in this read and the next tells a stored value from a missing key,
            // which matters most for the flag whose expected value is 0.
            Assert.Equal(1234, EncryptedPreferences.GetInt(Zappolo.Game.CurrentScoreKey, -1));
            Assert.Equal(0, Preferences.GetInt(Zappolo.Game.FromGameScreenKey, -1));
            Assert.Contains("Info: [VorloSocial] Reporting score: 1234 for leaderboard local:Scores and platformIdentifier: Scores", run.host.Log);
            run.host.StepSeconds(WipeBuilder.Length / 2 + 0.1); // the wipe covers the screen first
            Assert.Equal("highscores", run.host.ActiveScene);
        }

        [Fact]
        public void Game_over_stamps_the_shift_over_board_with_the_final_score_for_the_countdown_and_a_revive_takes_it_down()
        {
            using var run = new RunFixture();
            var g = run.game;
            ShiftOverSign board = run.stage.shiftOver;
            // Two objects carry the stamp effect: the plate, a child of the board, shrinks to
            // scale 1, while the UIGroup on the board itself fades in.
            Transform plate = board.transform.Find(ShiftOverBuilder.BoardName);
            UIGroup group = board.GetComponent<UIGroup>();
            Assert.False(board.gameObject.activeInHierarchy); // nothing over the stage during play

            g.points = 1234;
            g.lives.lives = 1;
            run.Place(3, 150f);
            run.host.Step(); // the last life goes
            Assert.True(g.finish);
            Assert.True(board.gameObject.activeInHierarchy);
            Assert.Equal("1234", board.scoreText.text);
            Assert.True(plate.localScale.X > 1.5f && group.alpha < 1f, "it stamps in from large and faint");

            run.host.Step(40);
            Assert.Equal(1f, plate.localScale.X, 3);
            Assert.Equal(1f, group.alpha);
            Assert.Equal(1f, board.scoreText.color.a);
            // 40 + 100 = 140 frames have now passed since the game over, which stays below the 160
            // at which the scene would be left.
            run.host.Step(100); // still up late in the countdown, while the belt stands still
            Assert.True(board.gameObject.activeInHierarchy);

            g.revive();
            Assert.False(board.gameObject.activeInHierarchy);
            run.host.StepSeconds(3.2); // the revive's rewind
            // A different score from the first time shows that the text is written anew at each
            // game over.
            g.points = 2000;
            g.lives.lives = 1;
            run.Place(3, 150f);
            run.host.Step();
            Assert.True(g.finish);
            Assert.True(board.gameObject.activeInHierarchy);
            Assert.Equal("2000", board.scoreText.text);
            Assert.True(plate.localScale.X > 1.5f, "a second game over stamps it in again");
        }

        /// <summary>
        /// The rounding cuts down and never up: 1234 - 1234 % 100 = 1200, and 99 gives 0.
        /// highScoreScreen is called directly, so no countdown is played, and the event is already
        /// sent when it returns.
        /// </summary>
        [Theory]
        [InlineData(1234, "1200")]
        [InlineData(99, "0")]
        [InlineData(1200, "1200")]
        public void Score_rounded_drops_the_remainder_modulo_100(int points, string rounded)
        {
            using var run = new RunFixture();
            run.game.points = points;
            run.game.highScoreScreen();
            Assert.Equal(rounded, run.events.Single(e => e.name == "Game ended").parameters["Score Rounded"]);
        }

        [Fact]
        public void A_run_marked_by_the_speed_hack_detector_is_not_recorded()
        {
            double wall = 0;
            using var run = new RunFixture(options: o => o.SpeedHackDetection = true);
            // Replaced only after the fixture has started the host, since starting it clears the
            // game's statics. With the wall clock frozen at 0, three seconds of game time are
            // enough for the detector to mark the run.
            SpeedHackDetector.wallClock = () => wall; // the wall clock stands still while game time runs
            run.host.StepSeconds(3);
            Assert.True(run.game.cheater);
            run.game.points = 500;
            run.game.highScoreScreen();
            // Neither the stored score nor the analytics event may exist for a marked run; only
            // the change of scene is left.
            Assert.False(EncryptedPreferences.HasKey(Zappolo.Game.CurrentScoreKey));
            Assert.DoesNotContain(run.events, e => e.name == "Game ended");
            run.host.StepSeconds(WipeBuilder.Length / 2 + 0.1); // the wipe covers the screen first
            Assert.Equal("highscores", run.host.ActiveScene); // the run still ends
        }

        [Fact]
        public void A_revive_rewinds_3_s_then_runs_forwards_at_the_old_speed_and_the_next_event_comes_6_s_later()
        {
            using var run = new RunFixture();
            var g = run.game;
            Animator wheel = run.stage.belt.wheels[0];
            g.schedule.currentSpeed = 300f;
            g.setBeltSpeed(300f);
            g.lives.lives = 1;
            // A good pizza, because it gets time to reach the end of the belt after the rewind,
            // and a bad one would cost a life there and spoil the count of lives below.
            PizzaEntity waiting = run.Place(0, 700f, 300f);
            run.Place(3, 150f);
            run.host.Step(); // the last life goes
            Assert.True(g.finish);
            // Queued only after the game over, which would have dropped a life event that was
            // already waiting.
            g.schedule.addLife(0f); // the level director's next event

            g.revive();
            Assert.False(g.finish);
            Assert.Equal(1, run.lives);
            // The revive resumes at the reduced speed that the game over kept: 300 * 0.85 = 255.
            // The belt and the waiting pizza must agree on it.
            Assert.Equal(255f, g.pizzaSpeed, 3);
            Assert.True(g.rewind);
            Assert.Equal(3f, g.rewindCounter, 3);
            Assert.True(waiting.rewind);
            Assert.Equal(255f, waiting.speed, 3);
            Assert.Equal(3f, g.schedule.delay);

            float x0 = waiting.transform.localPosition.X;
            // Upstream is towards larger x. At 255 a second, 2.9 seconds carry the pizza about 740
            // units, hence the margin of 700 below.
            run.host.StepSeconds(2.9);
            Assert.True(g.rewind);
            Assert.True(waiting.transform.localPosition.X > x0 + 700f, "the pizza ran upstream");
            Assert.True(wheel.GetFloat(BeltEntity.DIRECTION) < 0f);
            // 3.1 seconds in total, just past the 3 second rewind, so the game, the pizza and the
            // wheel must all have turned round.
            run.host.StepSeconds(0.2);
            Assert.False(g.rewind);
            Assert.False(waiting.rewind);
            Assert.True(wheel.GetFloat(BeltEntity.DIRECTION) >= 0f);
            float x1 = waiting.transform.localPosition.X;
            run.host.Step();
            Assert.True(waiting.transform.localPosition.X < x1, "forwards again");

            // The life event serves as the clock: it must not have arrived at about 8.9 seconds
            // and must have by about 9.2, which is 3 seconds of rewind plus 6 of normal running.
            run.host.StepSeconds(5.8); // 8.9 s after the revive
            Assert.Equal(1, run.lives);
            run.host.StepSeconds(0.3);
            Assert.Equal(2, run.lives);
        }

        [Fact]
        public void A_second_game_over_after_a_revive_goes_straight_to_the_hand_off_saying_revived()
        {
            using var run = new RunFixture();
            var g = run.game;
            // Set by hand instead of playing a whole revive first; the flag is what the analytics
            // event reports.
            g.hasRevived = true;
            g.lives.lives = 1;
            run.Place(3, 150f);
            run.host.Step();
            // 160 frames of countdown and one more for the hand-off.
            run.host.Step(161);
            Assert.Equal("True", run.events.Single(e => e.name == "Game ended").parameters["Revived"]);
            run.host.StepSeconds(WipeBuilder.Length / 2 + 0.1); // the wipe covers the screen first
            Assert.Equal("highscores", run.host.ActiveScene);
        }

        [Fact]
        public void Pause_stops_time_hides_the_listed_pizzas_and_unpause_restores_the_tier_music_rate()
        {
            using var run = new RunFixture();
            var g = run.game;
            g.setBeltSpeed(350f); // "med+"
            PizzaEntity listed = run.Place(0, 700f, 350f);
            PizzaEntity zapped = run.Place(1, 481f, 350f);
            // Marked for removal and then taken off the list, this pizza is out of reach of the
            // pause, which hides only what the list holds.
            zapped.removeIn(2);
            g.pizzas.Remove(zapped); // as the judgement leaves it: off the list, finishing its countdown

            g.pause();
            Assert.True(g.paused);
            Assert.Equal(0f, Time.timeScale);
            Assert.Equal(0f, SoundWorker.i.source.pitch);
            Assert.False(listed.gameObject.activeSelf);
            Assert.True(g.tv.isPaused);
            run.host.Step(2);
            Assert.False(zapped.gameObject.activeSelf); // frames, not time: it goes while paused
            run.Place(1, 481f);
            run.Shoot();
            Assert.Equal(0, (int)g.points); // no shots while paused

            // The same method toggles, so this second call resumes. The music returns to 1.1, the
            // rate that belongs to a belt speed of 350, and not to a plain 1.
            g.pause();
            Assert.False(g.paused);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(1.1f, SoundWorker.i.source.pitch, 4);
            Assert.True(listed.gameObject.activeSelf);
            Assert.False(g.tv.isPaused);

            g.pause();
            run.host.LoadScene("title"); // leaving a paused run starts the clock again
            Assert.Equal(1f, Time.timeScale);
        }

        [Fact]
        public void A_fresh_install_plays_the_intro_and_remembers_it_once_the_progress_score_reaches_100()
        {
            // Both defaults are turned off: the install has not seen the intro, and the opening
            // events stay in the queue so that the game's own script plays.
            using var run = new RunFixture(introPassed: false, clearScript: false);
            var g = run.game;
            // The first frame took the change to 120 at once.
            Assert.Equal(120f, g.pizzaSpeed);
            run.host.Step();
            PizzaEntity burnt = Assert.Single(g.pizzas);
            Assert.Equal(1, burnt.pizzaType());
            Assert.Equal(120f, burnt.speed);
            // The frame of the first release is the base for timing the second one.
            int released = Time.frameCount;
            while (burnt.transform.localPosition.X > 481f) run.host.Step();
            run.Shoot();
            Assert.Equal(13, (int)g.points);
            // Runs to two frames short of 8 seconds (480 frames) after the first release, where
            // the belt must still be empty. Four more frames pass the mark, so the good pizza is
            // pinned to within two frames either way.
            run.host.Step(released + 8 * 60 - 2 - Time.frameCount);
            Assert.Empty(g.pizzas);
            run.host.Step(4);
            Assert.Equal(0, Assert.Single(g.pizzas).pizzaType());

            Assert.Equal(0, Preferences.GetInt(Zappolo.Game.IntroPassedKey, 0));
            // The intro is judged by effectivePoints and not by the displayed score, which stands
            // at only 13 here. The preference is written during a frame, hence the step.
            g.effectivePoints = 100;
            run.host.Step();
            Assert.Equal(1, Preferences.GetInt(Zappolo.Game.IntroPassedKey, 0));

            // The next run starts with two quiet seconds at 180.
            run.host.LoadScene(RunFixture.Scene);
            // Loading the scene built a new game, so the old reference must be replaced before
            // anything is read.
            g = run.game;
            Assert.Equal(2f, g.schedule.delay);
            GameEvent change = Assert.Single(g.schedule.queue);
            Assert.Equal(180f, change.speed);
            Assert.Equal(180f, g.pizzaSpeed);
        }

        [Fact]
        public void A_held_key_button_or_finger_fires_once()
        {
            using var run = new RunFixture();
            Engine e = run.host.engine;
            run.Place(1, 481f);
            e.input.KeyDown(KeyCode.Space);
            run.host.Step();
            Assert.Equal(13, (int)run.game.points);
            run.Place(1, 481f);
            // The key is still down. If holding it fired again, the second pizza would be shot and
            // the score would rise above 13.
            run.host.Step(5);
            Assert.Equal(13, (int)run.game.points);
            e.input.KeyUp(KeyCode.Space);
            run.host.Step();
            // Empties the list so that the pizza left unshot does not count in the next round.
            run.game.pizzas.Clear();

            run.Place(1, 481f);
            e.input.ButtonDown(GamepadButton.South);
            run.host.Step();
            run.Place(1, 481f);
            run.host.Step(5);
            // Exactly one pizza proves two things: none left would mean that the held button fired
            // again, and two that the press never fired.
            Assert.Single(run.game.pizzas);
            e.input.ButtonUp(GamepadButton.South);
            run.game.pizzas.Clear();

            e.input.TouchBegin(1, new System.Numerics.Vector2(100, 600));
            e.input.TouchBegin(2, new System.Numerics.Vector2(1200, 600)); // a second finger in the same frame
            run.Place(1, 481f);
            run.Place(1, 486f);
            run.host.Step();
            // Both pizzas are gone after the single frame with two new touches. The fingers then
            // stay down, and the next pizza must survive.
            Assert.Empty(run.game.pizzas);
            run.Place(1, 481f);
            run.host.Step(5);
            Assert.Single(run.game.pizzas);
        }

        [Fact]
        public void A_tap_on_a_ui_control_does_not_fire_and_one_beside_it_does()
        {
            using var run = new RunFixture();
            run.Place(1, 481f);
            run.host.Tap(640, 360); // the test button at the screen's centre
            run.host.Step(2);
            // The pizza was in range the whole time, so its survival is due to the button taking
            // the tap. The second tap, away from the button, shoots that same pizza.
            Assert.Single(run.game.pizzas);
            Assert.Equal(0, (int)run.game.points);
            run.host.Tap(100, 600);
            run.host.Step();
            Assert.Empty(run.game.pizzas);
            Assert.Equal(13, (int)run.game.points);
        }

        [Fact]
        public void No_shot_while_the_belt_rewinds()
        {
            using var run = new RunFixture();
            // An arbitrary marker value: a shot changes the pitch even when it hits nothing, so
            // finding 1.23 untouched tells a blocked shot from a miss.
            run.game.laserSFX.pitch = 1.23f;
            run.game.StartRewind();
            run.Place(1, 481f);
            run.Shoot();
            Assert.Single(run.game.pizzas);
            Assert.Equal(1.23f, run.game.laserSFX.pitch, 3); // no shot at all, not even its pitch
        }
    }
}
