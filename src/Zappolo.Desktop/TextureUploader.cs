using System;
using System.Collections.Generic;
using Zappolo.Platform;
using Texture = Zappolo.Platform.Texture;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Puts each texture the game loads on the graphics card, from the raster cache, on the window's
    /// thread. Textures loaded before the window is ready (or on another thread) wait for <see cref="Start"/>.
    /// </summary>
    public sealed class TextureUploader
    {
        readonly SvgRasterCache rasters;
        readonly RaylibRenderBackend backend;
        readonly int windowThread;
        readonly List<Texture> pending = new List<Texture>();
        readonly List<string> pendingPaths = new List<string>();
        bool started;

        public int uploaded { get; private set; }
        public int fromCache { get; private set; }
        public int failures { get; private set; }

        public TextureUploader(SvgRasterCache rasters, RaylibRenderBackend backend, int windowThread)
        {
            this.rasters = rasters;
            this.backend = backend;
            this.windowThread = windowThread;
        }

        /// <summary>The handler for <see cref="Resources.textureLoaded"/>.</summary>
        public void OnTextureLoaded(Texture t, string svgPath)
        {
            if (!started || Environment.CurrentManagedThreadId != windowThread)
            {
                pending.Add(t);
                pendingPaths.Add(svgPath);
                return;
            }
            Upload(t, svgPath);
        }

        /// <summary>The window is open: uploads what waited, and anything the engine loaded before the handler was in place.</summary>
        public void Start()
        {
            started = true;
            for (int i = 0; i < pending.Count; i++) Upload(pending[i], pendingPaths[i]);
            pending.Clear();
            pendingPaths.Clear();
            foreach (Texture t in Resources.loadedTextures)
            {
                if (t.valid && t.nativeHandle == null) Upload(t, Resources.PathOf("art/" + t.name + ".svg"));
            }
        }

        void Upload(Texture t, string svgPath)
        {
            if (t.nativeHandle != null) return;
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

        public string Summary() =>
            "Art ready: " + uploaded + " textures, " + fromCache + " from the raster cache" + (failures > 0 ? ", " + failures + " missing or damaged" : "");
    }
}
