using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Zappolo.Desktop
{
    /// <summary>
    /// One SVG rasterised to straight-alpha RGBA with its mipmaps, in native memory (large images stay out
    /// of the managed heap and are freed as soon as they are on the graphics card).
    /// </summary>
    public sealed unsafe class SvgRaster : IDisposable
    {
        public readonly string path;
        /// <summary>The art's size in units, from its root element.</summary>
        public float artWidth, artHeight;
        /// <summary>The raster's size in texels (level 0).</summary>
        public int width, height;
        /// <summary>Mipmap levels stored one after the other, level 0 first.</summary>
        public int levels;
        /// <summary>Why there are no pixels (missing or damaged file), or null.</summary>
        public string error;
        /// <summary>A problem that did not stop the raster (the cache could not be written), or null.</summary>
        public string warning;
        public bool fromCache;
        /// <summary>Its pixels are in the cache file (read from it or written to it), so they can be read again.</summary>
        public bool cached;
        /// <summary>The cache file's name (hash of the SVG, its raster scale and the cache version).</summary>
        public string cacheKey;
        /// <summary>The cache file these pixels were read from or written to, or null.</summary>
        public string sourceFile;
        /// <summary>The pixels were there and have been freed (a later ask must read them again).</summary>
        public bool freed => error == null && pixels == IntPtr.Zero && allocatedBytes > 0;
        public double milliseconds;
        IntPtr pixels;
        long allocatedBytes;

        public SvgRaster(string path) { this.path = path; }

        public bool ok => error == null && pixels != IntPtr.Zero;
        public byte* data => (byte*)pixels;
        /// <summary>Bytes of every level together.</summary>
        public long byteCount => MipChain.ByteCount(width, height, levels);

        /// <summary>One texel of a level as (r, g, b, a), for checks and diagnostics.</summary>
        public (byte r, byte g, byte b, byte a) PixelAt(int x, int y, int level = 0)
        {
            if (!ok) throw new InvalidOperationException("the raster has no pixels");
            if (level < 0 || level >= levels) throw new ArgumentOutOfRangeException(nameof(level));
            int w = width, h = height;
            long offset = 0;
            for (int i = 0; i < level; i++)
            {
                offset += (long)w * h * 4;
                w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            }
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) throw new ArgumentOutOfRangeException(nameof(x));
            byte* p = data + offset + ((long)y * w + x) * 4;
            return (p[0], p[1], p[2], p[3]);
        }

        internal void Allocate(int w, int h, int levelCount)
        {
            Free();
            width = w;
            height = h;
            levels = levelCount;
            long bytes = MipChain.ByteCount(w, h, levelCount);
            allocatedBytes = bytes;
            pixels = PageMemory.Alloc(bytes);
        }

        public void Free()
        {
            // The cache's shutdown and a worker finishing late may both free; only one gets the pointer.
            IntPtr p = Interlocked.Exchange(ref pixels, IntPtr.Zero);
            if (p != IntPtr.Zero) PageMemory.Free(p, allocatedBytes);
        }

        public void Dispose() { Free(); GC.SuppressFinalize(this); }

        ~SvgRaster() { Free(); }
    }
}
