namespace Zappolo.Platform
{
    /// <summary>The drawing surface's size in pixels, set by the host before each frame.</summary>
    public static class Screen
    {
        public static int width { get; internal set; } = 1280;
        public static int height { get; internal set; } = 720;
        public static float dpi { get; internal set; } = 96f;
        public static bool fullScreen { get; internal set; }
        /// <summary>width ÷ height, never 0 or infinite (a minimised window keeps its last shape).</summary>
        public static float aspect => height <= 0 || width <= 0 ? 16f / 9f : (float)width / height;

        internal static void Set(int w, int h)
        {
            // A minimised window reports 0×0; keep the last real size so layouts stay sane.
            if (w > 0 && h > 0) { width = w; height = h; }
        }

        [ResetStatics]
        internal static void Reset() { width = 1280; height = 720; dpi = 96f; fullScreen = false; }
    }
}
