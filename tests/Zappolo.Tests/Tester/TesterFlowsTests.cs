/*
 * Follows the service tester through paths that take several presses, restarts or scene changes.
 * Most tests drive a TesterKit by pressing captions and stepping frames, then compare the page and
 * tab texts with the state of the services behind them. The consent test builds its own two hosts
 * instead, because it has to end one start and boot another on the same data directory. The
 * services, preferences and current selection are reached through statics, so the tests share the
 * "engine" collection, which xUnit does not run in parallel.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Tester
{
    /// <summary>The service tester's longer paths: what it arms is used once and put back, what it forgets asks first, and the way out.</summary>
    [Collection("engine")]
    public class TesterFlowsTests
    {
        /// <summary>
        /// Reads the short summary on the service's tab, not the longer page text. It relies on
        /// tabSummaries having the same order as services.
        /// </summary>
        static string Tab(TesterKit kit, string title) => kit.bot.tabSummaries[Array.IndexOf(kit.bot.services, kit.Service(title))].text;

        [Fact]
        public void The_queued_request_is_replayed_after_the_restart_and_an_armed_show_fails_once_then_the_network_is_as_before()
        {
            using var kit = new TesterKit();
            HouseAdNetwork house = Assert.IsType<HouseAdNetwork>(AdNetwork.Agent);
            kit.Press("ADS", "QUEUED REWARDED");
            // Stops half a second short of the queue's delay and then goes half a second past it,
            // so the card must appear inside that one-second window. The few frames Press has
            // already stepped come out of the first margin.
            kit.host.StepSeconds(VorloAds.QueuedRequestDelaySeconds - 0.5);
            Assert.Null(HouseAdCard.Current);
            kit.host.StepSeconds(1);
            Assert.NotNull(HouseAdCard.Current);
            // Closing the card before the video has run out is what leads to the "not watched, no
            // reward" answer checked below.
            kit.host.Click(HouseAdCard.CloseName);
            kit.host.Step(3);
            Assert.Contains("Info: [Tester] The rewarded video answered: not watched, no reward", kit.host.Log);

            // The next video loads; the armed failure takes that one show only.
            kit.host.StepSeconds(house.Settings.loadSeconds + 0.5);
            kit.Press("ADS", "FAIL NEXT SHOW");
            // Arming works by raising the network's own failure rate to 1, which makes a show
            // certain to fail. The rate therefore has to go back to 0 after one show, or later
            // shows would fail too.
            Assert.Equal(1f, house.Settings.showFailureRate);
            int from = kit.LogCount;
            kit.Press("ADS", "SHOW REWARDED");
            Assert.True(kit.LoggedSince(from, "[VorloAds] Rewared ad FAILED to show, error message: Code: 104"));
            Assert.Null(HouseAdCard.Current);
            Assert.Equal(0f, house.Settings.showFailureRate);
            // Page 0 is ADS. The text is checked as well as the rate, so the page can't go on
            // announcing a failure that is already used up.
            Assert.DoesNotContain("fails", kit.bot.pageDetails[0].text);
        }

        [Fact]
        public void An_armed_purchase_failure_answers_the_next_purchase_only_and_forgetting_the_receipts_asks_first()
        {
            using var kit = new TesterKit();
            // The sheet is answered through the LocalStore itself: Answer(false) cancels and
            // Answer(true) confirms.
            var local = Assert.IsType<LocalStore>(PurchasingPackage.Current);
            var failed = new List<string>();
            VorloStore.OnPurchaseFailed += (_, reason) => failed.Add(reason);

            kit.Press("STORE", "FAIL NEXT PURCHASE");
            // A cancel on the sheet is the player's answer: the failure asked for still waits for a confirmed purchase.
            kit.Press("STORE", "BUY");
            local.Answer(false);
            kit.host.Step(2);
            // The armed reason must survive the cancel, as it is meant for the next purchase that
            // is confirmed.
            Assert.Equal(PurchaseFailureReason.PaymentDeclined, local.purchaseFailure);
            kit.Press("STORE", "BUY");
            local.Answer(true);
            kit.host.Step(2);
            // Compares the whole list, so it checks the order and also that neither purchase
            // reported its failure twice.
            Assert.Equal(new[] { "UserCancelled", "PaymentDeclined" }, failed);
            Assert.Null(local.purchaseFailure);
            Assert.StartsWith("$", Tab(kit, "STORE"));
            Assert.Contains("owned no", Tab(kit, "STORE"));

            kit.Press("STORE", "BUY");
            local.Answer(true);
            kit.host.Step(2);
            // Still two failures after the third purchase: the armed reason was used once and this
            // confirmed purchase went through.
            Assert.Equal(2, failed.Count);
            Assert.Contains("owned yes", Tab(kit, "STORE"));

            // KEEP (or the back key) changes nothing; FORGET does.
            kit.Press("STORE", "FORGET RECEIPTS…");
            Assert.True(kit.bot.confirm.isOpen);
            // The cancel button has the focus when the dialog opens, so a submit pressed by habit
            // keeps the receipts.
            Assert.Equal(TesterScene.CancelName, EventSystem.currentSelected?.gameObject.name);
            kit.host.PressKey("Escape");
            kit.host.Step(2);
            Assert.False(kit.bot.confirm.isOpen);
            // The back key must close the dialog and go no further; with no dialog open, going
            // back leaves the tester for the title.
            Assert.Equal(TesterScene.Name, kit.host.ActiveScene);
            Assert.True(VorloStore.Instance.IsProductPurchased(PurchasedManager.REMOVE_ADS_ID));

            kit.Press("STORE", "FORGET RECEIPTS…");
            kit.host.Click(TesterScene.ConfirmName);
            kit.host.Step(3);
            Assert.False(VorloStore.Instance.IsProductPurchased(PurchasedManager.REMOVE_ADS_ID));
            Assert.Contains("owned no", Tab(kit, "STORE"));
        }

        [Fact]
        public void The_social_tab_follows_the_sign_in_and_only_the_test_records_are_reported()
        {
            using var kit = new TesterKit();
            // The kit's start has already signed in, so the tab shows the player before any button
            // is pressed.
            Assert.Equal("signed in as Player One", Tab(kit, "SOCIAL"));
            kit.Press("SOCIAL", "SIGN OUT");
            Assert.Equal("signed out", Tab(kit, "SOCIAL"));
            kit.Press("SOCIAL", "SIGN IN");
            kit.host.Step(3);
            Assert.Equal("signed in as Player One", Tab(kit, "SOCIAL"));

            int calls = kit.plugin.calls.Count;
            foreach (string caption in new[] { "REPORT TEST SCORE", "UNLOCK TEST", "INCREMENT TEST", "INCREMENT TEST", "RANK & COUNT" }) kit.Press("SOCIAL", caption);
            // Only calls written with an argument list can name a record, so the others are left
            // out before the check for "Test." in each.
            List<string> made = kit.plugin.calls.Skip(calls).Where(c => c.Contains('(')).ToList();
            // Assert.All passes on an empty list, so this makes sure that something was reported
            // at all.
            Assert.NotEmpty(made);
            Assert.All(made, c => Assert.Contains("Test.", c));
            // INCREMENT TEST is in the list twice, and the two presses together bring the progress
            // to 50.
            Assert.Equal(50f, VorloSocial.Current.GetAchievementWithLocalId(TesterSocial.TestIncrement).GetProgress());
            Assert.Contains("rank 1", kit.bot.pageDetails[4].text);
        }

        [Fact]
        public void A_run_played_in_the_game_scene_and_a_sign_in_on_the_title_never_touch_the_test_records()
        {
            // The tester scene is not opened here, so kit.bot and Press have nothing to work on;
            // the test clicks through the host instead.
            using var kit = new TesterKit(openTester: false);
            // As if the tester had been used on this install before.
            VorloSocial.Current.GetAchievementWithLocalId(TesterSocial.TestUnlock).StoreLocally();
            VorloSocial.Current.GetAchievementWithLocalId(TesterSocial.TestIncrement).StoreLocally(50f);
            VorloSocial.Current.GetLeaderboardWithLocalId(TesterSocial.TestBoard);

            // The start has signed in already, so the first click signs out and the second signs
            // in again. That second sign-in is the moment at which locally stored test progress
            // could be sent along.
            kit.host.Click(SignInButtonBuilder.Name);
            kit.host.Step(3);
            kit.host.Click(SignInButtonBuilder.Name);
            kit.host.Step(3);
            Assert.True(kit.plugin.IsAuthenticated);
            kit.host.LoadScene("game");
            kit.host.StepSeconds(5);
            Zappolo.Game run = kit.host.Find<Zappolo.Game>();
            // Sets the score by hand and calls the end screen directly, so the report has a known
            // value without a run being played to its end.
            run.points = 777;
            run.highScoreScreen();
            kit.host.StepSeconds(3);

            // Shows that reporting works in this run; without it the check below would also pass
            // if nothing had been sent.
            Assert.Contains("ReportScore(777,Scores)", kit.plugin.calls);
            Assert.DoesNotContain(kit.plugin.calls, c => c.Contains("Test.", StringComparison.Ordinal));
        }

        [Fact]
        public void Keys_and_the_gamepad_move_between_services_and_into_a_page_and_the_back_key_returns_to_the_title()
        {
            using var kit = new TesterKit();
            Assert.Equal(TesterScene.TabName(kit.Service("ADS")), EventSystem.currentSelected?.gameObject.name);
            // The right shoulder and Tab go one service forward and the left shoulder one back, so
            // currentPage goes 0, 1, 2, 1 and ends on ANALYTICS.
            kit.host.PressButton(GamepadButton.RightShoulder);
            kit.host.Step(2);
            Assert.Equal(1, kit.bot.currentPage);
            kit.host.PressKey("Tab");
            kit.host.Step(2);
            Assert.Equal(2, kit.bot.currentPage);
            kit.host.PressButton(GamepadButton.LeftShoulder);
            kit.host.Step(2);
            Assert.Equal(1, kit.bot.currentPage);
            // Right leaves the tab column and enters the open page at its first button.
            kit.host.PressKey("RightArrow");
            kit.host.Step(2);
            TesterService analytics = kit.Service("ANALYTICS");
            Assert.Equal(TesterScene.ButtonName(analytics, analytics.actions[0]), EventSystem.currentSelected?.gameObject.name);
            var events = new List<string>();
            FlurryManager.eventSent += (name, _) => events.Add(name);
            kit.host.PressButton(GamepadButton.South);
            kit.host.Step(2);
            // Exact equality also catches a press that fires twice or reaches a neighbouring
            // button.
            Assert.Equal(new[] { TesterAnalytics.EventName }, events);

            // Down from the page's last row reaches the log's scroll buttons, Up comes back.
            kit.host.PressKey("DownArrow");
            kit.host.Step(2);
            Assert.Equal(TesterScene.LogUpName, EventSystem.currentSelected?.gameObject.name);
            kit.host.PressKey("UpArrow");
            kit.host.Step(2);
            // Up returns to the page's last button, not to the first one, from which Down was
            // pressed.
            Assert.Equal(TesterScene.ButtonName(analytics, analytics.actions[^1]), EventSystem.currentSelected?.gameObject.name);

            kit.host.PressButton(GamepadButton.East);
            // Changing scenes takes longer than the two frames that a move of the focus needs.
            kit.host.StepSeconds(3);
            Assert.Equal("title", kit.host.ActiveScene);
        }

        [Fact]
        public void A_consent_reset_asked_for_in_the_tester_makes_the_next_start_ask_again()
        {
            // Declared before both hosts, so it is disposed last; its preferences are what carries
            // the request from the first start to the second.
            using var dir = new TempDir();
            var options = new HostOptions { DataDirectory = dir.path }.UseGdpr();
            // The block disposes the first host before the second one boots, as a real restart
            // would.
            using (HeadlessHost first = ZappoloApp.CreateHeadless(options).Boot())
            {
                Preferences.SetInt(VorloConfig.m_IsGDPRApplicableKey, 1);
                Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 1);
                first.LoadScene(TesterScene.Name);
                first.Step(2);
                // Service 2 is CONSENT. There is no kit here, so the tab and the button are
                // clicked by their object names.
                first.Click(TesterScene.TabName(first.Find<TesterBot9000>().services[2]));
                first.Step();
                first.Click("Tester CONSENT: RESET AT NEXT START");
                first.Step(2);
                // Not now: the services started with this decision keep reading it.
                Assert.True(Preferences.HasKey(VorloConfig.m_GDPRConsentKey));
            }
            using HeadlessHost second = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path }.UseGdpr()).Boot();
            Assert.Contains("Info: [Tester] The GDPR decision and the cached applicability were forgotten, as the service tester asked", second.Log);
            Assert.False(VorloGdpr.DidPromptForGdprConsent);
            // The request is cleared once carried out; if it stayed, each later start would forget
            // the player's new decision again.
            Assert.False(Preferences.HasKey(TesterBot9000.ResetConsentKey));
        }
    }
}
