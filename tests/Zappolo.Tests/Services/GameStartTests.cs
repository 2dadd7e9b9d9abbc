/*
 * Boots the whole game with and without the GDPR module and judges its start by log lines and
 * public state. The second test launches twice on one data folder, because what the first launch
 * stores is what the second has to find.
 */
using System.Linq;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class GameStartTests
    {
        [Fact]
        public void The_tests_run_the_game_with_the_gdpr_module_off()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path }).Boot();
            host.Step(3);
            Assert.Empty(ServicesTestKit.Lines(host, "[VorloGDPR]"));
            // With the module off the configuration counts the question as answered, so a service
            // waiting for the response isn't held up.
            Assert.True(VorloConfig.Instance.GDPRResponded);
        }

        [Fact]
        public void The_game_checks_gdpr_at_start_and_without_a_service_counts_it_as_applicable_once_per_install()
        {
            using var dir = new TempDir();
            using (var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path }.UseGdpr()))
            {
                int popups = 0;
                // Set before Boot, so that the popup asked for during start is counted here
                // instead of shown.
                VorloGdpr.showConsentPopup = () => popups++;
                host.Boot();
                Assert.Equal("title", host.ActiveScene);
                host.Step(2);
                Assert.True(VorloGdpr.IsInitialized);
                Assert.Equal(1, popups);
                var lines = ServicesTestKit.Lines(host, "[VorloGDPR]");
                Assert.Equal("Error: [VorloGDPR] isgdpr failed: no service address is set (setting \"gdprServiceUrl\")", lines[1]);
                Assert.Equal("Info: [VorloGDPR] Initialization completed with failure", lines[^1]);
            }
            using (var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path }.UseGdpr()).Boot())
            {
                Assert.True(VorloGdpr.IsInitialized);
                // The first launch had no service to ask and stored True, which this launch finds
                // before it does anything else. Nobody has decided in either launch, so the prompt
                // is still required.
                Assert.Equal("Info: [VorloGDPR] Cached IsApplicable value = True", ServicesTestKit.Lines(host, "[VorloGDPR]").First());
                Assert.True(VorloGdpr.IsConsentPromptRequired);
            }
        }
    }
}
