using System;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// A backend that draws nothing: it counts calls and keeps the last commands of the frame in a ring
    /// buffer allocated up front, so tests and the headless benchmark can look at a frame without
    /// disturbing the allocation figures.
    /// </summary>
    public sealed class RecordingRenderBackend : IRenderBackend
    {
        readonly DrawCommand[] ring;
        readonly char[][] textBuffers;
        int head;   // next slot to write
        int stored; // how many slots hold commands

        /// <summary>When true (the default) the recorded commands are those of the current or last frame.</summary>
        public bool clearEachFrame = true;

        // Counts for the current (or last finished) frame.
        public int textureDraws { get; private set; }
        public int rectDraws { get; private set; }
        public int lineDraws { get; private set; }
        public int textDraws { get; private set; }
        public int clipChanges { get; private set; }
        public int drawCalls => textureDraws + rectDraws + lineDraws + textDraws;

        /// <summary>Frames begun and ended since the backend was made.</summary>
        public int framesBegun { get; private set; }
        public int framesEnded { get; private set; }
        public long totalDrawCalls { get; private set; }
        /// <summary>Draws or clips issued outside BeginFrame … EndFrame, which a real window would lose.</summary>
        public int callsOutsideFrame { get; private set; }
        public bool inFrame { get; private set; }

        public int screenWidth { get; private set; }
        public int screenHeight { get; private set; }
        public Color clearColor { get; private set; }
        public RectF? clip { get; private set; }

        /// <param name="capacity">How many of the latest commands to keep (0: count only).</param>
        /// <param name="textCapacity">Characters kept per text command.</param>
        public RecordingRenderBackend(int capacity = 256, int textCapacity = 64)
        {
            if (capacity < 0) capacity = 0;
            if (textCapacity < 0) textCapacity = 0;
            ring = new DrawCommand[capacity];
            textBuffers = new char[capacity][];
            for (int i = 0; i < capacity; i++) textBuffers[i] = new char[textCapacity];
        }

        public int capacity => ring.Length;

        /// <summary>Commands held, at most <see cref="capacity"/>.</summary>
        public int recordedCount => stored;

        /// <summary>A held command, 0 the oldest held.</summary>
        public DrawCommand GetRecorded(int index)
        {
            if ((uint)index >= (uint)stored) throw new ArgumentOutOfRangeException(nameof(index));
            int start = head - stored;
            if (start < 0) start += ring.Length;
            return ring[(start + index) % ring.Length];
        }

        /// <summary>How many held texture draws used the texture of that name.</summary>
        public int CountTexture(string textureName)
        {
            int n = 0;
            for (int i = 0; i < stored; i++)
            {
                DrawCommand c = GetRecorded(i);
                if (c.kind == DrawKind.Texture && c.texture != null && c.texture.name == textureName) n++;
            }
            return n;
        }

        public void ClearRecorded() { head = 0; stored = 0; }

        public void BeginFrame(int screenWidth, int screenHeight, Color clearColor)
        {
            framesBegun++;
            inFrame = true;
            this.screenWidth = screenWidth;
            this.screenHeight = screenHeight;
            this.clearColor = clearColor;
            clip = null;
            textureDraws = rectDraws = lineDraws = textDraws = clipChanges = 0;
            if (clearEachFrame) ClearRecorded();
        }

        public void EndFrame()
        {
            if (!inFrame) callsOutsideFrame++;
            framesEnded++;
            inFrame = false;
        }

        public void DrawTexture(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Color tint)
        {
            textureDraws++;
            Counted();
            if (ring.Length == 0) return;
            ref DrawCommand c = ref Next();
            c.kind = DrawKind.Texture;
            c.texture = texture;
            c.source = source;
            c.position = position;
            c.size = size;
            c.origin = origin;
            c.rotation = rotationDegrees;
            c.tint = tint;
        }

        public void DrawRect(RectF rect, float rotationDegrees, Color color)
        {
            rectDraws++;
            Counted();
            if (ring.Length == 0) return;
            ref DrawCommand c = ref Next();
            c.kind = DrawKind.Rect;
            c.position = new Vector2(rect.x, rect.y);
            c.size = new Vector2(rect.width, rect.height);
            c.rotation = rotationDegrees;
            c.tint = color;
        }

        public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
        {
            lineDraws++;
            Counted();
            if (ring.Length == 0) return;
            ref DrawCommand c = ref Next();
            c.kind = DrawKind.Line;
            c.position = from;
            c.end = to;
            c.size = new Vector2(width, 0);
            c.tint = color;
        }

        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
        {
            textDraws++;
            Counted();
            if (ring.Length == 0) return;
            int slot = head;
            ref DrawCommand c = ref Next();
            c.kind = DrawKind.Text;
            c.position = position;
            c.size = MeasureText(text, size);
            c.tint = color;
            char[] buf = textBuffers[slot];
            int n = Math.Min(text.Length, buf.Length);
            text.Slice(0, n).CopyTo(buf);
            c.textBuffer = buf;
            c.textLength = n;
        }

        /// <summary>A fixed-pitch estimate: 0.55 × size per character, one size tall.</summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new Vector2(0.55f * size * text.Length, size);

        public void SetClip(RectF? rect)
        {
            if (!inFrame) callsOutsideFrame++;
            clipChanges++;
            clip = rect;
        }

        void Counted()
        {
            totalDrawCalls++;
            if (!inFrame) callsOutsideFrame++;
        }

        ref DrawCommand Next()
        {
            ref DrawCommand c = ref ring[head];
            c = default;
            head = (head + 1) % ring.Length;
            if (stored < ring.Length) stored++;
            return ref c;
        }
    }
}
