/*
 * Runs purchases and restores through the store facade and can make the next purchase fail. To do
 * that, FailNextPurchase saves the local store's failure setting and overwrites it; Disarm puts it
 * back after a matching purchase event, a second press or Shutdown. Buying, restoring and prices
 * need the facade, whereas the failure setting and the product state shown need the purchasing
 * package to be a LocalStore. Two indices hold the chosen product and reason. Shutdown has to run
 * when the page goes, since the purchase events are static.
 */
using System;
using Vorlo;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo
{
    /// <summary>
    /// The store page: each configured product's price and ownership through the store facade, buying and
    /// restoring, one purchase made to fail with a chosen reason (through the local store's own setting, put
    /// back once a purchase has answered), and forgetting this install's receipts after a confirmation.
    /// </summary>
    public sealed class TesterStore : TesterService
    {
        /// <summary>
        /// The order of this array is the order FAIL REASON steps through; the field reason is an
        /// index into it, not the enum's value.
        /// </summary>
        static readonly PurchaseFailureReason[] Reasons = (PurchaseFailureReason[])Enum.GetValues(typeof(PurchaseFailureReason));

        readonly TesterAction[] buttons;
        /// <summary>
        /// Kept in fields because Shutdown must unsubscribe the very delegates that were
        /// subscribed.
        /// </summary>
        readonly Action<string> onSucceeded;
        readonly Action<string, string> onFailed;
        /// <summary>
        /// Index into the configured products. The list is read again on each use and may be
        /// shorter by then, so SelectedId clamps the index.
        /// </summary>
        int product;
        int reason = Array.IndexOf(Reasons, PurchaseFailureReason.PaymentDeclined);
        /// <summary>
        /// failArmed says that the store's setting is ours and savedFailure must go back. listening
        /// says that the events are subscribed, which outlasts a Disarm and ends in Shutdown.
        /// </summary>
        bool failArmed, listening;
        /// <summary>
        /// Kept as text because the failure event reports its reason as a string.
        /// </summary>
        string armedReason;
        /// <summary>
        /// The setting found when arming. Null is a legal value here and is put back like any
        /// other.
        /// </summary>
        PurchaseFailureReason? savedFailure;

        public TesterStore()
        {
            // Any success disarms, whichever product it was for.
            onSucceeded = _ => Disarm();
            // A cancel on the sheet is the player's answer, not the failure asked for: that one still waits.
            onFailed = (_, why) => { if (why == armedReason) Disarm(); };
            buttons = new[]
            {
                new TesterAction("PRICES & OWNERSHIP", PricesAndOwnership),
                new TesterAction("BUY", Buy),
                new TesterAction("RESTORE", Restore),
                new TesterAction("PRODUCT →", NextProduct),
                new TesterAction("FAIL REASON →", NextReason),
                new TesterAction("FAIL NEXT PURCHASE", FailNextPurchase),
                new TesterAction("FORGET RECEIPTS…", AskForgetReceipts),
            };
        }

        public override string title => "STORE";
        public override string icon => "tester/icon_store";
        public override Color colour => new Color(1f, 0.85f, 0.4f);
        public override TesterAction[] actions => buttons;
        public override string help =>
            "FAIL NEXT PURCHASE: the next confirmed purchase fails with the reason above (a cancel on the sheet does not count).\nFORGET RECEIPTS… asks first, then deletes this install's receipts and pending purchases.";

        static VorloStore Facade => VorloStore.Existing;
        /// <summary>
        /// Null when no package is installed or it is another kind of store; callers check for
        /// that.
        /// </summary>
        static LocalStore Local => PurchasingPackage.Current as LocalStore;
        /// <summary>
        /// An empty array stands in for a missing configuration or list, so loops and Length need
        /// no null check.
        /// </summary>
        static VorloProduct[] Products => VorloConfig.Instance?.m_VorloProducs ?? Array.Empty<VorloProduct>();

        string SelectedId
        {
            get
            {
                VorloProduct[] all = Products;
                // With 3 products and an index of 5, Min picks index 2, the last one. Null means
                // that no products are configured.
                return all.Length == 0 ? null : all[Math.Min(product, all.Length - 1)].localIdentifier;
            }
        }

        /// <summary>The reason the next purchase fails with once armed.</summary>
        public PurchaseFailureReason chosenReason => Reasons[reason];

        public void PricesAndOwnership()
        {
            VorloStore store = Facade;
            if (store == null) { NoFacade(); return; }
            // Asks the facade, not the local store, so the log shows the answers the game itself
            // would get.
            foreach (VorloProduct p in Products)
            {
                string id = p.localIdentifier;
                TesterBot9000.Say(id + ": price " + store.GetPriceString(id) + ", owned: " + (store.IsProductPurchased(id) ? "True" : "False"));
            }
        }

        public void Buy()
        {
            VorloStore store = Facade;
            if (store == null) { NoFacade(); return; }
            if (SelectedId == null) { TesterBot9000.Say("The configuration lists no products"); return; }
            store.BuyProduct(SelectedId);
        }

        public void Restore()
        {
            VorloStore store = Facade;
            if (store == null) { NoFacade(); return; }
            store.RestorePurchases();
        }

        public void NextProduct()
        {
            int n = Products.Length;
            // The check also keeps % from dividing by zero when no products are configured.
            if (n > 0) product = (product + 1) % n;
        }

        public void NextReason() => reason = (reason + 1) % Reasons.Length;

        public void FailNextPurchase()
        {
            LocalStore local = Local;
            if (local == null) { TesterBot9000.Say("The purchasing package is not the local store; its failures cannot be set from here"); return; }
            // A second press calls the failure off, and must return here: going on would save our
            // own failure as the setting to restore.
            if (failArmed)
            {
                Disarm();
                TesterBot9000.Say("The next purchase is left alone");
                return;
            }
            // Saved before the next line overwrites it, or Disarm would have nothing to go back
            // to.
            savedFailure = local.purchaseFailure;
            local.purchaseFailure = chosenReason;
            armedReason = chosenReason.ToString();
            failArmed = true;
            // Subscribes once only. Arming again after a Disarm finds the handlers still in place,
            // and adding them twice would run them twice per purchase.
            if (!listening)
            {
                VorloStore.OnPurchaseSucceeded += onSucceeded;
                VorloStore.OnPurchaseFailed += onFailed;
                listening = true;
            }
            TesterBot9000.Say("The next confirmed purchase fails with " + chosenReason + " (" + LocalStore.PurchaseFailureSetting + " until it has)");
        }

        void Disarm()
        {
            // The handlers stay subscribed after a disarm, so purchases that were never armed come
            // here as well. Without this check they would write an old savedFailure over the
            // current setting.
            if (!failArmed) return;
            failArmed = false;
            if (Local is LocalStore local) local.purchaseFailure = savedFailure;
        }

        public void AskForgetReceipts()
        {
            // Deletes nothing itself: ForgetReceipts is handed to the dialog as the action for
            // FORGET. The field bot must be set before this is called.
            bot.confirm.Ask("FORGET RECEIPTS?",
                "Every purchase on this install is forgotten: remove-ads is for sale again and the revive is no longer free. "
                + "This cannot be undone.", "FORGET", ForgetReceipts);
        }

        /// <summary>Deletes the receipts and pending purchases of every configured product; the local store reads them again.</summary>
        public void ForgetReceipts()
        {
            int forgotten = 0;
            foreach (VorloProduct p in Products)
            {
                string receipt = LocalStore.ReceiptKeyPrefix + p.localIdentifier, pending = LocalStore.PendingKeyPrefix + p.localIdentifier;
                // Counted before the delete, while the key can still be found. Only receipts
                // count: two receipts and one pending purchase are reported as 2.
                if (EncryptedPreferences.HasKey(receipt)) forgotten++;
                EncryptedPreferences.DeleteKey(receipt);
                EncryptedPreferences.DeleteKey(pending);
            }
            // Deletes and saves come before the restore below, so the local store reads the keys
            // when they are already gone.
            EncryptedPreferences.Save();
            Local?.RestoreTransactions(_ => { });
            TesterBot9000.Say("Receipts forgotten: " + forgotten);
        }

        static void NoFacade() => TesterBot9000.Say("The store service is not running (its switch is off)");

        public override void Shutdown()
        {
            // Puts the store's setting back first, then drops the static events, which would
            // otherwise keep this page alive and calling.
            Disarm();
            if (!listening) return;
            VorloStore.OnPurchaseSucceeded -= onSucceeded;
            VorloStore.OnPurchaseFailed -= onFailed;
            listening = false;
        }

        // ---- state -----------------------------------------------------------------------------------

        StoreProduct SelectedProduct => SelectedId == null ? null : Local?.WithID(SelectedId);

        public override long StateKey()
        {
            VorloStore store = Facade;
            // Null when no product is configured, the package is not the local store or the store
            // doesn't know the id; the values below then fold in as false or null.
            StoreProduct p = SelectedProduct;
            long k = Mix(0, store != null);
            k = Mix(k, store != null && store.IsInitialized);
            k = Mix(k, p != null);
            k = Mix(k, p != null && p.hasReceipt);
            k = Mix(k, p?.metadata.localizedPriceString);
            k = Mix(k, Local?.awaitingAnswer != null);
            k = Mix(k, failArmed);
            k = Mix(k, reason);
            return Mix(k, product);
        }

        string PackageState()
        {
            LocalStore local = Local;
            if (local == null) return PurchasingPackage.Current == null ? "no purchasing package" : "ready state unknown";
            // Readiness is judged by whether the store can find the selected product.
            if (SelectedId != null && local.WithID(SelectedId) != null) return "local store ready";
            return "local store starting (or failed)";
        }

        public override string Summary()
        {
            StoreProduct p = SelectedProduct;
            // Without a product there is no price or ownership to show, so the tab tells how far
            // the package has got.
            if (p == null) return PackageState();
            return p.metadata.localizedPriceString + " · owned " + YesNo(p.hasReceipt) + (failArmed ? " · next fails" : "");
        }

        public override string Details()
        {
            VorloStore store = Facade;
            StoreProduct p = SelectedProduct;
            string facade = store == null ? "not started" : store.IsInitialized ? "initialized" : "waiting for the configuration";
            // This local hides the index field of the same name. The id is shown even when the
            // store has no such product yet; price and ownership follow once it does.
            string product = SelectedId == null ? "none configured"
                : SelectedId + (p == null ? "" : "   ·   " + p.metadata.localizedPriceString + "   ·   owned: " + YesNo(p.hasReceipt));
            string next = failArmed ? "fails with " + chosenReason : "completes (armed reason: " + chosenReason + ")";
            return "Store service: " + facade + "   ·   package: " + PackageState()
                + (Local?.awaitingAnswer != null ? "   ·   purchase sheet open" : "") + "\n"
                + "Product: " + product + "\n"
                + "Next purchase: " + next;
        }
    }
}
