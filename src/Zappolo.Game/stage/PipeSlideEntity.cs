using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The pipe slide beside the window: its animation keeps its own pace at every tier.</summary>
    public class PipeSlideEntity : Behaviour
    {
        public Animator a;

        /// <summary>Accepts the tier and its rate and changes nothing.</summary>
        public void setSpeed(string speed, float inRate = 1f) { }

        public void pause() { if (a) a.enabled = false; }

        public void unpause() { if (a) a.enabled = true; }
    }
}
