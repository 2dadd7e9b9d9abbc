using System;
using System.Runtime.InteropServices;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Large pixel buffers straight from the operating system on Linux (anonymous mappings), so freeing one
    /// gives its memory back at once. From the C heap, a buffer freed on another thread than the one that
    /// made it stays in that thread's arena, and the allocator raises its own mapping threshold after the
    /// first large free, so megabytes of uploaded rasters would stay resident for the whole run.
    /// Elsewhere the ordinary native heap is used.
    /// </summary>
    internal static unsafe class PageMemory
    {
        const int ProtRead = 1, ProtWrite = 2;
        const int MapPrivate = 0x02, MapAnonymous = 0x20;
        static readonly IntPtr MapFailed = new IntPtr(-1);
        static readonly bool mapped = OperatingSystem.IsLinux();

        [DllImport("libc", EntryPoint = "mmap", SetLastError = true)]
        static extern IntPtr Mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

        [DllImport("libc", EntryPoint = "munmap", SetLastError = true)]
        static extern int Munmap(IntPtr addr, nuint length);

        [DllImport("libc", EntryPoint = "mallopt")]
        static extern int Mallopt(int param, int value);

        [DllImport("libc", EntryPoint = "malloc_trim")]
        static extern int MallocTrim(nuint pad);

        /// <summary>
        /// Hands the C heap's free pages back to the system, wherever they lie in it (the heap only shrinks
        /// from its top by itself): for after many smaller buffers were freed at once, such as textures put away.
        /// </summary>
        public static void ReturnFreePages()
        {
            if (!mapped) return;
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }

        const int MmapThresholdParam = -3;
        const int MmapThresholdBytes = 4 * 1024 * 1024;

        /// <summary>
        /// Fixes the C heap's mapping threshold for the whole process, so the graphics driver's and the
        /// rasteriser's large temporary buffers (an upload's copy of a texture) go back to the system when
        /// freed as well. Large enough that the driver's per-frame buffers stay on the heap: mapping those
        /// anew every frame costs a tenth of a millisecond. Call before other threads start.
        /// </summary>
        public static void KeepLargeBuffersMapped()
        {
            if (!mapped) return;
            try { Mallopt(MmapThresholdParam, MmapThresholdBytes); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }

        public static IntPtr Alloc(long bytes)
        {
            if (bytes <= 0) throw new ArgumentOutOfRangeException(nameof(bytes));
            if (mapped)
            {
                IntPtr p = Mmap(IntPtr.Zero, (nuint)bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
                if (p == MapFailed || p == IntPtr.Zero) throw new OutOfMemoryException("no memory for a " + bytes + "-byte raster");
                return p;
            }
            return (IntPtr)NativeMemory.Alloc((nuint)bytes);
        }

        /// <summary>Frees what <see cref="Alloc"/> gave, with the same size.</summary>
        public static void Free(IntPtr p, long bytes)
        {
            if (p == IntPtr.Zero) return;
            if (mapped) Munmap(p, (nuint)bytes);
            else NativeMemory.Free((void*)p);
        }
    }
}
