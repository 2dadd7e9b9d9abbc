using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zappolo.Desktop
{
    /// <summary>
    /// A 64-bit checksum of a raster's texels, stored with it in the cache so a file damaged on disk is
    /// noticed instead of drawn. Four independent multiply-rotate lanes keep it at memory speed (the whole
    /// art cache is about a hundred megabytes); it guards against damage, not against tampering.
    /// </summary>
    internal static unsafe class RasterChecksum
    {
        const ulong P1 = 0x9E3779B185EBCA87UL;
        const ulong P2 = 0xC2B2AE3D27D4EB4FUL;
        const ulong P3 = 0x165667B19E3779F9UL;

        public static ulong Of(byte* p, long bytes)
        {
            ulong a = unchecked(P1 + P2), b = P2, c = 0, d = unchecked(0UL - P1);
            long blocks = bytes / 32;
            byte* at = p;
            for (long i = 0; i < blocks; i++, at += 32)
            {
                a = Round(a, Unsafe.ReadUnaligned<ulong>(at));
                b = Round(b, Unsafe.ReadUnaligned<ulong>(at + 8));
                c = Round(c, Unsafe.ReadUnaligned<ulong>(at + 16));
                d = Round(d, Unsafe.ReadUnaligned<ulong>(at + 24));
            }
            ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
            h ^= (ulong)bytes * P3;
            for (byte* end = p + bytes; at < end; at++) h = BitOperations.RotateLeft(h ^ *at, 11) * P1;
            // Spread every input bit over the whole result.
            h ^= h >> 33; h *= P2;
            h ^= h >> 29; h *= P3;
            h ^= h >> 32;
            return h;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static ulong Round(ulong acc, ulong lane) => BitOperations.RotateLeft(acc + lane * P2, 31) * P1;
    }
}
