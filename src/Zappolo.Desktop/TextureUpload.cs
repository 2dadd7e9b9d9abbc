using System.Numerics;
using Raylib_cs;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Puts an image with its mipmap levels on the graphics card and has the driver settle the texture at
    /// once. A texture sent level by level is first kept by the software driver as separate level images;
    /// only the first draw that samples it gathers them into the texture proper and frees the images, so a
    /// texture not drawn yet (art of overlays not shown, a scene's art loaded ahead) costs about twice its
    /// pixels until then. One degenerate quad drawn with it right away does that gathering now: a copy of
    /// the pixels that its first real draw would have made anyway, and nothing reaches the screen.
    /// </summary>
    internal static class TextureUpload
    {
        /// <summary>On the window's thread. A texture with Id 0 failed.</summary>
        public static Texture2D Load(Image image, TextureFilter filter)
        {
            Texture2D tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) return tex;
            Raylib.SetTextureFilter(tex, filter);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            Settle(tex);
            return tex;
        }

        /// <summary>Settles a texture just uploaded (its sampling state set): one draw that covers no pixel.</summary>
        public static void Settle(Texture2D tex)
        {
            if (tex.Id == 0) return;
            // No area: covers no pixel, but the driver validates (and so settles) the bound texture.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 0, 0), Vector2.Zero, 0f, new Color(255, 255, 255, 0));
            Rlgl.DrawRenderBatchActive();
        }
    }
}
