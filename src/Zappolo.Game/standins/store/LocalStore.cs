using System;
using System.Collections.Generic;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The game's own purchasing package on the desktop and in tests. It starts after a short delay (or
    /// fails, when the setting names a reason), prices its products from the price table by the player's
    /// region and asks the player on its own purchase sheet. A completed purchase is a receipt in the
    /// encrypted preferences, so it is kept across launches and an edited receipt is not honoured. The
    /// purchase's transaction id is written before the game is told, and the receipt after the game has
    /// answered "complete": a purchase the game was never told of is delivered on the next start, and one
    /// it was told of is never delivered again.
    /// </summary>
    public sealed class LocalStore : IPurchasingPackage, IStoreController, IStoreExtensions
    {
        public const string Tag = "[LocalStore]";
        public const string InitializeSecondsSetting = "storeInitializeSeconds";
        public const string InitializeFailureSetting = "storeInitializeFailure";
        public const string PurchaseFailureSetting = "storePurchaseFailure";
        public const string ReceiptKeyPrefix = "Store.Receipt.";
        public const string PendingKeyPrefix = "Store.Pending.";
        public const string LastTransactionKey = "Store.LastTransaction";
        const string RunnerName = "LocalStore";

        /// <summary>Opens the store's purchase sheet for a product; the sheet answers through <see cref="Answer"/>. None: the answer is awaited from code.</summary>
        [LiveInstance] public static Action<LocalStore, StoreProduct> openSheet;

        /// <summary>Real seconds from the start request to its answer.</summary>
        public float initializeSeconds = 0.5f;
        /// <summary>The reason the start fails with, or null for a start that succeeds.</summary>
        public InitializationFailureReason? initializeFailure;
        /// <summary>The reason a confirmed purchase fails with, or null for purchases that complete.</summary>
        public PurchaseFailureReason? purchaseFailure;

        readonly List<StoreProduct> products = new List<StoreProduct>();
        // Each product's purchase paid for but not yet confirmed, read with the prices at start-up.
        readonly List<int> pendingAtStart = new List<int>();
        bool anyAvailable;
        IStoreListener listener;
        IReadOnlyList<StoreCatalogueEntry> catalogue;
        LocalStoreRunner runner;
        float initializeLeft = -1f;
        bool initialized;
        StoreProduct awaiting;
        Action<bool> restoreDone;

        public static LocalStore FromSettings()
        {
            var s = new LocalStore();
            string seconds = GameSettings.GetString(InitializeSecondsSetting, "").Trim();
            if (seconds.Length > 0)
            {
                if (float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f && v <= 600f) s.initializeSeconds = v;
                else Log.Warning(Tag + " The setting \"" + InitializeSecondsSetting + "\" is not a number from 0 to 600 (" + seconds + ")");
            }
            string initFailure = GameSettings.GetString(InitializeFailureSetting, "").Trim();
            if (initFailure.Length > 0)
            {
                if (Enum.TryParse(initFailure, false, out InitializationFailureReason r)) s.initializeFailure = r;
                else Log.Warning(Tag + " The setting \"" + InitializeFailureSetting + "\" names no failure (" + initFailure + ")");
            }
            string purchase = GameSettings.GetString(PurchaseFailureSetting, "").Trim();
            if (purchase.Length > 0)
            {
                if (Enum.TryParse(purchase, false, out PurchaseFailureReason r)) s.purchaseFailure = r;
                else Log.Warning(Tag + " The setting \"" + PurchaseFailureSetting + "\" names no failure (" + purchase + ")");
            }
            return s;
        }

        /// <summary>The product on the purchase sheet, awaiting the player's answer; null when no sheet is open.</summary>
        public StoreProduct awaitingAnswer => awaiting;

        public void Initialize(IStoreListener storeListener, IReadOnlyList<StoreCatalogueEntry> storeCatalogue)
        {
            listener = storeListener ?? throw new ArgumentNullException(nameof(storeListener));
            catalogue = storeCatalogue ?? Array.Empty<StoreCatalogueEntry>();
            initializeLeft = initializeSeconds;
            // The products are priced and their receipts read now, at start-up, so the frame the store
            // answers in only tells the game.
            if (!initializeFailure.HasValue) PrepareProducts();
            EnsureRunner();
        }

        void EnsureRunner()
        {
            if (runner) return;
            var go = new GameObject(RunnerName);
            EngineObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<LocalStoreRunner>();
            runner.store = this;
        }

        internal void Tick(float dt)
        {
            if (restoreDone != null)
            {
                Action<bool> done = restoreDone;
                restoreDone = null;
                done(true);
            }
            if (initializeLeft < 0f) return;
            initializeLeft -= dt;
            if (initializeLeft > 0f) return;
            initializeLeft = -1f;
            FinishInitialization();
        }

        void FinishInitialization()
        {
            if (initializeFailure.HasValue)
            {
                listener.OnInitializeFailed(initializeFailure.Value);
                return;
            }
            if (!anyAvailable)
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }
            initialized = true;
            listener.OnInitialized(this, this);
            // Purchases paid for but never confirmed by the game (the program ended in between) are delivered now.
            for (int i = 0; i < products.Count && i < pendingAtStart.Count; i++)
                if (pendingAtStart[i] > 0) Deliver(products[i], pendingAtStart[i]);
        }

        void PrepareProducts()
        {
            LocalStorePrices prices = LocalStorePrices.Load();
            string locale = LocalePlugin.Current.GetLanguageIdentifier();
            products.Clear();
            pendingAtStart.Clear();
            anyAvailable = false;
            foreach (StoreCatalogueEntry entry in catalogue)
            {
                var p = new StoreProduct { definitionId = entry.id, type = entry.type, storeSpecificId = StoreIdOf(entry) };
                p.availableToPurchase = prices.Describe(entry.id, locale, p.metadata);
                if (!p.availableToPurchase) Log.Warning(Tag + " No price for " + entry.id + "; it is not on sale");
                anyAvailable |= p.availableToPurchase;
                p.hasReceipt = p.type != StoreProductType.Consumable && ReadReceipt(entry.id) > 0;
                products.Add(p);
            }
            if (!anyAvailable) return;
            foreach (StoreProduct p in products) pendingAtStart.Add(ReadKey(PendingKeyPrefix + p.definitionId, "pending purchase"));
        }

        static string StoreIdOf(StoreCatalogueEntry entry)
        {
            string store = Application.platform == RuntimePlatform.Android ? "GooglePlay"
                : Application.platform == RuntimePlatform.OSXPlayer ? "AppleAppStore" : null;
            return store != null && entry.storeIds.TryGetValue(store, out string id) && !string.IsNullOrEmpty(id) ? id : entry.id;
        }

        static int ReadReceipt(string productId) => ReadKey(ReceiptKeyPrefix + productId, "receipt");

        static int ReadKey(string key, string what)
        {
            if (EncryptedPreferences.IsUnreadable(key))
            {
                Log.Error(Tag + " The " + what + " \"" + key + "\" is damaged or was altered; it is not honoured");
                return 0;
            }
            return EncryptedPreferences.GetInt(key, 0);
        }

        // ---- controller -------------------------------------------------------------------------------

        public StoreProduct WithID(string id)
        {
            foreach (StoreProduct p in products) if (string.Equals(p.definitionId, id, StringComparison.Ordinal)) return p;
            return null;
        }

        public void InitiatePurchase(StoreProduct product)
        {
            if (!initialized || product == null || !products.Contains(product) || !product.availableToPurchase)
            {
                listener?.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
                return;
            }
            if (awaiting != null)
            {
                listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
                return;
            }
            if (product.type != StoreProductType.Consumable && product.hasReceipt)
            {
                listener.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction);
                return;
            }
            awaiting = product;
            openSheet?.Invoke(this, product);
        }

        /// <summary>The player's answer on the purchase sheet: Buy (true) completes the purchase, Cancel fails it as cancelled.</summary>
        public void Answer(bool buy)
        {
            StoreProduct p = awaiting;
            if (p == null) return;
            awaiting = null;
            if (!buy)
            {
                listener.OnPurchaseFailed(p, PurchaseFailureReason.UserCancelled);
                return;
            }
            if (purchaseFailure.HasValue)
            {
                listener.OnPurchaseFailed(p, purchaseFailure.Value);
                return;
            }
            int transaction = Math.Max(EncryptedPreferences.GetInt(LastTransactionKey, 0), 0) + 1;
            EncryptedPreferences.SetInt(LastTransactionKey, transaction);
            EncryptedPreferences.SetInt(PendingKeyPrefix + p.definitionId, transaction);
            EncryptedPreferences.Save();
            Deliver(p, transaction);
        }

        void Deliver(StoreProduct p, int transaction)
        {
            string pendingKey = PendingKeyPrefix + p.definitionId;
            if (EncryptedPreferences.GetInt(ReceiptKeyPrefix + p.definitionId, 0) == transaction)
            {
                // Granted already; only its pending mark was left behind.
                EncryptedPreferences.DeleteKey(pendingKey);
                EncryptedPreferences.Save();
                return;
            }
            if (p.type != StoreProductType.Consumable) p.hasReceipt = true;
            PurchaseProcessingResult result;
            try { result = listener.ProcessPurchase(p); }
            catch (Exception e)
            {
                // Left pending: it is delivered again on the next start.
                Log.Error(Tag + " The game failed to take the purchase of " + p.definitionId + " (" + e.Message + "); it stays pending");
                return;
            }
            if (result != PurchaseProcessingResult.Complete) return;
            EncryptedPreferences.SetInt(ReceiptKeyPrefix + p.definitionId, transaction);
            EncryptedPreferences.DeleteKey(pendingKey);
            EncryptedPreferences.Save();
        }

        // ---- extensions -------------------------------------------------------------------------------

        /// <summary>The receipts are read again from the encrypted store; the answer comes on the next frame.</summary>
        public void RestoreTransactions(Action<bool> onDone)
        {
            foreach (StoreProduct p in products) p.hasReceipt = p.type != StoreProductType.Consumable && ReadReceipt(p.definitionId) > 0;
            restoreDone = onDone;
            EnsureRunner();
        }
    }
}
