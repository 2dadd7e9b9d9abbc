using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>The Arcade Hall's heartbeat: a persistent object whose Update hands the worker's finished answers to their callers.</summary>
    public sealed class HallRunner : Behaviour
    {
        public LocalGameServices service;

        protected override void Update() => service?.Deliver(Time.unscaledTimeAsDouble, Time.frameCount);
    }
}
