using Raylib_cs;

namespace Zappolo.Desktop
{
    /// <summary>What <see cref="Zappolo.Platform.Texture.nativeHandle"/> holds on the desktop: the uploaded image and its texels per art unit.</summary>
    public sealed class RaylibTextureHandle
    {
        public readonly string name;
        public Texture2D texture;
        public readonly float scaleX, scaleY;
        public bool mipmapped;
        /// <summary>True for the transparent stand-in of a missing or damaged image.</summary>
        public readonly bool standIn;
        /// <summary>Drawn at least once since it went on the card.</summary>
        public bool drawn;

        // Where its pixels can be read again after the texture was put away (see TextureUploader): the
        // uploader that put it away, the SVG, and the cache file with the raster's size.
        internal TextureUploader keeper;
        internal string svgPath;
        internal byte[] cacheFile;
        internal int width, height, levels;

        public RaylibTextureHandle(string name, Texture2D texture, float scaleX, float scaleY, bool standIn)
        {
            this.name = name;
            this.texture = texture;
            this.scaleX = scaleX;
            this.scaleY = scaleY;
            this.standIn = standIn;
        }

        /// <summary>Off the card to save memory, until it is drawn again.</summary>
        public bool putAway => texture.Id == 0 && keeper != null;

        /// <summary>Puts a texture that was put away back on the card (on the window's thread, in a frame); false if it cannot be.</summary>
        public bool Restore() => keeper != null && keeper.Restore(this);
    }
}
