using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>The house network's heartbeat: a persistent object whose Update advances the network on real time.</summary>
    public sealed class HouseAdRunner : Behaviour
    {
        public HouseAdNetwork network;

        protected override void Update()
        {
            network?.Tick(Time.unscaledDeltaTime);
        }
    }
}
