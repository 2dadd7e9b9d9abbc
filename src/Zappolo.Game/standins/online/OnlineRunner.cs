using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>The remote client's heartbeat: a persistent object that brings its answers to the main thread and retries waiting reports.</summary>
    public sealed class OnlineRunner : Behaviour
    {
        public RemoteGameServices service;

        protected override void Update() => service?.Tick(Time.unscaledDeltaTime);

        protected override void OnDestroy() => service?.RunnerGone(this);
    }
}
