namespace Zappolo.Platform
{
    /// <summary>
    /// What the host knows of its sound output. Set by the host when it opens the device; zero where
    /// there is none (headless hosts).
    /// </summary>
    public static class AudioSettings
    {
        /// <summary>
        /// About how long a sound started now takes to reach the speakers, in seconds: the audio the
        /// host has already queued ahead of it.
        /// </summary>
        public static double outputLatencySeconds { get; set; }
    }
}
