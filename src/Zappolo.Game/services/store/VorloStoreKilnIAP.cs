/*
 * Turns the configured products into a catalogue, hands it to the purchasing package, and then
 * serves purchases, restores and product questions from the controller the package gives back.
 * Initialize only starts this exchange: the package answers through OnInitialized, which stores
 * the controller and extensions that the operations depend on, or through OnInitializeFailed,
 * which stores nothing. Purchase outcomes return through ProcessPurchase and OnPurchaseFailed and
 * leave as VorloStore events through the inherited Call* methods.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The store backend over the purchasing package (<see cref="PurchasingPackage.Current"/>): builds the
    /// catalogue, starts the package and is its listener. Every operation checks first that the package has
    /// answered its initialization; until it has (and for good when it failed) the not-initialized default is given.
    /// </summary>
    public class VorloStoreKilnIAP : VorloStoreImplementation, IStoreListener
    {
        /// <summary>
        /// Both fields are written only in OnInitialized, so until that callback they are null and
        /// IsInitialized is false.
        /// </summary>
        IStoreController m_StoreController;
        IStoreExtensions m_StoreExtensionProvider;

        public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

        public override void Initialize(VorloProduct[] vorloProductsData)
        {
            if (IsInitialized())
            {
                Log.Info("[VorloStore] Store already initialized.");
                return;
            }
            var catalogue = new List<StoreCatalogueEntry>();
            foreach (VorloProduct p in vorloProductsData ?? Array.Empty<VorloProduct>())
            {
                // A null entry in the configured list is skipped; reading its identifiers below
                // would throw and stop the whole catalogue.
                if (p == null) continue;
                // The local id becomes the catalogue id, and callers pass that same id to WithID
                // and GetVorloProduct; the Apple and Google ids are only attached per store.
                var entry = new StoreCatalogueEntry(p.localIdentifier, MapType(p.productType));
                entry.storeIds["AppleAppStore"] = p.appleIdentifier;
                entry.storeIds["GooglePlay"] = p.googleIdentifer;
                catalogue.Add(entry);
                Log.Info("[VorloStore] Adding product: " + p.localIdentifier + "\n\tAppleID: " + p.appleIdentifier + "\n\tGoogleID: " + p.googleIdentifer);
            }
            Log.Info("[VorloStore] Initializing KilnPurchasing...");
            IPurchasingPackage package = PurchasingPackage.Current;
            if (package == null)
            {
                // No package on this build: the store stays uninitialized, as one that failed to start.
                OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                // Returns normally, so VorloStore still marks itself initialized; later calls pass
                // the facade and end at the IsInitialized check here.
                return;
            }
            package.Initialize(this, catalogue);
        }

        static StoreProductType MapType(VorloProduct.ProductType type)
        {
            switch (type)
            {
                case VorloProduct.ProductType.Consumable: return StoreProductType.Consumable;
                case VorloProduct.ProductType.Nonconsumable: return StoreProductType.NonConsumable;
                case VorloProduct.ProductType.Subscription: return StoreProductType.Subscription;
                // An enum variable can hold a number with no named member, such as 3 here. It is
                // logged and treated as a consumable, so the remaining products are still
                // registered.
                default:
                    Log.Error("[VorloStore] Unknown Product Type: " + ((int)type).ToString(CultureInfo.InvariantCulture));
                    return StoreProductType.Consumable;
            }
        }

        // ---- the package's callbacks ----------------------------------------------------------------

        public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
        {
            Log.Info("[VorloStore] KilnPurchasing Initialized successfully.");
            m_StoreController = controller;
            m_StoreExtensionProvider = extensions;
            // Raised after both fields are set, so a handler that asks for a price or starts a
            // purchase straight away already passes IsInitialized.
            CallStoreInitializationSucceeded();
        }

        /// <summary>
        /// Reached from the package and also from Initialize when there is no package; either way
        /// subscribers get the same event, while the reason goes only to the log.
        /// </summary>
        public void OnInitializeFailed(InitializationFailureReason reason)
        {
            Log.Error("[VorloStore] Store Initialization Failed " + reason);
            CallStoreInitializationFailed();
        }

        public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
        {
            Log.Info("[VorloPurchaseManager] PurchaseSucceeded " + product.definitionId);
            // Handlers run synchronously inside this call, so Complete is returned only after they
            // finish; an exception from one would leave the method before any result is returned.
            CallPurchaseSucceeded(product.definitionId);
            return PurchaseProcessingResult.Complete;
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
        {
            // The log names the store's own id, while the event below carries the catalogue id.
            // With a null product the event's id is null too, so handlers must accept that.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[VorloStore] PurchaseFailed id: '{0}', PurchaseFailureReason: {1}", product?.storeSpecificId, reason));
            CallPurchaseFailed(product?.definitionId, reason.ToString());
        }

        // ---- operations -----------------------------------------------------------------------------

        public override void BuyProduct(string productId)
        {
            if (!IsInitialized()) { Log.Info("[VorloStore] BuyProductID FAIL. Not initialized."); return; }
            StoreProduct product = m_StoreController.WithID(productId);
            // An unknown or unavailable product ends here with a log line and no event;
            // OnPurchaseFailed is raised only from the package's callback.
            if (product == null || !product.availableToPurchase)
            {
                Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
                return;
            }
            // Only starts the purchase; its outcome arrives through ProcessPurchase or
            // OnPurchaseFailed.
            m_StoreController.InitiatePurchase(product);
        }

        public override void RestorePurchases()
        {
            if (!IsInitialized()) { Log.Info("[VorloStore] RestorePurchases FAIL. Not initialized."); return; }
            if (Application.platform == RuntimePlatform.OSXPlayer)
            {
                // The package's yes or no goes straight to CallRestorePurchases and so to
                // OnRestorePurchases. On other platforms only the log line below is written and no
                // event is raised.
                m_StoreExtensionProvider.RestoreTransactions(CallRestorePurchases);
                return;
            }
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.platform);
        }

        public override bool IsProductPurchased(string productId)
        {
            StoreProduct p = Find(productId, "IsProductPurchased");
            // Ownership means that the package holds a receipt; an unknown id or an unanswered
            // initialization counts as not owned.
            return p != null && p.hasReceipt;
        }

        /// <summary>
        /// When Find returns null, the ?. skips the rest of the chain and the default after ?? is
        /// used. For the texts, ?? also replaces a null text of a product that was found; for the
        /// decimal price, 0 stands in only for a missing product.
        /// </summary>
        public override string GetPriceString(string productId) => Find(productId, "GetPriceString")?.metadata.localizedPriceString ?? "0.00";
        public override decimal GetPrice(string productId) => Find(productId, "GetPrice")?.metadata.localizedPrice ?? 0m;
        public override string GetTitle(string productId) => Find(productId, "GetTitle")?.metadata.localizedTitle ?? "";
        public override string GetDescription(string productId) => Find(productId, "GetDescription")?.metadata.localizedDescription ?? "";
        public override string GetISOCurrencyCode(string productId) => Find(productId, "GetISOCurrencyCode")?.metadata.isoCurrencyCode ?? "";

        public override int GetProductQuantity(string productId)
        {
            if (!IsInitialized()) { Log.Info("[VorloStore] GetProductQuantity FAIL. Not initialized."); return 0; }
            StoreProduct product = m_StoreController.WithID(productId);
            VorloProduct configured = VorloStore.Instance.GetVorloProduct(productId);
            if (product == null || configured == null)
            {
                Log.Warning("[VorloStore] GetProductQuantity, can't find product with id: " + productId);
                return 0;
            }
            // The quantity comes from the configuration, not the package, but the id must be known
            // to both. A product configured with 50 units gives 50 only if the controller also
            // finds it, otherwise 0.
            return configured.productQuantity;
        }

        /// <summary>
        /// The operation name serves only the log. Not being initialized is logged as information
        /// and an unknown id as a warning, though callers get null for both.
        /// </summary>
        StoreProduct Find(string productId, string operation)
        {
            if (!IsInitialized())
            {
                Log.Info("[VorloStore] " + operation + " FAIL. Not initialized.");
                return null;
            }
            StoreProduct p = m_StoreController.WithID(productId);
            if (p == null) Log.Warning("[VorloStore] cant find product with id: " + productId);
            return p;
        }
    }
}
