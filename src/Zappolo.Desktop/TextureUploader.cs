using System;
using System.Collections.Generic;
using Raylib_cs;
using Zappolo.Platform;
using Texture = Zappolo.Platform.Texture;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Puts each texture the game loads on the graphics card, from the raster cache, on the window's
    /// thread. Textures loaded before the window is ready (or on another thread) wait for <see cref="Start"/>.
    /// A scene loads the art of everything it may show (overlays, boards, a tutorial already read), and
    /// much of it is never drawn; so a few frames after a batch of uploads, the textures of that batch not
    /// drawn yet are put away (taken off the card; the pixels stay in the raster cache's file), and the
    /// first draw of one reads its file back and uploads it again, allocating nothing managed.
    /// </summary>
    public sealed unsafe class TextureUploader
    {
        /// <summary>Frames drawn after a batch of uploads before its undrawn textures are put away.</summary>
        public const int PutAwayAfterFrames = 3;

        readonly SvgRasterCache rasters;
        readonly RaylibRenderBackend backend;
        readonly int windowThread;
        readonly List<Texture> pending = new List<Texture>();
        readonly List<string> pendingPaths = new List<string>();
        readonly List<RaylibTextureHandle> recent = new List<RaylibTextureHandle>(128);
        int framesSinceUpload;
        bool started;

        public int uploaded { get; private set; }
        public int fromCache { get; private set; }
        public int failures { get; private set; }
        /// <summary>Textures taken off the card undrawn, and those brought back by a draw.</summary>
        public int putAway { get; private set; }
        public int restored { get; private set; }

        public TextureUploader(SvgRasterCache rasters, RaylibRenderBackend backend, int windowThread)
        {
            this.rasters = rasters;
            this.backend = backend;
            this.windowThread = windowThread;
            backend.frameStarting = OnFrameStarting;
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

        /// <summary>
        /// The first frame is on screen: what waited and anything the engine loaded before the handler was
        /// in place was not drawn by it, so it goes straight to the put-away state (its first draw reads
        /// it back) instead of onto the card all at once, where it would sit beside the first frame's art
        /// until the sweep three frames later; art that cannot be read back is uploaded as before.
        /// </summary>
        public void Start()
        {
            started = true;
            for (int i = 0; i < pending.Count; i++) Upload(pending[i], pendingPaths[i], true);
            pending.Clear();
            pendingPaths.Clear();
            foreach (Texture t in Resources.loadedTextures)
            {
                if (t.valid && t.nativeHandle == null) Upload(t, Resources.PathOf("art/" + t.name + ".svg"), true);
            }
        }

        void Upload(Texture t, string svgPath, bool undrawn = false)
        {
            if (t.nativeHandle != null) return;
            SvgRaster raster = rasters.Get(svgPath);
            if (!raster.ok) Log.Error("Art " + svgPath + " is " + raster.error + "; it draws as nothing");
            if (raster.warning != null) Log.Warning("Art " + svgPath + ": " + raster.warning);
            bool putAwayNow = undrawn && raster.ok && raster.sourceFile != null && CachedRasterReader.supported;
            RaylibTextureHandle handle = putAwayNow ? backend.AdoptPutAway(t, raster) : backend.Upload(t, raster);
            if (putAwayNow) putAway++;
            if (raster.ok)
            {
                uploaded++;
                if (raster.fromCache) fromCache++;
                if (raster.sourceFile != null && CachedRasterReader.supported)
                {
                    handle.keeper = this;
                    handle.svgPath = svgPath;
                    handle.cacheFile = CachedRasterReader.PathBytes(raster.sourceFile);
                    handle.width = raster.width;
                    handle.height = raster.height;
                    handle.levels = raster.levels;
                    if (!putAwayNow)
                    {
                        recent.Add(handle);
                        framesSinceUpload = 0;
                    }
                }
            }
            else failures++;
            // On the card now; the pixels in memory are no longer needed.
            raster.Free();
        }

        /// <summary>As each frame starts drawing: puts away what the last batch's first frames never drew.</summary>
        void OnFrameStarting()
        {
            if (recent.Count == 0 || ++framesSinceUpload <= PutAwayAfterFrames) return;
            int before = putAway;
            for (int i = 0; i < recent.Count; i++)
            {
                RaylibTextureHandle h = recent[i];
                if (h.drawn || h.texture.Id == 0) continue;
                Raylib.UnloadTexture(h.texture);
                h.texture = default;
                putAway++;
            }
            recent.Clear();
            // The driver keeps smaller textures on the C heap, where freed pages stay resident otherwise.
            if (putAway > before) PageMemory.ReturnFreePages();
        }

        /// <summary>
        /// Reads a put-away texture's pixels back from its cache file and uploads them (a draw in a frame
        /// asks). Only if that file went missing or was damaged does it ask the raster cache, which may
        /// rasterise; the texture then stays blank if even that fails.
        /// </summary>
        internal bool Restore(RaylibTextureHandle h)
        {
            if (h.texture.Id != 0) return true;
            if (h.cacheFile == null) return false;
            long bytes = MipChain.ByteCount(h.width, h.height, h.levels);
            IntPtr pixels = PageMemory.Alloc(bytes);
            try
            {
                if (CachedRasterReader.Read(h.cacheFile, h.width, h.height, h.levels, (byte*)pixels, bytes))
                    h.texture = Load((byte*)pixels, h);
            }
            finally { PageMemory.Free(pixels, bytes); }
            if (h.texture.Id == 0)
            {
                SvgRaster raster = rasters.Get(h.svgPath);
                if (raster.ok && raster.width == h.width && raster.height == h.height && raster.levels == h.levels)
                    h.texture = Load(raster.data, h);
                raster.Free();
                if (h.texture.Id == 0)
                {
                    Log.Error("Art " + h.svgPath + " could not be read again; it draws as nothing");
                    h.cacheFile = null;
                    return false;
                }
            }
            restored++;
            return true;
        }

        static Texture2D Load(byte* pixels, RaylibTextureHandle h)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = h.width, Height = h.height, Mipmaps = h.levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Drawn at once, so no settling draw (it would end the frame's batch).
            Texture2D tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) return tex;
            Raylib.SetTextureFilter(tex, h.mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }

        public string Summary() =>
            "Art ready: " + uploaded + " textures, " + fromCache + " from the raster cache" + (failures > 0 ? ", " + failures + " missing or damaged" : "");
    }
}
