/*
 * Drives the play scene through a headless host and checks when a run pauses, when it resumes and
 * which inputs are ignored. PlayScene boots a run past the tutorial and intro, Do turns an action
 * name into host input, and Watch steps frames while checking that the pause flag, the panel and
 * the time scale agree. Watch also records the flag per frame, and switchThrows counts its changes
 * so a test can prove there was no extra flip. Stretches with a tutorial, a wipe or a scene change
 * step the host directly instead.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// xUnit does not run tests of one collection in parallel. That matters here because
    /// Preferences, Time, EventSystem and RunGame.world are static and shared by the tests.
    /// </summary>
    [Collection("engine")]
    public class FrontPauseTests
    {
        /// <summary>The real play scene, reached from the title, with the tutorial done and the intro passed.</summary>
        sealed class PlayScene : IDisposable
        {
            readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            public readonly GameBackHandler back;
            public readonly PauseManager pm;
            /// <summary>The run's pause flag after every watched frame.</summary>
            public readonly List<bool> pausedByFrame = new List<bool>();

            public PlayScene()
            {
                // The order counts: the host is created with its data directory first, then the
                // two flags are set, and only then does Boot run, so the game starts with tutorial
                // and intro already marked as done.
                host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
                Preferences.SetInt(GameBackHandler.TutorialShownKey, 1);
                Preferences.SetInt(RunGame.IntroPassedKey, 1);
                host.Boot();
                // Waits for the sounds before entering the scene, as later checks read isPlaying
                // on the pause and unpause effects.
                Assert.True(GameSounds.Wait(20000));
                host.LoadScene("game");
                host.Step();
                back = host.Find<GameBackHandler>();
                pm = back.pm;
            }

            /// <summary>
            /// Read afresh from the static on each use, so it is null once the run's scene has been
            /// left.
            /// </summary>
            public RunGame game => RunGame.world;

            /// <summary>Stops the schedule and puts one defective pizza right under the beam.</summary>
            public PizzaEntity BadPizzaUnderTheLaser()
            {
                // With the queue empty and a delay of 100, the schedule should not bring in
                // another pizza during these short tests, so score and pizza list depend on this
                // one alone.
                game.schedule.queue.Clear();
                game.schedule.delay = 100f;
                PizzaEntity bad = PizzaPool.i.create();
                bad.Init(1, 0f);
                bad.transform.localPosition = new System.Numerics.Vector3(Scheduler.LASER_X, FactoryStage.BeltY, 0f);
                bad.gameObject.SetActive(true);
                game.addPizza(bad);
                return bad;
            }
            /// <summary>
            /// Follows the panel's game object, not pm.showing: while the panel closes, showing is
            /// already false but this stays true until the animation is over.
            /// </summary>
            public bool panelUp => pm.gameObject.activeSelf;

            /// <summary>Steps frames, checking after each that the run is paused exactly while the panel is up.</summary>
            public void Watch(int frames = 1)
            {
                // The flag is recorded before the asserts, and only frames stepped here enter the
                // history. A flip during a bare host.Step() is therefore seen by switchThrows only
                // if it still holds at the next watched frame.
                for (int i = 0; i < frames; i++)
                {
                    host.Step();
                    pausedByFrame.Add(game.paused);
                    Assert.Equal(panelUp, game.paused);
                    Assert.Equal(game.paused ? 0f : 1f, Time.timeScale);
                }
            }

            /// <summary>Steps until the panel's animation has ended (a second at most).</summary>
            public void WatchAnimation()
            {
                // The cap of 60 frames turns an animation that does not end into a failed assert
                // instead of an endless loop.
                for (int i = 0; i < 60 && pm.animating; i++) Watch();
                Assert.False(pm.animating);
            }

            /// <summary>
            /// Counts changes of the flag, taking the run as unpaused before the first frame. For
            /// example false, true, true, false gives 2, one full pause cycle, while a history
            /// ending in true after one pause gives 1.
            /// </summary>
            public int switchThrows
            {
                get
                {
                    int n = 0;
                    bool last = false;
                    foreach (bool p in pausedByFrame) { if (p != last) n++; last = p; }
                    return n;
                }
            }

            public void Dispose()
            {
                // The host goes first because it works in the directory that is deleted next.
                host.Dispose();
                dir.Dispose();
            }
        }

        /// <summary>
        /// Issues the input and leaves the stepping to the caller, who needs at least one frame
        /// afterwards to see its effect. An unknown name throws, so a misspelt action cannot pass
        /// as one that does nothing.
        /// </summary>
        static void Do(PlayScene s, string action)
        {
            switch (action)
            {
                case "button": s.host.Click(PauseBuilder.ButtonName); break;
                case "resume": s.host.Click(PauseBuilder.ResumeName); break;
                case "back": s.host.PressKey("Escape"); break;
                case "pad back": s.host.PressButton(GamepadButton.East); break;
                case "enter": s.host.PressKey("Return"); break;
                case "background":
                    // Leaving and returning happen with no frame between them, so whatever pause
                    // results must outlast the return to the foreground.
                    s.host.SetApplicationPaused(true);
                    s.host.SetApplicationPaused(false);
                    break;
                default: throw new ArgumentException(action);
            }
        }

        [Theory]
        [InlineData("button", "resume")]
        [InlineData("back", "back")]
        [InlineData("pad back", "enter")]
        [InlineData("background", "button")]
        public void A_pause_cycle_throws_the_run_switch_when_opening_starts_and_when_closing_ends(string open, string close)
        {
            using var s = new PlayScene();
            s.Watch(5);

            Do(s, open);
            // One frame into the opening the run is already paused, although the panel is still
            // moving. The HUD button is off from this moment as well.
            s.Watch();
            Assert.True(s.game.paused);
            Assert.True(s.pm.showing && s.pm.animating);
            Assert.True(s.game.pauseSFX.isPlaying);
            Assert.False(s.game.pauseButton.enabled);
            s.WatchAnimation();
            Assert.All(s.pm.controls, c => Assert.True(c.interactable));
            Assert.Same(s.pm.firstSelected, EventSystem.currentSelected);

            // Game time must stand still over 30 paused frames. The panel's animation ran under
            // the same zero time scale, so it cannot depend on scaled time.
            double gameTime = Time.timeAsDouble;
            s.Watch(30);
            Assert.Equal(gameTime, Time.timeAsDouble);

            // The HUD's pause button is off while paused; the way back from it is the panel itself.
            Do(s, close == "button" ? "resume" : close);
            s.Watch();
            // Closing works the other way round from opening: showing drops at once, but the run
            // stays paused until the animation has ended.
            Assert.True(s.game.paused);
            Assert.False(s.pm.showing);
            Assert.True(s.pm.animating);
            s.WatchAnimation();
            Assert.False(s.game.paused);
            Assert.True(s.game.unpauseSFX.isPlaying);
            Assert.True(s.game.pauseButton.enabled);
            s.Watch(10);

            // One throw on opening and one on closing. The 10 frames watched before this would
            // reveal a late second pause.
            Assert.Equal(2, s.switchThrows);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal("game", s.host.ActiveScene);
        }

        [Fact]
        public void Back_while_the_panel_opens_or_closes_does_nothing_and_once_open_it_closes()
        {
            using var s = new PlayScene();
            Do(s, "back");
            s.Watch();
            // This second press lands while the panel is opening. If it were obeyed, showing would
            // turn false and the check below would fail.
            Do(s, "back");
            s.Watch();
            Assert.True(s.pm.showing);
            Assert.True(s.pm.animating);
            s.WatchAnimation();
            Assert.True(s.pm.showing);

            Do(s, "back");
            s.Watch();
            Assert.False(s.pm.showing);
            // The same during closing: an obeyed press would reopen the panel. The 20 frames after
            // the animation also show that the press was not kept for later.
            Do(s, "back");
            s.Watch();
            Assert.False(s.pm.showing);
            Assert.True(s.game.paused);
            s.WatchAnimation();
            s.Watch(20);
            Assert.False(s.panelUp);
            Assert.Equal(2, s.switchThrows);
        }

        [Theory]
        [InlineData("opening")]
        [InlineData("open")]
        [InlineData("closing")]
        public void Going_to_the_background_changes_nothing_while_the_panel_is_up(string phase)
        {
            using var s = new PlayScene();
            Do(s, "background");
            s.Watch();
            // Brings the panel to the phase under test: one frame in for opening, animation
            // finished for open, and one frame after the back key for closing.
            if (phase != "opening") s.WatchAnimation();
            if (phase == "closing")
            {
                Do(s, "back");
                s.Watch();
            }
            // Taken just before the second trip to the background, so the comparison shows that
            // the trip neither restarts nor reverses the animation.
            bool showing = s.pm.showing, animating = s.pm.animating;

            Do(s, "background");
            s.Watch();
            Assert.Equal(showing, s.pm.showing);
            Assert.Equal(animating, s.pm.animating);
            s.WatchAnimation();
            s.Watch(5);
            Assert.Equal(phase != "closing", s.pm.showing);
            // Opening and open both end with the panel up after a single throw; closing ends with
            // it gone after two.
            Assert.Equal(phase == "closing" ? 2 : 1, s.switchThrows);
        }

        [Fact]
        public void During_the_runs_end_sequence_the_pause_button_back_and_background_do_nothing()
        {
            using var s = new PlayScene();
            // Starts the end sequence; the finish and finishDelay checks after the loop make sure
            // it was still going on when the inputs were refused.
            s.game.gameOver();
            foreach (string action in new[] { "button", "back", "background" })
            {
                Do(s, action);
                s.Watch(2);
                Assert.False(s.game.paused);
                Assert.False(s.panelUp);
            }
            Assert.True(s.game.finish);
            Assert.True(s.game.finishDelay > 0);
            // The panel's own entry points refuse as well.
            s.pm.PausePressed();
            s.pm.Show();
            Assert.False(s.game.paused);
            Assert.False(s.pm.showing);
        }

        [Fact]
        public void Space_and_taps_while_paused_do_not_fire_and_a_click_on_the_pause_button_is_no_shot()
        {
            using var s = new PlayScene();
            // The pizza under the beam is what makes a stray shot visible: a hit would add points
            // and take it off the list, and both are checked at the end.
            PizzaEntity bad = s.BadPizzaUnderTheLaser();

            // Pressed on the button: the touch begins over the HUD, so the run takes it for no shot.
            RectF r = s.host.FindObject(PauseBuilder.ButtonName).GetComponent<RectTransform>().GetScreenRect();
            // Taps at the button's screen position instead of using Click by name, so the touch
            // passes through the same screen handling as a shot would.
            s.host.Tap(r.center.X, r.center.Y);
            s.Watch(2);
            Assert.True(s.game.paused);
            s.WatchAnimation();

            s.host.PressKey("Space");
            s.Watch();
            s.host.Tap();
            s.Watch(2);
            Assert.Equal(0, (int)s.game.points);
            Assert.Contains(bad, s.game.pizzas);
            Assert.True(s.pm.showing);
        }

        [Theory]
        [InlineData(GamepadButton.DpadUp)]
        [InlineData(GamepadButton.DpadDown)]
        [InlineData(GamepadButton.DpadLeft)]
        [InlineData(GamepadButton.DpadRight)]
        public void After_a_d_pad_press_in_play_the_fire_button_fires_and_the_open_panel_still_takes_it(GamepadButton pad)
        {
            using var s = new PlayScene();
            PizzaEntity bad = s.BadPizzaUnderTheLaser();

            // The d-pad can also move the selection in the user interface. If the press selected
            // the pause button, South would open the panel instead of firing, which the paused
            // check below would catch.
            s.host.PressButton(pad);
            s.Watch();
            s.host.PressButton(GamepadButton.South);
            s.Watch();
            Assert.False(s.game.paused);
            Assert.Equal(13, (int)s.game.points); // PERFECT
            // The schedule was cleared, so the pizza just hit was the only one and the list must
            // now be empty.
            Assert.Empty(s.game.pizzas);

            // Over the open pause panel South works its cards: on RESUME it closes the panel.
            s.host.PressKey("Back");
            s.Watch();
            s.WatchAnimation();
            Assert.Same(s.pm.firstSelected, EventSystem.currentSelected);
            s.host.PressButton(GamepadButton.South);
            s.Watch();
            s.WatchAnimation();
            Assert.False(s.game.paused);
            Assert.False(s.panelUp);
        }

        [Fact]
        public void Back_during_the_tutorial_pages_back_and_is_ignored_while_a_completed_tutorial_is_still_up()
        {
            using var s = new PlayScene();
            var tutorialObject = new GameObject("Tutorial Under Test");
            TutorialManager tm = tutorialObject.AddComponent<TutorialManager>();
            s.back.tm = tm;
            // Marks the tutorial as not completed again, since PlayScene had set it as done. The
            // handler is given this test's own TutorialManager so that its page can be set and
            // read directly.
            Preferences.SetInt(GameBackHandler.TutorialShownKey, 0);
            s.host.Step();
            tm.tutorial = 2;

            Do(s, "back");
            s.host.Step();
            // Back turns one page, from 2 to 1, instead of pausing the run.
            Assert.Equal(1, tm.tutorial);
            Do(s, "background");
            s.host.Step();
            Assert.True(s.back.tutIsShowing());
            Assert.False(s.game.paused);
            Assert.False(s.panelUp);

            // Now the flag says completed while the tutorial object is still active. Back must
            // then neither page, so the value stays 1, nor pause.
            Preferences.SetInt(GameBackHandler.TutorialShownKey, 1);
            foreach (string action in new[] { "back", "background" })
            {
                Do(s, action);
                s.host.Step();
                Assert.Equal(1, tm.tutorial);
                Assert.False(s.game.paused);
                Assert.False(s.panelUp);
            }

            // Once its object has gone, the back key pauses again.
            tutorialObject.SetActive(false);
            Do(s, "back");
            s.host.Step();
            Assert.True(s.game.paused);
        }

        [Fact]
        public void Back_and_background_during_a_wipe_do_nothing()
        {
            using var s = new PlayScene();
            // Starts a wipe to the same scene; the inputs follow while it is playing, and neither
            // may pause the run.
            Transition.i.transition("game");
            s.host.Step();
            Assert.True(Transition.i.playing);
            Do(s, "back");
            s.host.Step();
            Do(s, "background");
            s.host.Step();
            Assert.False(s.game.paused);
            Assert.False(s.panelUp);
        }

        [Fact]
        public void Menu_leaves_the_paused_run_for_the_title_through_the_wipe_with_the_clock_running_again()
        {
            using var s = new PlayScene();
            Do(s, "back");
            s.Watch();
            s.WatchAnimation();
            s.host.Click(PauseBuilder.MenuName);
            s.host.Step(2);
            Assert.True(Transition.i.playing);
            // The controls are shut off as soon as the wipe starts, so a second choice cannot be
            // made on the panel during the way out.
            Assert.All(s.pm.controls, c => Assert.False(c.interactable));
            // Nothing on the panel or the back key acts on the run being left.
            Do(s, "back");
            s.host.Step();
            Assert.True(s.game.paused);
            Assert.False(s.pm.animating);

            // Steps the host directly, since Watch reads the run through RunGame.world, which is
            // null once the title is up. The loop gives up after 120 frames, and the assert then
            // reports the scene it was stuck in.
            for (int i = 0; i < 120 && s.host.ActiveScene != "title"; i++) s.host.Step();
            Assert.Equal("title", s.host.ActiveScene);
            Assert.Equal(1f, Time.timeScale);
            Assert.Null(RunGame.world);
        }
    }
}
