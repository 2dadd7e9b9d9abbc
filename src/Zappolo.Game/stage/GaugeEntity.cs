using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The machine's speed gauge: its needle swings to the tier named by a trigger.</summary>
    public class GaugeEntity : Behaviour
    {
        /// <summary>The animator on the gauge's own object.</summary>
        public Animator a;

        protected override void Awake()
        {
            a = GetComponent<Animator>();
        }

        public void setSpeed(string speed, float inRate = 1f)
        {
            MachineAnimations.SetTier(a, speed);
        }

        public void pause() { if (a) a.enabled = false; }

        public void unpause() { if (a) a.enabled = true; }
    }
}
