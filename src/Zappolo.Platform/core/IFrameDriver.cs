namespace Zappolo.Platform
{
    /// <summary>
    /// Lets something other than the host decide how long each frame is and how many frames one call of
    /// <see cref="Engine.Frame"/> runs: a recorder that keeps every frame's length, or a player that
    /// runs frames of lengths it read back (two per displayed frame to play at double speed). Installed
    /// with <see cref="Engine.frameDriver"/>; without one each call runs one frame of the host's length.
    /// </summary>
    public interface IFrameDriver
    {
        /// <summary>
        /// How many frames the coming call of <see cref="Engine.Frame"/> runs (1 to
        /// <see cref="Engine.MaxFramesPerCall"/>) for the <paramref name="hostSeconds"/> the host measured
        /// since the last; only the last of them draws. Asked once per call.
        /// </summary>
        int FramesFor(double hostSeconds);

        /// <summary>
        /// Called as each frame begins, before its clocks advance, with the length the host measured;
        /// returns the length the frame runs with, in real seconds (0 or more).
        /// </summary>
        double BeginFrame(double hostSeconds);
    }
}
