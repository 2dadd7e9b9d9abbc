using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// The game's one shared uniform random source. Every draw of the game goes through here, so a
    /// scripted source (tests) or a seed (replays) decides every outcome.
    /// </summary>
    public static class RandomSource
    {
        static Func<double> source;
        static System.Random seeded = new System.Random(0);
        static long draws;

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

        internal static void Configure(int seed, Func<double> scripted)
        {
            seeded = new System.Random(seed);
            source = scripted;
            draws = 0;
        }
    }
}
