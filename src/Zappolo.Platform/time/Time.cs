namespace Zappolo.Platform
{
    /// <summary>
    /// The three clocks. Frames; game time, scaled by <see cref="timeScale"/> (0 stops it); real time,
    /// unaffected by the scale. Headless, all three come from the host's frame length.
    /// </summary>
    public static class Time
    {
        internal static float _timeScale = 1f;

        public static int frameCount { get; internal set; }
        /// <summary>Game seconds of this frame (0 while the time scale is 0).</summary>
        public static float deltaTime { get; internal set; }
        /// <summary>Real seconds of this frame.</summary>
        public static float unscaledDeltaTime { get; internal set; }
        /// <summary>Game seconds since start.</summary>
        public static float time => (float)timeAsDouble;
        public static double timeAsDouble { get; internal set; }
        /// <summary>Real seconds since start (frame-based, advanced once per frame).</summary>
        public static float unscaledTime => (float)unscaledTimeAsDouble;
        public static double unscaledTimeAsDouble { get; internal set; }
        /// <summary>Real seconds since start; the same clock as unscaledTime.</summary>
        public static float realtimeSinceStartup => (float)unscaledTimeAsDouble;
        /// <summary>The fixed step in game seconds.</summary>
        public static float fixedDeltaTime { get; set; } = 0.02f;
        public static double fixedTimeAsDouble { get; internal set; }
        public static float fixedTime => (float)fixedTimeAsDouble;
        /// <summary>The frame length cap in game seconds, so a stall does not teleport the game.</summary>
        public static float maximumDeltaTime { get; set; } = 1f / 3f;

        public static float timeScale
        {
            get => _timeScale;
            set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
        }

        [ResetStatics]
        internal static void Reset()
        {
            _timeScale = 1f;
            frameCount = 0;
            deltaTime = 0;
            unscaledDeltaTime = 0;
            timeAsDouble = 0;
            unscaledTimeAsDouble = 0;
            fixedTimeAsDouble = 0;
            fixedDeltaTime = 0.02f;
            maximumDeltaTime = 1f / 3f;
        }
    }
}
