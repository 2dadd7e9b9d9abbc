/*
 * Connects the store facade and a backend in both directions: VorloStore calls down through the
 * virtual operations, and a derived backend sends outcomes back up through the Call* methods,
 * which raise the facade's static events. VorloStoreKilnIAP overrides the operations and uses the
 * Call* methods as inherited.
 */
namespace Vorlo
{
    /// <summary>The store backend's base: answers nothing and owns nothing; the Call* operations raise the facade's events.</summary>
    public class VorloStoreImplementation
    {
        public virtual void BuyProduct(string productId) { }
        public virtual void RestorePurchases() { }
        public virtual bool IsProductPurchased(string productId) => false;
        /// <summary>
        /// VorloStore without a backend and VorloStoreKilnIAP both fall back to "0.00", so this
        /// empty text is seen only with a backend that does not override the method.
        /// </summary>
        public virtual string GetPriceString(string productId) => "";
        public virtual decimal GetPrice(string productId) => 0m;
        public virtual string GetTitle(string productId) => "";
        public virtual string GetDescription(string productId) => "";
        public virtual int GetProductQuantity(string productId) => 0;
        public virtual string GetISOCurrencyCode(string productId) => "";
        public virtual void Initialize(VorloProduct[] vorloProductsData) { }

        public virtual void CallPurchaseSucceeded(string productId) => VorloStore.RaisePurchaseSucceeded(productId);
        public virtual void CallRestorePurchases(bool success) => VorloStore.RaiseRestorePurchases(success);
        public virtual void CallPurchaseFailed(string productId, string reason) => VorloStore.RaisePurchaseFailed(productId, reason);
        public virtual void CallStoreInitializationSucceeded() => VorloStore.RaiseStoreInitializationSucceeded();
        public virtual void CallStoreInitializationFailed() => VorloStore.RaiseStoreInitializationFailed();
    }
}
