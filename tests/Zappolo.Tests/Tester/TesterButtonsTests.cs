/*
 * Presses one button of the service tester per theory row and checks for an effect outside the
 * button itself. A row names the service, the button's caption and a probe, whose part before the
 * first colon picks the kind of check. The test boots a whole game through TesterKit, marks how
 * far the log, the plugin's calls and the page text have got, presses, and judges what came after
 * those marks. PageState and Open read what the "state:" and "open:" probes look at.
 */
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Vorlo.Gdpr.UI;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Tester
{
    /// <summary>Each button of the service tester reaches its service: the service's own line, its event, its call, or the state shown beside it.</summary>
    [Collection("engine")]
    public class TesterButtonsTests
    {
        // probe: "log:" a line logged after the press contains the rest; "event:" the analytics party got that event;
        // "call:" the game service got a call beginning so; "state:" the page's state shows it; "open:" a window is up.
        [Theory]
        [InlineData("ADS", "REWARDED READY?", "log:[VorloAds] Rewarded video ad available: True")]
        [InlineData("ADS", "INTERSTITIAL READY?", "log:[VorloAds] Interstitial video ad available: False")]
        [InlineData("ADS", "LOAD INTERSTITIAL", "log:[VorloAds] Attempting to load an Intersttial Ad")]
        [InlineData("ADS", "SHOW INTERSTITIAL", "log:[VorloAds] Attempting to show Interstitial Video Ad...")]
        [InlineData("ADS", "SHOW REWARDED", "open:ad")]
        [InlineData("ADS", "QUEUED REWARDED", "log:[VorloAds] Ads not initialized, storing request and callback for Rewarded Ad.")]
        [InlineData("ADS", "FAIL NEXT SHOW", "state:the next show fails")]
        [InlineData("ADS", "FAIL NEXT LOAD", "state:the next load fails")]
        [InlineData("ANALYTICS", "TEST EVENT", "event:" + TesterAnalytics.EventName)]
        [InlineData("ANALYTICS", "EVENT + PARAMETERS", "event:" + TesterAnalytics.EventWithParametersName)]
        [InlineData("ANALYTICS", "FIRST-BUTTON EVENT", "event:First button pressed")]
        [InlineData("CONSENT", "LANGUAGE →", "state:Български [bg]  (2 of")]
        [InlineData("CONSENT", "SHOW POPUP", "open:consent")]
        [InlineData("CONSENT", "RESET AT NEXT START", "state:decision and applicability forgotten")]
        [InlineData("STORE", "PRICES & OWNERSHIP", "log:[Tester] com.vorlostudio.zappolo.removeads: price ")]
        [InlineData("STORE", "BUY", "open:purchase")]
        [InlineData("STORE", "RESTORE", "log:[VorleStore] Restoring Purchases...")]
        [InlineData("STORE", "FAIL REASON →", "state:armed reason: DuplicateTransaction")]
        [InlineData("STORE", "FAIL NEXT PURCHASE", "state:Next purchase: fails with PaymentDeclined")]
        [InlineData("STORE", "FORGET RECEIPTS…", "open:confirm")]
        [InlineData("SOCIAL", "SIGN IN", "log:[VorloSocial] Authenticating...")]
        [InlineData("SOCIAL", "SIGN OUT", "call:SignOut")]
        [InlineData("SOCIAL", "REPORT TEST SCORE", "call:ReportScore(1000,Test.Scores)")]
        [InlineData("SOCIAL", "BOARD VIEW", "call:ShowLeaderboardUI(Test.Scores)")]
        [InlineData("SOCIAL", "UNLOCK TEST", "log:[VorloSocial] Reporting acheivement with localIdentifier:Test.Unlock and platformIdentifier: Test.Unlock")]
        [InlineData("SOCIAL", "INCREMENT TEST", "log:[VorloSocial] Reporting acheivement increment with localIdentifier:Test.Increment")]
        [InlineData("SOCIAL", "RANK & COUNT", "state:entries 0")]
        [InlineData("NEWS", "PENDING CREATIVE?", "log:[Tester] Pending creative: True")]
        [InlineData("NEWS", "SHOW (SERVICE)", "log:[VorloNews] ShowCreative, Creatives disabled.")]
        [InlineData("NEWS", "SHOW (CLIENT)", "open:news")]
        [InlineData("NEWS", "MORE GAMES", "log:[VorloNews] Showing More Games")]
        [InlineData("NEWS", "SUPPORT ID", "log:[VorloNews] Support ID: ")]
        public void A_press_reaches_its_service(string service, string caption, string probe)
        {
            // The kit has already run the start and opened the tester when its constructor
            // returns, so the handler and the marks below leave out whatever the start logged,
            // called or sent.
            using var kit = new TesterKit();
            var events = new List<string>();
            FlurryManager.eventSent += (name, _) => events.Add(name);
            int logFrom = kit.LogCount, callsFrom = kit.plugin.calls.Count;
            string before = PageState(kit, service);

            kit.Press(service, caption);
            // Press has stepped three frames after its click; three more leave room for answers
            // that services give a few frames later.
            kit.host.Step(3);

            // Splits at the first colon only, since the expected text may hold colons too:
            // "log:[VorloAds] Rewarded video ad available: True" gives the kind "log" and the text
            // "[VorloAds] Rewarded video ad available: True".
            string what = probe.Substring(probe.IndexOf(':') + 1);
            switch (probe.Substring(0, probe.IndexOf(':')))
            {
                // Part of a line is enough here, which lets the price row stop before the price
                // itself.
                case "log": Assert.True(kit.LoggedSince(logFrom, what), "no line with \"" + what + "\""); break;
                // An event must match by its whole name, unlike the log lines and the calls.
                case "event": Assert.Contains(what, events); break;
                // Only the start of the call is compared, so a row can leave out arguments it
                // doesn't care about.
                case "call": Assert.Contains(kit.plugin.calls.Skip(callsFrom), c => c.StartsWith(what, System.StringComparison.Ordinal)); break;
                case "state":
                    // The text must be missing before the press; otherwise a page that showed it
                    // from the start would pass with a button that does nothing.
                    Assert.DoesNotContain(what, before);
                    Assert.Contains(what, PageState(kit, service));
                    break;
                case "open": Assert.True(Open(what), what + " is not open"); break;
            }
        }

        static string PageState(TesterKit kit, string service)
        {
            // The tester's services and pageDetails run in parallel, so a service's position is
            // also the position of its page text. Reordering one without the other would make this
            // read another service's page.
            int i = System.Array.IndexOf(kit.bot.services, kit.Service(service));
            return kit.bot.pageDetails[i].text;
        }

        /// <summary>
        /// An unknown word gives false, so a misspelt "open:" probe fails its row instead of
        /// passing. The purchase case also gives false when the current store is not a LocalStore,
        /// because the cast then yields null.
        /// </summary>
        static bool Open(string what) => what switch
        {
            "ad" => HouseAdCard.Current != null,
            "consent" => GdprConsentPopupWindow.IsOpen,
            "purchase" => (PurchasingPackage.Current as LocalStore)?.awaitingAnswer != null,
            "news" => NewsOverlay.Current != null,
            "confirm" => Engine.current.Find<TesterBot9000>().confirm.isOpen,
            _ => false,
        };
    }
}
