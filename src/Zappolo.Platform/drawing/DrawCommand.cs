using System.Numerics;

namespace Zappolo.Platform
{
    public enum DrawKind { Texture, Rect, Line, Text }

    /// <summary>One draw call as a <see cref="RecordingRenderBackend"/> saw it.</summary>
    public struct DrawCommand
    {
        public DrawKind kind;
        public Texture texture;
        /// <summary>The texture region (textures only; a negative extent is a flip).</summary>
        public RectF source;
        /// <summary>Top-left or anchor in screen pixels; a line's start.</summary>
        public Vector2 position;
        /// <summary>Size in pixels; a line's width in x; a text's size in y.</summary>
        public Vector2 size;
        /// <summary>The rotation pivot, in pixels from the quad's top-left (textures only).</summary>
        public Vector2 origin;
        /// <summary>A line's end.</summary>
        public Vector2 end;
        /// <summary>Degrees clockwise on screen.</summary>
        public float rotation;
        public Color tint;
        internal char[] textBuffer;
        internal int textLength;

        public string textureName => texture?.name;

        /// <summary>The text of a text command (cut to the recorder's text capacity); null otherwise.</summary>
        public string text => kind == DrawKind.Text && textBuffer != null ? new string(textBuffer, 0, textLength) : null;

        public override string ToString() => kind == DrawKind.Text ? "Text '" + text + "' at " + position : kind + " " + textureName + " at " + position + " size " + size;
    }
}
