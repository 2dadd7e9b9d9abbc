/*
 * Checks how a camera maps world positions to pixels, which camera counts as the main one, and
 * what a frame contains with and without one. Each test builds its scene in a callback given to
 * Host, then queries the camera directly or renders into a RecordingRenderBackend and reads the
 * recorded commands back. Camera.main, RenderPipeline.uiPass and RenderStats are static, so a
 * replaced hook has to be put back and hosts have to be disposed for the next test to start from a
 * known state.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;
using static Zappolo.Tests.Platform.RenderTestKit;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// Classes in the same xUnit collection do not run in parallel, which these tests need because
    /// they share static engine state.
    /// </summary>
    [Collection("engine")]
    public class RenderCameraTests
    {
        const float Eps = 1e-3f;

        /// <summary>
        /// The scale is 720 / (2 × size) pixels per unit, and y flips because screen y grows
        /// downwards. In the last row size 90 gives 4 px per unit: x = 640 + (210 − 200) × 4 = 680
        /// and y = 360 − (−95 + 100) × 4 = 340.
        /// </summary>
        [Theory]
        // camera x, y, size | world x, y | screen x, y   (1280 × 720)
        [InlineData(0, 0, 360, 0, 0, 640, 360)]
        [InlineData(0, 0, 360, 100, 50, 740, 310)]
        [InlineData(0, 0, 360, -640, -360, 0, 720)]
        [InlineData(0, 0, 180, 100, 50, 840, 260)]
        [InlineData(200, -100, 360, 200, -100, 640, 360)]
        [InlineData(200, -100, 360, 0, 0, 440, 260)]
        [InlineData(200, -100, 90, 210, -95, 680, 340)]
        public void World_points_map_to_screen_pixels_and_back(float cx, float cy, float size, float wx, float wy, float sx, float sy)
        {
            // Using variables are disposed in reverse order, so the host shuts down before the
            // directory it was given is released.
            using var dir = new TempDir();
            Camera cam = null;
            // The callback has run by the time Host returns, so cam is already set for the lines
            // below.
            using var host = Host(dir, () => cam = AddCamera(size, cx, cy));

            Vector3 s = cam.WorldToScreenPoint(new Vector3(wx, wy, 7));
            Assert.Equal(sx, s.X, Eps);
            Assert.Equal(sy, s.Y, Eps);
            Assert.Equal(7, s.Z);

            Vector3 w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
            Assert.Equal(wx, w.X, Eps);
            Assert.Equal(wy, w.Y, Eps);
        }

        [Theory]
        [InlineData(1280, 720, 360)]
        [InlineData(1920, 1080, 360)]
        [InlineData(720, 1280, 360)]
        [InlineData(1000, 1000, 5)]
        [InlineData(2560, 1080, 100)]
        public void Orthographic_size_fixes_the_visible_height_and_the_aspect_sets_the_width(int w, int h, float size)
        {
            using var dir = new TempDir();
            Camera cam = null;
            using var host = Host(dir, () => cam = AddCamera(size), w, h);

            float aspect = (float)w / h;
            Assert.Equal(aspect, cam.aspect, 1e-5f);
            // Only the height enters the scale: 1000 × 1000 with size 5 gives 100 px per unit,
            // whatever the width.
            Assert.Equal(h / (2f * size), cam.View().pixelsPerUnit, 1e-4f);
            Vector3 topLeft = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
            Vector3 bottomRight = cam.ScreenToWorldPoint(new Vector3(w, h, 0));
            // For 2560 × 1080 and size 100 the aspect is about 2.370, so the left edge lies near x
            // = −237.04.
            Assert.Equal(-aspect * size, topLeft.X, 1e-2f);
            Assert.Equal(size, topLeft.Y, 1e-2f);
            Assert.Equal(aspect * size, bottomRight.X, 1e-2f);
            Assert.Equal(-size, bottomRight.Y, 1e-2f);
        }

        [Fact]
        public void Shaking_the_camera_transform_moves_everything_drawn_the_other_way()
        {
            using var dir = new TempDir();
            Camera cam = null;
            using var host = Host(dir, () =>
            {
                // The camera sits in a rig, so the view must follow the world position, not the local one.
                var rig = new GameObject("Rig");
                rig.transform.localPosition = new Vector3(10, 0, 0);
                cam = new GameObject("Camera", rig.transform).AddComponent<Camera>();
                cam.orthographicSize = 180; // 2 px per unit
                AddSprite("dot", 0, null, 2, 2);
            });
            var rec = new RecordingRenderBackend();
            host.renderer = rec;

            host.Step();
            // The rig puts the camera at world x = 10, which shifts the dot 20 px left; the extra
            // 2 px are half of the 2-unit sprite, as a command's position is its top-left corner.
            Vector2 still = rec.GetRecorded(0).position;
            Assert.Equal(new Vector2(640 - 20 - 2, 360 - 2), still);

            // The camera is now at world (14, −3): 4 units right moves the dot 8 px left, and 3
            // units down moves it 6 px up.
            cam.transform.localPosition = new Vector3(4, -3, 0);
            host.Step();
            Vector2 shaken = rec.GetRecorded(0).position;
            Assert.Equal(still.X - 8, shaken.X, Eps);
            Assert.Equal(still.Y - 6, shaken.Y, Eps);
        }

        [Fact]
        public void Main_camera_is_the_first_enabled_one_and_is_handed_on_when_it_goes()
        {
            using var dir = new TempDir();
            Camera a = null, b = null;
            using (var host = Host(dir, () => { a = AddCamera(); b = AddCamera(); }))
            {
                Assert.Same(a, Camera.main);
                a.enabled = false;
                Assert.Same(b, Camera.main);
                // Coming back does not reclaim the role: a now queues behind b, which stays main.
                a.enabled = true;
                Assert.Same(b, Camera.main);
                // The hand-over is checked only after a Step, so the destruction has a frame in
                // which to complete.
                EngineObject.Destroy(b.gameObject);
                host.Step();
                Assert.Same(a, Camera.main);
                a.gameObject.SetActive(false);
                Assert.Null(Camera.main);
                a.gameObject.SetActive(true);
                Assert.Same(a, Camera.main);
            }
            Assert.Null(Camera.main);

            // A second engine in the same process starts without the first one's cameras.
            using var dir2 = new TempDir();
            using var host2 = Host(dir2, () => { });
            Assert.Null(Camera.main);
        }

        [Fact]
        public void Without_a_camera_the_frame_clears_to_black_skips_the_world_and_still_draws_the_ui()
        {
            using var dir = new TempDir();
            Camera cam = null;
            using var host = Host(dir, () => { AddSprite("s"); cam = AddCamera(); cam.backgroundColor = new Color(0.2f, 0.3f, 0.4f); });
            var order = new List<string>();
            var rec = new RecordingRenderBackend();
            var saved = RenderPipeline.uiPass;
            // The callback notes how many textures were drawn before it ran, so the string itself
            // proves the order of world and UI.
            RenderPipeline.uiPass = b => { order.Add("ui:" + rec.textureDraws); b.DrawRect(new RectF(0, 0, 5, 5), 0, Color.white); };
            try
            {
                RenderPipeline.Render(rec);
                Assert.Equal(new Color(0.2f, 0.3f, 0.4f), rec.clearColor);
                Assert.Equal(new[] { "ui:1" }, order); // the UI comes after the world
                Assert.Equal(1, rec.rectDraws);
                Assert.Equal(1, rec.framesEnded);

                cam.enabled = false;
                order.Clear();
                RenderPipeline.Render(rec);
                Assert.Equal(Color.black, rec.clearColor);
                Assert.Equal(0, rec.textureDraws);
                Assert.Equal(new[] { "ui:0" }, order);
                // Still 1 after a second render, because the counters restart with each frame.
                Assert.Equal(1, rec.rectDraws);
                Assert.Equal(0, rec.callsOutsideFrame);
                // The single quad is the UI rectangle, so rectangles count here as well as
                // textures.
                Assert.Equal(1, RenderStats.quads);
                Assert.Equal(0, RenderStats.worldDrawables);
            }
            finally { RenderPipeline.uiPass = saved; }
        }
    }
}
