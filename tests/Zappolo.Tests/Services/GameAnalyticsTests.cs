/*
 * Boots headless hosts over a temporary data directory and checks what analytics leaves behind:
 * lines in the host's log and events in a file holding one JSON object per line. Title builds a
 * host with a chosen consent decision; the tests then log through FlurryManager or press buttons,
 * step frames and read the file back with ReadLog, Names and Params. Most reads wait until the
 * host's using block has ended, and the one made while a host runs first calls WaitWritten.
 * Tracking consent and the current plugin are static, so they belong to the process and not to one
 * host.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    /// <summary>The game's analytics end to end: consent, the session, buttons and runs, the event log and the collector.</summary>
    [Collection("engine")]
    public class GameAnalyticsTests
    {
        static string LogPath(TempDir dir) => Path.Combine(dir.path, EventRecorderOptions.FolderName, EventLog.CurrentName);

        /// <summary>
        /// A missing file reads as an empty log, so a test fails on its own assertion instead of on
        /// an exception. Clone detaches each element from the JsonDocument that parsed it.
        /// </summary>
        static List<JsonElement> ReadLog(TempDir dir) =>
            File.Exists(LogPath(dir))
                ? File.ReadAllLines(LogPath(dir)).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
                : new List<JsonElement>();

        static string[] Names(List<JsonElement> log) => log.Select(e => e.GetProperty("name").GetString()).ToArray();

        /// <summary>
        /// GetString throws on a number or a boolean, so this also holds the log to writing every
        /// parameter as text: a score is "340", not 340.
        /// </summary>
        static Dictionary<string, string> Params(JsonElement e) =>
            e.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());

        /// <summary>A title host with the GDPR module on, the install's decision as given (null: none yet) and GDPR known to apply.</summary>
        static HeadlessHost Title(TempDir dir, int? consent, Action<HostOptions> more = null)
        {
            // ServicesPreset switches the GDPR module off in the default settings, so it has to be
            // turned back on for this host. The caller's changes run afterwards and can override
            // anything set here.
            var o = new HostOptions { DataDirectory = dir.path }.UseGdpr();
            more?.Invoke(o);
            HeadlessHost host = ZappoloApp.CreateHeadless(o);
            // The preferences are written after the host is created but before Boot, so that the
            // code run at start already finds the decision.
            Preferences.SetInt(VorloConfig.m_IsGDPRApplicableKey, 1);
            if (consent.HasValue) Preferences.SetInt(VorloConfig.m_GDPRConsentKey, consent.Value);
            host.Boot();
            host.Step(2);
            return host;
        }

        /// <summary>
        /// The first row passes no key, so refusal alone stops the session. The last key has the
        /// right length, ten letters, nine digits and one more letter, and fails only because that
        /// letter is lower case.
        /// </summary>
        [Theory]
        [InlineData(0, null, "Info: [DrellAnalytics] flurry not initialized because of gdpr")]
        [InlineData(1, "bad key", "Error: [DrellAnalytics] The analytics session was not started: The analytics API key must be 20 upper-case letters and digits")]
        [InlineData(1, "ABCDEFGHIJ012345678a", "Error: [DrellAnalytics] The analytics session was not started: The analytics API key must be 20 upper-case letters and digits")]
        public void A_refusal_or_a_malformed_key_leaves_no_session_and_records_nothing(int consent, string key, string line)
        {
            using var dir = new TempDir();
            using (HeadlessHost host = Title(dir, consent, o => { if (key != null) o.Settings[FlurryManager.ApiKeySetting] = key; }))
            {
                Assert.Contains(host.Log, l => l.StartsWith(line, StringComparison.Ordinal));
                Assert.False(FlurryManager.initialized);
                FlurryManager.logEvent("Lost life", new Dictionary<string, string> { { "Score", "10" } });
                // The answer must be the newest line, so it is checked before any further frame
                // can add another.
                Assert.Equal("Info: [DrellAnalytics] flurry not initialized", host.Log[^1]);
                // Thirty frames give a delayed write the time to show itself before the folder is
                // looked for.
                host.Step(30);
            }
            Assert.False(Directory.Exists(Path.Combine(dir.path, EventRecorderOptions.FolderName)));
        }

        /// <summary>
        /// Three phases on one host: undecided, allowed, withdrawn. Each logs one event directly
        /// and presses the same card, and only the two events of the middle phase may reach the
        /// file.
        /// </summary>
        [Fact]
        public void Events_before_the_decision_are_dropped_and_those_after_allowing_are_recorded_with_their_parameters()
        {
            using var dir = new TempDir();
            using (HeadlessHost host = Title(dir, null))
            {
                FlurryManager.logEvent("Tutorial started");
                // A button pressed before analytics runs still uses up the install's first press. The card's
                // logger is pressed on its own: the card itself would leave the title for its screen.
                PressLogged(host, TitleScene.LeaderboardName);
                host.Step(30);
                Assert.False(FlurryManager.initialized);
                // The fallback is 1, so reading 0 proves that the press stored the key; an
                // untouched install would give 1.
                Assert.Equal(0, Preferences.GetInt(LogEvent.FirstButtonPressedKey, 1));
                Assert.False(Directory.Exists(Path.Combine(dir.path, EventRecorderOptions.FolderName)));

                Vorlo.Gdpr.VorloGdpr.IsTrackingAllowed = true;
                // One frame is enough for the waiting analytics to notice the answer and start the
                // session.
                host.Step();
                Assert.True(FlurryManager.initialized);
                Assert.Contains("Info: [DrellAnalytics] flurry initialized", host.Log);
                FlurryManager.logEvent("Lost life", new Dictionary<string, string> { { "Score", "340" }, { "Lives left", "2" }, { "Revived", "False" }, { "Score Rounded", "300" } });
                PressLogged(host, TitleScene.LeaderboardName);
                host.Step();

                // Taking the consent back stops the recording there and then.
                Vorlo.Gdpr.VorloGdpr.IsTrackingAllowed = false;
                FlurryManager.logEvent("Extra life earned");
                PressLogged(host, TitleScene.LeaderboardName);
                host.Step();
                Assert.Contains("Info: [DrellAnalytics] tracking was refused after the session started: event dropped", host.Log);
            }
            List<JsonElement> log = ReadLog(dir);
            // No "First button pressed" comes before the card's event, because the press made
            // before consent had already used it up.
            Assert.Equal(new[] { "Lost life", TitleScene.LeaderboardName }, Names(log));
            Assert.Equal(new Dictionary<string, string> { { "Score", "340" }, { "Lives left", "2" }, { "Revived", "False" }, { "Score Rounded", "300" } }, Params(log[0]));
        }

        static void PressLogged(HeadlessHost host, string card) => host.FindObject(card).GetComponent<LogEvent>().OnClick();

        /// <summary>
        /// Both hosts share one directory, so the second is a restart of the same install and must
        /// remember that the first press has been reported.
        /// </summary>
        [Fact]
        public void The_first_press_of_a_logged_button_reports_itself_once_per_install()
        {
            using var dir = new TempDir();
            using (HeadlessHost host = Title(dir, 1))
            {
                host.Click(TitleScene.LeaderboardName);
                host.Step();
                host.Click(TitleScene.LeaderboardName);
                host.Step();
            }
            using (HeadlessHost host = Title(dir, 1))
            {
                host.Click(TitleScene.SettingsName);
                host.Step(40);
                host.Click(SettingsBuilder.CloseName);
                host.Step();
            }
            List<JsonElement> log = ReadLog(dir);
            // The very first click gives two events, the one-time report and the button's own; the
            // other three clicks give one each, five in all.
            Assert.Equal(new[] { "First button pressed", TitleScene.LeaderboardName, TitleScene.LeaderboardName, TitleScene.SettingsName, SettingsBuilder.CloseName }, Names(log));
            Assert.Equal(new Dictionary<string, string> { { "button event", TitleScene.LeaderboardName } }, Params(log[0]));
            // Two launches, two sessions, one numbering.
            Assert.Equal(2, log.Select(e => e.GetProperty("session").GetString()).Distinct().Count());
            // The first launch takes numbers 1 to 3 and the second goes on with 4 and 5. The cast
            // is there because GetInt64 yields long values and Range yields int.
            Assert.Equal(Enumerable.Range(1, 5).Select(i => (long)i), log.Select(e => e.GetProperty("seq").GetInt64()));
        }

        [Fact]
        public void A_run_played_after_allowing_leaves_its_events_in_the_log()
        {
            using var dir = new TempDir();
            // Title is not used here because the run needs a fixed seed and an automatic player,
            // and goes straight to the game scene.
            var o = new HostOptions { DataDirectory = dir.path, Seed = 3 }.UseGdpr();
            o.Settings[AutoPlayer.SettingKey] = "1";
            o.Settings[AutoPlayer.ErrorSettingKey] = "400";
            using (HeadlessHost host = ZappoloApp.CreateHeadless(o))
            {
                Preferences.SetInt(VorloConfig.m_IsGDPRApplicableKey, 1);
                Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 1);
                // The tutorial and the intro are marked as already done, so that neither stands
                // between loading the scene and the run.
                Preferences.SetInt(TutorialManager.TutorialShownKey, 1);
                Preferences.SetInt(Zappolo.Game.IntroPassedKey, 1);
                host.Boot();
                host.LoadScene("game");
                // The loop is capped at 36,000 frames so that a run that never ends cannot hang
                // the test; the assertion after it tells a finished run from an exhausted cap.
                for (int i = 0; i < 60 * 600 && host.ActiveScene != "highscores"; i++) host.Step();
                Assert.Equal("highscores", host.ActiveScene);
            }
            List<JsonElement> log = ReadLog(dir);
            List<JsonElement> lost = log.Where(e => e.GetProperty("name").GetString() == "Lost life").ToList();
            Assert.True(lost.Count >= 3);
            // The keys are sorted because a dictionary promises no order; ordinal comparison puts
            // "Score" before "Score Rounded".
            Assert.Equal(new[] { "Lives left", "Revived", "Score", "Score Rounded" }, Params(lost[0]).Keys.OrderBy(k => k, StringComparer.Ordinal));
            Assert.Equal("0", Params(lost[^1])["Lives left"]);
            // Single also proves that the run reported its end exactly once: it throws on none and
            // on two.
            Dictionary<string, string> ended = Params(log.Single(e => e.GetProperty("name").GetString() == "Game ended"));
            int score = int.Parse(ended["Score"]);
            // Rounding goes down to the full hundred: 340 - 40 gives 300, and 99 gives 0.
            Assert.Equal((score - score % 100).ToString(), ended["Score Rounded"]);
            Assert.Equal("False", ended["Revived"]);
        }

        [Fact]
        public void Frames_go_on_while_the_collector_holds_a_request_and_every_event_arrives_once_it_answers()
        {
            using var dir = new TempDir();
            // The collector holds from the start, so the very first request hangs. It is declared
            // outside the host's block and therefore outlives the host.
            using var c = new LoopbackCollector { holding = true };
            using (HeadlessHost host = Title(dir, 1, o => o.Settings[EventRecorderOptions.UrlSetting] = c.url))
            {
                var recorder = (EventRecorder)FlurryManager.currentPlugin;
                FlurryManager.logEvent("Tutorial started");
                host.Step();
                // This waits in real time without stepping, so the request has to go out without
                // further frames. Only once it is held do the following frames prove anything.
                Assert.True(System.Threading.SpinWait.SpinUntil(() => c.held == 1, 10000));
                // The request hangs; the game goes on and what it logs meanwhile still reaches the disk.
                for (int i = 0; i < 120; i++)
                {
                    // Runs at i = 0, 10, up to 110, which is 12 events; with the tutorial event
                    // that makes the 13 expected below.
                    if (i % 10 == 0) FlurryManager.logEvent("Extra life earned");
                    host.Step();
                }
                // The host is still running, so the file may be read only after the recorder
                // reports its writes done.
                Assert.True(recorder.WaitWritten());
                Assert.Equal(13, ReadLog(dir).Count);
                Assert.Equal(0, c.Count);
                c.holding = false;
                Assert.True(c.WaitFor(13));
                // Arrival at the collector comes before the recorder has handled the answer, so
                // the acknowledgement needs its own wait, still inside the host's lifetime.
                Assert.True(System.Threading.SpinWait.SpinUntil(() => recorder.acknowledged == 13, 10000));
            }
            // Comparing whole sequences catches a lost, a repeated and a reordered event alike.
            Assert.Equal(ReadLog(dir).Select(e => e.GetProperty("id").GetString()), c.Ids());
        }

        /// <summary>
        /// The facade is switched on before the host boots and, as using declarations end in
        /// reverse order, switched off only after the host is gone.
        /// </summary>
        [Fact]
        public void The_sdk_facade_finds_no_backend_and_removes_itself_once_the_answer_is_known()
        {
            using var dir = new TempDir();
            using IDisposable facade = AnalyticsPreset.FacadeOn();
            using HeadlessHost host = Title(dir, null);
            // With no decision stored, the facade's object must exist and wait without beginning
            // to initialize.
            host.Step(5);
            Assert.NotNull(host.FindObject("Vorlo.VorloAnalytics"));
            Assert.DoesNotContain(host.Log, l => l.Contains("[VorloAnalytics] Initializing..."));

            // A refusal is an answer too: it ends the wait, and initialization goes ahead to the
            // point where no implementation is found.
            Vorlo.Gdpr.VorloGdpr.IsTrackingAllowed = false;
            host.Step(2);
            List<string> lines = host.Log.Where(l => l.Contains("[VorloAnalytics]")).ToList();
            Assert.Equal(new[]
            {
                "Info: [VorloAnalytics] Beginning Auto Initialization.",
                "Info: [VorloAnalytics] Waiting for GDPR response...",
                "Info: [VorloAnalytics] Initializing...",
                "Error: [VorloAnalytics] Failed to set implementation.",
            }, lines);
            Assert.Null(host.FindObject("Vorlo.VorloAnalytics"));
        }
    }
}
