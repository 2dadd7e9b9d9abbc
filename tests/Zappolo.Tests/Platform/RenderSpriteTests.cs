/*
 * Checks what SpriteRenderer components turn into on screen: draw order, tiling, pivot and
 * transform handling, culling, bounds, cloning and allocation. Scenes are built in the Host
 * callback, and then either host.Step() runs a whole frame or RenderPipeline.Render draws at once
 * into a RecordingRenderBackend whose commands are compared with pixel values worked out by hand.
 * With the default camera one unit is one pixel and the world origin lands at (640, 360), which
 * most expected numbers build on. The pipeline's registrations, statistics and UI hook are static
 * and shared between tests.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;
using static Zappolo.Tests.Platform.RenderTestKit;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// Shares the collection with the other engine tests so that they do not run in parallel and
    /// disturb the static registrations and counters.
    /// </summary>
    [Collection("engine")]
    public class RenderSpriteTests
    {
        const float Eps = 1e-3f;

        /// <summary>
        /// Lists texture names from oldest to newest recorded command. Only retained commands
        /// appear, so the recorder's capacity must cover the whole frame for the list to be
        /// complete.
        /// </summary>
        static List<string> DrawnNames(RecordingRenderBackend rec)
        {
            var names = new List<string>();
            for (int i = 0; i < rec.recordedCount; i++) names.Add(rec.GetRecorded(i).textureName);
            return names;
        }

        [Fact]
        public void Sprites_draw_by_sorting_order_with_ties_in_enable_order_and_skip_inactive_ones()
        {
            using var dir = new TempDir();
            SpriteRenderer late = null, mid = null, hiddenChild = null, disabled = null;
            using var host = Host(dir, () =>
            {
                AddCamera();
                AddSprite("b5", 5);
                AddSprite("a-1", -1);
                AddSprite("c5", 5);
                mid = AddSprite("d0", 0);
                late = AddSprite("e5", 5);
                var hidden = new GameObject("Hidden");
                // The child's own renderer stays enabled; it is skipped purely because its parent
                // is inactive.
                hiddenChild = AddSprite("hidden", 0, hidden.transform);
                hidden.SetActive(false);
                disabled = AddSprite("disabled", 1);
                disabled.enabled = false;
            });
            var rec = new RecordingRenderBackend();
            host.renderer = rec;

            host.Step();
            Assert.Equal(new[] { "a-1", "d0", "b5", "c5", "e5" }, DrawnNames(rec));
            Assert.Equal(5, RenderStats.worldDrawables);
            Assert.Equal(5, RenderStats.quads);

            // Orders changed at run time are picked up next frame; re-enabling joins the end of its tie group.
            mid.sortingOrder = 5;
            // Turning e5 off and on moves it to the end of the order-5 group. That is why d0,
            // which joins the group by a changed sortingOrder and keeps its older place in enable
            // order, still comes before it.
            late.enabled = false;
            late.enabled = true;
            disabled.enabled = true;
            // Activating the parent is enough to bring the child in, at its own order 0.
            hiddenChild.transform.parent.gameObject.SetActive(true);
            host.Step();
            Assert.Equal(new[] { "a-1", "hidden", "disabled", "b5", "c5", "d0", "e5" }, DrawnNames(rec));

            mid.sortingOrder = -5;
            EngineObject.Destroy(late.gameObject);
            host.Step();
            host.Step();
            Assert.Equal(new[] { "d0", "a-1", "hidden", "disabled", "b5", "c5" }, DrawnNames(rec));
            // Seven renderers were live before e5 was destroyed. Changing a sortingOrder neither
            // adds nor removes a registration.
            Assert.Equal(6, RenderPipeline.registeredCount);
        }

        public static IEnumerable<object[]> TiledCases()
        {
            // offset x → (source x, source width, screen x) of each quad; the region sits at (10, 5) in
            // its texture, tiles are 100 × 20 and the area is 250 × 20 from the pivot (bottom-left).
            yield return new object[] { 0f, new[] { (10f, 100f, 640f), (10f, 100f, 740f), (10f, 50f, 840f) } };
            // Offset 30 moves the pattern right, so the area opens with the last 30 units of the
            // region: source x = 10 + 100 − 30 = 80. The pieces 30 + 100 + 100 + 20 fill the 250
            // units.
            yield return new object[] { 30f, new[] { (80f, 30f, 640f), (10f, 100f, 670f), (10f, 100f, 770f), (10f, 20f, 870f) } };
            // Offsets wrap at the tile width, so 130 must give the same quads as 30.
            yield return new object[] { 130f, new[] { (80f, 30f, 640f), (10f, 100f, 670f), (10f, 100f, 770f), (10f, 20f, 870f) } };
            // A negative offset wraps upwards: −30 acts as 70, so the first piece is 70 wide and
            // starts at source x = 10 + 30 = 40.
            yield return new object[] { -30f, new[] { (40f, 70f, 640f), (10f, 100f, 710f), (10f, 80f, 810f) } };
            // A fractional offset is not rounded to whole texels: the first piece loses only half
            // a unit, and the last grows to 50.5 to fill the area.
            yield return new object[] { 99.5f, new[] { (10.5f, 99.5f, 640f), (10f, 100f, 739.5f), (10f, 50.5f, 839.5f) } };
        }

        [Theory]
        [MemberData(nameof(TiledCases))]
        public void Tiled_sprites_repeat_the_region_and_scroll_it_by_the_tile_offset(float offsetX, (float srcX, float srcW, float screenX)[] expected)
        {
            using var dir = new TempDir();
            SpriteRenderer belt = null;
            var tex = new Texture("belt", 200, 40);
            using var host = Host(dir, () =>
            {
                AddCamera();
                belt = new GameObject("Belt").AddComponent<SpriteRenderer>();
                belt.sprite = new Sprite("stripe", tex, new RectF(10, 5, 100, 20), new Vector2(0, 0));
                belt.drawMode = SpriteDrawMode.Tiled;
                belt.size = new Vector2(250, 20);
            });
            // Set after the scene is built and drawn without a Step, so the offset has to be read
            // at render time.
            belt.tileOffset = new Vector2(offsetX, 0);
            var rec = new RecordingRenderBackend();
            RenderPipeline.Render(rec);

            Assert.Equal(expected.Length, rec.recordedCount);
            for (int i = 0; i < expected.Length; i++)
            {
                DrawCommand c = rec.GetRecorded(i);
                // Source positions include the region's own (10, 5) corner; leaving it out would
                // sample outside the stripe.
                Assert.Equal(expected[i].srcX, c.source.x, Eps);
                Assert.Equal(expected[i].srcW, c.source.width, Eps);
                Assert.Equal(5, c.source.y, Eps);
                Assert.Equal(20, c.source.height, Eps);
                Assert.Equal(expected[i].screenX, c.position.X, Eps);
                Assert.Equal(340, c.position.Y, Eps); // top of the area: 20 units above the pivot
                // At one pixel per unit and scale 1, a piece is as wide on screen as in the
                // texture, so cutting a tile must never stretch it.
                Assert.Equal(expected[i].srcW, c.size.X, Eps);
            }
        }

        [Fact]
        public void Tiled_rows_scroll_upwards_with_a_positive_y_offset()
        {
            using var dir = new TempDir();
            SpriteRenderer wall = null;
            using var host = Host(dir, () =>
            {
                AddCamera();
                wall = new GameObject("Wall").AddComponent<SpriteRenderer>();
                wall.sprite = MakeSprite("brick", 10, 10, 0, 0);
                wall.drawMode = SpriteDrawMode.Tiled;
                wall.size = new Vector2(10, 20);
                wall.tileOffset = new Vector2(0, 3);
            });
            var rec = new RecordingRenderBackend();
            RenderPipeline.Render(rec);

            // Bottom to top: the top 3 texture rows of a brick (its lower part is below the area), a whole
            // brick, then the lower 7 rows of the next one.
            var rows = new List<(float srcY, float srcH, float screenY)>();
            for (int i = 0; i < rec.recordedCount; i++)
            {
                DrawCommand c = rec.GetRecorded(i);
                rows.Add((c.source.y, c.source.height, c.position.Y));
            }
            // The pivot is bottom-left, so the area spans screen y 340 to 360. Offset 3 puts a
            // 3-high piece at 357, a full tile at 347 and the remaining 7 at 340. Source y counts
            // from the top of the texture, so the cut top tile starts at 3 to keep its lower rows.
            Assert.Equal(new[] { (0f, 3f, 357f), (0f, 10f, 347f), (3f, 7f, 340f) }, rows.ToArray());
        }

        /// <summary>
        /// The expected position is the sprite's top-left corner after the transform. Pivot (0.5,
        /// 0.5) on 100 × 50 gives (640 − 50, 360 − 25) = (590, 335). A mirror shows as a negative
        /// source width while the size stays positive, and a negative scale combined with flipX
        /// cancels out. For a 90° turn about the bottom-left pivot, the local corner (0, 50) goes
        /// to (−50, 0), hence (590, 360); the angle is negated because screen y points down.
        /// </summary>
        [Theory]
        // pivot x, y | scale x, y | rotation | flipX | expected top-left x, y | size w, h | source width | screen rotation
        [InlineData(0.5f, 0.5f, 1, 1, 0, false, 590, 335, 100, 50, 100, 0)]
        [InlineData(0.5f, 0.5f, 2, 2, 0, false, 540, 310, 200, 100, 100, 0)]
        [InlineData(0f, 0f, 1, 1, 0, false, 640, 310, 100, 50, 100, 0)]
        [InlineData(0f, 0f, 1, 1, 0, true, 540, 310, 100, 50, -100, 0)]
        [InlineData(0f, 0f, -1, 1, 0, false, 540, 310, 100, 50, -100, 0)]
        [InlineData(0f, 0f, -1, 1, 0, true, 640, 310, 100, 50, 100, 0)]
        [InlineData(0f, 0f, 1, 1, 90, false, 590, 360, 100, 50, 100, -90)]
        [InlineData(1f, 0f, 1, 0.5f, 0, false, 540, 335, 100, 25, 100, 0)]
        public void Simple_sprites_sit_on_their_pivot_with_world_scale_rotation_and_flips(
            float px, float py, float sx, float sy, float rot, bool flipX,
            float x, float y, float w, float h, float srcW, float screenRot)
        {
            using var dir = new TempDir();
            using var host = Host(dir, () =>
            {
                AddCamera();
                // Scale and rotation come from a parent, so the renderer must use world values.
                var parent = new GameObject("Parent");
                parent.transform.localScale = new Vector3(sx, sy, 1);
                parent.transform.localEulerAngles = new Vector3(0, 0, rot);
                var sr = new GameObject("S", parent.transform).AddComponent<SpriteRenderer>();
                sr.sprite = MakeSprite("card", 100, 50, px, py);
                sr.flipX = flipX;
                sr.color = new Color(1, 0.5f, 0.25f, 0.8f);
            });
            var rec = new RecordingRenderBackend();
            RenderPipeline.Render(rec);

            // Single also proves that a simple sprite becomes exactly one quad.
            DrawCommand c = Assert.Single(DrawnCommands(rec));
            Assert.Equal(x, c.position.X, Eps);
            Assert.Equal(y, c.position.Y, Eps);
            Assert.Equal(w, c.size.X, Eps);
            Assert.Equal(h, c.size.Y, Eps);
            Assert.Equal(srcW, c.source.width, Eps);
            Assert.Equal(50, c.source.height, Eps);
            Assert.Equal(screenRot, c.rotation, Eps);
            // With a zero origin the quad turns about its position, which works only because that
            // position is already the rotated corner.
            Assert.Equal(Vector2.Zero, c.origin);
            Assert.Equal(new Color(1, 0.5f, 0.25f, 0.8f), c.tint);
        }

        /// <summary>
        /// Copies the retained commands into a list so that Assert.Single can check the count and
        /// hand back the command.
        /// </summary>
        static List<DrawCommand> DrawnCommands(RecordingRenderBackend rec)
        {
            var list = new List<DrawCommand>();
            for (int i = 0; i < rec.recordedCount; i++) list.Add(rec.GetRecorded(i));
            return list;
        }

        [Fact]
        public void Nothing_is_drawn_for_missing_or_invisible_sprites_or_ones_far_off_screen()
        {
            using var dir = new TempDir();
            using var host = Host(dir, () =>
            {
                AddCamera();
                new GameObject("NoSprite").AddComponent<SpriteRenderer>();
                // Zero alpha is enough to skip a sprite, even with a usable texture.
                AddSprite("clear").color = new Color(1, 1, 1, 0);
                var broken = new GameObject("Broken").AddComponent<SpriteRenderer>();
                broken.sprite = Sprite.Whole(new Texture("missing", 10, 10, valid: false));
                AddSprite("far").transform.localPosition = new Vector3(5000, 0, 0);
                // A zero scale on one axis leaves no area to draw, so the sprite is dropped even
                // though it sits mid-screen.
                AddSprite("flat").transform.localScale = new Vector3(1, 0, 1);
                // The centre lies 4 units past the right edge at x = 640, so this sprite is kept
                // only if culling looks at its extent and not just at its position.
                AddSprite("edge").transform.localPosition = new Vector3(644, 0, 0); // half a sprite on screen
            });
            var rec = new RecordingRenderBackend();
            RenderPipeline.Render(rec);
            Assert.Equal(new[] { "edge" }, DrawnNames(rec));
        }

        [Fact]
        public void Bounds_cover_the_transformed_area()
        {
            using var dir = new TempDir();
            SpriteRenderer sr = null, tiled = null;
            using var host = Host(dir, () =>
            {
                sr = new GameObject("S").AddComponent<SpriteRenderer>();
                sr.sprite = MakeSprite("card", 100, 50, 0, 0);
                sr.transform.localPosition = new Vector3(10, 20, 0);
                sr.transform.localScale = new Vector3(2, 2, 1);
                sr.transform.localEulerAngles = new Vector3(0, 0, 90);
                tiled = new GameObject("T").AddComponent<SpriteRenderer>();
                tiled.sprite = MakeSprite("tile", 10, 10);
                tiled.drawMode = SpriteDrawMode.Tiled;
                tiled.size = new Vector2(300, 40);
            });
            RectF b = sr.bounds;
            // Scaling makes the card 200 × 100, and the 90° turn about the bottom-left pivot makes
            // it span x −100 to 0 and y 0 to 200. Adding the position (10, 20) gives a left edge
            // of −90 and a bottom edge of 20. Bounds are in world units with y up, and this scene
            // has no camera.
            Assert.Equal(-90, b.x, Eps);
            Assert.Equal(20, b.y, Eps);
            Assert.Equal(100, b.width, Eps);
            Assert.Equal(200, b.height, Eps);
            RectF t = tiled.bounds;
            // In tiled mode the bounds follow size and not the 10 × 10 sprite: 300 × 40 around a
            // centred pivot starts at (−150, −20).
            Assert.Equal(-150, t.x, Eps);
            Assert.Equal(-20, t.y, Eps);
            Assert.Equal(300, t.width, Eps);
            Assert.Equal(40, t.height, Eps);
        }

        [Fact]
        public void Instantiate_copies_a_sprite_renderer_that_draws_on_its_own()
        {
            using var dir = new TempDir();
            GameObject template = null;
            Sprite stripe = MakeSprite("stripe", 20, 10);
            using var host = Host(dir, () =>
            {
                AddCamera();
                template = GameObject.Template("Pizza");
                var sr = template.AddComponent<SpriteRenderer>();
                sr.sprite = stripe;
                sr.color = new Color(1, 0, 0, 0.5f);
                sr.flipX = true;
                sr.flipY = true;
                sr.sortingOrder = 3;
                sr.drawMode = SpriteDrawMode.Tiled;
                sr.size = new Vector2(40, 10);
                sr.tileOffset = new Vector2(5, 0);
                // Disabled on the template so that the test can also see the enabled flag being
                // copied.
                sr.enabled = false;
            });
            Assert.Equal(0, RenderPipeline.registeredCount); // a template never draws

            SpriteRenderer a = EngineObject.Instantiate(template).GetComponent<SpriteRenderer>();
            SpriteRenderer b = EngineObject.Instantiate(template).GetComponent<SpriteRenderer>();
            // The Sprite is shared by reference between template and copies, while the settings
            // below are carried over by value.
            Assert.Same(stripe, a.sprite);
            Assert.Equal(new Color(1, 0, 0, 0.5f), a.color);
            Assert.True(a.flipX && a.flipY);
            Assert.Equal(3, a.sortingOrder);
            Assert.Equal(SpriteDrawMode.Tiled, a.drawMode);
            Assert.Equal(new Vector2(40, 10), a.size);
            Assert.Equal(new Vector2(5, 0), a.tileOffset);
            Assert.False(a.enabled);
            // Copies of a disabled renderer are not registered either; they join only when enabled
            // below.
            Assert.Equal(0, RenderPipeline.registeredCount);

            a.enabled = true;
            b.enabled = true;
            b.color = Color.white;
            // Recolouring b must leave the template untouched, or later copies would inherit the
            // change.
            Assert.Equal(new Color(1, 0, 0, 0.5f), template.GetComponent<SpriteRenderer>().color);
            var rec = new RecordingRenderBackend();
            RenderPipeline.Render(rec);
            Assert.Equal(2, RenderPipeline.registeredCount);
            Assert.Equal(2, RenderStats.worldDrawables);
            // Each 40-unit strip is cut into 5 + 20 + 15, in a single row because the area is as
            // high as the tile.
            Assert.Equal(6, rec.textureDraws); // 40 units of a 20-unit tile scrolled by 5: three pieces each

            EngineObject.Destroy(a.gameObject);
            // The registration is checked after a Step, once the destroyed object has had a frame
            // in which to leave.
            host.Step();
            Assert.Equal(1, RenderPipeline.registeredCount);
        }

        [Fact]
        public void Rendering_a_steady_scene_allocates_nothing()
        {
            using var dir = new TempDir();
            var sprites = new List<SpriteRenderer>();
            using var host = Host(dir, () =>
            {
                AddCamera();
                for (int i = 0; i < 200; i++)
                {
                    SpriteRenderer s = AddSprite("s" + i, i % 7);
                    s.transform.localPosition = new Vector3(i * 3 - 300, i % 50, 0);
                    s.transform.localEulerAngles = new Vector3(0, 0, i);
                    sprites.Add(s);
                }
                SpriteRenderer belt = AddSprite("belt", 2);
                belt.drawMode = SpriteDrawMode.Tiled;
                belt.size = new Vector2(1200, 10);
                // Added last, so the belt sits at index 200, which the measured loop relies on.
                sprites.Add(belt);
            });
            // Deliberately smaller than the scene, so the recorder has to overwrite old commands
            // throughout and must do that without allocating too.
            var rec = new RecordingRenderBackend(64);
            var saved = RenderPipeline.uiPass;
            // The delegate is created before measuring, and a span over a string literal needs no
            // heap memory, so the UI pass adds nothing to the count.
            Action<IRenderBackend> ui = b => b.DrawText("score".AsSpan(), new Vector2(10, 10), 20, Color.white);
            RenderPipeline.uiPass = ui;
            try
            {
                // Warm-up frames let first-use work, such as growing buffers, happen before the
                // baseline is taken.
                for (int i = 0; i < 3; i++) RenderPipeline.Render(rec);
                // This counter covers the current thread only, so allocations elsewhere in the
                // test process cannot upset the exact zero below.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < 50; f++)
                {
                    // Orders run from 0 to 6, so 6 − order mirrors them within the same range: 1
                    // becomes 5, while 3 stays put. Each of the first 50 sprites changes once.
                    sprites[f].sortingOrder = 6 - sprites[f].sortingOrder; // keeps the sort pass busy
                    sprites[200].tileOffset = new Vector2(f * 1.5f, 0);
                    RenderPipeline.Render(rec);
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(0, allocated);
                // Guards against a hollow pass: zero allocations would mean little if the scene
                // had been culled or not drawn.
                Assert.True(RenderStats.quads > 200);
                Assert.Equal(1, RenderStats.texts);
            }
            finally { RenderPipeline.uiPass = saved; }
        }
    }
}
