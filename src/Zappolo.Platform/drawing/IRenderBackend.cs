using System;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// What the engine's renderer needs from a window. All positions are screen pixels, origin at the
    /// top-left, y down; rotations are degrees clockwise on screen.
    /// </summary>
    public interface IRenderBackend
    {
        void BeginFrame(int screenWidth, int screenHeight, Color clearColor);

        /// <summary>
        /// Draws a region of a texture. <paramref name="source"/> is in texture units (origin top-left; a
        /// negative width or height flips). The quad of <paramref name="size"/> pixels is placed so that the
        /// point <paramref name="origin"/> (pixels from its top-left) lands on <paramref name="position"/>,
        /// and is rotated about that point.
        /// </summary>
        void DrawTexture(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Color tint);

        /// <summary>A filled rectangle, optionally rotated about its centre.</summary>
        void DrawRect(RectF rect, float rotationDegrees, Color color);

        /// <summary>A line segment of a given width.</summary>
        void DrawLine(Vector2 from, Vector2 to, float width, Color color);

        /// <summary>One run of text with its top-left at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
        void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color);

        /// <summary>The width and height in pixels of a run of text at that size.</summary>
        Vector2 MeasureText(ReadOnlySpan<char> text, float size);

        /// <summary>Clips later draws to a rectangle (null: no clip).</summary>
        void SetClip(RectF? rect);

        void EndFrame();
    }
}
