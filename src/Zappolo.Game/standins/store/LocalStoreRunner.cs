using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>The local store's heartbeat: a persistent object whose Update advances the store on real time.</summary>
    public sealed class LocalStoreRunner : Behaviour
    {
        public LocalStore store;

        protected override void Update() => store?.Tick(Time.unscaledDeltaTime);
    }
}
