namespace Zappolo.Platform
{
    /// <summary>The services' share of the frame, run at its start on the main thread.</summary>
    internal static class ServiceTicks
    {
        internal static void FrameStart()
        {
            SpeedHackDetector.Tick();
            WebRequest.PublishFinished();
            SaveWriter.Tick(Time.unscaledTimeAsDouble);
        }
    }
}
