namespace Zappolo.Platform
{
    /// <summary>
    /// An image the renderer can draw, known by its asset name. Its size is in art units (one unit of
    /// an SVG's view box is one world unit); the window decides at what pixel density it rasterises.
    /// </summary>
    public sealed class Texture
    {
        public readonly string name;
        public readonly float width;
        public readonly float height;
        /// <summary>The window's own handle for the uploaded image (null headless or until loaded).</summary>
        public object nativeHandle;
        /// <summary>False when the asset was missing or damaged; it then draws as nothing.</summary>
        public readonly bool valid;

        public Texture(string name, float width, float height, bool valid = true)
        {
            this.name = name;
            this.width = width;
            this.height = height;
            this.valid = valid;
        }

        public override string ToString() => name;
    }
}
