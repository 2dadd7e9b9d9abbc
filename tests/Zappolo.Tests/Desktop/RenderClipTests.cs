/*
 * Checks the CPU clipping in ClipQuad, which takes the screen rectangle and the texture region by
 * reference, cuts both and returns whether anything is left to draw. One theory compares the cut
 * rectangles with worked numbers through Near; the other covers quads that must be refused.
 */
using Raylib_cs;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    /// <summary>Upright quads are cut to the clip on the CPU, so the texture region must shrink in step, flips included.</summary>
    [Collection("engine")]
    public class RenderClipTests
    {
        /// <summary>
        /// Row two cuts 50 of 100 screen units from the left, so half of the 200 texels go: the
        /// region starts at 10 + 100 = 110 and is 100 wide. With width -200 the cut side shows the
        /// far texels, so x stays 10 and only the width shrinks, to -100.
        /// </summary>
        [Theory]
        // dst (x, y, w, h) | src (x, y, w, h) | clip (x0, y0, x1, y1) | expected dst | expected src
        [InlineData(10, 10, 50, 50, 0, 0, 100, 100, 0, 0, 200, 200, 10, 10, 50, 50, 0, 0, 100, 100)]
        [InlineData(0, 0, 100, 50, 10, 20, 200, 100, 50, 0, 500, 500, 50, 0, 50, 50, 110, 20, 100, 100)]
        [InlineData(0, 0, 100, 50, 10, 20, -200, 100, 50, 0, 500, 500, 50, 0, 50, 50, 10, 20, -100, 100)]
        [InlineData(0, 0, 100, 100, 0, 0, 100, -100, 0, 25, 500, 500, 0, 25, 100, 75, 0, 0, 100, -75)]
        [InlineData(0, 0, 100, 100, 0, 0, 100, 100, 20, 30, 70, 90, 20, 30, 50, 60, 20, 30, 50, 60)]
        [InlineData(0, 0, 100, 100, 0, 0, -100, -100, 20, 30, 70, 90, 20, 30, 50, 60, 30, 10, -50, -60)]
        public void TheSourceRegionShrinksWithTheQuad(
            float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh,
            float cx0, float cy0, float cx1, float cy1,
            float ex, float ey, float ew, float eh, float esx, float esy, float esw, float esh)
        {
            var dst = new Rectangle(dx, dy, dw, dh);
            var src = new Rectangle(sx, sy, sw, sh);
            Assert.True(RaylibRenderBackend.ClipQuad(ref dst, ref src, cx0, cy0, cx1, cy1));
            Near(new[] { ex, ey, ew, eh }, dst);
            Near(new[] { esx, esy, esw, esh }, src);
        }

        static void Near(float[] expected, Rectangle r)
        {
            float[] actual = { r.X, r.Y, r.Width, r.Height };
            for (int i = 0; i < 4; i++) Assert.True(System.Math.Abs(expected[i] - actual[i]) < 1e-3f, "component " + i + ": expected " + expected[i] + ", got " + actual[i]);
        }

        /// <summary>
        /// Touching counts as outside: a quad that ends at x 10 is refused by a clip that starts at
        /// 10. The last row has a clip of no width, x 5 to 5.
        /// </summary>
        [Theory]
        [InlineData(0, 0, 10, 10, 10, 0, 20, 20)]
        [InlineData(0, 0, 10, 10, 0, 10, 20, 20)]
        [InlineData(50, 50, 10, 10, 0, 0, 20, 20)]
        [InlineData(0, 0, 10, 10, 5, 5, 5, 9)]
        public void AQuadOutsideTheClipIsNotDrawn(float dx, float dy, float dw, float dh, float cx0, float cy0, float cx1, float cy1)
        {
            var dst = new Rectangle(dx, dy, dw, dh);
            var src = new Rectangle(0, 0, 10, 10);
            Assert.False(RaylibRenderBackend.ClipQuad(ref dst, ref src, cx0, cy0, cx1, cy1));
        }
    }
}
