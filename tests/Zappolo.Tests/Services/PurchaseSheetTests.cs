/*
 * Checks that the purchase sheet takes over the input while it is open and reports one outcome for
 * each purchase. Title boots the game and waits for the store; the test then buys the same product
 * three times and closes the sheet by key, by gamepad button and by click, collecting the store's
 * events in one list.
 */
using System.Collections.Generic;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class PurchaseSheetTests
    {
        const string RemoveAds = PurchasedManager.REMOVE_ADS_ID;

        static HeadlessHost Title(TempDir dir)
        {
            var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            // A price other than "0.00" shows that the store has its product data, so a purchase
            // is not tried before that.
            Assert.True(ServicesTestKit.StepUntil(host, () => VorloStore.Instance.GetPriceString(RemoveAds) != "0.00"));
            return host;
        }

        [Fact]
        public void The_sheet_holds_the_input_and_answers_by_key_button_and_click()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            using HeadlessHost host = Title(dir);
            var seen = new List<string>();
            VorloStore.OnPurchaseSucceeded += id => seen.Add("ok");
            VorloStore.OnPurchaseFailed += (id, reason) => seen.Add(reason);

            VorloStore.Instance.BuyProduct(RemoveAds);
            host.Step();
            Assert.NotNull(PurchaseSheet.Current);
            Assert.Equal(PurchaseSheet.Current.canvas, EventSystem.modal);
            host.PressKey("Escape");
            host.Step(2);
            Assert.Null(PurchaseSheet.Current);
            // The modal must be released with the sheet, or the title under it would stay out of
            // reach.
            Assert.Null(EventSystem.modal);

            VorloStore.Instance.BuyProduct(RemoveAds);
            host.Step();
            host.PressButton(GamepadButton.East);
            host.Step(2);

            VorloStore.Instance.BuyProduct(RemoveAds);
            host.Step();
            host.Click(PurchaseSheet.BuyName);
            host.Step(2);
            // Success and failure share one list, so this checks their order as well as their
            // number: two cancels, then the purchase.
            Assert.Equal(new[] { "UserCancelled", "UserCancelled", "ok" }, seen);
            Assert.True(PurchasedManager.RemoveAdsOwned());
            Assert.Equal("title", SceneManager.GetActiveScene().name);
        }
    }
}
