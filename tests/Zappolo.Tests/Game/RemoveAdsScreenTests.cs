/*
 * Drives the title scene's ad-removal screen through a headless host, from opening it to buying,
 * and then checks what the purchase changes in the next launch. Each test creates its temporary
 * directory and store preset before the host boots, and because `using` disposes in reverse order
 * the host goes first. Clicks and keys take effect only when frames are stepped, so every input is
 * followed by a step before its result is asserted.
 */
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Tests in one xUnit collection do not run in parallel, which matters because they share
    /// static state such as Preferences and RunGame.world.
    /// </summary>
    [Collection("engine")]
    public class RemoveAdsScreenTests
    {
        /// <summary>
        /// Steps only one frame after booting, so a caller that needs the store ready must step
        /// further itself. The caller owns the returned host.
        /// </summary>
        static HeadlessHost Title(TempDir dir)
        {
            var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            host.Step();
            return host;
        }

        static RemoveAdsUIManager Screen(HeadlessHost host) => host.engine.Find<TitleBackHandler>().removeAds as RemoveAdsUIManager;

        /// <summary>
        /// A name that is not found gives false, the same as a hidden object.
        /// </summary>
        static bool Active(HeadlessHost host, string name) => host.engine.FindObjectIncludingInactive(name) is GameObject go && go.activeInHierarchy;

        [Fact]
        public void Opened_before_the_store_is_ready_it_offers_Buy_0_00_and_the_back_key_closes_it()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            using HeadlessHost host = Title(dir);
            RemoveAdsUIManager screen = Screen(host);
            // Clicked one frame after boot, before the store has a price to give, hence the 0.00
            // in the label.
            host.Click(TitleScene.RemoveAdsName);
            host.Step();
            Assert.True(screen.showing);
            Assert.Equal("Buy 0.00", screen.buyText.text);
            Assert.All(screen.background, b => Assert.False(b.interactable));
            Assert.All(screen.backgroundHighlights, h => Assert.False(h.enabled));

            // Long enough for the opening animation to finish, so the Escape below meets a settled
            // screen.
            host.StepSeconds(0.8);
            Assert.False(screen.animating);
            Assert.False(Active(host, RemoveAdsBuilder.RestoreName)); // restoring is not offered on the desktop
            host.PressKey("Escape");
            host.Step();
            // Given back when closing starts, not when the animation ends.
            Assert.True(screen.animating);
            Assert.All(screen.background, b => Assert.True(b.interactable));
            host.StepSeconds(0.5);
            // The object switched off is the panel when there is one, otherwise the screen's own
            // object.
            Assert.False(screen.panel ? screen.panel.activeSelf : screen.gameObject.activeSelf);
            Assert.Equal("title", SceneManager.GetActiveScene().name); // the key closed the screen, it did not quit

            // Once ready, the label carries the store's price.
            host.StepSeconds(0.5);
            host.Click(TitleScene.RemoveAdsName);
            host.Step();
            Assert.Equal("Buy $2.99", screen.buyText.text);
        }

        [Fact]
        public void Two_failed_attempts_then_a_purchase_are_reported_once_each_and_switch_the_look_at_once()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            using HeadlessHost host = Title(dir);
            var events = new List<string>();
            FlurryManager.initialized = true;
            // Keeps only purchase events and appends the reason when one was sent; the null check
            // covers events without parameters.
            FlurryManager.eventSent += (n, p) => { if (n.StartsWith("Purchase")) events.Add(n + (p != null && p.TryGetValue("Reason", out string r) ? " " + r : "")); };
            host.StepSeconds(1);
            host.Click(TitleScene.RemoveAdsName);
            host.StepSeconds(0.8);
            Assert.True(Active(host, RemoveAdsBuilder.NotPurchasedName));
            Assert.False(Active(host, RemoveAdsBuilder.PurchasedName));

            host.Click(RemoveAdsBuilder.BuyName);
            host.Step();
            host.PressKey("Escape"); // on the sheet: cancels the purchase, leaves the screen open
            host.Step(2);
            Assert.True(Screen(host).showing);
            ((LocalStore)PurchasingPackage.Current).purchaseFailure = PurchaseFailureReason.PaymentDeclined;
            // With the failure set, confirming on the sheet is declined. It is reset to null
            // before the third attempt, which can then succeed.
            host.Click(RemoveAdsBuilder.BuyName);
            host.Step();
            host.Click(PurchaseSheet.BuyName);
            host.Step(2);
            ((LocalStore)PurchasingPackage.Current).purchaseFailure = null;
            host.Click(RemoveAdsBuilder.BuyName);
            host.Step();
            host.PressKey("Return"); // Buy is the sheet's selected button
            host.Step(2);

            // Comparing the whole list fixes order and count: three attempts, three entries, so a
            // double report would fail.
            Assert.Equal(new[] { "Purchase Failed UserCancelled", "Purchase Failed PaymentDeclined", "Purchase Success" }, events);
            Assert.True(Active(host, RemoveAdsBuilder.PurchasedName));
            Assert.False(Active(host, RemoveAdsBuilder.NotPurchasedName));
            Assert.True(PurchasedManager.RemoveAdsOwned());
        }
        [Fact]
        public void After_buying_the_next_launch_offers_the_free_revive_at_the_first_loss()
        {
            using var dir = new TempDir();
            using var on = StorePreset.FacadeOn();
            // This host has its own block so that it is disposed before the second one opens the
            // same directory, which is how the purchase reaches the next launch.
            using (HeadlessHost host = Title(dir))
            {
                host.StepSeconds(1);
                // Starts the purchase through the store directly, without the screen; the sheet
                // still has to be confirmed.
                VorloStore.Instance.BuyProduct(PurchasedManager.REMOVE_ADS_ID);
                host.Step();
                host.Click(PurchaseSheet.BuyName);
                host.Step(2);
            }
            using HeadlessHost next = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            AdNetwork.Agent = new ScriptedAdNetwork();
            // Both flags are set before Boot, so the run starts as on an install that is past the
            // tutorial and intro.
            Preferences.SetInt(GameBackHandler.TutorialShownKey, 1);
            Preferences.SetInt(RunGame.IntroPassedKey, 1);
            // The ads preset covers only the boot and is disposed as soon as Boot returns.
            using (AdsPreset.FacadeOn()) next.Boot();
            Assert.True(GameSounds.Wait(20000));
            next.StepSeconds(1);
            next.LoadScene("game");
            next.Step();
            RunGame game = RunGame.world;
            game.points = 10;
            game.lives.lives = 0;
            game.StartRewind();
            game.gameOver();
            // One frame beyond the countdown, because the hand-off comes in the frame after it has
            // run out.
            next.Step(RunGame.FINISH_FRAMES + 1);
            // The cap of 60 frames keeps an animation that never ends from hanging the test.
            for (int i = 0; i < 60 && game.reviveManager.animating; i++) next.Step();
            next.Step();
            Assert.True(game.reviveManager.isShowing());
            Assert.False(next.engine.FindObjectIncludingInactive(ReviveBuilder.VideoName).activeSelf);
            Assert.True(next.engine.FindObjectIncludingInactive(ReviveBuilder.PremiumName).activeSelf);
        }
    }
}
