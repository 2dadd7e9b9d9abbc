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

        public RaylibTextureHandle(string name, Texture2D texture, float scaleX, float scaleY, bool standIn)
        {
            this.name = name;
            this.texture = texture;
            this.scaleX = scaleX;
            this.scaleY = scaleY;
            this.standIn = standIn;
        }
    }
}
