/*
 * Boots the game headless and follows its news feature from the consent answer to the sheet on the
 * screen. Game builds a host over a temporary data directory, so two hosts run one after the other
 * on the same directory count as two launches of one install. Tests that need the automatic
 * session and creative hold NewsPreset.On() while their hosts boot; the others call the client or
 * the facade themselves. Two tests put RecordingPlugin in the place of the local client, to see
 * exactly which calls get through. The engine is stepped by hand, so what a test sees depends on
 * how far it has stepped.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    /// <summary>The news service as the game meets it: the handler of the title, the local client, its sheets.</summary>
    [Collection("engine")]
    public class NewsTests
    {
        /// <summary>
        /// Does not boot the host: a caller can still hook events or replace handlers before
        /// calling Boot. The directory stays the caller's, and is declared before the host so that
        /// it is disposed after it.
        /// </summary>
        static HeadlessHost Game(TempDir dir, Action<HostOptions> configure = null, string firstScene = null)
        {
            var o = new HostOptions { DataDirectory = dir.path };
            configure?.Invoke(o);
            return new HeadlessHost(o, ZappoloApp.Register, firstScene);
        }

        /// <summary>
        /// Fails the test if another plugin, such as the recording one, is in place.
        /// </summary>
        static LocalNewsClient Client => Assert.IsType<LocalNewsClient>(NewsPlugin.Current);

        /// <summary>Steps until the client's reports have reached the main thread and been handled.</summary>
        static bool Settle(HeadlessHost host, Func<bool> condition) =>
            ServicesTestKit.StepUntil(host, () => Client.reportsInFlight == 0 && condition(), 5);

        [Fact]
        public void The_session_waits_for_the_consent_answer_and_starts_within_a_tenth_of_a_second_after_it_with_the_refusal()
        {
            using var dir = new TempDir();
            using var on = NewsPreset.On();
            using HeadlessHost host = Game(dir, o => o.UseGdpr());
            // An empty popup leaves the question open until the test itself gives the answer
            // below.
            VorloGdpr.showConsentPopup = () => { };
            host.Boot();
            // No service address: GDPR counts as applying, and the player has not answered yet.
            host.StepSeconds(3);
            // The module being initialized is not enough: after three seconds without an answer
            // there is still no session.
            Assert.True(VorloGdpr.IsInitialized);
            Assert.False(VorloNewsClient.IsSessionStarted);
            Assert.False(VorloNews.Instance.IsInitialized);

            // Setting the answer is what releases the session. The 0.12 seconds stepped next leave
            // a small margin over the tenth of a second allowed.
            VorloGdpr.IsTrackingAllowed = false;
            host.StepSeconds(0.12);
            Assert.True(VorloNewsClient.IsSessionStarted);
            // The refusal arrives as a true flag: tracking not allowed becomes GDPR applying to
            // the session.
            Assert.True(Client.sessionGdpr);
            Assert.True(VorloNews.Instance.IsInitialized);
            // A first launch: the creative is due but not shown, and the next launch may show one.
            Assert.Null(NewsOverlay.Current);
            Assert.Equal(1, Preferences.GetInt(VorlonewsHandler.FirstLaunchKey, 0));
        }

        public static IEnumerable<object[]> Launches()
        {
            // earlier run stored "firstLaunch", owns remove-ads, creative expected
            yield return new object[] { false, false, false };
            // The last two rows differ in ownership alone, so together they show that owning
            // remove-ads is what holds the creative back.
            yield return new object[] { true, false, true };
            yield return new object[] { true, true, false };
        }

        [Theory]
        [MemberData(nameof(Launches))]
        public void A_creative_shows_on_the_title_only_from_the_second_launch_and_never_to_an_owner(bool afterFirstLaunch, bool owner, bool shown)
        {
            using var dir = new TempDir();
            using var on = NewsPreset.On();
            // The earlier launch is a whole host, booted and disposed on the same directory, so
            // its stored preference is there for the second one.
            if (afterFirstLaunch)
                using (HeadlessHost first = Game(dir).Boot()) first.Step(3);
            using HeadlessHost host = Game(dir).Boot();
            // Replaced after boot but before the frames are stepped, so that the answer is in
            // place for the steps in which a creative may come up.
            if (owner) PurchasedManager.ownership = id => id == PurchasedManager.REMOVE_ADS_ID;
            host.Step(3);
            Assert.Equal(shown, NewsOverlay.Current != null);
            Assert.Equal(shown, host.FindObject(NewsOverlayBuilder.CreativeName) != null);
            // Holds in the first row too: a first launch stores the key even though it shows
            // nothing.
            Assert.Equal(1, Preferences.GetInt(VorlonewsHandler.FirstLaunchKey, 0));
            // One creative a process: the routine has ended and nothing more comes.
            if (shown) host.Click(NewsOverlayBuilder.CloseName);
            host.StepSeconds(1);
            Assert.Null(NewsOverlay.Current);
        }

        [Fact]
        public void A_pending_creative_waits_while_the_player_is_in_the_play_scene()
        {
            using var dir = new TempDir();
            using var on = NewsPreset.On();
            using (HeadlessHost first = Game(dir).Boot()) first.Step(3);
            using HeadlessHost host = Game(dir, null, "game").Boot();
            // The host starts in the play scene instead of the title, so the handler is added by
            // hand.
            new GameObject("News").AddComponent<VorlonewsHandler>();
            host.StepSeconds(1);
            // The creative is ready, so the scene is what keeps it off the screen. Loading the
            // title then lets it through within 0.2 seconds.
            Assert.True(VorloNewsClient.HasPendingCreative());
            Assert.Null(NewsOverlay.Current);
            host.LoadScene("title");
            host.StepSeconds(0.2);
            Assert.NotNull(NewsOverlay.Current);
        }

        [Fact]
        public void A_muting_creative_pauses_the_music_from_the_clients_thread_and_a_follow_opens_the_page_and_resumes_it()
        {
            using var dir = new TempDir();
            using var on = NewsPreset.On();
            using (HeadlessHost first = Game(dir).Boot()) first.Step(3);
            using HeadlessHost host = Game(dir, o => o.CampaignId = "taco");
            var events = new List<string>();
            // The starting values make a callback that does not run fail the test: reportThread
            // begins as the main thread, which the later check forbids, and eventThread as -1,
            // which is not the main thread.
            int mainThread = Environment.CurrentManagedThreadId, reportThread = mainThread, eventThread = -1;
            // Hooked before Boot, so that reports made during the launch are caught as well.
            FlurryManager.initialized = true;
            FlurryManager.eventSent += (n, p) => { lock (events) events.Add(n); eventThread = Environment.CurrentManagedThreadId; };
            VorloNewsClient.OnWillShowCreative += mute => reportThread = Environment.CurrentManagedThreadId;
            host.Boot();
            // The music's state means nothing until the sounds are ready, so the test waits for
            // them before looking at it.
            Assert.True(GameSounds.Wait(20000));
            host.Step(2);

            AudioSource music = SoundWorker.i.source;
            // The report crosses from another thread, so a fixed number of frames would not do;
            // Settle steps until no report is in flight and the event has been seen, for at most
            // five seconds.
            Assert.True(Settle(host, () => events.Contains("Vorlonews creative shown")));
            // Reported on the client's thread, handled on the main one.
            Assert.NotEqual(mainThread, reportThread);
            Assert.Equal(mainThread, eventThread);
            Assert.False(music.isPlaying);
            // The launch came from the taco campaign's notification: its game is the one promoted.
            Assert.Equal("TACO TOWER", host.FindObject("News Title").GetComponent<Text>().text);
            // The sheet holds the input: the title's cards under it cannot be reached.
            Assert.Equal(NewsOverlayBuilder.FollowName, EventSystem.currentSelected.name);

            // The follow button has the selection, so Return presses it without a click.
            host.PressKey("Return");
            Assert.True(Settle(host, () => events.Contains("Vorlonews creative clicked through")));
            host.Step();
            Assert.True(music.isPlaying);
            Assert.Contains(NewsGame.PageBase + "taco", Application.openedUrls);
            Assert.Null(NewsOverlay.Current);
            Assert.Equal("title", host.ActiveScene);
        }

        [Fact]
        public void More_games_lists_the_makers_games_each_opening_its_page_and_the_back_key_closes_it()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Game(dir).Boot();
            host.Step(2);
            host.Click(TitleScene.MoreGamesName);
            host.Step(2);
            Assert.NotNull(host.FindObject(NewsOverlayBuilder.MoreGamesName));
            // Goes through the catalogue itself, so a game added there must also get a row, or
            // this fails.
            foreach (HouseAd ad in HouseAd.Catalogue) Assert.NotNull(host.FindObject(NewsOverlayBuilder.RowPrefix + ad.id));
            Assert.Equal(NewsOverlayBuilder.RowPrefix + "sushi", EventSystem.currentSelected.name);
            // One step down from the first row, sushi, lands on donut, and the gamepad's South
            // button follows the selected row just as a click would.
            host.PressKey("DownArrow");
            host.Step();
            host.PressButton(GamepadButton.South);
            host.Step(2);
            Assert.Contains(NewsGame.PageBase + "donut", Application.openedUrls);
            Assert.Null(NewsOverlay.Current);

            host.Click(TitleScene.MoreGamesName);
            host.Step(2);
            host.Click(NewsOverlayBuilder.RowPrefix + "taco");
            host.Step(2);
            Assert.Contains(NewsGame.PageBase + "taco", Application.openedUrls);

            host.Click(TitleScene.MoreGamesName);
            host.Step(2);
            // Counted after the two pages opened above, so an unchanged count proves that Escape
            // closed the sheet without following a row.
            int opened = Application.openedUrls.Count;
            host.PressKey("Escape");
            host.Step(2);
            Assert.Null(NewsOverlay.Current);
            Assert.Equal(opened, Application.openedUrls.Count);
            Assert.Equal("title", host.ActiveScene);
        }

        [Fact]
        public void A_resume_passes_a_new_notification_campaign_once()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Game(dir, o => o.CampaignId = "sushi").Boot();
            var plugin = new RecordingPlugin();
            // Put in place after boot, so the list begins with the calls made below.
            NewsPlugin.Current = plugin;
            VorloNewsClient.StartSession("google", false);
            // The launch's own campaign went with the session's start, not again on a resume.
            VorloNewsClient.StartSession("google", false);
            host.options.CampaignId = "taco";
            VorloNewsClient.StartSession("google", false);
            VorloNewsClient.StartSession("google", false);
            // Traced call by call: the first start gives "start sushi" and "callbacks"; the second
            // has the same campaign and gives "callbacks"; after the change to taco the third
            // gives "intent taco" and "callbacks"; the fourth gives "callbacks" again. The
            // callbacks are thus set on each start, while a campaign is passed on once.
            Assert.Equal(new[] { "start sushi", "callbacks", "callbacks", "intent taco", "callbacks", "callbacks" }, plugin.calls);
        }

        [Fact]
        public void The_facade_shows_a_creative_only_after_enough_launches_and_does_nothing_on_a_television()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Game(dir, o =>
            {
                o.Settings["VorloConfig.m_ShowCreatives"] = "true";
                // The limit is inclusive: with 3 set here, 2 launches are refused with a log line
                // and 3 launches show the creative.
                o.Settings["VorloConfig.m_MinimumLaunches"] = "3";
            }).Boot();
            var plugin = new RecordingPlugin();
            NewsPlugin.Current = plugin;
            VorloConfig.Instance.NumberOfLaunches = 2;
            VorloNews.Instance.ShowCreative();
            Assert.Contains(host.Log, l => l.EndsWith("[VorloNews] ShowCreative, minimum launches not met, launches:2", StringComparison.Ordinal));
            VorloConfig.Instance.NumberOfLaunches = 3;
            VorloNews.Instance.ShowCreative();
            // The plugin says that nothing is pending, yet the facade's request still reaches it.
            Assert.Equal(new[] { "show" }, plugin.calls);

            plugin.calls.Clear();
            VorloConfig.Instance.IsTV = true;
            VorloNews.Instance.StartSession();
            VorloNews.Instance.ShowCreative();
            VorloNews.Instance.ShowMoreGames();
            // The plugin would answer "id" and record "support"; the empty text and the empty list
            // show that it was not asked.
            Assert.Equal("", VorloNews.Instance.GetSupportID());
            Assert.Empty(plugin.calls);
        }

        [Fact]
        public void The_support_id_is_kept_for_the_install_and_a_bad_news_list_keeps_the_packaged_games()
        {
            using var dir = new TempDir();
            string id;
            using (HeadlessHost host = Game(dir).Boot()) id = VorloNewsClient.GetSupportIdentifier();
            // The id is 32 lowercase hexadecimal digits. The second host reads the same one,
            // because it runs on the same directory.
            Assert.Matches("^[0-9a-f]{32}$", id);
            using (HeadlessHost host = Game(dir).Boot()) Assert.Equal(id, VorloNewsClient.GetSupportIdentifier());

            // Four entries go in and two come out: the one without an address and the one without
            // an id are dropped, and the others keep their order.
            List<NewsGame> games = NewsGame.Parse("[{\"id\":\"taco\",\"title\":\"TACO TOWER 2\",\"url\":\"https://x.example/t\"}," +
                "{\"id\":\"nourl\",\"title\":\"X\"},{\"title\":\"no id\",\"url\":\"https://x.example\"},{\"id\":\"new\",\"title\":\"NEW\",\"url\":\"http://x.example/n\"}]");
            Assert.Equal(new[] { "taco", "new" }, games.ConvertAll(g => g.id));
            // The input names no poster, so a known id such as taco gets its packaged picture.
            Assert.Equal("ads/poster_taco", games[0].poster);
            // A bad entry is skipped, but a root that is not a list throws, which lets the caller
            // tell a broken reply from an empty one.
            Assert.Throws<System.Text.Json.JsonException>(() => NewsGame.Parse("{\"id\":1}"));
        }

        /// <summary>
        /// The first row is a usable list and replaces the packaged title. The second fails on its
        /// content despite status 200, the third on its status, and both fall back to the same
        /// packaged title.
        /// </summary>
        [Theory]
        [InlineData(200, "[{\"id\":\"sushi\",\"title\":\"SUSHI SLING DELUXE\",\"tagline\":\"More rolls.\",\"url\":\"https://x.example/s\"}]", "SUSHI SLING DELUXE")]
        [InlineData(200, "not a list", "SUSHI SLING")]
        [InlineData(503, "", "SUSHI SLING")]
        public void With_a_news_address_the_creative_waits_for_the_services_list_and_a_failure_keeps_the_packaged_games(int status, string body, string title)
        {
            using var dir = new TempDir();
            using var web = new LoopbackHttpServer(status, body, silent: false);
            using var on = NewsPreset.On();
            // The first launch runs without the news address, so the server is asked by the second
            // host alone.
            using (HeadlessHost first = Game(dir).Boot()) first.Step(3);
            using HeadlessHost host = Game(dir, o => o.Settings[LocalNewsClient.UrlSetting] = web.Address + "/news").Boot();
            host.Step();
            Assert.True(VorloNewsClient.IsSessionStarted);
            // The session is started after a single frame, but the list comes over a real socket,
            // so the creative is waited for in real time.
            Assert.True(ServicesTestKit.StepUntil(host, () => NewsOverlay.Current != null, 5));
            Assert.Equal(title, host.FindObject("News Title").GetComponent<Text>().text);
        }

        /// <summary>
        /// Writes down the calls it gets as short words, in order. Debug logging and the pending
        /// question leave no entry, and the callbacks are dropped, so no creative event can come
        /// back from it.
        /// </summary>
        sealed class RecordingPlugin : INewsPlugin
        {
            public readonly List<string> calls = new List<string>();
            public void StartSession(string platform, bool gdpr, string campaignId) => calls.Add("start " + campaignId);
            public void OnNewIntent(string campaignId) => calls.Add("intent " + campaignId);
            public void SetDebugLoggingEnabled(bool enabled) { }
            public void ShowCreative(bool explicitRequest) => calls.Add("show");
            public bool HasPendingCreative(bool explicitRequest) => false;
            public void ShowMoreGames() => calls.Add("more");
            public string GetSupportIdentifier() { calls.Add("support"); return "id"; }
            public void SetCallbacks(Action<bool> a, Action<bool> b, Action c, Action d) => calls.Add("callbacks");
        }
    }
}
