/*
 * Drives the screen wipe, the slide-away element and the title's back key frame by frame on a
 * headless host. The wipe tests share WipeScenes, which boots scene "a", sets the wipe's timing
 * and exposes its width. They call transition, step a counted number of frames and compare width,
 * active scene and flags with values worked out from the frame length. The slide tests build one
 * panel through SlideHost and follow its height. The back key tests set flags on stub screens,
 * press a key or button and look for a hide or a quit request.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Tests of one xUnit collection do not run in parallel with each other. These need that,
    /// because they read and write statics such as Transition.i and Time.timeScale.
    /// </summary>
    [Collection("engine")]
    public class FrontTransitionTests
    {
        /// <summary>
        /// Scenes "a", "b", "c" and "title", each with its own copy of the wipe; "a" also has a button
        /// on a canvas sorted high. Frames of 1/16 s and a wipe of 1 s with a 1/4 s hold keep the
        /// arithmetic exact: each half takes 8 frames, the hold 4.
        /// </summary>
        sealed class WipeScenes : IDisposable
        {
            /// <summary>
            /// A sixteenth has an exact binary form, so adding frames up leaves no rounding. The
            /// step counts in the wipe tests are worked out from it: change it and they all have to
            /// be worked out again.
            /// </summary>
            public const double Frame = 1.0 / 16.0;
            /// <summary>
            /// Created by a field initializer, so the folder exists before the constructor body
            /// reads its path.
            /// </summary>
            readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            /// <summary>
            /// Raised by the listener on the button of scene "a". A test compares it before and
            /// after input to learn whether a press got through the wipe.
            /// </summary>
            public int clicks;

            /// <summary>
            /// Boots into "a" and leaves its wipe idle with test timing. The first step has to come
            /// before the timing is set, since the wipe property gives nothing to set until
            /// Transition.i is filled.
            /// </summary>
            public WipeScenes()
            {
                host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, FrameSeconds = Frame }, e =>
                {
                    e.RegisterScene("a", BuildA);
                    e.RegisterScene("b", WipeBuilder.Build);
                    e.RegisterScene("c", WipeBuilder.Build);
                    e.RegisterScene("title", WipeBuilder.Build);
                }, "a");
                host.Boot();
                host.Step(); // the wipe starts and becomes the one
                // Set on the instance from scene "a" alone. That is enough, because this instance
                // survives later loads while the copies the other scenes bring remove themselves.
                wipe.length = 1f;
                wipe.delay = 0.25f;
            }

            void BuildA()
            {
                WipeBuilder.Build();
                // The high sort order makes the draw-order and raycast checks mean something: the
                // wipe has to beat a canvas at 30000, not just one at 0.
                Canvas ui = SceneKit.Canvas("Busy UI", 30000);
                RectTransform rt = SceneKit.Rect("Button", ui.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
                Button b = rt.gameObject.AddComponent<Button>();
                b.targetGraphic = SceneKit.Image(rt, null, Color.white);
                b.onClick.AddListener(() => clicks++);
            }

            /// <summary>
            /// Reads the static afresh on every access, so after a load it shows which instance is
            /// current now, not which one was current at the start.
            /// </summary>
            public Transition wipe => Transition.i;
            /// <summary>
            /// The horizontal scale is the covered share: 0 is fully open, 1 fully covered.
            /// </summary>
            public float width => wipe.rect.localScale.X;

            /// <summary>
            /// The host goes first because it was given the folder as its data directory.
            /// </summary>
            public void Dispose()
            {
                host.Dispose();
                dir.Dispose();
            }
        }

        /// <summary>
        /// Follows one whole wipe of 20 frames: 8 to cover at 1/8 of the width per frame, 4 of
        /// hold, 8 to uncover.
        /// </summary>
        [Fact]
        public void The_wipe_covers_loads_holds_and_uncovers_on_real_time_while_the_game_clock_stands_still()
        {
            using var s = new WipeScenes();
            Transition w = s.wipe;
            Assert.False(w.playing);
            Assert.False(w.sr.enabled);
            // With the game clock stopped, a wipe timed by scaled time would stay at width 0, so
            // any progress below must come from real time.
            Time.timeScale = 0f;
            float gameTime = Time.time;

            w.transition("b");
            Assert.True(w.playing);
            // The call itself resets the width and turns the image on, before any frame has run.
            Assert.Equal(0f, s.width);
            // A pivot at the left edge makes the growing scale spread the cover from left to
            // right.
            Assert.Equal(new Vector2(0f, 0f), w.rect.pivot);
            Assert.True(w.sr.enabled);
            s.host.Step();
            // One frame is 1/16 s of a half lasting 1/2 s, so 0.0625 / 0.5 = 0.125.
            Assert.Equal(0.125f, s.width, 4);
            // Four frames in all give 0.25 / 0.5 = 0.5. The load must wait for full cover, so "a"
            // is still active here.
            s.host.Step(3);
            Assert.Equal(0.5f, s.width, 4);
            Assert.Equal("a", s.host.ActiveScene);
            Assert.False(w.phase2);

            s.host.Step(4); // covered: the scene changes while nothing of either shows
            Assert.Equal(1f, s.width);
            Assert.True(w.phase2);
            // The pivot has moved to the right edge, so the shrinking scale goes on in the same
            // direction and bares the left side first.
            Assert.Equal(new Vector2(1f, 0f), w.rect.pivot);
            Assert.Equal("b", s.host.ActiveScene);

            for (int i = 0; i < 4; i++)
            {
                s.host.Step();
                Assert.Equal(1f, s.width); // the hold
            }
            // Eight frames of cover and four of hold are over, so four more uncover half: 1 − 4 ×
            // 0.125 = 0.5.
            s.host.Step(4);
            Assert.Equal(0.5f, s.width, 4);
            Assert.True(w.playing);
            s.host.Step(4);
            Assert.Equal(0f, s.width);
            Assert.False(w.playing);
            Assert.False(w.phase2);
            Assert.False(w.sr.enabled);
            // Back to the resting state: the blocker has to go off with the image, or the new
            // scene could not be clicked.
            Assert.False(w.blocker.enabled);
            Assert.Same(w, Transition.i);
            Assert.Equal(gameTime, Time.time);
        }

        [Fact]
        public void The_wipe_the_new_scene_brings_removes_itself_and_the_first_runs_on_across_the_load()
        {
            using var s = new WipeScenes();
            Transition first = s.wipe;
            // The wipe sits below a canvas of its own. Both canvases are kept for checking that
            // the copy takes its whole canvas along and the first keeps its own.
            GameObject firstCanvas = first.transform.parent.gameObject;
            first.transition("b");
            s.host.Step(8);
            Assert.Equal("b", s.host.ActiveScene);
            Transition copy = s.host.Find<Transition>(); // the new scene's copy is found first
            Assert.NotSame(first, copy);
            // The copy exists for a moment beside the running wipe, so it must neither draw nor
            // block in that time.
            Assert.False(copy.sr.enabled);
            Assert.False(copy.blocker.enabled);
            GameObject copyCanvas = copy.transform.parent.gameObject;

            // The copy is gone one step after the load, the same delay with which the first wipe
            // came up in the fixture.
            s.host.Step();
            Assert.True(copy.isDestroyed);
            Assert.True(copyCanvas.isDestroyed);
            Assert.False(firstCanvas.isDestroyed);
            Assert.Same(first, Transition.i);
            Assert.True(first.playing);
            // Twelve frames are left after the load, 4 of hold and 8 of uncovering. With the step
            // above 13 have run, one more than needed.
            s.host.Step(12);
            Assert.False(first.playing);
            Assert.Same(first, s.host.Find<Transition>());
        }

        [Fact]
        public void A_second_request_while_covering_starts_the_cover_again_and_loads_the_new_scene()
        {
            using var s = new WipeScenes();
            s.wipe.transition("b");
            s.host.Step(4);
            Assert.Equal(0.5f, s.width, 4);
            s.wipe.transition("c");
            // The restart drops the half already covered. Carrying on from 0.5 would reach full
            // cover after 4 frames, not 8.
            Assert.Equal(0f, s.width);
            Assert.Equal("c", s.wipe.sceneName);
            // Seven frames from the restart give 7 × 0.125 = 0.875. That "a" is still active shows
            // the first request's load has been dropped and not merely delayed.
            s.host.Step(7);
            Assert.Equal(0.875f, s.width, 4);
            Assert.Equal("a", s.host.ActiveScene);
            s.host.Step();
            Assert.Equal("c", s.host.ActiveScene);
        }

        [Fact]
        public void Without_a_hold_the_uncovering_starts_in_the_frame_after_the_scene_request()
        {
            using var s = new WipeScenes();
            // With no hold, frame 8 covers and loads, and frame 9 is already the first of the
            // uncovering: 1 − 0.125 = 0.875.
            s.wipe.delay = 0f;
            s.wipe.transition("b");
            s.host.Step(8);
            Assert.Equal(1f, s.width);
            Assert.Equal("b", s.host.ActiveScene);
            s.host.Step();
            Assert.Equal(0.875f, s.width, 4);
        }

        [Fact]
        public void A_scene_the_game_does_not_have_is_reported_and_the_wipe_goes_to_the_title()
        {
            using var s = new WipeScenes();
            s.wipe.transition("nowhere");
            // The error is logged within the call, before any frame, and names the scene asked for
            // in quotes.
            Assert.Contains(s.host.Log, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains("'nowhere'"));
            // The wipe still plays its full cover, so the fallback scene arrives at frame 8 like
            // any other.
            s.host.Step(8);
            Assert.Equal("title", s.host.ActiveScene);
        }

        [Fact]
        public void Nothing_can_be_pressed_through_a_playing_wipe_and_it_draws_over_every_canvas()
        {
            using var s = new WipeScenes();
            var recorder = new RecordingRenderBackend(512);
            s.host.renderer = recorder;
            // Taken while "a" is open, so the same screen point can be pressed again under the
            // wipe.
            RectF button = s.host.FindObject("Button").GetComponent<RectTransform>().GetScreenRect();
            // Pointer and keys are first shown to work without a wipe. Otherwise an unchanged
            // count later on would prove nothing.
            s.host.Tap(button.center.X, button.center.Y);
            s.host.Step(2);
            Assert.Equal(1, s.clicks);
            // The arrow key puts the selection on the button and Return presses it. They need
            // separate frames, as the selection must be there before Return arrives.
            s.host.PressKey("DownArrow");
            s.host.Step();
            s.host.PressKey("Return");
            s.host.Step();
            Assert.Equal(2, s.clicks);

            s.wipe.transition("b");
            s.host.Step(); // an eighth covered: the button is still in sight, not in reach
            var hits = new List<RaycastResult>();
            EventSystem.RaycastAll(button.center, hits);
            // The first hit is the topmost one, so the blocker takes the pointer although the
            // button lies under the same point.
            Assert.Same(s.wipe.blocker.gameObject, hits[0].gameObject);
            s.host.Tap(button.center.X, button.center.Y);
            s.host.Step(2);
            s.host.PressKey("DownArrow");
            s.host.Step();
            s.host.PressKey("Return");
            s.host.Step();
            // Only 5 frames have run since the request, fewer than the 8 to the load. The button
            // still exists, so it is the wipe that kept the count at 2.
            Assert.Equal(2, s.clicks);

            // Later commands paint over earlier ones, so the last one recorded is what ends up on
            // top.
            DrawCommand last = recorder.GetRecorded(recorder.recordedCount - 1);
            Assert.Equal("ui/wipe", last.textureName);
        }

        [Fact]
        public void A_load_button_goes_through_the_wipe_and_without_one_loads_directly_with_a_warning()
        {
            using var s = new WipeScenes();
            var load = new GameObject("Load").AddComponent<LoadScene>();
            // On this component, name holds the scene to load.
            load.name = "c";
            load.Load();
            Assert.True(s.wipe.playing);
            Assert.Equal("c", s.wipe.sceneName);
            s.host.Step(8);
            Assert.Equal("c", s.host.ActiveScene);

            // Takes the current wipe out of play. The step lets the destruction take effect before
            // Transition.i is tested for being gone.
            EngineObject.Destroy(s.wipe.transform.parent.gameObject);
            s.host.Step();
            Assert.False(Transition.i);
            load = new GameObject("Load").AddComponent<LoadScene>();
            load.name = "b";
            load.Load();
            Assert.Contains(s.host.Log, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("'b'"));
            // Without a wipe the scene is there after one step instead of eight.
            s.host.Step();
            Assert.Equal("b", s.host.ActiveScene);
        }

        // ---- the slide-away --------------------------------------------------------------------------

        static HeadlessHost SlideHost(TempDir dir, float y, out Hide hide)
        {
            // A lambda may not capture an out parameter, so the scene builder fills this local
            // instead. It is copied to hide after booting, once the builder has run.
            Hide built = null;
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, FrameSeconds = 0.02 }, e => e.RegisterScene("s", () =>
            {
                Canvas c = SceneKit.Canvas("UI", 0);
                // The x of 30 is there so that a slide disturbing the horizontal position would
                // show up.
                RectTransform rt = SceneKit.Rect("Panel", c.transform, new Vector2(0.5f, 0.5f), new Vector2(30f, y), new Vector2(200, 100));
                built = rt.gameObject.AddComponent<Hide>();
                built.offScreenY = -50f;
            }), "s");
            host.Boot();
            host.Step();
            hide = built;
            return host;
        }

        [Fact]
        public void The_slide_stands_still_for_the_first_steps_then_falls_faster_by_whole_units_and_switches_off_past_the_edge()
        {
            using var dir = new TempDir();
            using var host = SlideHost(dir, 0f, out Hide hide);
            Transform t = hide.transform;
            float x = t.localPosition.X;
            // Drops of the call and each fixed step after it: floor(0.4 × 1.2^k).
            int[] drops = { 0, 0, 0, 0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 4, 5, 6, 7, 8, 10 };
            // Adding up the table gives 52, so a panel starting at 0 passes −42 on the last entry
            // but one and ends at −52.
            float expected = t.localPosition.Y;
            hide.hide();
            // Entry 0 is the drop made inside hide() itself, so no frame is stepped for it.
            for (int k = 0; k < drops.Length; k++)
            {
                if (k > 0) host.Step();
                expected -= drops[k];
                Assert.Equal(expected, t.localPosition.Y);
                Assert.Equal(x, t.localPosition.X);
                Assert.True(hide.gameObject.activeSelf, "still showing at step " + k);
            }
            Assert.Equal(-52f, t.localPosition.Y); // past −50 now; the next step puts it away
            // The edge is tested before moving: the step that finds the panel past −50 switches it
            // off without a further drop, so the height stays −52.
            host.Step();
            Assert.False(hide.gameObject.activeSelf);
            Assert.Equal(-52f, t.localPosition.Y);
            Assert.Same(t, hide.rt);
        }

        /// <summary>
        /// The edge counts as off screen: exactly −50 is switched off like −80. It happens inside
        /// hide(), so no step is needed.
        /// </summary>
        [Theory]
        [InlineData(-50f)]
        [InlineData(-80f)]
        public void An_element_already_at_or_below_the_edge_is_switched_off_at_once_without_moving(float y)
        {
            using var dir = new TempDir();
            using var host = SlideHost(dir, y, out Hide hide);
            float before = hide.transform.localPosition.Y;
            hide.hide();
            Assert.False(hide.gameObject.activeSelf);
            Assert.Equal(before, hide.transform.localPosition.Y);
        }

        [Fact]
        public void A_second_hide_starts_the_slide_over_instead_of_doubling_it()
        {
            using var dir = new TempDir();
            using var host = SlideHost(dir, 0f, out Hide hide);
            hide.hide();
            host.Step(8); // speed 1.2^8: falls 1 a step
            float y = hide.transform.localPosition.Y;
            hide.hide();
            // These three steps fall within the new slide's first drops, which are 0. The old
            // slide, had it kept running, would have dropped 2 units in each of them.
            host.Step(3);
            Assert.Equal(y, hide.transform.localPosition.Y); // back to standing still, one slide only
        }

        // ---- the title's back key --------------------------------------------------------------------

        sealed class TestScreen : Overlay
        {
            public int hides;

            /// <summary>
            /// Counts the call, then hides as usual, so the back key tests see how often a screen
            /// was told to close and not just its final state.
            /// </summary>
            public override void Hide()
            {
                hides++;
                base.Hide();
            }
        }

        public enum Open { None, Settings, RemoveAds, Both }

        /// <summary>
        /// The rows fix the order of the checks: an animating screen swallows the key, then
        /// remove-ads closes before settings, then a playing wipe blocks quitting, and quitting
        /// comes last. In the second row settings is open as well but stays untouched, so animation
        /// outranks closing.
        /// </summary>
        [Theory]
        [InlineData(Open.Settings, "settings", false, 0, 0, false)]      // settings opening or closing: nothing
        [InlineData(Open.Both, "removeAds", false, 0, 0, false)]         // remove-ads animating: nothing
        [InlineData(Open.Settings, null, false, 1, 0, false)]            // settings open: closed
        [InlineData(Open.RemoveAds, null, false, 0, 1, false)]           // remove-ads open: closed
        [InlineData(Open.Both, null, false, 0, 1, false)]                // both open: remove-ads first
        [InlineData(Open.None, null, true, 0, 0, false)]                 // mid-wipe: no quitting
        [InlineData(Open.None, null, false, 0, 0, true)]                 // nothing open, no wipe: quit
        public void Title_back_key(Open open, string animating, bool wipePlaying, int settingsHides, int removeAdsHides, bool quits)
        {
            // Keyboard and gamepad must behave alike. Each pass gets a fresh host and fresh
            // screens, so the counts start from 0.
            foreach (bool gamepad in new[] { false, true })
            {
                using var dir = new TempDir();
                TestScreen settings = null, removeAds = null;
                using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e =>
                {
                    e.RegisterScene("title", () =>
                    {
                        WipeBuilder.Build();
                        var handler = new GameObject("Back Handler").AddComponent<TitleBackHandler>();
                        // The chained assignment gives the same stub to the handler and to the
                        // local outside. The locals stay null until booting runs this builder.
                        handler.settings = settings = new GameObject("Settings").AddComponent<TestScreen>();
                        handler.removeAds = removeAds = new GameObject("Remove Ads").AddComponent<TestScreen>();
                    });
                }, "title");
                host.Boot();
                host.Step();
                // Sets the flags directly after the first step, so the states can be combined
                // freely without playing any opening animation.
                settings.showing = open == Open.Settings || open == Open.Both;
                removeAds.showing = open == Open.RemoveAds || open == Open.Both;
                settings.animating = animating == "settings";
                removeAds.animating = animating == "removeAds";
                if (wipePlaying) Transition.i.transition("title");

                if (gamepad) host.PressButton(GamepadButton.East);
                else host.PressKey("Escape");
                host.Step();
                Assert.Equal(settingsHides, settings.hides);
                Assert.Equal(removeAdsHides, removeAds.hides);
                Assert.Equal(quits, host.engine.isQuitRequested);
            }
        }

        /// <summary>
        /// The handler has neither screen set and the scene builds no wipe. Missing ones count as
        /// closed and idle, so the key falls through to quitting.
        /// </summary>
        [Fact]
        public void Title_back_key_without_the_screens_or_a_wipe_quits()
        {
            using var dir = new TempDir();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path },
                e => e.RegisterScene("title", () => new GameObject("Back Handler").AddComponent<TitleBackHandler>()), "title");
            host.Boot();
            host.Step();
            host.Step(); // no key, no quit
            Assert.False(host.engine.isQuitRequested);
            host.PressKey("Escape");
            host.Step();
            Assert.True(host.engine.isQuitRequested);
        }
    }
}
