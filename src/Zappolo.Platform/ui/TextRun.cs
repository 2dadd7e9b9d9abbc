namespace Zappolo.Platform
{
    /// <summary>
    /// One piece of laid-out text drawn with one call: a slice of the source string placed relative to
    /// the top-left of its box (x right, y down, in the layout's units).
    /// </summary>
    public struct TextRun
    {
        public int start;
        public int length;
        public float x, y;
        public float width;
        public float size;
        public Color color;
        public bool hasColor;
        public int line;
    }
}
