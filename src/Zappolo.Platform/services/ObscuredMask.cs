using System;

namespace Zappolo.Platform
{
    /// <summary>The random masks of the tamper-resistant values (not the game's random source).</summary>
    internal static class ObscuredMask
    {
        /// <summary>A random non-zero mask; thread-safe and allocation-free.</summary>
        internal static int Next()
        {
            int m;
            do m = Random.Shared.Next(int.MinValue, int.MaxValue); while (m == 0);
            return m;
        }

        /// <summary>
        /// The mask of the check copy, derived from the value's mask. Zero for zero, so a default
        /// (all-zero) value reads as zero with a consistent check copy.
        /// </summary>
        internal static int Spread(int mask) => (int)((uint)mask * 0x9E3779B1u);
    }
}
