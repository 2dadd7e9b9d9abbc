using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// The game's one shared uniform random source, kept for the draws whose order matters to play
    /// (the level patterns above all), so a scripted source (tests) or a seed (replays) decides every
    /// outcome. Cosmetic choices (colours, slogans) take a generator of their own from
    /// <see cref="Independent"/>: they must not shift the shared sequence.
    /// </summary>
    public static class RandomSource
    {
        static Func<double> source;
        static System.Random seeded = new System.Random(0);
        static long draws;
        static int seed;

        /// <summary>How many values have been drawn since the engine started.</summary>
        public static long drawCount => draws;

        /// <summary>A value in [0, 1).</summary>
        public static float value
        {
            get
            {
                double d = Next();
                float f = (float)d;
                // Rounding a double just below 1 to float can give exactly 1.
                return f >= 1f ? 0.99999994f : f;
            }
        }

        /// <summary>A double in [0, 1).</summary>
        public static double NextDouble() => Next();

        /// <summary>A float in [min, max).</summary>
        public static float Range(float min, float max) => min + (max - min) * value;

        /// <summary>An int in [min, max) (max exclusive), like an index pick.</summary>
        public static int Range(int min, int max)
        {
            if (max <= min) return min;
            int r = min + (int)(Next() * (max - min));
            return r >= max ? max - 1 : r;
        }

        static double Next()
        {
            draws++;
            double d = source != null ? source() : seeded.NextDouble();
            if (double.IsNaN(d) || d < 0) d = 0;
            if (d >= 1) d = Math.BitDecrement(1.0);
            return d;
        }

        /// <summary>
        /// A generator apart from the shared source, for draws that must leave its sequence alone. It is
        /// seeded from the engine's seed and <paramref name="salt"/>, so a seeded run still repeats itself
        /// and two users with different salts do not draw the same values.
        /// </summary>
        public static System.Random Independent(int salt)
        {
            unchecked
            {
                uint h = (uint)seed * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
                h ^= h >> 15;
                h *= 0xC2B2AE3Du;
                h ^= h >> 13;
                return new System.Random((int)(h & 0x7FFFFFFF));
            }
        }

        /// <summary>Whether the host installed a scripted source: <see cref="Reseed"/> then changes nothing it answers.</summary>
        public static bool isScripted => source != null;

        /// <summary>
        /// Starts the shared sequence again from <paramref name="newSeed"/>, so whatever draws from it from
        /// now on can be drawn again, in the same order, by reseeding with the same value. Independent
        /// generators keep the engine's seed. A scripted source keeps answering as scripted.
        /// </summary>
        public static void Reseed(int newSeed)
        {
            seeded = new System.Random(newSeed);
        }

        internal static void Configure(int seed, Func<double> scripted)
        {
            RandomSource.seed = seed;
            seeded = new System.Random(seed);
            source = scripted;
            draws = 0;
        }
    }
}
