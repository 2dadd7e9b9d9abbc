using System;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The in-app purchases facade: registers the configured products with the purchasing package through
    /// its backend, buys and restores them, answers ownership and prices, and reports each outcome through
    /// static events. It counts as initialized once the backend has started the package, before the package
    /// answers; until then every question gets the not-initialized default.
    /// </summary>
    public class VorloStore : VorloSingleton<VorloStore>
    {
        VorloStoreImplementation m_Implementation;

        public static event Action<string> OnPurchaseSucceeded;
        public static event Action<string, string> OnPurchaseFailed;
        public static event Action OnStoreInitializationSucceeded;
        public static event Action OnStoreInitializationFailed;
        public static event Action<bool> OnRestorePurchases;

        /// <summary>Off only in test programs, so screen tests run without the store's lines; tests of the store turn it on.</summary>
        internal static bool autoInitializeInThisProcess = true;

        [ResetStatics]
        internal static void ResetEvents()
        {
            OnPurchaseSucceeded = null;
            OnPurchaseFailed = null;
            OnStoreInitializationSucceeded = null;
            OnStoreInitializationFailed = null;
            OnRestorePurchases = null;
        }

        internal static void RaisePurchaseSucceeded(string productId) => OnPurchaseSucceeded?.Invoke(productId);
        internal static void RaisePurchaseFailed(string productId, string reason) => OnPurchaseFailed?.Invoke(productId, reason);
        internal static void RaiseStoreInitializationSucceeded() => OnStoreInitializationSucceeded?.Invoke();
        internal static void RaiseStoreInitializationFailed() => OnStoreInitializationFailed?.Invoke();
        internal static void RaiseRestorePurchases(bool success) => OnRestorePurchases?.Invoke(success);

        public VorloStoreImplementation implementation
        {
            get => m_Implementation;
            set => m_Implementation = value;
        }

        public static void BeginAutoInitialize()
        {
            if (!autoInitializeInThisProcess) return;
            BeginAutoInitialize(c => c.m_AutoInitializeVorloStore, null, null, HasConfiguration);
        }

        public void AutoInitialize() => StartWaiting(null, HasConfiguration);

        public override void Initialize()
        {
            if (IsInitialized) return;
            Log.Info("[VorleStore] Initializing...");
            m_Implementation = new VorloStoreKilnIAP();
            // The screens that change for owners ask through the game's manager, which answers "not owned"
            // until a store is there to ask.
            PurchasedManager.ownership = AskOwnership;
            VorloConfig config = VorloConfig.Instance;
            m_Implementation.Initialize(config?.m_VorloProducs ?? Array.Empty<VorloProduct>());
            IsInitialized = true;
            Log.Info("[VorleStore] Initializing finished.");
        }

        static bool AskOwnership(string productId)
        {
            VorloStore store = Engine.current?.Find<VorloStore>();
            return store != null && store.IsProductPurchased(productId);
        }

        public void BuyProduct(string productId)
        {
            Log.Info("[VorleStore] Buying Product: " + productId);
            m_Implementation?.BuyProduct(productId);
        }

        public void RestorePurchases()
        {
            Log.Info("[VorleStore] Restoring Purchases...");
            m_Implementation?.RestorePurchases();
        }

        public bool IsProductPurchased(string productId) => m_Implementation != null && m_Implementation.IsProductPurchased(productId);
        public string GetPriceString(string productId) => m_Implementation != null ? m_Implementation.GetPriceString(productId) : "0.00";
        public decimal GetPrice(string productId) => m_Implementation != null ? m_Implementation.GetPrice(productId) : 0m;
        public string GetTitle(string productId) => m_Implementation != null ? m_Implementation.GetTitle(productId) : "";
        public string GetDescription(string productId) => m_Implementation != null ? m_Implementation.GetDescription(productId) : "";
        public int GetProductQuantity(string productId) => m_Implementation != null ? m_Implementation.GetProductQuantity(productId) : 0;
        public string GetISOCurrencyCode(string productId) => m_Implementation != null ? m_Implementation.GetISOCurrencyCode(productId) : "";

        /// <summary>The configured product with this local id (exact match, first in list order), or null with a warning.</summary>
        public VorloProduct GetVorloProduct(string productId)
        {
            VorloProduct[] products = VorloConfig.Instance?.m_VorloProducs;
            if (products != null)
                foreach (VorloProduct p in products)
                    if (p != null && string.Equals(p.localIdentifier, productId, StringComparison.Ordinal)) return p;
            Log.Warning("[VorloStore] GetVorloProduct, could not find VorloProduct with given id: " + productId);
            return null;
        }
    }
}
