using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Whether the player owns a product, for the screens that change for owners (the free revive, no
    /// preloaded interstitials), and as a component the switch between a screen's bought and not-bought
    /// look. The store sets <see cref="ownership"/> to its own query when it starts; until then, and while
    /// the store is not ready, every player is a non-owner. Ownership is asked each time, never kept.
    /// </summary>
    public class PurchasedManager : Behaviour
    {
        public const string REMOVE_ADS_ID = "com.vorlostudio.zappolo.removeads";

        /// <summary>The store's ownership query by product id; none until a store takes its place.</summary>
        [LiveInstance] public static Func<string, bool> ownership;

        public static bool IsProductPurchased(string productId) => ownership != null && ownership(productId);

        public static bool RemoveAdsOwned() => IsProductPurchased(REMOVE_ADS_ID);

        /// <summary>This component listens to the store's purchases.</summary>
        public bool initialized;
        /// <summary>The bought look.</summary>
        public GameObject purchased;
        /// <summary>The not-bought look.</summary>
        public GameObject notPurchased;

        protected override void Awake()
        {
            if (!initialized)
            {
                initialized = true;
                Vorlo.VorloStore.OnPurchaseSucceeded += handlePurchasedState;
            }
            handlePurchasedState();
        }

        protected override void OnDestroy()
        {
            if (initialized) Vorlo.VorloStore.OnPurchaseSucceeded -= handlePurchasedState;
            initialized = false;
        }

        /// <summary>Shows the look that fits the ownership now; the argument (a purchased product's id) is ignored.</summary>
        public void handlePurchasedState(string somethin = "")
        {
            bool owned = RemoveAdsOwned();
            if (purchased) purchased.SetActive(owned);
            if (notPurchased) notPurchased.SetActive(!owned);
        }
    }
}
