using System;
using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;
using Color = Zappolo.Platform.Color;
using Texture = Zappolo.Platform.Texture;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Puts on the graphics card, just before the first frame draws, only the art that frame draws (a
    /// pass of the frame's drawing that draws nothing finds it); what else the first scene loaded (the
    /// hidden overlays' boards) goes up once the frame is on screen, through the uploader. Window thread.
    /// </summary>
    public sealed class FirstFrameArt : IRenderBackend
    {
        readonly TextureUploader textures;
        readonly SvgRasterCache rasters;
        readonly RaylibRenderBackend backend;
        readonly List<Texture> seen = new List<Texture>();
        bool collecting;
        int uploaded, fromCache, failures;

        public FirstFrameArt(TextureUploader textures, SvgRasterCache rasters, RaylibRenderBackend backend)
        {
            this.textures = textures;
            this.rasters = rasters;
            this.backend = backend;
        }

        /// <summary>Textures put up before the first frame.</summary>
        public int uploadedFirst => uploaded;

        /// <summary>Uploads what the coming frame draws; call in its drawing, before it draws.</summary>
        public void UploadDrawn()
        {
            collecting = true;
            try { RenderPipeline.Render(this); }
            finally { collecting = false; }
            foreach (Texture t in seen) Upload(t);
            seen.Clear();
        }

        /// <summary>Uploads the rest, and everything loaded from now on as it loads.</summary>
        public void UploadRest() => textures.Start();

        void Upload(Texture t)
        {
            if (t.nativeHandle != null) return;
            string svgPath = Resources.PathOf("art/" + t.name + ".svg");
            SvgRaster raster = rasters.Get(svgPath);
            if (!raster.ok) Log.Error("Art " + svgPath + " is " + raster.error + "; it draws as nothing");
            if (raster.warning != null) Log.Warning("Art " + svgPath + ": " + raster.warning);
            backend.Upload(t, raster);
            if (raster.ok)
            {
                uploaded++;
                if (raster.fromCache) fromCache++;
            }
            else failures++;
            // On the card now; the pixels in memory are no longer needed.
            raster.Free();
        }

        /// <summary>Both parts together, once the rest is up.</summary>
        public string Summary()
        {
            int all = uploaded + textures.uploaded, missing = failures + textures.failures;
            return "Art ready: " + all + " textures, " + (fromCache + textures.fromCache) + " from the raster cache, "
                + uploaded + " before the first frame" + (missing > 0 ? ", " + missing + " missing or damaged" : "");
        }

        // ---- the pass that finds the art: it draws nothing --------------------------------------------

        public void DrawTexture(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Color tint)
        {
            if (collecting && texture != null && texture.valid && texture.nativeHandle == null && !seen.Contains(texture)) seen.Add(texture);
        }

        public void BeginFrame(int screenWidth, int screenHeight, Color clearColor) { }
        public void DrawRect(RectF rect, float rotationDegrees, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => backend.MeasureText(text, size);
        public void SetClip(RectF? rect) { }
        public void EndFrame() { }
    }
}
