namespace Vorlo
{
    /// <summary>
    /// The base of an ads backend of <see cref="VorloAds"/>: every operation does nothing and nothing is
    /// ever available. A backend derives from it, is registered by its class name in
    /// <see cref="VorloAdsBackends"/> and turns its network's events into the facade's listener calls.
    /// </summary>
    public class VorloAdsBaseImplementation
    {
        /// <summary>The facade that owns this backend; set when the facade creates it.</summary>
        public VorloAds Ads { get; internal set; }

        public virtual void ImplementationOnEnable() { }
        public virtual void ImplementationOnDisable() { }
        public virtual void ImplementationStart() { }
        public virtual void ImplementationUpdate() { }
        /// <summary>The application went to the background (true) or came back.</summary>
        public virtual void ImplementationOnApplicationPause(bool isPaused) { }
        public virtual void InitializeNetwork() { }
        public virtual void HookListeners() { }
        public virtual void UnhookListeners() { }
        public virtual bool IsRewardedAdAvailable() => false;
        public virtual void LoadRewardedAd() { }
        public virtual void ShowRewardedAd() { }
        public virtual bool IsInterstialAdAvailable() => false;
        public virtual void LoadInterstialAd() { }
        public virtual void ShowInterstitialAd() { }
    }
}
