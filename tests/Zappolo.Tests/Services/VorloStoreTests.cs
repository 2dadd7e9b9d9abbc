/*
 * Runs the VorloStore facade and PurchasedManager against a LocalStore package on a headless host,
 * covering start-up, purchases, receipts kept across restarts, failures and price texts. Host
 * installs the package and the product list before the store starts; tests then step until the
 * package is ready, call BuyProduct and settle the open request with Package.Answer. Results
 * arrive through static VorloStore events, which Outcomes records in order, and through the log. A
 * restart is a second host booted over the same directory after the first is disposed. Tests that
 * need a backend must hold StorePreset.FacadeOn before booting.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class VorloStoreTests
    {
        const string RemoveAds = PurchasedManager.REMOVE_ADS_ID;

        /// <summary>
        /// Keeps the events as text in one list, so a single comparison checks their kind, their
        /// order and that nothing extra was raised. Create it after Boot and before the steps that
        /// make the store ready, or "ready" is missed.
        /// </summary>
        sealed class Outcomes
        {
            public readonly List<string> seen = new List<string>();
            public Outcomes()
            {
                VorloStore.OnPurchaseSucceeded += id => seen.Add("ok " + id);
                VorloStore.OnPurchaseFailed += (id, reason) => seen.Add("fail " + id + " " + reason);
                VorloStore.OnStoreInitializationSucceeded += () => seen.Add("ready");
                VorloStore.OnStoreInitializationFailed += () => seen.Add("init failed");
                VorloStore.OnRestorePurchases += ok => seen.Add("restored " + ok);
            }
        }

        /// <summary>A host with the store started as the game starts it, on the local store; <paramref name="products"/> replaces the configured list.</summary>
        static HeadlessHost Host(TempDir dir, Action<LocalStore> tune = null, VorloProduct[] products = null) =>
            ServicesTestKit.Host(dir.path, null, e =>
            {
                // Registration order matters: the package, its tuning and the product list have to
                // be in place before BeginAutoInitialize, registered last, starts the store with
                // them.
                e.RegisterStartup(() =>
                {
                    var store = new LocalStore();
                    tune?.Invoke(store);
                    PurchasingPackage.Current = store;
                    // Replaces the list on the loaded config in memory. Null keeps the shipped
                    // list, whose one product is the remove-ads item.
                    if (products != null) VorloConfig.Instance.m_VorloProducs = products;
                });
                e.RegisterStartup(VorloStore.BeginAutoInitialize);
            }, startGdpr: false);

        /// <summary>
        /// Looked up on every use, so after a restart it gives the new host's package and not the
        /// earlier one.
        /// </summary>
        static LocalStore Package => (LocalStore)PurchasingPackage.Current;

        /// <summary>
        /// "0.00" is what the facade answers until the package is ready. This works only when the
        /// catalogue holds a priced remove-ads product, and each early poll logs a "Not
        /// initialized" line, so take log baselines after it.
        /// </summary>
        static void Ready(HeadlessHost host) => Assert.True(ServicesTestKit.StepUntil(host, () => VorloStore.Instance.GetPriceString(RemoveAds) != "0.00"));

        /// <summary>
        /// The filter "Store]" catches both spellings of the tag, [VorleStore] and [VorloStore].
        /// </summary>
        static List<string> StoreLines(HeadlessHost host) => host.Log.Where(l => l.Contains("Store]") || l.Contains("PurchaseManager]") || l.Contains("FAIL")).ToList();

        [Fact]
        public void Start_registers_the_catalogue_and_answers_not_owned_until_the_package_is_ready()
        {
            using var dir = new TempDir();
            // Declared before the host, so it is in force during Boot and, as using variables are
            // disposed in reverse order, is released only after the host.
            using var on = StorePreset.FacadeOn();
            using var host = Host(dir).Boot();
            var outcomes = new Outcomes();
            host.Step();
            // True although prices and ownership are not available yet: the flag covers the
            // facade's own set-up, while the package reports later through the "ready" event.
            Assert.True(VorloStore.Instance.IsInitialized);
            Assert.False(PurchasedManager.RemoveAdsOwned());
            Assert.Equal("0.00", VorloStore.Instance.GetPriceString(RemoveAds));
            // The last two lines come from the ownership and price queries just above. Another
            // store query placed before this point would change the expected list.
            Assert.Equal(new[]
            {
                "Info: [VorleStore] Initializing...",
                "Info: [VorloStore] Adding product: " + RemoveAds + "\n\tAppleID: " + RemoveAds + "\n\tGoogleID: " + RemoveAds,
                "Info: [VorloStore] Initializing KilnPurchasing...",
                "Info: [VorleStore] Initializing finished.",
                "Info: [VorloStore] IsProductPurchased FAIL. Not initialized.",
                "Info: [VorloStore] GetPriceString FAIL. Not initialized.",
            }, StoreLines(host));

            Ready(host);
            Assert.Equal(new[] { "ready" }, outcomes.seen);
            Assert.Contains("Info: [VorloStore] KilnPurchasing Initialized successfully.", host.Log);
            Assert.False(PurchasedManager.RemoveAdsOwned());
            Assert.Equal(2.99m, VorloStore.Instance.GetPrice(RemoveAds));
            Assert.Equal("USD", VorloStore.Instance.GetISOCurrencyCode(RemoveAds));
            Assert.Equal("Remove Ads", VorloStore.Instance.GetTitle(RemoveAds));
            Assert.Equal(1, VorloStore.Instance.GetProductQuantity(RemoveAds));

            // Unknown ids after start-up: defaults with the "cant find" warnings (both for the quantity).
            int before = host.Log.Count;
            Assert.Equal("0.00", VorloStore.Instance.GetPriceString("nope"));
            Assert.Equal(0, VorloStore.Instance.GetProductQuantity("nope"));
            Assert.False(VorloStore.Instance.IsProductPurchased("nope"));
            // In call order, the price query logs the first line, the quantity query the next two
            // and the ownership query the last.
            Assert.Equal(new[]
            {
                "Warning: [VorloStore] cant find product with id: nope",
                "Warning: [VorloStore] GetVorloProduct, could not find VorloProduct with given id: nope",
                "Warning: [VorloStore] GetProductQuantity, can't find product with id: nope",
                "Warning: [VorloStore] cant find product with id: nope",
            }, host.Log.Skip(before).ToList());

            // Restoring on the desktop is not supported and raises nothing.
            VorloStore.Instance.RestorePurchases();
            host.Step();
            Assert.Equal("Info: RestorePurchases FAIL. Not supported on this platform. Current = " + Application.platform, host.Log.Last());
            Assert.Equal(new[] { "ready" }, outcomes.seen);
        }

        [Fact]
        public void Cancelled_and_failed_purchases_report_their_reason_and_a_confirmed_one_grants_once_across_restarts()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            // The block form disposes this host before the second one boots over the same
            // directory, so anything still owned there must have been read back from storage.
            using (var host = Host(dir).Boot())
            {
                var outcomes = new Outcomes();
                Ready(host);

                // BuyProduct only opens a request, visible as awaitingAnswer. The outcome arrives
                // when the test calls Answer.
                VorloStore.Instance.BuyProduct(RemoveAds);
                Assert.Equal(RemoveAds, Package.awaitingAnswer?.definitionId);
                // A second request while the sheet is open is refused by the package.
                VorloStore.Instance.BuyProduct(RemoveAds);
                // Declines the first request, which stayed open while the second was refused. That
                // is why ExistingPurchasePending precedes UserCancelled in the expected list.
                Package.Answer(false);
                // While this is set, even a confirmed request fails with the given reason, so it
                // is cleared before the purchase that has to succeed.
                Package.purchaseFailure = PurchaseFailureReason.PaymentDeclined;
                VorloStore.Instance.BuyProduct(RemoveAds);
                Package.Answer(true);
                Package.purchaseFailure = null;
                VorloStore.Instance.BuyProduct(RemoveAds);
                Package.Answer(true);
                Package.Answer(true); // a second press of Buy on a closed sheet buys nothing

                Assert.Equal(new[]
                {
                    "ready",
                    "fail " + RemoveAds + " ExistingPurchasePending",
                    "fail " + RemoveAds + " UserCancelled",
                    "fail " + RemoveAds + " PaymentDeclined",
                    "ok " + RemoveAds,
                }, outcomes.seen);
                // One error for each of the three failures so far; the duplicate attempt further
                // down comes after this count.
                Assert.Equal(3, host.Log.Count(l => l.StartsWith("Error: [VorloStore] PurchaseFailed id: '" + RemoveAds + "', PurchaseFailureReason: ", StringComparison.Ordinal)));
                Assert.Equal(1, host.Log.Count(l => l == "Info: [VorloPurchaseManager] PurchaseSucceeded " + RemoveAds));
                Assert.True(PurchasedManager.RemoveAdsOwned());

                // Owned: buying again is refused as a duplicate, never granted twice.
                VorloStore.Instance.BuyProduct(RemoveAds);
                // The refusal comes without a request being opened, so there is nothing to answer.
                Assert.Null(Package.awaitingAnswer);
                Assert.Equal("fail " + RemoveAds + " DuplicateTransaction", outcomes.seen.Last());
            }

            using (var host = Host(dir).Boot())
            {
                var outcomes = new Outcomes();
                Ready(host);
                Assert.True(PurchasedManager.RemoveAdsOwned());
                // Ownership comes back from the stored receipt without a new "ok" event; a second
                // one would mean the purchase had been granted again.
                Assert.Equal(new[] { "ready" }, outcomes.seen);
                Assert.DoesNotContain(host.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
            }
        }

        /// <summary>
        /// Completes a purchase in a host of its own and disposes it, leaving the receipt on disk
        /// for the caller to work on. The caller must already hold StorePreset.FacadeOn, or Ready
        /// never succeeds.
        /// </summary>
        static void Buy(TempDir dir)
        {
            using var host = Host(dir).Boot();
            Ready(host);
            VorloStore.Instance.BuyProduct(RemoveAds);
            Package.Answer(true);
            Assert.True(PurchasedManager.RemoveAdsOwned());
        }

        static string SecureFile(TempDir dir) => Path.Combine(dir.path, "secure_preferences.json");

        [Fact]
        public void An_altered_receipt_is_not_honoured()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            Buy(dir);
            JsonNode root = JsonNode.Parse(File.ReadAllText(SecureFile(dir)));
            JsonObject values = root["values"].AsObject();
            string key = LocalStore.ReceiptKeyPrefix + RemoveAds;
            string sealedValue = values[key].GetValue<string>();
            byte[] blob = Convert.FromBase64String(sealedValue);
            // Flips a single bit, so 0x41 would become 0x40. The result is still valid Base64 of
            // the same length inside valid JSON, so the refusal has to come from checking the
            // receipt's content.
            blob[13] ^= 0x01;
            values[key] = Convert.ToBase64String(blob);
            File.WriteAllText(SecureFile(dir), root.ToJsonString());

            // A new host is needed because the altered file has to be read at start-up.
            using var host = Host(dir).Boot();
            Ready(host);
            Assert.False(PurchasedManager.RemoveAdsOwned());
            // The bad receipt is reported as an error and treated as not owned, yet the store
            // still becomes ready, as the step above requires.
            Assert.Contains("Error: " + LocalStore.Tag + " The receipt \"" + key + "\" is damaged or was altered; it is not honoured", host.Log);
        }

        [Fact]
        public void A_purchase_the_game_was_never_told_of_is_delivered_once_on_the_next_start()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            // The program ended between the transaction's record and the grant.
            using (var host = Host(dir).Boot())
            {
                Ready(host);
                // Throwing from the success event stands for the crash: the transaction is
                // recorded but the game never finishes handling it. The handler must not outlive
                // this host, or it would run ahead of the recorders added in the launches below.
                VorloStore.OnPurchaseSucceeded += id => throw new InvalidOperationException("power cut");
                VorloStore.Instance.BuyProduct(RemoveAds);
                Package.Answer(true);
            }
            // Launch 0 must deliver the pending purchase and launch 1 must not, since by then the
            // delivery has been completed.
            for (int launch = 0; launch < 2; launch++)
            {
                using var host = Host(dir).Boot();
                var outcomes = new Outcomes();
                Ready(host);
                // One more step after readiness gives the pending delivery time to arrive, and on
                // launch 1 gives an unwanted repeat the chance to show.
                host.Step();
                Assert.Equal(launch == 0 ? new[] { "ready", "ok " + RemoveAds } : new[] { "ready" }, outcomes.seen);
                Assert.True(PurchasedManager.RemoveAdsOwned());
            }
        }

        /// <summary>
        /// The first row makes the package itself fail with a reason. The second sets no failure
        /// and swaps in a catalogue whose only product has no price; its text serves merely as a
        /// non-null flag.
        /// </summary>
        [Theory]
        [InlineData(InitializationFailureReason.AppNotKnown, null)]
        [InlineData(null, "none")] // no price for the only product
        public void A_store_that_cannot_start_stays_uninitialized(InitializationFailureReason? failure, string priced)
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            var products = priced == null ? null : new[] { new VorloProduct { localIdentifier = "unpriced", productType = VorloProduct.ProductType.Nonconsumable } };
            using var host = Host(dir, s => s.initializeFailure = failure, products).Boot();
            var outcomes = new Outcomes();
            // Waits for an event because Ready would never succeed here: the price stays at
            // "0.00".
            Assert.True(ServicesTestKit.StepUntil(host, () => outcomes.seen.Count > 0));
            Assert.Equal(new[] { "init failed" }, outcomes.seen);
            // With no failure injected, the package is expected to give NoProductsAvailable of its
            // own accord, so the second row looks for that reason.
            Assert.Contains("Error: [VorloStore] Store Initialization Failed " + (failure ?? InitializationFailureReason.NoProductsAvailable), host.Log);
            VorloStore.Instance.BuyProduct(RemoveAds);
            Assert.Equal("Info: [VorloStore] BuyProductID FAIL. Not initialized.", host.Log.Last());
        }

        [Fact]
        public void Products_are_found_by_exact_id_and_an_unknown_type_registers_as_consumable()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            // The priced remove-ads product lets the store start; a catalogue of "coins" alone
            // would leave nothing on sale and fail like the unpriced one. The value 5 is cast in
            // to reach the unknown-type branch.
            var products = new[]
            {
                new VorloProduct { localIdentifier = RemoveAds, productType = VorloProduct.ProductType.Nonconsumable, productQuantity = 1 },
                new VorloProduct { localIdentifier = "coins", productType = (VorloProduct.ProductType)5, productQuantity = 50 },
            };
            using var host = Host(dir, null, products).Boot();
            Ready(host);
            Assert.Contains("Error: [VorloStore] Unknown Product Type: 5", host.Log);
            int before = host.Log.Count;
            // The very object from the configured list is returned, and the log check below shows
            // that a successful lookup writes nothing. "Coins" misses because the comparison is
            // case-sensitive.
            Assert.Same(products[1], VorloStore.Instance.GetVorloProduct("coins"));
            Assert.Null(VorloStore.Instance.GetVorloProduct("Coins"));
            Assert.Equal(new[] { "Warning: [VorloStore] GetVorloProduct, could not find VorloProduct with given id: Coins" }, host.Log.Skip(before).ToList());
            // "coins" has no price in the table: registered, consumable, not on sale, so the buy is dropped without an event.
            var outcomes = new Outcomes();
            VorloStore.Instance.BuyProduct("coins");
            Assert.Equal("Info: BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", host.Log.Last());
            Assert.Empty(outcomes.seen);
        }

        /// <summary>
        /// Region and language act separately: ja_JP changes the amount to 450, while de_DE and
        /// "fr" both give 2.99 but place the symbol and the decimal comma by their own language.
        /// </summary>
        [Theory]
        [InlineData("en_US", "$2.99")]
        [InlineData("de_DE", "2,99 €")]
        [InlineData("ja_JP", "¥450")]
        [InlineData("fr", "2,99 $")] // no region: the default price in the language's format
        [InlineData("pt_BR", "R$ 14,90")]
        public void Prices_follow_the_region_in_the_culture_currency_format(string locale, string expected)
        {
            var table = LocalStorePrices.Load();
            var m = new StoreProductMetadata();
            Assert.True(table.Describe(RemoveAds, locale, m));
            // Culture formats may put a no-break or narrow no-break space beside the symbol. Both
            // are turned into plain spaces so the expected texts can be typed normally.
            Assert.Equal(expected, m.localizedPriceString.Replace('\u00a0', ' ').Replace('\u202f', ' '));
        }

        [Fact]
        public void Every_price_in_the_table_draws_with_the_window_font()
        {
            var glyphs = new HashSet<int>(Zappolo.Desktop.FontAtlasBuilder.Codepoints());
            // Regions are taken from the shipped table itself, so a region added there is checked
            // without touching this test.
            JsonNode prices = JsonNode.Parse(File.ReadAllText(Resources.PathOf(LocalStorePrices.AssetName)))["products"][RemoveAds]["prices"];
            var table = LocalStorePrices.Load();
            // Pairs each region with all six languages, unusual mixes such as de_US included,
            // because the language alone can bring in different separators or spaces.
            foreach (var region in prices.AsObject())
                foreach (string language in new[] { "en", "de", "fr", "nl", "pt", "ja" })
                {
                    var m = new StoreProductMetadata();
                    Assert.True(table.Describe(RemoveAds, language + "_" + region.Key, m));
                    // The text is checked as formatted, without replacing special spaces, so a
                    // no-break space needs a glyph too.
                    foreach (char c in m.localizedPriceString) Assert.True(glyphs.Contains(c), "no glyph for U+" + ((int)c).ToString("X4") + " in " + m.localizedPriceString);
                }
        }

        [Fact]
        public void Before_the_backend_exists_the_facade_gives_the_defaults_without_a_line()
        {
            using var dir = new TempDir();
            using var host = Host(dir).Boot(); // facade off: no backend
            var store = VorloStore.Instance;
            // Taken after Instance is read, since creating the facade may log a line of its own;
            // only the five queries below are required to be silent.
            int before = host.Log.Count;
            Assert.False(store.IsProductPurchased(RemoveAds));
            Assert.Equal("0.00", store.GetPriceString(RemoveAds));
            Assert.Equal(0m, store.GetPrice(RemoveAds));
            Assert.Equal("", store.GetTitle(RemoveAds));
            Assert.Equal(0, store.GetProductQuantity(RemoveAds));
            Assert.Equal(before, host.Log.Count);
            // Stands after the log comparison, so this call is checked for its answer only and not
            // for silence.
            Assert.False(PurchasedManager.RemoveAdsOwned());
        }
    }
}
