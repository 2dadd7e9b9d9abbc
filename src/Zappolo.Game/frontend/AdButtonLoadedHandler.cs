using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A button that can be pressed only while a rewarded video is ready to be shown.</summary>
    public class AdButtonLoadedHandler : Behaviour
    {
        public Button b;
        /// <summary>The offer the button belongs to; its own holds come first.</summary>
        public ReviveManager rm;

        protected override void Update()
        {
            if (!b) return;
            // The offer holds its buttons while its panel moves and while a video is up.
            bool held = rm && (rm.animating || rm.adShowing || rm.ended);
            b.interactable = !held && ReviveManager.RewardedAdAvailable();
        }
    }
}
