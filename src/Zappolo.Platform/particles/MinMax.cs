namespace Zappolo.Platform
{
    /// <summary>A float range; each particle draws a value uniformly between <see cref="min"/> and <see cref="max"/>.</summary>
    public struct MinMax
    {
        public float min, max;

        public MinMax(float min, float max) { this.min = min; this.max = max; }

        /// <summary>A constant: every particle gets the same value.</summary>
        public MinMax(float value) { min = value; max = value; }

        public static implicit operator MinMax(float value) => new MinMax(value);

        /// <summary>The value at <paramref name="t"/> in 0–1 between min and max.</summary>
        public float Lerp(float t) => min + (max - min) * t;

        public override string ToString() => min == max ? min.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : min.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".." + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
