namespace Zappolo.Platform
{
    /// <summary>What the last rendered frame sent to the backend (the benchmark prints these).</summary>
    public static class RenderStats
    {
        /// <summary>Every draw command: textures, rectangles, lines and texts.</summary>
        public static int drawCalls { get; internal set; }
        /// <summary>Textured quads and filled rectangles.</summary>
        public static int quads { get; internal set; }
        public static int texts { get; internal set; }
        public static int lines { get; internal set; }
        /// <summary>World drawables (sprites, particles, world texts) that were asked to draw.</summary>
        public static int worldDrawables { get; internal set; }
        /// <summary>Frames rendered since the engine started.</summary>
        public static int frames { get; internal set; }

        [ResetStatics]
        internal static void Reset()
        {
            drawCalls = 0; quads = 0; texts = 0; lines = 0; worldDrawables = 0; frames = 0;
        }
    }
}
