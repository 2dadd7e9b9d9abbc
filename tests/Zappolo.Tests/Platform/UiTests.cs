/*
 * Exercises the UI layer from layout to drawing on a headless host: rectangles, canvas scale, ray
 * casts, pointers, buttons, sliders, key and pad navigation, events and draw calls. Most tests
 * build a scene in a UiFixture callback, keep references in captured locals, queue input, step
 * frames and then assert on state. Positions passed to MakeButton and its kin are canvas units
 * from the parent's centre with y up, while taps, ray casts and screen rectangles use pixels from
 * the top left with y down. On the default 1280×720 screen the scale is 1, so (0, 100) on a canvas
 * is (640, 260) on screen.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class UiTests
    {
        /// <summary>
        /// Shared by PointerLog and by listeners in the tests, so a test that reads it must clear
        /// it first. The "engine" collection keeps tests that use this static state and the
        /// engine's own from running at the same time.
        /// </summary>
        static readonly List<string> events = new List<string>();

        /// <summary>A component that logs every pointer call it gets.</summary>
        public class PointerLog : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
        {
            public void OnPointerClick(PointerEventData e) => events.Add("click");
            public void OnPointerDown(PointerEventData e) => events.Add("down");
            public void OnPointerUp(PointerEventData e) => events.Add("up");
            public void OnPointerEnter(PointerEventData e) => events.Add("enter");
            public void OnPointerExit(PointerEventData e) => events.Add("exit");
        }

        /// <summary>
        /// Compares with a tolerance of 0.01 on x, y, width and height, since scales such as 1.414
        /// leave rounding error that an exact comparison would trip over.
        /// </summary>
        static void AssertRect(RectF expected, RectF actual)
        {
            Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
                && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
                "expected " + expected + " but was " + actual);
        }

        // ---- rectangles ---------------------------------------------------------------------------

        [Theory]
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect (top-left, y down) on 1280×720
        [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 540, 310, 200, 100)]     // centred
        [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 650, 100, 50)]                  // bottom-left corner, y up
        [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 100, 50, 1170, 10, 100, 50)]               // top-right corner
        [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20, 20, 10, 1240, 700)]              // stretched with margins
        [InlineData(0, .5f, 1, .5f, .5f, .5f, 0, 100, 0, 80, 0, 220, 1280, 80)]            // a horizontal band above centre
        [InlineData(.5f, .5f, .5f, .5f, 0, 1, 0, 0, 100, 50, 640, 360, 100, 50)]           // top-left pivot on the centre
        [InlineData(.25f, .25f, .75f, .75f, 1, 0, 10, 0, 0, 0, 330, 180, 640, 360)]        // pivot between anchors
        public void Anchors_pivot_and_size_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
            float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
        {
            // Assigned inside the build callback, which the fixture runs while it boots, so the
            // reference is set by the time the asserts read it.
            RectTransform rt = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                rt = new GameObject("R", c.transform).AddComponent<RectTransform>();
                rt.anchorMin = new Vector2(aMinX, aMinY);
                rt.anchorMax = new Vector2(aMaxX, aMaxY);
                rt.pivot = new Vector2(pX, pY);
                rt.anchoredPosition = new Vector2(posX, posY);
                rt.sizeDelta = new Vector2(sdX, sdY);
            });
            // The size is the anchor span plus sizeDelta: stretched over 1280 with -40 gives 1240.
            // The pivot sits at the same fraction between the anchors, moved by anchoredPosition.
            // In the last row that is 960 + 10 = 970 across and 180 up; with pivot (1, 0) the
            // 640×360 box runs left and up from there, so its left edge is 330 and its top is 720
            // - 540 = 180.
            AssertRect(new RectF(x, y, w, h), rt.GetScreenRect());
            RectF local = rt.rect;
            // The local rectangle is measured from the pivot with y up, so its corner is minus
            // pivot times size. Pivot (1, 0) on 640×360 gives (-640, 0, 640, 360);
            // anchoredPosition plays no part in it.
            AssertRect(new RectF(-pX * w, -pY * h, w, h), local);
        }

        /// <summary>
        /// The scale blends the width ratio and the height ratio to the 1280×720 reference; match 0
        /// takes the width alone and 1 the height alone. At 2560×720 the ratios are 2 and 1, so a
        /// match of 0.5 gives 2^0.5 × 1^0.5 = 1.414. At 640×720 it gives 0.5^0.5 = 0.707.
        /// </summary>
        [Theory]
        [InlineData(1280, 720, 0.5f, 1f)]
        [InlineData(2560, 1440, 0.5f, 2f)]
        [InlineData(2560, 720, 0f, 2f)]
        [InlineData(2560, 720, 1f, 1f)]
        [InlineData(2560, 720, 0.5f, 1.41421356f)]   // halfway on a log scale: the geometric mean
        [InlineData(640, 720, 0.5f, 0.70710678f)]
        public void Canvas_scale_fits_the_reference_resolution(int w, int h, float match, float expected)
        {
            Canvas c = null;
            RectTransform child = null;
            using var f = new UiFixture(() =>
            {
                c = UiFixture.MakeCanvas("C");
                c.matchWidthOrHeight = match;
                child = UiFixture.MakeRect("R", c.transform, 0, 0, 100, 100);
            }, w, h);
            Assert.Equal(expected, c.scaleFactor, 4);
            // In its own units the canvas is the screen divided by the scale: 2560×1440 at scale 2
            // is 1280×720, but 2560×720 at scale 1 is a canvas 2560 units wide.
            AssertRect(new RectF(0, 0, w / expected, h / expected), new RectF(0, 0, c.rect.width, c.rect.height));
            // A centred 100-unit square is 100 × scale pixels, centred on the screen.
            float s = 100 * expected;
            AssertRect(new RectF(w / 2f - s / 2, h / 2f - s / 2, s, s), child.GetScreenRect());
        }

        /// <summary>
        /// Changes the screen size and the canvas settings with no frame stepped in between, so a
        /// scale remembered from the last read must notice a change in any of its inputs.
        /// </summary>
        [Fact]
        public void Canvas_scale_follows_every_change_of_screen_and_settings_between_reads()
        {
            Canvas c = null;
            using var f = new UiFixture(() => c = UiFixture.MakeCanvas("C"), 1280, 720);
            Assert.Equal(1f, c.scaleFactor, 4);
            // Neighbouring rows mostly differ in one input, which shows which change was missed
            // when a row fails. Narrowing the reference to 640 does nothing while match is 1, then
            // gives 2560 / 640 = 4 once match is 0. A reference width of 0 has no usable ratio and
            // must yield a scale of 1 rather than infinity. The last row returns to the starting
            // state.
            var steps = new (int w, int h, Vector2 reference, float match, float expected)[]
            {
                (2560, 1440, new Vector2(1280, 720), 0.5f, 2f),
                (2560, 720, new Vector2(1280, 720), 0.5f, 1.41421356f),
                (2560, 720, new Vector2(1280, 720), 1f, 1f),
                (2560, 720, new Vector2(640, 720), 1f, 1f),
                (2560, 720, new Vector2(640, 720), 0f, 4f),
                (2560, 720, new Vector2(0, 720), 0f, 1f),
                (1280, 720, new Vector2(1280, 720), 0.5f, 1f),
            };
            // Screen is static, so its size is put back even when an assert throws; otherwise the
            // following tests would lay out against the wrong screen.
            try
            {
                foreach (var s in steps)
                {
                    Screen.width = s.w;
                    Screen.height = s.h;
                    c.referenceResolution = s.reference;
                    c.matchWidthOrHeight = s.match;
                    Assert.Equal(s.expected, c.scaleFactor, 4);
                    // Checks the size as well as the scale, since the canvas rectangle must follow
                    // the same change: at scale 4 a 2560 pixel screen is 640 units wide.
                    Assert.Equal(s.w / s.expected, c.rect.width, 2);
                }
            }
            finally { Screen.width = 1280; Screen.height = 720; }
        }

        /// <summary>
        /// Runs at 2560×1440, scale 2, so that a mix-up of canvas units and pixels shows in the
        /// numbers. The child hangs on the panel's bottom-left corner, away from the panel's pivot,
        /// and so has to move when the panel scales.
        /// </summary>
        [Fact]
        public void Scale_rotation_and_nesting_act_about_the_pivot()
        {
            RectTransform panel = null, child = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                panel = UiFixture.MakeRect("Panel", c.transform, 100, 0, 400, 200);
                child = new GameObject("Child", panel).AddComponent<RectTransform>();
                child.anchorMin = new Vector2(0, 0);
                child.anchorMax = new Vector2(0, 0);
                child.pivot = new Vector2(0, 0);
                child.sizeDelta = new Vector2(50, 50);
            }, 2560, 1440);
            // Panel centre at (740, 360) canvas units → ×2 pixels; child at the panel's bottom-left corner.
            AssertRect(new RectF(1080, 520, 800, 400), panel.GetScreenRect());
            // The panel's bottom edge is at 520 + 400 = 920 pixels. The child's pivot is its own
            // bottom-left corner, so its 100 pixels rise from there and its top is 820.
            AssertRect(new RectF(1080, 820, 100, 100), child.GetScreenRect());

            panel.localScale = new Vector3(0.5f, 0.5f, 1);
            // The panel shrinks about its centre, pixel (1480, 720), so its left edge goes from
            // 1080 to 1280 and its bottom edge from 920 to 820.
            AssertRect(new RectF(1280, 620, 400, 200), panel.GetScreenRect());
            // The child follows the corner to (1280, 820) and halves to 50 pixels, which puts its
            // top at 770.
            AssertRect(new RectF(1280, 770, 50, 50), child.GetScreenRect());

            // The scale is reset first so that the next rectangle shows the rotation alone.
            panel.localScale = Vector3.One;
            panel.localEulerAngles = new Vector3(0, 0, 90);
            // A quarter turn about the centre swaps the extent.
            AssertRect(new RectF(1280, 320, 400, 800), panel.GetScreenRect());
        }

        /// <summary>
        /// Looks at the ways a rectangle changes other than through its own anchored fields: sizing
        /// by axis, writing localPosition, copying, and instantiating a template that has been in
        /// no canvas.
        /// </summary>
        [Fact]
        public void Size_with_anchors_direct_moves_and_copies_keep_the_layout()
        {
            RectTransform band = null;
            GameObject template = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                band = new GameObject("Band", c.transform).AddComponent<RectTransform>();
                band.anchorMin = new Vector2(0.25f, 0);
                band.anchorMax = new Vector2(0.75f, 0);
                band.pivot = new Vector2(0.5f, 0);
            });
            // The first argument is the axis, 0 for width and 1 for height. The call solves for
            // sizeDelta and leaves the anchors alone.
            band.SetSizeWithCurrentAnchors(0, 600);
            band.SetSizeWithCurrentAnchors(1, 40);
            // Across, the anchors span half of 1280, so a width of 600 needs 600 - 640 = -40.
            // Upwards they coincide, so sizeDelta.y is the height itself.
            Assert.Equal(new Vector2(-40, 40), band.sizeDelta);
            AssertRect(new RectF(340, 680, 600, 40), band.GetScreenRect());

            // A direct write to localPosition is a move of anchoredPosition.
            band.localPosition += new Vector3(5, 7, 0);
            // The band sat at anchoredPosition (0, 0), so the added offset comes back unchanged.
            // With y up, moving by 7 takes the screen top from 680 to 673.
            Assert.Equal(new Vector2(5, 7), band.anchoredPosition);
            AssertRect(new RectF(345, 673, 600, 40), band.GetScreenRect());

            // Reparenting under a bigger parent keeps anchors; the copy keeps everything.
            GameObject copy = EngineObject.Instantiate(band.gameObject, band.parent);
            // The cast holds because the copy gets the same kind of transform as its source, here
            // a RectTransform.
            var rc = (RectTransform)copy.transform;
            Assert.Equal(band.anchorMin, rc.anchorMin);
            Assert.Equal(band.anchorMax, rc.anchorMax);
            Assert.Equal(band.pivot, rc.pivot);
            Assert.Equal(band.sizeDelta, rc.sizeDelta);
            Assert.Equal(band.anchoredPosition, rc.anchoredPosition);
            AssertRect(band.GetScreenRect(), rc.GetScreenRect());

            // A template with UI copied into a canvas: layout against the new parent.
            template = GameObject.Template("Item");
            // The rectangle is set up while the template has no canvas above it, so these values
            // cannot depend on a parent's size.
            var trt = template.AddComponent<RectTransform>();
            trt.sizeDelta = new Vector2(10, 10);
            trt.anchoredPosition = new Vector2(-100, 0);
            // The band's root is the canvas, so the item lands directly beneath it.
            var item = (RectTransform)EngineObject.Instantiate(template, band.root).transform;
            // The anchors are at the centre by default: 640 - 100 = 540 across and 360 down, less
            // half of the 10 unit size, gives (535, 355).
            AssertRect(new RectF(535, 355, 10, 10), item.GetScreenRect());
        }

        // ---- ray casts ------------------------------------------------------------------------------

        [Fact]
        public void Ray_casts_follow_a_target_that_moves_turns_or_scales_between_casts()
        {
            // Casts right after each change without stepping a frame, so hit testing has to work
            // from current transforms and screen size, including those of the parent.
            RectTransform panel = null;
            Image a = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                panel = UiFixture.MakeRect("Panel", c.transform, 0, 0, 400, 400);
                a = UiFixture.MakeImage("A", panel, 0, 0, 200, 20);      // screen (540..740, 350..370)
            });
            // The changes pile up. Moved 100 up, A is centred at y 260. Doubling the panel puts it
            // 200 above the centre, at y 160, with size 400×40. A quarter turn counter-clockwise
            // swings it to (440, 360), 40 wide and 400 tall, so (440, 510) is inside. Doubling the
            // screen doubles those pixels. From the second step on, each outside point is one that
            // was inside A earlier.
            var steps = new (string what, Action change, Vector2 inside, Vector2 outside)[]
            {
                ("as placed", () => { }, new Vector2(730, 360), new Vector2(640, 380)),
                ("moved", () => a.rectTransform.anchoredPosition = new Vector2(0, 100), new Vector2(640, 255), new Vector2(640, 360)),
                ("parent scaled", () => panel.localScale = new Vector3(2, 2, 1), new Vector2(640, 160), new Vector2(640, 255)),
                ("parent turned", () => panel.localEulerAngles = new Vector3(0, 0, 90), new Vector2(440, 510), new Vector2(640, 160)),
                ("screen resized", () => { Screen.width = 2560; Screen.height = 1440; }, new Vector2(880, 1020), new Vector2(440, 510)),
            };
            try
            {
                foreach (var s in steps)
                {
                    // The change must come before the casts, and the step's name is passed to the
                    // asserts so that a failure tells which one broke.
                    s.change();
                    Assert.True(EventSystem.RaycastAny(s.inside), s.what);
                    Assert.False(EventSystem.RaycastAny(s.outside), s.what);
                }
            }
            finally { Screen.width = 1280; Screen.height = 720; }
        }

        /// <summary>
        /// Sets one reachable image beside three that are each shut out by a different switch: an
        /// inactive object, a disabled graphic and raycastTarget set to false. They do not overlap,
        /// so a miss at one point cannot be caused by another image.
        /// </summary>
        [Fact]
        public void Ray_casts_hit_only_visible_targets_inside_their_rectangles()
        {
            Image a = null, hidden = null, disabled = null, passive = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                a = UiFixture.MakeImage("A", c.transform, -300, 0, 100, 100);       // screen (290..390, 310..410)
                hidden = UiFixture.MakeImage("Hidden", c.transform, 0, 0, 100, 100);
                disabled = UiFixture.MakeImage("Disabled", c.transform, 300, 0, 100, 100);
                passive = UiFixture.MakeImage("Passive", c.transform, 0, 200, 100, 100);
                hidden.gameObject.SetActive(false);
                disabled.enabled = false;
                passive.raycastTarget = false;
            });
            Assert.True(EventSystem.RaycastAny(new Vector2(340, 360)));
            Assert.True(EventSystem.RaycastAny(new Vector2(290, 310)));     // the edge counts
            // One pixel left of the edge at 290 misses, as does the next check at y 411, one below
            // the edge at 410.
            Assert.False(EventSystem.RaycastAny(new Vector2(289, 360)));
            Assert.False(EventSystem.RaycastAny(new Vector2(340, 411)));
            Assert.False(EventSystem.RaycastAny(new Vector2(640, 360)));    // inactive object
            Assert.False(EventSystem.RaycastAny(new Vector2(940, 360)));    // disabled graphic
            Assert.False(EventSystem.RaycastAny(new Vector2(640, 160)));    // not a raycast target

            // Switching two of them back on makes their points hit at once, with no frame stepped.
            hidden.gameObject.SetActive(true);
            disabled.enabled = true;
            Assert.True(EventSystem.RaycastAny(new Vector2(640, 360)));
            Assert.True(EventSystem.IsPointerOverUI(new Vector2(940, 360)));
            // The overload that takes a Touch goes by its position; nothing lies near the corner
            // (5, 5).
            Assert.False(EventSystem.IsPointerOverUI(new Touch { position = new Vector2(5, 5) }));
        }

        /// <summary>
        /// Overlaps images within one canvas and across two, and reads the full hit list, which
        /// comes back topmost first.
        /// </summary>
        [Fact]
        public void Topmost_wins_by_canvas_order_then_hierarchy_order()
        {
            Image low = null, high = null, first = null, second = null, child = null;
            using var f = new UiFixture(() =>
            {
                // The higher canvas is made first, so only its order can put it on top.
                Canvas top = UiFixture.MakeCanvas("Top", 5);
                Canvas bottom = UiFixture.MakeCanvas("Bottom", 0);
                high = UiFixture.MakeImage("High", top.transform, 0, 0, 100, 100);
                low = UiFixture.MakeImage("Low", bottom.transform, 0, 0, 300, 300);
                first = UiFixture.MakeImage("First", bottom.transform, 400, 0, 100, 100);
                second = UiFixture.MakeImage("Second", bottom.transform, 400, 0, 100, 100);
                child = UiFixture.MakeImage("Child", first.transform, 0, 0, 50, 50);
            });
            var hits = new List<RaycastResult>();
            // The same list is passed to later casts, and the exact comparisons hold because each
            // cast replaces its content instead of adding to it.
            EventSystem.RaycastAll(new Vector2(640, 360), hits);
            // Low is larger and was made later, but its canvas has order 0 against 5, so it comes
            // second.
            Assert.Equal(new[] { "High", "Low" }, hits.ConvertAll(h => h.gameObject.name));
            Assert.Equal(5, hits[0].sortingOrder);
            Assert.Same(high, hits[0].graphic);

            // Later siblings draw over earlier ones and their children.
            EventSystem.RaycastAll(new Vector2(1040, 360), hits);
            Assert.Equal(new[] { "Second", "Child", "First" }, hits.ConvertAll(h => h.gameObject.name));
            // Depth grows in drawing order, First then Child then Second, so the topmost hit has
            // the greatest depth.
            Assert.True(hits[0].depth > hits[1].depth && hits[1].depth > hits[2].depth);

            // As first sibling, Second is drawn before First and its child. Child, drawn after its
            // parent, is then on top at that point.
            second.transform.SetAsFirstSibling();
            EventSystem.RaycastAll(new Vector2(1040, 360), hits);
            Assert.Equal("Child", hits[0].gameObject.name);
        }

        // ---- pointers and buttons -----------------------------------------------------------------

        [Fact]
        public void A_tap_on_a_button_clicks_it_once_with_the_pointer_events_in_order()
        {
            // Puts a PointerLog on the button's own object, so the shared list shows how the
            // button's listeners and other handlers on the object are interleaved.
            Button b = null;
            int clicks = 0;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                b = UiFixture.MakeButton("Play", c.transform, 0, -200);   // screen (540..740, 520..600)
                b.gameObject.AddComponent<PointerLog>();
                b.onClick.AddListener(() => clicks++);
                b.onPointerEnter.AddListener(() => events.Add("B.enter"));
                b.onPointerDown.AddListener(() => events.Add("B.down"));
                b.onPointerUp.AddListener(() => events.Add("B.up"));
                b.onPointerExit.AddListener(() => events.Add("B.exit"));
            });
            // Cleared once the scene is up, to drop what an earlier test left in the static list.
            events.Clear();
            f.host.Tap(640, 560);
            // The tap is queued: this frame plays the press and the next one the release. A button
            // clicks on release, so the count is still 0 here.
            f.host.Step();
            Assert.Equal(0, clicks);
            Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
            f.host.Step();
            Assert.Equal(1, clicks);
            // The Button was added before PointerLog, so its listener comes first in each pair.
            // The click follows up, and exit comes last because a lifted finger no longer hovers
            // over anything.
            Assert.Equal(new[] { "B.enter", "enter", "B.down", "down", "B.up", "up", "click", "B.exit", "exit" }, events);
            Assert.Equal(SelectionState.Normal, b.currentSelectionState);
            // Extra frames without input must not repeat the click.
            f.host.Step(3);
            Assert.Equal(1, clicks);

            // A tap beside it, or on a button that is not interactable, does nothing.
            f.host.Tap(500, 560);
            b.interactable = false;
            f.host.Tap(640, 560);
            // Two queued taps of two frames each need four frames.
            f.host.Step(4);
            Assert.Equal(1, clicks);
            // With interactable off, the state reads Disabled even after a tap has landed on the
            // button.
            Assert.Equal(SelectionState.Disabled, b.currentSelectionState);
        }

        /// <summary>
        /// Drives touches by hand instead of through Tap, to put moves between press and release.
        /// Each part uses a new finger number, so no press carries over from the part before.
        /// </summary>
        [Fact]
        public void Dragging_off_before_release_does_not_click_and_back_on_does()
        {
            Button b = null;
            int clicks = 0;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                b = UiFixture.MakeButton("B", c.transform, 0, 0);   // screen (540..740, 320..400)
                b.onClick.AddListener(() => clicks++);
            });
            var on = new Vector2(640, 360);
            var off = new Vector2(100, 100);
            f.engine.input.TouchBegin(1, on);
            f.host.Step();
            Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
            f.engine.input.TouchMove(1, off);
            f.host.Step();
            // The finger is still down here; leaving the rectangle is enough to end the pressed
            // look.
            Assert.Equal(SelectionState.Normal, b.currentSelectionState);
            f.engine.input.TouchEnd(1, off);
            // The release lands off the button, so the press that began on it ends without a
            // click.
            f.host.Step(2);
            Assert.Equal(0, clicks);

            // Pressing elsewhere and sliding onto it does not click either: the press began off it.
            f.Drag(2, off, on);
            // Drag has already stepped its own three frames; this one leaves room for a late click
            // to show.
            f.host.Step();
            Assert.Equal(0, clicks);

            // Off and back on before letting go still clicks.
            f.engine.input.TouchBegin(3, on);
            f.host.Step();
            f.engine.input.TouchMove(3, off);
            f.host.Step();
            f.engine.input.TouchMove(3, on);
            f.host.Step();
            // Coming back restores Pressed because the button still owns this press.
            Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
            f.engine.input.TouchEnd(3, on);
            f.host.Step();
            Assert.Equal(1, clicks);
        }

        /// <summary>
        /// Covers two rules of hit handling: the topmost graphic takes the pointer even when
        /// nothing on it reacts, and a hit on a graphic without a handler goes up to the parents
        /// until one has it.
        /// </summary>
        [Fact]
        public void The_top_graphic_blocks_what_is_under_it_and_a_parent_button_takes_a_child_hit()
        {
            int under = 0, parent = 0;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                Button u = UiFixture.MakeButton("Under", c.transform, 0, 0);
                u.onClick.AddListener(() => under++);
                UiFixture.MakeImage("Cover", c.transform, 0, 0, 100, 100);        // a plain image on top
                Button p = UiFixture.MakeButton("Parent", c.transform, 0, 200);
                p.onClick.AddListener(() => parent++);
                UiFixture.MakeImage("Label", p.transform, 0, 0, 40, 40);          // its child, drawn over it
            });
            // Cover spans 590..690 across and Under spans 540..740, so x 640 lands on the cover
            // and x 560 on the bare part of the button.
            f.host.Tap(640, 360);
            f.host.Tap(560, 360);
            // Both taps are queued, two frames each.
            f.host.Step(4);
            Assert.Equal(1, under);    // only the tap beside the cover
            // The hit is on Label, whose parent is the button. Cover, above, has only the canvas
            // over it, so its tap was lost.
            f.host.Tap(640, 160);
            f.host.Step(2);
            Assert.Equal(1, parent);
        }

        /// <summary>
        /// HeadlessHost.Click finds an object by name and bypasses hit testing, yet it still
        /// refuses buttons a player could not use. It checks twice: at the call, where it throws,
        /// and in the frame that delivers the click, where it logs a warning.
        /// </summary>
        [Fact]
        public void Scripted_clicks_reach_covered_buttons_and_refuse_unusable_ones()
        {
            Button play = null, locked = null;
            GameObject hiddenGo = null;
            int plays = 0;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                play = UiFixture.MakeButton("Play", c.transform, 0, 0);
                play.onClick.AddListener(() => plays++);
                // Fills the screen on top of Play, so an ordinary tap there could not reach the
                // button.
                UiFixture.MakeImage("Cover", c.transform, 0, 0, 1280, 720);
                locked = UiFixture.MakeButton("Locked", c.transform, 0, 200);
                locked.interactable = false;
                hiddenGo = UiFixture.MakeButton("Hidden", c.transform, 0, -200).gameObject;
                hiddenGo.SetActive(false);
                UiFixture.MakeImage("NoButton", c.transform, 300, 0, 10, 10);
            });
            f.host.Click("Play");
            // Click only queues; the listener runs in the next frame, and the following asserts
            // show that it runs once.
            Assert.Equal(0, plays);
            f.host.Step();
            Assert.Equal(1, plays);
            f.host.Step();
            Assert.Equal(1, plays);

            // These refusals are thrown by the call itself, with no frame needed, and the message
            // names the reason so that a failing script can be understood.
            Assert.Contains("no object named 'Missing'", Assert.Throws<InvalidOperationException>(() => f.host.Click("Missing")).Message);
            Assert.Contains("'Hidden' is inactive", Assert.Throws<InvalidOperationException>(() => f.host.Click("Hidden")).Message);
            Assert.Contains("not interactable", Assert.Throws<InvalidOperationException>(() => f.host.Click("Locked")).Message);
            Assert.Contains("has no button", Assert.Throws<InvalidOperationException>(() => f.host.Click("NoButton")).Message);

            // Queued, then hidden before the frame: skipped with a warning, not clicked.
            f.host.Click("Play");
            // The button passed the check at the call, so only the second check, at delivery, can
            // stop this click.
            play.gameObject.SetActive(false);
            f.host.Step();
            Assert.Equal(1, plays);
            Assert.Contains(f.host.Log, l => l.StartsWith("Warning: Scripted click skipped: 'Play'"));
        }

        /// <summary>
        /// Tap without a position looks for a spot clear of the UI, while Tap with coordinates uses
        /// them as given. TouchReader records where the touches really landed.
        /// </summary>
        [Fact]
        public void A_host_tap_avoids_the_ui_and_lands_on_a_free_point()
        {
            int clicks = 0;
            var seen = new List<Vector2>();
            Image cover = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                Button b = UiFixture.MakeButton("Centre", c.transform, 0, 0, 400, 300);
                b.onClick.AddListener(() => clicks++);
                cover = UiFixture.MakeImage("Cover", c.transform, 0, 0, 1280, 720);
                // Made in the build but hidden, so the first tap has free space around the button
                // and the later one has none.
                cover.gameObject.SetActive(false);
                // The list is handed over right after the component is added, before any touch can
                // reach its Update.
                new GameObject("Reader").AddComponent<TouchReader>().seen = seen;
            });
            f.host.Tap();
            f.host.Step(2);
            Assert.Equal(0, clicks);
            // The frame that releases still reports the touch, so one tap gives two entries.
            Assert.Equal(2, seen.Count);   // began and ended, both moved
            foreach (Vector2 p in seen)
            {
                Assert.False(EventSystem.RaycastAny(p), "tap at " + p + " is over the UI");
                Assert.InRange(p.X, 0, 1280);
                Assert.InRange(p.Y, 0, 720);
            }
            // Press and release must share a point, or the tap would look like a drag.
            Assert.Equal(seen[0], seen[1]);
            // The nearest free grid point to the centre: just outside the button, not a far corner.
            Assert.True(Vector2.Distance(seen[0], new Vector2(640, 360)) < 300);

            // With the whole screen covered, the tap goes off-screen.
            seen.Clear();
            cover.gameObject.SetActive(true);
            f.host.Tap();
            f.host.Step(2);
            // A point outside the screen hits no UI, but game code still sees a touch there.
            Assert.Equal(new Vector2(-10, -10), seen[0]);

            // An ordinary tap at the centre is not moved.
            seen.Clear();
            cover.gameObject.SetActive(false);
            f.host.Tap(640, 360);
            f.host.Step(2);
            Assert.Equal(new Vector2(640, 360), seen[0]);
            // The cover is hidden again, so this tap reaches the button and makes the first click
            // of the test.
            Assert.Equal(1, clicks);
        }

        public class TouchReader : Behaviour
        {
            /// <summary>
            /// Must be set by the test; a null list would throw in Update as soon as a touch is
            /// present.
            /// </summary>
            public List<Vector2> seen;
            protected override void Update()
            {
                // Adds one entry per touch and frame, so a finger held for three frames gives
                // three.
                for (int i = 0; i < Input.touchCount; i++) seen.Add(Input.GetTouch(i).position);
            }
        }

        /// <summary>
        /// Moves a mouse pointer over the button and presses there as touch 0. Both count as the
        /// same pointer, so enter and exit must each fire once for the whole visit.
        /// </summary>
        [Fact]
        public void Mouse_hover_highlights_and_fires_enter_and_exit_once_with_a_press_over_it()
        {
            Button b = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                b = UiFixture.MakeButton("B", c.transform, 0, 0);
                // Grey levels of 0.5 and 0.25 are told apart easily, and a fade of 0 makes each
                // tint complete in the frame its state changes.
                b.colors = new ColorBlock
                {
                    normalColor = Color.white, highlightedColor = new Color(0.5f, 0.5f, 0.5f), pressedColor = new Color(0.25f, 0.25f, 0.25f),
                    selectedColor = Color.white, disabledColor = Color.white, colorMultiplier = 1, fadeDuration = 0,
                };
                b.gameObject.AddComponent<PointerLog>();
            });
            events.Clear();
            f.engine.input.Pointer(new Vector2(640, 360));
            f.host.Step();
            Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
            // The tint shows in drawColor, the colour used for drawing.
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f), b.targetGraphic.drawColor);
            Assert.Equal(Color.white, b.targetGraphic.color);   // the graphic's own colour is left alone
            // The mouse button as touch 0 over the hovered button: no second enter.
            f.engine.input.TouchBegin(0, new Vector2(640, 360));
            f.host.Step();
            Assert.Equal(new Color(0.25f, 0.25f, 0.25f), b.targetGraphic.drawColor);
            f.engine.input.TouchEnd(0, new Vector2(640, 360));
            f.host.Step();
            // The release did not end the hover, since the mouse was still there; moving it away
            // is what brings the exit.
            f.engine.input.Pointer(new Vector2(10, 10));
            f.host.Step();
            Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, events);
            Assert.Equal(SelectionState.Normal, b.currentSelectionState);
        }

        /// <summary>
        /// Stops game time and then disables the button, so a fade that ran on scaled time would
        /// stay at white.
        /// </summary>
        [Fact]
        public void Tints_fade_over_real_time_even_when_the_game_is_paused()
        {
            Button b = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                b = UiFixture.MakeButton("B", c.transform, 0, 0);
                ColorBlock cb = ColorBlock.defaultColorBlock;
                cb.disabledColor = new Color(0, 0, 0, 1);
                cb.fadeDuration = 0.1f;
                b.colors = cb;
            });
            // Lets the button settle at its normal tint first, so that the fade starts from white.
            f.host.Step();
            Assert.Equal(Color.white, b.currentTint);
            Time.timeScale = 0;
            b.interactable = false;
            f.host.Step(3);   // 3/60 s of 0.1 s: halfway or so
            // The red channel goes from 1 to 0 in 0.1 s, and three frames are 0.05 s, so about
            // 0.5. The range leaves room for one frame more or less, 0.33 or 0.67.
            Assert.InRange(b.currentTint.r, 0.3f, 0.7f);
            // Nine frames make 0.15 s, past the end of the fade, so the tint must rest exactly on
            // the disabled colour.
            f.host.Step(6);
            Assert.Equal(new Color(0, 0, 0, 1), b.currentTint);
        }

        /// <summary>
        /// Keeps a canvas through a scene change and then uses its button by touch and by name, to
        /// show that hit testing, lookup and drawing still know it.
        /// </summary>
        [Fact]
        public void Persistent_canvases_keep_working_across_scene_loads()
        {
            int clicks = 0;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("Overlay", 10);
                // Keeping the canvas keeps its children as well, and with them the button and its
                // listener.
                EngineObject.DontDestroyOnLoad(c);
                UiFixture.MakeButton("Mute", c.transform, 0, 0).onClick.AddListener(() => clicks++);
            }, more: e => e.RegisterScene("other", () => UiFixture.MakeCanvas("Local")));
            f.host.LoadScene("other");
            // One frame for the requested scene to take over before input is sent.
            f.host.Step();
            f.host.Tap(640, 360);
            f.host.Step(2);
            f.host.Click("Mute");
            f.host.Step();
            // One click came from the tap and one from the scripted click.
            Assert.Equal(2, clicks);
            var rec = new UiRecorder().Frame();
            // The new scene's canvas is empty, so the single call is the image of Mute, drawn
            // once.
            Assert.Single(rec.calls);
        }

        /// <summary>
        /// Covers what a copy takes along. References inside the template are redirected to the
        /// copy's own parts and plain settings are kept, but listeners are left behind.
        /// </summary>
        [Fact]
        public void Copies_of_a_button_template_tint_their_own_image_and_start_without_listeners()
        {
            GameObject template = null;
            Canvas canvas = null;
            int templateClicks = 0;
            using var f = new UiFixture(() =>
            {
                canvas = UiFixture.MakeCanvas("C");
                template = GameObject.Template("Item");
                template.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 50);
                template.AddComponent<Image>();
                Button tb = template.AddComponent<Button>();
                // Set explicitly so the copy has an internal reference to redirect; if it still
                // pointed at the template, the copy would tint the wrong image.
                tb.targetGraphic = template.GetComponent<Image>();
                tb.interactable = false;
                tb.onClick.AddListener(() => templateClicks++);
            });
            GameObject copy = EngineObject.Instantiate(template, canvas.transform);
            var b = copy.GetComponent<Button>();
            Assert.Same(copy.GetComponent<Image>(), b.targetGraphic);
            Assert.False(b.interactable);
            // The template has one listener. Carrying it over would make every copy run the
            // template's action on top of its own.
            Assert.Equal(0, b.onClick.listenerCount);
            b.interactable = true;
            int clicks = 0;
            b.onClick.AddListener(() => clicks++);
            // No position was set, so the copy sits at the centre of the canvas, where the tap
            // lands.
            f.host.Tap(640, 360);
            f.host.Step(2);
            Assert.Equal(1, clicks);
            Assert.Equal(0, templateClicks);
        }

        /// <summary>
        /// Takes a button away under a finger in two ways: hidden by its own press listener, and
        /// destroyed between press and release. Neither may click or fail when the release arrives.
        /// </summary>
        [Fact]
        public void A_button_that_goes_away_while_pressed_is_let_go_quietly()
        {
            Button a = null, b = null;
            int clicks = 0;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                a = UiFixture.MakeButton("A", c.transform, 0, 0);
                b = UiFixture.MakeButton("B", c.transform, 0, 200);
                a.onClick.AddListener(() => clicks++);
                b.onClick.AddListener(() => clicks++);
                // Pressing A hides it (a menu closing on press).
                a.onPointerDown.AddListener(() => a.gameObject.SetActive(false));
            });
            f.host.Tap(640, 360);
            // Touch 9 goes in directly beside the queued tap, so both presses are handled in the
            // same frame. B is at y 200, which is 160 on screen.
            f.engine.input.TouchBegin(9, new Vector2(640, 160));
            f.host.Step();
            EngineObject.Destroy(b.gameObject);
            // The finger is still down while this frame runs without B, so the event system has to
            // let go of a press whose target is gone.
            f.host.Step();
            f.engine.input.TouchEnd(9, new Vector2(640, 160));
            f.host.Step(2);
            Assert.Equal(0, clicks);
            // The log is checked too, since a zero click count alone would not show an error
            // reported while the press was dropped.
            Assert.DoesNotContain(f.host.Log, l => l.StartsWith("Error"));
        }

        // ---- sliders ------------------------------------------------------------------------------

        [Fact]
        public void Slider_clamps_rounds_and_notifies_only_real_changes()
        {
            // Collects what onValueChanged reports, so the list shows both the values after
            // clamping and rounding and which writes stayed silent. The slider begins at 0 with a
            // range of 0 to 1.
            Slider s = null;
            var got = new List<float>();
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                s = UiFixture.MakeRect("S", c.transform, 0, 0, 400, 40).gameObject.AddComponent<Slider>();
                s.onValueChanged.AddListener(got.Add);
            });
            s.value = 0.5f;
            s.value = 0.5f;          // unchanged: quiet
            s.value = 7f;            // clamped to 1
            s.value = -1f;           // clamped to 0
            s.SetValueWithoutNotify(0.25f);
            Assert.Equal(0.25f, s.value);
            // Five writes give three reports: the repeated 0.5 and SetValueWithoutNotify add none.
            Assert.Equal(new[] { 0.5f, 1f, 0f }, got);

            got.Clear();
            // Raising the maximum first leaves 0.25 inside the range, so this line reports
            // nothing.
            s.maxValue = 10;
            s.minValue = 2;          // the value 0.25 is pulled up to the new minimum
            s.wholeNumbers = true;
            s.value = 4.6f;
            s.value = 4.9f;          // still 5
            // The 2 comes from raising the minimum and the 5 from rounding 4.6; 4.9 also rounds to
            // 5, which is no change.
            Assert.Equal(new[] { 2f, 5f }, got);
            // The position within the range: (5 - 2) / (10 - 2) = 0.375.
            Assert.Equal(0.375f, s.normalizedValue);
            // Clamped to 1, the end of the range, which is 10.
            s.normalizedValue = 2f;
            Assert.Equal(10f, s.value);
            // NaN fails every comparison and so could slip through a plain clamp; the slider has
            // to keep its old value.
            s.value = float.NaN;
            Assert.Equal(10f, s.value);
        }

        /// <summary>
        /// Drags along a slider 400 pixels wide, then steps it by keys and pad, and checks value,
        /// reports and the two rectangles it positions.
        /// </summary>
        [Fact]
        public void Slider_follows_a_dragging_pointer_and_arrow_keys_and_places_fill_and_handle()
        {
            Slider s = null;
            RectTransform fill = null, handle = null;
            var got = new List<float>();
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                // Screen x 440..840 for 0..100.
                s = UiFixture.MakeImage("S", c.transform, 0, 0, 400, 40).gameObject.AddComponent<Slider>();
                fill = UiFixture.MakeImage("Fill", s.transform, 0, 0, 0, 0).rectTransform;
                // Stretched over the slider with a sizeDelta of 0, so the fill's size comes from
                // its anchors alone and the slider can set its length by moving anchorMax.x.
                fill.anchorMin = new Vector2(0, 0);
                fill.anchorMax = new Vector2(1, 1);
                handle = UiFixture.MakeImage("Handle", s.transform, 0, 0, 20, 40).rectTransform;
                s.fillRect = fill;
                s.handleRect = handle;
                s.maxValue = 100;
                s.wholeNumbers = true;
                s.onValueChanged.AddListener(got.Add);
            });
            f.engine.input.TouchBegin(1, new Vector2(540, 360));
            f.host.Step();
            // The press alone sets the value: (540 - 440) / 400 is a quarter, so 25 of 100.
            Assert.Equal(25f, s.value);
            f.engine.input.TouchMove(1, new Vector2(1200, 360));   // past the end: clamped, still dragging
            f.host.Step();
            Assert.Equal(100f, s.value);
            // Here y 300 is above the slider, which spans 340..380. A drag that began on it goes
            // on by x alone: (740 - 440) / 400 = 0.75.
            f.engine.input.TouchMove(1, new Vector2(740, 300));
            f.host.Step();
            f.engine.input.TouchEnd(1, new Vector2(740, 300));
            f.host.Step();
            Assert.Equal(75f, s.value);
            // The release at the same point reports nothing more.
            Assert.Equal(new[] { 25f, 100f, 75f }, got);
            Assert.Equal(new Vector2(0.75f, 1), fill.anchorMax);
            AssertRect(new RectF(440, 340, 300, 40), fill.GetScreenRect());
            // The handle is 20 wide and centred on the value at x 740, so it begins at 730.
            AssertRect(new RectF(730, 340, 20, 40), handle.GetScreenRect());

            // Selected, Left and Right step by a tenth of the range; Up and Down still navigate.
            s.Select();
            f.host.PressKey("RightArrow");
            f.host.Step();
            // A tenth of the range of 100 is 10, so 75 becomes 85; the two presses to the left
            // then give 65.
            Assert.Equal(85f, s.value);
            f.host.PressKey("LeftArrow");
            f.host.Step();
            f.host.PressKey("LeftArrow");
            f.host.Step();
            Assert.Equal(65f, s.value);
            f.host.PressButton(GamepadButton.DpadRight);
            f.host.Step();
            Assert.Equal(75f, s.value);
            // Left and Right were used up by the slider, so the selection has not moved.
            Assert.Same(s, EventSystem.currentSelected);
        }

        // ---- keyboard and gamepad ------------------------------------------------------------------

        [Fact]
        public void Arrow_keys_select_buttons_by_position_and_return_presses_the_selected_one()
        {
            // Lays buttons out on two canvases and walks among them with keys and pad. Expected
            // targets follow from the positions: Play at (0, 100), Options at (0, 0) and Quit at
            // (400, -10).
            Button play = null, options = null, quit = null, hud = null;
            var clicked = new List<string>();
            using var f = new UiFixture(() =>
            {
                Canvas menu = UiFixture.MakeCanvas("Menu", 1);
                Canvas below = UiFixture.MakeCanvas("Hud", 0);
                hud = UiFixture.MakeButton("Hud", below.transform, -500, 300);
                play = UiFixture.MakeButton("Play", menu.transform, 0, 100);
                options = UiFixture.MakeButton("Options", menu.transform, 0, 0);
                quit = UiFixture.MakeButton("Quit", menu.transform, 400, -10);
                foreach (Button b in new[] { hud, play, options, quit })
                {
                    string n = b.name;
                    b.onClick.AddListener(() => clicked.Add(n));
                }
            });
            Assert.Null(EventSystem.currentSelected);
            // Return with nothing selected has no target and must do nothing.
            f.host.PressKey("Return");
            f.host.PressKey("Space");     // the game's key: never a UI press
            f.host.Step(2);
            Assert.Empty(clicked);

            // With no selection yet, the first arrow picks a starting button instead of moving.
            // Hud was made first, but its canvas has order 0 and the menu 1, so Play is chosen.
            f.host.PressKey("DownArrow");
            f.host.Step();
            Assert.Same(play, EventSystem.currentSelected);   // the first button of the topmost canvas
            Assert.Equal(SelectionState.Selected, play.currentSelectionState);
            Assert.True(play.isHighlighted);

            // Options and Quit are both lower than Play; Options, straight below, wins over Quit,
            // 400 to the side.
            f.host.PressKey("DownArrow");
            f.host.Step();
            Assert.Same(options, EventSystem.currentSelected);
            // Quit lies 10 units lower than Options, and a target need not be exactly level to
            // count as being to the right.
            f.host.PressKey("RightArrow");
            f.host.Step();
            Assert.Same(quit, EventSystem.currentSelected);
            f.host.PressKey("RightArrow");     // nothing further right: stays
            f.host.Step();
            Assert.Same(quit, EventSystem.currentSelected);
            // Space does not press even with a button selected, so a game may use it while a menu
            // is open.
            f.host.PressKey("Space");
            f.host.Step();
            Assert.Empty(clicked);
            f.host.PressKey("Return");
            f.host.Step();
            Assert.Equal(new[] { "Quit" }, clicked);

            // To the left of Quit are both Play and Options; Options is nearly level with it and
            // is taken.
            f.host.PressButton(GamepadButton.DpadLeft);
            f.host.Step();
            Assert.Same(options, EventSystem.currentSelected);
            f.host.PressButton(GamepadButton.South);
            f.host.Step();
            Assert.Equal(new[] { "Quit", "Options" }, clicked);

            // A selection that is hidden is dropped; non-interactable buttons are skipped.
            options.interactable = false;
            // Options is still selected though no longer interactable, so the move up starts from
            // its position.
            f.host.PressKey("UpArrow");
            f.host.Step();
            Assert.Same(play, EventSystem.currentSelected);
            play.gameObject.SetActive(false);
            // The selection is dropped while the frame runs, not by SetActive itself.
            f.host.Step();
            Assert.Null(EventSystem.currentSelected);
        }

        /// <summary>
        /// Places the excluded button first in the hierarchy and above the others, so both the
        /// starting choice and a move upwards would reach it if navigable were ignored.
        /// </summary>
        [Fact]
        public void A_button_out_of_navigation_is_never_reached_or_pressed_by_keys_or_the_pad()
        {
            Button pause = null, play = null, menu = null;
            var clicked = new List<string>();
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("Menu", 1);
                pause = UiFixture.MakeButton("Pause", c.transform, 0, 200);
                play = UiFixture.MakeButton("Play", c.transform, 0, 100);
                menu = UiFixture.MakeButton("Menu", c.transform, 0, 0);
                pause.navigable = false;
                foreach (Button b in new[] { pause, play, menu })
                {
                    string n = b.name;
                    b.onClick.AddListener(() => clicked.Add(n));
                }
            });
            f.host.PressButton(GamepadButton.DpadDown);
            f.host.Step();
            Assert.Same(play, EventSystem.currentSelected);  // the first one that navigation may reach
            f.host.PressKey("UpArrow");
            f.host.Step();
            Assert.Same(play, EventSystem.currentSelected);  // nothing reachable above
            // Selecting it from script gets round navigation, and even then neither South nor
            // Return may press it.
            pause.Select();
            f.host.PressButton(GamepadButton.South);
            f.host.PressKey("Return");
            f.host.Step();
            Assert.Empty(clicked);
        }

        // ---- events ----------------------------------------------------------------------------------

        [Fact]
        public void Ui_events_run_listeners_in_order_and_changes_during_a_run_count_next_time()
        {
            var ev = new UIEvent();
            var log = new List<string>();
            Action late = () => log.Add("late");
            Action second = () => log.Add("second");
            ev.AddListener(() => log.Add("first"));
            // During the run this adds late and removes second, which comes after it. Both changes
            // wait: second still runs this time and late does not.
            ev.AddListener(() => { log.Add("adder"); ev.AddListener(late); ev.RemoveListener(second); });
            ev.AddListener(second);
            ev.AddListener(() => throw new InvalidOperationException("listener fault"));
            ev.AddListener(() => log.Add("last"));
            // The host is needed because a listener's exception is caught and written to its log;
            // no scene is loaded for that.
            using (var dir = new TempDir())
            using (var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null, null))
            {
                ev.Invoke();
                // "last" comes after the listener that throws, so one failure does not stop the
                // rest.
                Assert.Equal(new[] { "first", "adder", "second", "last" }, log);
                Assert.Contains(host.Log, l => l.Contains("listener fault"));
                log.Clear();
                ev.RemoveAllListeners();
                ev.AddListener(second);
                ev.AddListener(late);
                ev.AddListener(second);
                // One call removes both registrations of second, so only late is left to run.
                ev.RemoveListener(second);
                ev.Invoke();
                Assert.Equal(new[] { "late" }, log);
            }

            var typed = new UIEvent<float>();
            var values = new List<float>();
            typed.AddListener(values.Add);
            typed.Invoke(3f);
            // Each mention of values.Add makes a new delegate object. Removal still finds the
            // listener because delegates are equal when target and method are.
            typed.RemoveListener(values.Add);
            typed.Invoke(4f);
            Assert.Equal(new[] { 3f }, values);
        }

        /// <summary>
        /// Adds, copies and destroys components after the scene has started, so anything the UI
        /// remembers about which objects carry a graphic, group or button has to be brought up to
        /// date.
        /// </summary>
        [Fact]
        public void Components_added_and_removed_at_run_time_or_copied_take_part_in_hits_drawing_and_interaction()
        {
            RectTransform panel = null;
            Button button = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                panel = UiFixture.MakeRect("Panel", c.transform, 0, 0, 400, 400);
                button = new GameObject("Button", panel).AddComponent<RectTransform>().gameObject.AddComponent<Button>();
            });
            var centre = new Vector2(640, 360);
            f.host.Step();
            Assert.False(EventSystem.RaycastAny(centre));   // nothing to hit yet: the button has no graphic
            Assert.True(button.IsInteractable());

            // The group sits on the parent, and the button must take its interactable setting from
            // there.
            UIGroup group = panel.gameObject.AddComponent<UIGroup>();
            group.interactable = false;
            Image image = button.gameObject.AddComponent<Image>();
            f.host.Step();
            Assert.True(EventSystem.RaycastAny(centre));
            Assert.False(button.IsInteractable());
            // The panel has no graphic, so the button's new image is the only draw.
            Assert.Single(new UiRecorder().Frame().calls);

            // A copy carries the same kinds of component.
            Button copy = EngineObject.Instantiate(button, panel);
            // The copy is placed under the same panel and so falls under the same group; the next
            // line counts its image as the second draw.
            Assert.False(copy.IsInteractable());
            Assert.Equal(2, new UiRecorder().Frame().calls.Count);

            // Destroys the two components and leaves their objects alive; the step after them lets
            // that take effect.
            EngineObject.Destroy(group);
            EngineObject.Destroy(image);
            f.host.Step();
            Assert.True(button.IsInteractable());
            Assert.Single(new UiRecorder().Frame().calls);   // only the copy's image is left

            UIGroup again = panel.gameObject.AddComponent<UIGroup>();
            again.interactable = false;
            // A group added after another was destroyed counts straight away, with no frame
            // stepped.
            Assert.False(button.IsInteractable());
        }

        // ---- drawing -------------------------------------------------------------------------------

        [Fact]
        public void Canvases_draw_in_sorting_order_and_graphics_in_hierarchy_order_with_tint_and_alpha()
        {
            // The source starts at (10, 20) so that a renderer that ignored the sprite's offset
            // would be noticed.
            Sprite sprite = new Sprite("card", new Texture("card", 200, 100), new RectF(10, 20, 200, 100), new Vector2(0.5f, 0.5f));
            UIGroup group = null;
            Image bar = null;
            using var f = new UiFixture(() =>
            {
                Canvas top = UiFixture.MakeCanvas("Top", 2);
                Canvas bottom = UiFixture.MakeCanvas("Bottom", -1);
                UiFixture.MakeImage("T", top.transform, 0, 0, 10, 10).color = Color.red;
                Image back = UiFixture.MakeImage("Back", bottom.transform, 0, 0, 400, 200);
                back.sprite = sprite;
                group = back.gameObject.AddComponent<UIGroup>();
                UiFixture.MakeImage("Child", back.transform, 0, 0, 20, 20).color = new Color(0, 0, 1, 0.5f);
                bar = UiFixture.MakeImage("Bar", bottom.transform, 0, -300, 400, 20);
                bar.sprite = sprite;
                bar.type = ImageType.Filled;
                bar.fillAmount = 0.25f;
                Button b = bar.gameObject.AddComponent<Button>();
                b.interactable = false;   // its disabled tint multiplies the bar's colour
            });
            f.host.Step();
            var rec = new UiRecorder().Frame();
            // Order -1 draws before 2, and a parent before its child: Back, Child, Bar, then T. An
            // image without a sprite is a plain rectangle with no name, which leaves the space
            // after "rect".
            Assert.Equal(new[] { "tex card", "rect ", "tex card", "rect " }, rec.calls.ConvertAll(c => c.kind + " " + c.what));

            UiRecorder.Call back = rec.calls[0];
            Assert.Equal(new Vector2(640, 360), back.position);         // the pivot
            Assert.Equal(new Vector2(400, 200), back.size);
            // The origin is the pivot within the drawn size: half of 400×200.
            Assert.Equal(new Vector2(200, 100), back.origin);
            Assert.Equal(new RectF(10, 20, 200, 100), back.source);

            UiRecorder.Call child = rec.calls[1];
            // Rectangles are recorded by their top-left corner, so a 20×20 box centred at (640,
            // 360) starts at (630, 350).
            Assert.Equal(new Vector2(630, 350), child.position);
            Assert.Equal(new Color(0, 0, 1, 0.5f), child.color);

            UiRecorder.Call filled = rec.calls[2];
            // A fill of 0.25 cuts both the drawn width, 400 to 100, and the source width, 200 to
            // 50, so the picture is cropped and not squeezed.
            Assert.Equal(new Vector2(100, 20), filled.size);
            Assert.Equal(50, filled.source.width);
            // White times the disabled tint is the tint itself, while the next line shows that the
            // image's own colour is untouched.
            Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, filled.color);
            Assert.Equal(Color.white, bar.color);

            Assert.Equal(Color.red, rec.calls[3].color);

            group.alpha = 0.5f;
            rec.Frame();
            // Back is opaque, so it takes the group's 0.5. Child has 0.5 of its own, and 0.5 × 0.5
            // = 0.25.
            Assert.Equal(0.5f, rec.calls[0].color.a);
            Assert.Equal(0.25f, rec.calls[1].color.a);
            group.alpha = 0;
            rec.Frame();
            // At alpha 0 Back and Child are not drawn at all, which leaves Bar and T.
            Assert.Equal(2, rec.calls.Count);   // the hidden subtree is skipped
        }

        /// <summary>
        /// Draws one square image twice: fitted to a wide sprite, then as a plain turned rectangle.
        /// </summary>
        [Fact]
        public void Images_keep_their_aspect_and_turn_with_their_transform()
        {
            Image img = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                img = UiFixture.MakeImage("I", c.transform, 0, 0, 400, 400);
                img.sprite = new Sprite("wide", new Texture("wide", 200, 100), new RectF(0, 0, 200, 100), new Vector2(0.5f, 0.5f));
                img.preserveAspect = true;
            });
            var rec = new UiRecorder().Frame();
            // A 2:1 sprite in a 400×400 box keeps the full width and takes half the height; the
            // origin moves with it to stay at the centre.
            Assert.Equal(new Vector2(400, 200), rec.calls[0].size);
            Assert.Equal(new Vector2(200, 100), rec.calls[0].origin);

            img.preserveAspect = false;
            img.sprite = null;
            img.transform.localEulerAngles = new Vector3(0, 0, 30);
            rec.Frame();
            Assert.Equal("rect", rec.calls[0].kind);
            Assert.Equal(-30f, rec.calls[0].rotation, 3);   // counter-clockwise in the UI is negative on screen
            // The rectangle is passed as if it were not turned, 400×400 around (640, 360), with
            // the angle given separately.
            Assert.Equal(new Vector2(440, 160), rec.calls[0].position);
        }

        /// <summary>
        /// Guards the frame loop against garbage with a scene of five buttons, rich text and a
        /// slider, while a pointer hovers and a finger is held down.
        /// </summary>
        [Fact]
        public void Steady_ui_frames_allocate_nothing()
        {
            Text label = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                for (int i = 0; i < 5; i++) UiFixture.MakeButton("B" + i, c.transform, 0, i * 90 - 200);
                label = UiFixture.MakeRect("L", c.transform, 0, 300, 600, 60).gameObject.AddComponent<Text>();
                label.text = "Score <color=#ffcc00>1200</color> <size=30>best</size>";
                Slider s = UiFixture.MakeImage("S", c.transform, 400, 0, 200, 20).gameObject.AddComponent<Slider>();
                s.fillRect = UiFixture.MakeRect("F", s.transform, 0, 0, 0, 0);
            });
            // Recording would itself allocate, through strings and a growing list, so the recorder
            // only counts.
            var rec = new UiRecorder { record = false };
            // The button for i = 2 is at y -20, which is 380 on screen, so hover and press both
            // rest on it.
            f.engine.input.Pointer(new Vector2(640, 380));
            f.engine.input.TouchBegin(4, new Vector2(640, 380));
            f.host.Step(3);
            // Warms up the same two calls that are measured, so first-use costs such as compiling
            // and growing buffers fall outside the count.
            for (int i = 0; i < 3; i++) { EventSystem.ProcessFrame(); UIRenderer.Draw(rec); }
            // Counts bytes for the current thread alone, so work on other threads does not disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // Calls the event system and renderer directly rather than through host.Step, so
                // only these two are measured.
                EventSystem.ProcessFrame();
                UIRenderer.Draw(rec);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // Makes sure that something was drawn; an empty scene would allocate nothing too.
            Assert.True(rec.count > 0);
        }
    }
}
