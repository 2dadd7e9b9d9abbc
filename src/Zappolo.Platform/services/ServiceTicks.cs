namespace Zappolo.Platform
{
    // Placeholder: replaced by the services' author (speed-hack check, web request polling).
    internal static class ServiceTicks
    {
        internal static void FrameStart() { }
    }
}
