using System.Collections.Generic;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The remove-ads buy button: asks the store to buy and reports the outcome of that attempt once.</summary>
    public class Purchase : Behaviour
    {
        public void onClick()
        {
            // Each attempt listens for its own outcome only: removed again whichever comes.
            VorloStore.OnPurchaseSucceeded -= Succeeded;
            VorloStore.OnPurchaseFailed -= Failed;
            VorloStore.OnPurchaseSucceeded += Succeeded;
            VorloStore.OnPurchaseFailed += Failed;
            VorloStore.Instance.BuyProduct(PurchasedManager.REMOVE_ADS_ID);
        }

        void Succeeded(string productId)
        {
            FlurryManager.logEvent("Purchase Success", new Dictionary<string, string> { { "Product id", productId } });
            StopListening();
        }

        void Failed(string productId, string reason)
        {
            FlurryManager.logEvent("Purchase Failed", new Dictionary<string, string> { { "Product id", productId }, { "Reason", reason } });
            StopListening();
        }

        void StopListening()
        {
            VorloStore.OnPurchaseSucceeded -= Succeeded;
            VorloStore.OnPurchaseFailed -= Failed;
        }

        protected override void OnDestroy() => StopListening();
    }
}
