using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Whether the player owns a product, for the screens that change for owners (the free revive, no
    /// preloaded interstitials). The game has no store yet, and a store that is not ready answers "not
    /// owned", so until one is installed here every player is treated as a non-owner. The store, once it
    /// exists, sets <see cref="ownership"/> to its own query.
    /// </summary>
    public static class PurchasedManager
    {
        public const string REMOVE_ADS_ID = "com.vorlostudio.zappolo.removeads";

        /// <summary>The store's ownership query by product id; none until a store takes its place.</summary>
        [LiveInstance] public static Func<string, bool> ownership;

        public static bool IsProductPurchased(string productId) => ownership != null && ownership(productId);

        public static bool RemoveAdsOwned() => IsProductPurchased(REMOVE_ADS_ID);
    }
}
