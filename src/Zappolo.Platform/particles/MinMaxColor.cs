namespace Zappolo.Platform
{
    /// <summary>A colour range; each particle gets a colour at one uniform point between the two.</summary>
    public struct MinMaxColor
    {
        public Color min, max;

        public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }

        /// <summary>A constant colour.</summary>
        public MinMaxColor(Color value) { min = value; max = value; }

        public static implicit operator MinMaxColor(Color value) => new MinMaxColor(value);

        public Color Lerp(float t) => Color.Lerp(min, max, t);
    }
}
