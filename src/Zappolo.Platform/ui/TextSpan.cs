namespace Zappolo.Platform
{
    /// <summary>A stretch of text (tags removed) with one style: a slice of the source string.</summary>
    public struct TextSpan
    {
        public int start;
        public int length;
        /// <summary>The colour of a colour tag; only meaningful when <see cref="hasColor"/>.</summary>
        public Color color;
        public bool hasColor;
        public float size;

        public string Slice(string source) => source.Substring(start, length);
    }
}
