using System;
using System.Runtime.InteropServices;
using System.Text;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Reads a raster cache file's pixels straight into native memory through the C library, allocating
    /// nothing managed, so a texture put away can come back in the middle of a frame of play. Linux only
    /// (elsewhere <see cref="supported"/> is false and textures are never put away).
    /// </summary>
    internal static unsafe class CachedRasterReader
    {
        const int ReadOnly = 0, CloseOnExec = 0x80000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int Open(byte* path, int flags);

        [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
        static extern nint Pread(int fd, byte* buffer, nuint count, long offset);

        [DllImport("libc", EntryPoint = "close")]
        static extern int Close(int fd);

        public static bool supported => OperatingSystem.IsLinux();

        /// <summary>The path as the C library takes it: UTF-8 with a closing zero (made once, when the texture is uploaded).</summary>
        public static byte[] PathBytes(string path)
        {
            int n = Encoding.UTF8.GetByteCount(path);
            var z = new byte[n + 1];
            Encoding.UTF8.GetBytes(path, 0, path.Length, z, 0);
            return z;
        }

        /// <summary>
        /// Fills <paramref name="dst"/> with the file's pixels when its header names this size and level
        /// count and its checksum matches; false for a missing, short or damaged file.
        /// </summary>
        public static bool Read(byte[] pathZ, int width, int height, int levels, byte* dst, long bytes)
        {
            if (!supported || pathZ == null) return false;
            int fd;
            fixed (byte* p = pathZ) fd = Open(p, ReadOnly | CloseOnExec);
            if (fd < 0) return false;
            try
            {
                byte* header = stackalloc byte[SvgRasterCache.HeaderBytes];
                if (!ReadExactly(fd, header, SvgRasterCache.HeaderBytes, 0)) return false;
                uint* u = (uint*)header;
                if (u[0] != SvgRasterCache.Magic || u[1] != SvgRasterCache.CacheVersion || u[2] != (uint)width || u[3] != (uint)height || u[4] != (uint)levels)
                    return false;
                ulong stored = *(ulong*)(header + 20);
                if (!ReadExactly(fd, dst, bytes, SvgRasterCache.HeaderBytes)) return false;
                return RasterChecksum.Of(dst, bytes) == stored;
            }
            finally { Close(fd); }
        }

        static bool ReadExactly(int fd, byte* dst, long bytes, long offset)
        {
            while (bytes > 0)
            {
                nint n = Pread(fd, dst, (nuint)Math.Min(bytes, 1 << 30), offset);
                if (n <= 0) return false;
                dst += n; bytes -= n; offset += n;
            }
            return true;
        }
    }
}
