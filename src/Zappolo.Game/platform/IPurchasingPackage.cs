using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A product's kind as the purchasing package knows it.</summary>
    public enum StoreProductType { Consumable, NonConsumable, Subscription }

    /// <summary>Why the package could not complete a purchase.</summary>
    public enum PurchaseFailureReason
    {
        PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid,
        UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown,
    }

    /// <summary>Why the package could not start.</summary>
    public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

    /// <summary>The listener's answer to a purchase: finished now, or left pending until confirmed.</summary>
    public enum PurchaseProcessingResult { Complete, Pending }

    /// <summary>One entry of the catalogue handed to the package: the local id, its kind and its id in each store.</summary>
    public sealed class StoreCatalogueEntry
    {
        public readonly string id;
        public readonly StoreProductType type;
        public readonly Dictionary<string, string> storeIds = new Dictionary<string, string>(StringComparer.Ordinal);

        public StoreCatalogueEntry(string id, StoreProductType type)
        {
            this.id = id;
            this.type = type;
        }
    }

    /// <summary>What the store says about a product: its prices and texts in the player's locale.</summary>
    public sealed class StoreProductMetadata
    {
        public string localizedPriceString = "";
        public decimal localizedPrice;
        public string localizedTitle = "";
        public string localizedDescription = "";
        public string isoCurrencyCode = "";
    }

    /// <summary>A product of the package's collection.</summary>
    public sealed class StoreProduct
    {
        public string definitionId;
        public string storeSpecificId;
        public StoreProductType type;
        public bool availableToPurchase;
        /// <summary>True while the player owns the product (a receipt the package honours).</summary>
        public bool hasReceipt;
        public StoreProductMetadata metadata = new StoreProductMetadata();
    }

    /// <summary>The package's controller, handed over once it is initialized.</summary>
    public interface IStoreController
    {
        /// <summary>The product with this local id, or null.</summary>
        StoreProduct WithID(string id);
        /// <summary>Starts a purchase; the outcome arrives later through the listener.</summary>
        void InitiatePurchase(StoreProduct product);
    }

    /// <summary>The store-specific extensions; restoring earlier purchases calls back once with the result.</summary>
    public interface IStoreExtensions
    {
        void RestoreTransactions(Action<bool> onDone);
    }

    /// <summary>What the package calls back, always on the frame thread.</summary>
    public interface IStoreListener
    {
        void OnInitialized(IStoreController controller, IStoreExtensions extensions);
        void OnInitializeFailed(InitializationFailureReason reason);
        PurchaseProcessingResult ProcessPurchase(StoreProduct product);
        void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
    }

    /// <summary>
    /// The in-app purchasing package as the store backend reaches it. Initialization is asynchronous:
    /// exactly one of the listener's two initialization callbacks comes back later.
    /// </summary>
    public interface IPurchasingPackage
    {
        void Initialize(IStoreListener listener, IReadOnlyList<StoreCatalogueEntry> catalogue);
    }

    /// <summary>Where the store backend finds its package; the game's local store stands here on the desktop and in tests.</summary>
    public static class PurchasingPackage
    {
        /// <summary>The package in use; null until the game's registration installs one. Cleared with every engine.</summary>
        [LiveInstance] public static IPurchasingPackage Current;
    }
}
