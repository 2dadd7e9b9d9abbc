/*
 * Starts the GDPR module against a loopback web server that answers, fails or stays silent, and
 * checks what is stored, logged, raised and asked of the player. Each test sets the address and
 * attaches its handlers after creating the host and before Boot, as a cached answer is raised
 * during Boot itself. A first launch is then stepped until IsInitialized, since its answer comes
 * over the network. Launches that share a data folder share the stored answer, which the caching
 * tests rely on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class GdprWebServiceTests
    {
        /// <summary>
        /// None leaves the service address empty, Answers replies with the row's status and body,
        /// and Silent gives no reply, so that the timeout has to end the request.
        /// </summary>
        public enum Server { None, Answers, Silent }

        // What the service does, then what the first launch must end with.
        public static IEnumerable<object[]> Answers() => new[]
        {
            //            server          status body               applicable consent popup  deny   last line
            new object[] { Server.Answers, 200, "{\"isgdpr\":false}", 0, 1,     false, false, "Info: [VorloGDPR] Initialization complete. IsApplicable = False" },
            new object[] { Server.Answers, 200, "{\"isgdpr\":true}",  1, null,  true,  false, "Info: [VorloGDPR] Initialization complete. IsApplicable = True" },
            new object[] { Server.Answers, 200, "{\"isgdpr\":true}",  1, 0,     false, true,  "Info: [VorloGDPR] Initialization complete. IsApplicable = True" },
            new object[] { Server.Answers, 200, "{\"region\":\"EU\"}", 0, 1,    false, false, "Info: [VorloGDPR] Initialization complete. IsApplicable = False" },
            new object[] { Server.Answers, 200, "not json",            1, null, true,  false, "Info: [VorloGDPR] Initialization complete. IsApplicable = True" },
            new object[] { Server.Answers, 200, "",                    1, null, true,  false, "Info: [VorloGDPR] Initialization complete. IsApplicable = True" },
            new object[] { Server.Answers, 500, "{\"isgdpr\":false}", 1, null,  true,  false, "Info: [VorloGDPR] Initialization completed with failure" },
            new object[] { Server.Silent,  0,   null,                  1, null, true,  false, "Info: [VorloGDPR] Initialization completed with failure" },
            new object[] { Server.None,    0,   null,                  1, null, true,  false, "Info: [VorloGDPR] Initialization completed with failure" },
        };

        /// <summary>
        /// Readable JSON without isgdpr counts as not applicable, and consent is stored as 1
        /// without asking. An unreadable body, a status of 500, silence or a missing address count
        /// as applicable, leave the consent key absent and make the popup due. With deny set, an
        /// applicable answer stores a refusal, 0, and no popup appears.
        /// </summary>
        [Theory]
        [MemberData(nameof(Answers))]
        public void The_first_launch_stores_what_the_service_says_and_counts_any_failure_as_applicable(
            Server server, int status, string body, int applicable, int? consent, bool popup, bool deny, string lastLine)
        {
            using var dir = new TempDir();
            // A using variable may hold null, in which case nothing is disposed; the None rows
            // depend on that here and in the null checks further down.
            using var web = server == Server.None ? null : new LoopbackHttpServer(status, body, server == Server.Silent);
            using var host = ServicesTestKit.Host(dir.path, o =>
            {
                o.Settings[VorloGdpr.ServiceUrlSetting] = web?.Address ?? "";
                // Keeps the silent case short: the module gives up after 0.3 seconds.
                o.Settings[VorloGdpr.TimeoutSetting] = "0.3";
                if (deny) o.Settings["VorloConfig.m_DenyGDPROnRegion"] = "true";
            });
            int popups = 0, first = 0, second = 0;
            var order = new List<string>();
            VorloGdpr.showConsentPopup = () => popups++;
            VorloGdpr.onGdprBecameReady += () => { first++; order.Add("first"); };
            VorloGdpr.onGdprBecameReady += () => { second++; order.Add("second"); };
            host.Boot();

            // Boot alone doesn't finish a first launch, not even without an address; until frames
            // have run, the work hangs on the VorloGdpr object.
            Assert.False(VorloGdpr.IsInitialized);
            Assert.NotNull(host.FindObject("VorloGdpr"));
            Assert.True(ServicesTestKit.StepUntil(host, () => VorloGdpr.IsInitialized));
            host.Step();

            // The default of -1 tells a missing key from a stored 0, which is a valid answer
            // meaning not applicable.
            Assert.Equal(applicable, Preferences.GetInt(VorloConfig.m_IsGDPRApplicableKey, -1));
            Assert.Equal(consent.HasValue, Preferences.HasKey(VorloConfig.m_GDPRConsentKey));
            if (consent.HasValue) Assert.Equal(consent.Value, Preferences.GetInt(VorloConfig.m_GDPRConsentKey, -1));
            Assert.Equal(popup ? 1 : 0, popups);
            // These three follow from one another: as long as the popup is due the response isn't
            // ready, the prompt is required and the configuration reports no response.
            Assert.Equal(!popup, VorloGdpr.IsGdprResponseReady);
            Assert.Equal(popup, VorloGdpr.IsConsentPromptRequired);
            Assert.Equal(!popup, VorloConfig.Instance.GDPRResponded);
            Assert.Null(host.FindObject("VorloGdpr"));
            // Exactly one request is expected in the failing rows as well, so a failure isn't
            // retried within the launch.
            if (web != null) Assert.Equal(new[] { "GET /isgdpr HTTP/1.1" }, web.RequestLines);

            var gdpr = ServicesTestKit.Lines(host, "[VorloGDPR]");
            Assert.Equal("Info: [VorloGDPR] Updating IsApplicable using isgdpr webservice...", gdpr[0]);
            Assert.Equal(lastLine, gdpr[^1]);
            // The kind of failure is taken from the row's last line, so the expected error lines
            // need no column of their own.
            bool failed = lastLine.EndsWith("with failure", StringComparison.Ordinal);
            Assert.Equal(failed, gdpr.Any(l => l.StartsWith("Error: [VorloGDPR] isgdpr failed: ", StringComparison.Ordinal)));
            // The body is logged as received, after a CR LF, even when it can't be read as JSON.
            if (!failed) Assert.Equal("Info: [VorloGDPR] isgdpr responded [...]\r\n" + body, gdpr[1]);
            // Applies to the bodies "not json" and "". They add an error line, yet the launch ends
            // as complete and not as failed, because the request itself succeeded.
            bool unreadable = !failed && !body.StartsWith('{');
            Assert.Equal(unreadable, gdpr.Any(l => l.StartsWith("Error: [VorloGDPR] the isgdpr answer", StringComparison.Ordinal)));

            // The ready notification reaches each subscriber once, in order, only once the answer is ready.
            int expected = popup ? 0 : 1;
            Assert.Equal(expected, first);
            Assert.Equal(expected, second);
            if (popup)
            {
                // The refusal makes the answer ready and notifies both subscribers; the change of
                // mind right after it must not notify them again, so the counters stay at 1.
                VorloGdpr.IsTrackingAllowed = false;
                VorloGdpr.IsTrackingAllowed = true;
                Assert.Equal(1, first);
                Assert.Equal(1, second);
                Assert.True(VorloGdpr.IsGdprResponseReady);
                Assert.True(VorloConfig.Instance.GDPRResponded);
            }
            // Holds on both paths, whether the notification came during the launch or from the
            // first decision above.
            Assert.Equal(new[] { "first", "second" }, order);
        }

        [Theory]
        [InlineData("HTTP 500")]
        [InlineData("No complete answer within 0.3 s")]
        [InlineData("no service address is set")]
        public void A_failure_names_its_cause(string cause)
        {
            using var dir = new TempDir();
            // StartsWith is case-sensitive here: "No complete answer" selects the silent server,
            // while "no service address is set" gets no server at all. HTTP 500 is left with one
            // that answers with that status.
            using var web = cause == "no service address is set" ? null : new LoopbackHttpServer(500, "", cause.StartsWith("No", StringComparison.Ordinal));
            using var host = ServicesTestKit.Host(dir.path, o =>
            {
                o.Settings[VorloGdpr.ServiceUrlSetting] = web?.Address ?? "";
                o.Settings[VorloGdpr.TimeoutSetting] = "0.3";
            });
            VorloGdpr.showConsentPopup = () => { };
            host.Boot();
            Assert.True(ServicesTestKit.StepUntil(host, () => VorloGdpr.IsInitialized));
            // Single requires that a failure is reported once and not again by a later step.
            string line = Assert.Single(ServicesTestKit.Lines(host, "isgdpr failed"));
            Assert.StartsWith("Error: [VorloGDPR] isgdpr failed: " + cause, line);
        }

        [Fact]
        public void The_answer_is_asked_once_per_install_and_later_launches_answer_from_the_cache_before_the_first_scene()
        {
            using var dir = new TempDir();
            using var web = new LoopbackHttpServer(200, "{\"isgdpr\":false}");
            // Both launches get the same working address, so a second request would reach the
            // server and show in the count at the end.
            Action<HostOptions> configure = o => o.Settings[VorloGdpr.ServiceUrlSetting] = web.Address;
            using (var host = ServicesTestKit.Host(dir.path, configure).Boot())
            {
                Assert.True(ServicesTestKit.StepUntil(host, () => VorloGdpr.IsInitialized));
                // Saved when learned, not only when the game ends.
                Assert.True(SaveWriter.WaitIdle());
                // Read while the host is still running and after the pending save is done; once
                // the host is disposed, a save on exit could hide a missing earlier one.
                string saved = System.IO.File.ReadAllText(System.IO.Path.Combine(dir.path, "preferences.json"));
                Assert.Contains("\"Gdpr.IsGdprApplicable\"", saved);
                Assert.Contains("\"Gdpr.IsGdprConsentGiven\"", saved);
            }

            using (var host = ServicesTestKit.Host(dir.path, configure))
            {
                string sceneAtReady = null;
                // The scene name has to be taken inside the handler, since by the time Boot
                // returns the first scene is loaded. A null afterwards would mean that the event
                // was never raised.
                VorloGdpr.onGdprBecameReady += () => sceneAtReady = host.engine.activeSceneName;
                host.Boot();
                Assert.True(VorloGdpr.IsInitialized);
                Assert.NotNull(sceneAtReady);
                Assert.NotEqual("s", sceneAtReady); // raised during start, before the first scene
                Assert.Null(host.FindObject("VorloGdpr"));
                Assert.Equal(new[] { "Info: [VorloGDPR] Cached IsApplicable value = False", "Info: [VorloGDPR] Initialization complete" },
                    ServicesTestKit.Lines(host, "[VorloGDPR]"));
                // Not applicable was stored together with a consent of 1, so tracking is allowed
                // although nobody was asked.
                Assert.True(VorloGdpr.IsTrackingAllowed);
            }
            // The one request belongs to the first launch.
            Assert.Single(web.RequestLines);
        }

        [Fact]
        public void A_cached_answer_with_the_decision_still_missing_neither_asks_nor_raises()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path);
            // The decision key is deliberately left out: the module knows that GDPR applies but
            // not what the player wants.
            Preferences.SetInt(VorloConfig.m_IsGDPRApplicableKey, 1);
            int popups = 0, ready = 0;
            VorloGdpr.showConsentPopup = () => popups++;
            VorloGdpr.onGdprBecameReady += () => ready++;
            host.Boot();
            Assert.True(VorloGdpr.IsInitialized);
            Assert.Equal("Info: [VorloGDPR] Cached IsApplicable value = True", ServicesTestKit.Lines(host, "[VorloGDPR]")[0]);
            Assert.Equal(0, popups); // the scene's own consent request asks
            // Being initialized isn't enough to raise the event; it also needs a decision.
            Assert.Equal(0, ready);
            Assert.True(VorloGdpr.IsConsentPromptRequired);
            Assert.False(VorloGdpr.IsGdprResponseReady);
        }
    }
}
