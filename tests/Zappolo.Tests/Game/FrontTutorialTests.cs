/*
 * Runs the real play scene headless and checks the first-run tutorial: paging, the shutter,
 * reported steps, finishing and what is remembered between runs. TutorialRun prepares preferences
 * and event capture, boots, loads "game" and hands out the tutorial manager, which is null once
 * the tutorial has been completed. Tests page by click, key or pad, wait out the shutter, then
 * read the manager's page number, the events and the stored preferences. A test that needs a
 * second run disposes the first and opens another on the same folder.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Keeps these tests from running in parallel with the others of the collection, as
    /// Preferences, Time.timeScale, RunGame.world and PauseButton.instance are shared statics.
    /// </summary>
    [Collection("engine")]
    public class FrontTutorialTests
    {
        /// <summary>The real play scene on an install that may not have seen the tutorial yet; several runs can share one data folder.</summary>
        sealed class TutorialRun : IDisposable
        {
            public readonly HeadlessHost host;
            /// <summary>
            /// Filled in the order of sending, for this run only, since every TutorialRun makes its
            /// own list.
            /// </summary>
            public readonly List<(string name, Dictionary<string, string> parameters)> events = new List<(string, Dictionary<string, string>)>();
            public readonly TutorialManager tm;

            /// <summary>
            /// The order matters: event capture and preferences have to be in place before the play
            /// scene loads, because loading it decides whether the tutorial appears and sends its
            /// first events.
            /// </summary>
            public TutorialRun(TempDir dir, bool tutorialShown = false, int width = 1280, int height = 720)
            {
                host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path, ScreenWidth = width, ScreenHeight = height });
                FlurryManager.initialized = true;
                FlurryManager.eventSent += (n, p) => events.Add((n, p));
                // Written only when true. With false, whatever an earlier run stored in the same
                // folder stands, which the tests with several runs rely on.
                if (tutorialShown) Preferences.SetInt(TutorialManager.TutorialShownKey, 1);
                Preferences.SetInt(RunGame.IntroPassedKey, 1);
                host.Boot();
                Assert.True(GameSounds.Wait(20000));
                host.LoadScene("game");
                host.Step();
                // Null when the tutorial was completed before. The right and left properties then
                // throw, so they can be used only while there is an overlay.
                tm = host.Find<TutorialManager>();
            }

            public RunGame game => RunGame.world;
            public Button right => tm.rightButton;
            public Button left => tm.leftButton;

            /// <summary>Clicks an arrow and waits until the shutter has closed and opened again.</summary>
            public void Click(string arrow)
            {
                host.Click(arrow);
                // One cover time to close, one to open, and 0.1 s to spare.
                host.StepSeconds(2 * TutorialAnimations.CoverSeconds + 0.1);
                // Holds after paging but not after finishing, which leaves the arrows off. The
                // finishing press therefore has to go through host.Click or Press instead.
                Assert.True(right.interactable);
            }

            /// <summary>
            /// The intro is page −1, so from there n clicks land on page n − 1: Forward(7) ends on
            /// page 6, the end page.
            /// </summary>
            public void Forward(int pages)
            {
                for (int i = 0; i < pages; i++) Click(TutorialBuilder.RightArrowName);
            }

            /// <summary>
            /// Worked out anew from the events on every access, so a value read earlier does not
            /// grow with later steps.
            /// </summary>
            public int[] stepsReported => events.Where(e => e.name == "Tutorial step reached").Select(e => int.Parse(e.parameters["Step"])).ToArray();

            public void Dispose() => host.Dispose();
        }

        [Fact]
        public void A_fresh_install_opens_on_the_intro_with_the_run_frozen_and_the_pause_button_off()
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            TutorialManager tm = run.tm;
            Assert.NotNull(tm);
            Assert.Same(tm, run.host.Find<GameBackHandler>().tm);
            // The page number runs from −1 for the intro through 0 to 5 for the pages on the
            // display and 6 for the end page to 7 once finished.
            Assert.Equal(-1, tm.tutorial);
            Assert.True(tm.intro.activeInHierarchy);
            Assert.False(tm.tutorialDisplay.activeSelf);
            Assert.False(tm.end.activeSelf);
            Assert.False(run.left.gameObject.activeSelf);
            Assert.True(run.right.gameObject.activeSelf && run.right.interactable);
            Assert.True(tm.right.GetBool(TutorialManager.EmphasisBool));
            Assert.Equal(0f, Time.timeScale);
            Assert.False(PauseButton.instance.interactable);
            // The first step is reported before the start event, and nothing else about the
            // tutorial is sent on opening.
            Assert.Equal(new[] { "Tutorial step reached", "Tutorial started" }, run.events.Select(e => e.name).Where(n => n.StartsWith("Tutorial")).ToArray());
            // A reported step is the page number plus 2, so the intro at −1 is step 1. The highest
            // one reached is stored as well.
            Assert.Equal(new[] { 1 }, run.stepsReported);
            Assert.Contains("Info: [VorloAnalytics] - Tutorial step reached: 1", run.host.Log);
            Assert.Equal(1, Preferences.GetInt(TutorialManager.TutorialReachedKey));

            // The right arrow pulses on real time, while the game's clock stands still.
            double gameTime = Time.timeAsDouble;
            run.host.StepSeconds(0.3);
            Assert.True(tm.right.IsInState(TutorialAnimations.PulseState));
            Assert.NotEqual(1f, tm.right.transform.Find("Art").localScale.X);
            // The pulse has moved on for 0.3 s, yet the game clock has not advanced at all.
            Assert.Equal(gameTime, Time.timeAsDouble);

            // Space belongs to the laser, and the frozen run does not fire it; it does not page either.
            run.host.PressKey("Space");
            run.host.Step();
            Assert.False(run.game.laserSFX.isPlaying);
            Assert.Equal(-1, tm.tutorial);
        }

        [Fact]
        public void Each_step_is_reported_once_and_pages_change_behind_the_closed_shutter()
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            TutorialManager tm = run.tm;

            // The counter may already have run before, so only the difference is checked.
            int buzzes = Vibration.requestCount;
            // Uses the host's click with a single step, not run.Click, to look at the state while
            // the shutter is still closing.
            run.host.Click(TutorialBuilder.RightArrowName);
            run.host.Step();
            // The press buzzes and clicks.
            Assert.Equal(buzzes + 1, Vibration.requestCount);
            Assert.Equal((25L, 25), (Vibration.last.milliseconds, Vibration.last.amplitude));
            Assert.True(run.host.FindObject("Tutorial Click").GetComponent<AudioSource>().isPlaying);
            // Asked for, but still hidden behind the closing shutter, with the arrows off.
            Assert.Equal(0, tm.tutorial);
            Assert.True(tm.intro.activeSelf);
            Assert.False(run.right.interactable || run.left.interactable);
            // The shutter has now closed and the page behind it has been swapped. It still has to
            // open, so the arrows stay off.
            run.host.StepSeconds(TutorialAnimations.CoverSeconds);
            Assert.False(tm.intro.activeSelf);
            Assert.True(tm.tutorialDisplay.activeSelf);
            Assert.False(run.right.interactable);
            // The display was only just activated; its animator needs a frame to enter the page's
            // state.
            run.host.Step();
            Assert.True(tm.anim.IsInState("Tutorial0"));
            run.host.StepSeconds(TutorialAnimations.CoverSeconds + 0.1);
            Assert.True(run.right.interactable && run.left.interactable);
            Assert.True(run.left.gameObject.activeSelf);

            run.Forward(2);
            Assert.Equal(2, tm.tutorial);
            // Going back to page 0 and forward again passes steps 2 to 4 a second time. They must
            // not be reported again.
            run.Click(TutorialBuilder.LeftArrowName);
            run.Click(TutorialBuilder.LeftArrowName);
            Assert.Equal(0, tm.tutorial);
            Assert.True(tm.anim.IsInState("Tutorial0"));
            run.Forward(2);
            Assert.True(tm.anim.IsInState("Tutorial2"));

            // Pages −1 to 2 give steps 1 to 4, once each in spite of the detour.
            Assert.Equal(new[] { 1, 2, 3, 4 }, run.stepsReported);
            Assert.Equal(4, Preferences.GetInt(TutorialManager.TutorialReachedKey));
            Assert.Equal(0f, Time.timeScale);
        }

        [Fact]
        public void Arrow_keys_and_the_d_pad_page_like_the_arrows()
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            double wait = 2 * TutorialAnimations.CoverSeconds + 0.1;
            // Feeds one input, waits out a full shutter cycle so that the arrows work again, and
            // compares the page.
            void Press(Action press, int expected)
            {
                press();
                run.host.StepSeconds(wait);
                Assert.Equal(expected, run.tm.tutorial);
            }

            Press(() => run.host.PressKey("RightArrow"), 0);
            // Return pages forward just like the right arrow.
            Press(() => run.host.PressKey("Return"), 1);
            Press(() => run.host.PressButton(GamepadButton.DpadRight), 2);
            Press(() => run.host.PressKey("LeftArrow"), 1);
            Press(() => run.host.PressButton(GamepadButton.DpadLeft), 0);
            // A key while the shutter is moving counts no more than a click would.
            run.host.PressKey("RightArrow");
            run.host.Step();
            run.host.PressKey("RightArrow");
            run.host.StepSeconds(wait);
            // The first press went from 0 to 1. Had the second one counted too, the page would be
            // 2.
            Assert.Equal(1, run.tm.tutorial);
        }

        /// <summary>
        /// Page number and whether the page has fine print. These are the pages whose text fields
        /// the switch in the test knows.
        /// </summary>
        public static IEnumerable<object[]> Pages => new[]
        {
            new object[] { 0, false },
            new object[] { 1, true },
            new object[] { 5, true },
        };

        [Theory]
        [MemberData(nameof(Pages))]
        public void Page_texts_are_rainbow_coloured_with_their_fine_print_smaller(int page, bool finePrint)
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            TutorialManager tm = run.tm;
            // One click more than the page number, since counting starts from the intro at −1.
            run.Forward(page + 1);
            Assert.Equal(page, tm.tutorial);

            string shown = tm.text.text;
            // The last arm stands for page 5, the only other page in the data.
            string expected = page switch
            {
                0 => tm.tut0text,
                1 => tm.tut1text1 + tm.tut1text2 + tm.tut1text3,
                _ => tm.tut5text1 + tm.tut5text2,
            };
            // Colouring wraps the text in tags, so the tags are stripped from both sides and the
            // bare words compared.
            Assert.Equal(Regex.Replace(expected, "<[^>]+>", ""), Regex.Replace(shown, "<[^>]+>", ""));
            Assert.Contains("<color=#", shown);
            if (page == 1)
            {
                // The small print goes in as written, between a rainbow line and a rainbow "UH-OH!".
                Assert.Contains("</color>" + tm.tut1text2 + "<color=#", shown);
                Assert.EndsWith("UH-OH!</color>", shown);
            }

            // Distinct sizes in rising order: with fine print there must be exactly two, 120 and
            // the larger body size, and without it the body size alone.
            float[] sizes = tm.text.GetLayout().runs.Select(r => r.size).Distinct().OrderBy(s => s).ToArray();
            Assert.Equal(finePrint ? new[] { 120f, TutorialBuilder.BodyTextSize } : new[] { TutorialBuilder.BodyTextSize }, sizes);
        }

        /// <summary>
        /// First the input used for paging, then the one that finishes, so mixed use is covered
        /// too.
        /// </summary>
        public static IEnumerable<object[]> Finishers => new[]
        {
            new object[] { "click", "click" },
            new object[] { "Return", "Return" },
            new object[] { "RightArrow", "RightArrow" },
            new object[] { "RightArrow", "Return" },
            new object[] { "pad right", "pad South" },
            // Up moves the UI selection onto an arrow; South must still mean forward, and only once.
            new object[] { "pad right", "pad up, South" },
        };

        /// <summary>
        /// Turns a name from the table into input. A name without a case of its own is passed on as
        /// a key name.
        /// </summary>
        static void Press(TutorialRun run, string input)
        {
            switch (input)
            {
                case "click": run.host.Click(TutorialBuilder.RightArrowName); break;
                case "pad right": run.host.PressButton(GamepadButton.DpadRight); break;
                case "pad South": run.host.PressButton(GamepadButton.South); break;
                case "pad up, South":
                    run.host.PressButton(GamepadButton.DpadUp);
                    // Up needs a frame of its own, so that the selection has moved before South is
                    // pressed.
                    run.host.Step();
                    run.host.PressButton(GamepadButton.South);
                    break;
                default: run.host.PressKey(input); break;
            }
        }

        [Theory]
        [MemberData(nameof(Finishers))]
        public void The_right_arrow_on_the_end_page_finishes_at_once_and_the_run_starts(string pageWith, string finishWith)
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            TutorialManager tm = run.tm;
            // Seven presses lead from the intro at −1 to the end page at 6, with a full shutter
            // cycle after each.
            for (int i = 0; i < 7; i++)
            {
                Press(run, pageWith);
                run.host.StepSeconds(2 * TutorialAnimations.CoverSeconds + 0.1);
            }
            Assert.Equal(6, tm.tutorial);
            Assert.True(tm.end.activeSelf);
            Assert.False(tm.tutorialDisplay.activeSelf);

            Press(run, finishWith);
            // A single frame is enough here: finishing skips the shutter, so the clock, the pause
            // button and the stored flag change right away.
            run.host.Step();
            Assert.Equal(7, tm.tutorial);
            Assert.True(tm.transition.IsInState("Open")); // no shutter
            Assert.True(tm.flyAway.IsInState(TutorialManager.ExitTrigger));
            Assert.False(run.right.interactable || run.left.interactable);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(PauseButton.instance.interactable);
            Assert.Equal(1, Preferences.GetInt(TutorialManager.TutorialShownKey));
            // Finishing counts as a step as well: page 7 + 2 = 9.
            Assert.Equal(9, Preferences.GetInt(TutorialManager.TutorialReachedKey));
            Assert.Contains(run.events, e => e.name == "Tutorial completed");
            // The press that started the run is not also a shot (the gamepad's South button fires the laser).
            Assert.False(run.game.laserSFX.isPlaying);

            // The board flies away and the overlay goes, so the back key is the pause panel's again.
            run.host.StepSeconds(TutorialAnimations.ExitSeconds + 0.1);
            Assert.False(tm.gameObject.activeSelf);
            Assert.False(run.right.interactable);
            // Checked again after the exit animation, as its end must not report completion a
            // second time.
            Assert.Single(run.events, e => e.name == "Tutorial completed");
            run.host.PressKey("Escape");
            run.host.Step();
            Assert.True(run.game.paused);
            Assert.DoesNotContain(run.host.Log, l => l.StartsWith("Warning:", StringComparison.Ordinal) || l.StartsWith("Error:", StringComparison.Ordinal));
        }

        [Theory]
        [InlineData(1280, 720)]
        [InlineData(1024, 768)]
        [InlineData(2560, 1080)]
        public void Board_and_arrows_are_whole_on_wide_and_square_screens(int width, int height)
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir, width: width, height: height);
            // The rectangles are in screen pixels, so all four sides are compared with the host's
            // screen size. The three sizes differ in shape, from 4:3 to wider than 16:9.
            foreach (Transform t in new[] { run.tm.transform.Find("Board"), run.left.transform, run.right.transform })
            {
                RectF r = ((RectTransform)t).GetScreenRect();
                Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width && r.yMax <= height, t.name + " reaches off the screen: " + r);
            }
        }

        [Fact]
        public void Back_on_the_intro_does_nothing()
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            TutorialManager tm = run.tm;
            // Counted after opening, so the events the intro itself sends do not matter.
            int events = run.events.Count;

            run.host.PressKey("Escape");
            run.host.Step();
            // Called directly, because the left arrow is hidden on the intro and cannot be
            // clicked.
            tm.Prev();
            run.host.StepSeconds(0.5);
            Assert.Equal(-1, tm.tutorial);
            Assert.True(tm.intro.activeSelf);
            Assert.True(run.right.interactable);
            Assert.True(tm.transition.IsInState("Open"));
            Assert.False(run.game.paused);
            Assert.Equal(events, run.events.Count);
            Assert.Equal("game", run.host.ActiveScene);
        }

        [Fact]
        public void Quitting_mid_tutorial_shows_it_again_from_the_intro_and_keeps_the_highest_step()
        {
            using var dir = new TempDir();
            using (var first = new TutorialRun(dir))
            {
                // Ends on page 2, which is step 4. The click back to page 1 then shows that the
                // stored step does not fall with the page.
                first.Forward(3);
                first.Click(TutorialBuilder.LeftArrowName);
                first.host.Quit();
            }
            using (var second = new TutorialRun(dir))
            {
                // Read from the shared folder: the tutorial is not marked as shown, while the step
                // reached has survived.
                Assert.Equal(0, Preferences.GetInt(TutorialManager.TutorialShownKey));
                Assert.Equal(4, Preferences.GetInt(TutorialManager.TutorialReachedKey));
                Assert.Equal(-1, second.tm.tutorial);
                Assert.True(second.tm.intro.activeSelf);
                Assert.Contains(second.events, e => e.name == "Tutorial started");
                // The intro is step 1, below the stored 4, so reopening it reports nothing. The
                // start event above is sent again all the same.
                Assert.Empty(second.stepsReported);
                second.Forward(4);
                // Forward(4) reaches page 3, which is step 5. Steps 2 to 4 on the way were
                // reported in the first run and stay silent.
                Assert.Equal(new[] { 5 }, second.stepsReported);
                // Left without quitting: the next run shows it again all the same.
            }
            using (var third = new TutorialRun(dir))
            {
                // Step 5 was stored although the second run was only disposed and not quit.
                Assert.Equal(5, Preferences.GetInt(TutorialManager.TutorialReachedKey));
                Assert.Equal(-1, third.tm.tutorial);
                Assert.Equal(0f, Time.timeScale);
            }
        }

        [Fact]
        public void Once_completed_no_overlay_is_created_and_the_run_plays_at_once()
        {
            using var dir = new TempDir();
            using (var first = new TutorialRun(dir))
            {
                first.Forward(7);
                // Finishes from the end page. run.Click would fail here, as it expects the right
                // arrow to work again afterwards.
                first.host.Click(TutorialBuilder.RightArrowName);
                first.host.Step();
            }
            using var run = new TutorialRun(dir);
            Assert.Null(run.tm);
            // Searches inactive objects too, so an overlay created and then hidden would be found.
            Assert.Null(run.host.engine.FindObjectIncludingInactive(TutorialBuilder.OverlayName + "(Clone)"));
            Assert.Null(run.host.Find<GameBackHandler>().tm);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(PauseButton.instance.interactable);
            Assert.DoesNotContain(run.events, e => e.name.StartsWith("Tutorial"));
            run.host.PressKey("Space");
            run.host.Step();
            // The same key is ignored on a fresh install while the clock stands still, so the shot
            // shows that the run is really going.
            Assert.True(run.game.laserSFX.isPlaying);
        }

        [Fact]
        public void Leaving_the_play_scene_mid_tutorial_does_not_leave_the_next_scene_frozen()
        {
            using var dir = new TempDir();
            using var run = new TutorialRun(dir);
            // Makes sure the clock is frozen first. Otherwise the check after the load would hold
            // without anything having been restored.
            Assert.Equal(0f, Time.timeScale);
            run.host.LoadScene("title");
            run.host.Step();
            Assert.Equal(1f, Time.timeScale);
        }
    }
}
