/*
 * Stands in for a real renderer and turns texture, rectangle and text draws into Call records that
 * tests can compare. UIRenderer.Draw drives it through IRenderBackend, and Frame wraps that for a
 * test: it empties the list, draws and returns the recorder itself. The list is reused from draw
 * to draw, so read or copy what you need before the next Frame.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>A backend that keeps every UI draw call of a frame as text-friendly records.</summary>
    public sealed class UiRecorder : IRenderBackend
    {
        public struct Call
        {
            /// <summary>
            /// Tells which fields mean something: a "rect" leaves what null and position is its
            /// top-left corner, while a "text" puts the font size in size.y and leaves size.x at 0.
            /// </summary>
            public string kind;      // "tex", "rect", "text"
            public string what;      // texture name or text
            public RectF source;
            public Vector2 position, size, origin;
            public float rotation;
            public Color color;
            public override string ToString() => kind + " " + what + " at " + position + " size " + size;
        }

        public readonly List<Call> calls = new List<Call>();
        /// <summary>False: only count calls (for allocation checks).</summary>
        public bool record = true;
        /// <summary>
        /// Goes up on every texture, rectangle and text draw, even with record off, and is not
        /// reset by BeginFrame or Frame.
        /// </summary>
        public int count;
        /// <summary>Measure used when drawing; null: the 0.55 × size stand-in.</summary>
        public TextMeasurer measure;

        public void BeginFrame(int screenWidth, int screenHeight, Color clearColor) => calls.Clear();
        public void EndFrame() { }
        public void SetClip(RectF? rect) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }

        public void DrawTexture(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Color tint)
            { count++; if (record) calls.Add(new Call { kind = "tex", what = texture?.name, source = source, position = position, size = size, origin = origin, rotation = rotationDegrees, color = tint }); }

        public void DrawRect(RectF rect, float rotationDegrees, Color color)
            { count++; if (record) calls.Add(new Call { kind = "rect", position = new Vector2(rect.x, rect.y), size = new Vector2(rect.width, rect.height), rotation = rotationDegrees, color = color }); }

        /// <summary>
        /// The span is copied to a string because the record outlives the call. That copy
        /// allocates, which is why it happens only while record is true.
        /// </summary>
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
            { count++; if (record) calls.Add(new Call { kind = "text", what = text.ToString(), position = position, size = new Vector2(0, size), color = color }); }

        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => measure != null ? measure(text, size) : TextMeasure.Default(text, size);

        /// <summary>Draws the UI alone into a fresh list.</summary>
        public UiRecorder Frame()
        {
            // Cleared here because UIRenderer.Draw is called directly, outside a host frame, and
            // earlier records would otherwise shift the indexes tests use.
            calls.Clear();
            UIRenderer.Draw(this);
            return this;
        }
    }
}
