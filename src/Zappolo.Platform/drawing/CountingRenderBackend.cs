/*
 * Wraps another backend and tallies textures and rectangles as quads, and lines and texts apart,
 * before forwarding each call unchanged. Frame, clip and measuring calls pass through uncounted.
 */
using System;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>Passes every call to the window's backend and counts the draws for <see cref="RenderStats"/>.</summary>
    internal sealed class CountingRenderBackend : IRenderBackend
    {
        /// <summary>
        /// Must be set before the first backend call, as each of them goes straight to it without a
        /// null check.
        /// </summary>
        internal IRenderBackend inner;
        internal int quads, texts, lines;

        internal int drawCalls => quads + texts + lines;

        /// <summary>
        /// BeginFrame does not do this, so the counts keep growing across frames until the owner
        /// calls it.
        /// </summary>
        internal void ResetCounts() { quads = 0; texts = 0; lines = 0; }

        public void BeginFrame(int screenWidth, int screenHeight, Color clearColor) => inner.BeginFrame(screenWidth, screenHeight, clearColor);

        public void DrawTexture(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Color tint)
        {
            // Counted before forwarding, so a draw that throws in the inner backend is still
            // included.
            quads++;
            inner.DrawTexture(texture, source, position, size, origin, rotationDegrees, tint);
        }

        public void DrawRect(RectF rect, float rotationDegrees, Color color)
        {
            quads++;
            inner.DrawRect(rect, rotationDegrees, color);
        }

        public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
        {
            lines++;
            inner.DrawLine(from, to, width, color);
        }

        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
        {
            texts++;
            inner.DrawText(text, position, size, color);
        }

        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => inner.MeasureText(text, size);

        public void SetClip(RectF? rect) => inner.SetClip(rect);

        public void EndFrame() => inner.EndFrame();
    }
}
