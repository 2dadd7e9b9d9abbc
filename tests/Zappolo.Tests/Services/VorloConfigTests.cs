/*
 * Checks how the VorloConfig singleton is loaded, overridden and stored. Each test boots a host
 * from ServicesTestKit over its own temporary directory and then reads VorloConfig.Instance, whose
 * first use loads the config and logs the launch count. Settings named "VorloConfig." plus a field
 * name replace single values and must be in the options before the host is built, while the launch
 * count and the sign-in choice live in preferences. Most tests leave out the GDPR start, so that
 * it does not use the config before they do.
 */
using System.IO;
using System.Linq;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// Classes in the same xUnit collection do not run in parallel with each other, which the
    /// static Instance and Preferences need.
    /// </summary>
    [Collection("engine")]
    public class VorloConfigTests
    {
        [Fact]
        public void Each_load_counts_a_launch_that_survives_restarts()
        {
            using var dir = new TempDir();
            for (int launch = 1; launch <= 2; launch++)
            {
                // The host is disposed at the end of each pass while the directory stays, so the
                // second pass is a restart of the same install.
                using var host = ServicesTestKit.Host(dir.path, startGdpr: false).Boot();
                Assert.NotNull(VorloConfig.Instance);
                Assert.Same(VorloConfig.Instance, VorloConfig.Instance); // loaded once per process
                // The key is reported as present even on the first launch, so the count is stored
                // before the line is written: 1 on the first pass, 2 on the second.
                Assert.Equal(new[] { "Info: [VorloConfig] Device is a TV: False", "Info: [VorloConfig] Number of launches, has key:True, launches:" + launch },
                    host.Log.Where(l => l.StartsWith("Info: [VorloConfig] Device") || l.StartsWith("Info: [VorloConfig] Number")));
                Assert.False(VorloConfig.Instance.IsTV);
            }
        }

        [Fact]
        public void Without_launch_counting_the_counter_never_grows()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, o => o.Settings["VorloConfig.m_CountEditorLaunches"] = "false", startGdpr: false).Boot();
            // Reading Instance triggers the load that writes the line checked next, so this has to
            // come first.
            Assert.Equal(0, VorloConfig.Instance.NumberOfLaunches);
            Assert.Equal("Info: [VorloConfig] Number of launches, has key:False, launches:0", ServicesTestKit.Lines(host, "Number of launches").Single());
        }

        [Fact]
        public void Auto_sign_in_is_stored_inverted_and_defaults_to_on()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, startGdpr: false).Boot();
            VorloConfig config = VorloConfig.Instance;
            Assert.True(config.ShouldAutoSignIn);
            config.ShouldAutoSignIn = false;
            // Switching off stores 1 and switching on stores 0. The fallback of -1 keeps a key
            // that was never written from passing as either.
            Assert.Equal(1, Preferences.GetInt(VorloConfig.m_ShouldAutoSignInKey, -1));
            Assert.False(config.ShouldAutoSignIn);
            config.ShouldAutoSignIn = true;
            Assert.Equal(0, Preferences.GetInt(VorloConfig.m_ShouldAutoSignInKey, -1));
        }

        [Fact]
        public void The_shipped_asset_starts_every_service_asks_for_consent_and_lists_the_product_and_the_board()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, startGdpr: false).Boot();
            VorloConfig c = VorloConfig.Instance;
            // UsesVorloGDPR is true here through the setting that UseGdpr writes over the test
            // preset's "false".
            Assert.True(c.UsesVorloGDPR && c.AutoInitializeVorloGDPR && !c.m_DenyGDPROnRegion && c.m_CountEditorLaunches && !c.IsCOPPA);
            Assert.True(c.AutoInitializeVorloAds && c.AutoInitializeVorloAnalytics && c.AutoInitializeVorloNews && c.AutoInitializeVorloSocial && c.AutoInitializeVorloStore);
            VorloProduct p = Assert.Single(c.VorloProducts);
            Assert.Equal("com.vorlostudio.zappolo.removeads", p.localIdentifier);
            Assert.Equal(VorloProduct.ProductType.Nonconsumable, p.productType);
            Assert.Equal(1, p.productQuantity);
            // The game's own boards; beside them only the service tester's records, each marked as a test.
            Assert.Equal(new[] { "Scores", "Daily" }, c.Leaderboards.Where(b => !b.isTest).Select(b => b.localIdentifier));
            // Matches the names above by position: "Scores" resubmits its best, "Daily" does not.
            Assert.Equal(new[] { true, false }, c.Leaderboards.Where(b => !b.isTest).Select(b => b.resubmitBest));
            Assert.Equal(new[] { "Test.Scores" }, c.Leaderboards.Where(b => b.isTest).Select(b => b.localIdentifier));
            Assert.All(c.Achievements, a => Assert.True(a.isTest));
            // Pins the list to two entries; the check before it would also pass on an empty one.
            Assert.Equal(new[] { VorloAchievement.AchievementType.NonIncremental, VorloAchievement.AchievementType.Incremental },
                c.Achievements.Select(a => a.achievementType));
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Warning:") || l.StartsWith("Error:"));
        }

        [Fact]
        public void A_missing_asset_is_warned_about_on_every_use_and_keeps_the_services_off()
        {
            using var dir = new TempDir();
            // The config folder exists but is empty, so only the asset itself is missing.
            string assets = Path.Combine(dir.path, "assets");
            Directory.CreateDirectory(Path.Combine(assets, "config"));
            using var host = ServicesTestKit.Host(Path.Combine(dir.path), o => o.AssetsDirectory = assets).Boot();
            Assert.Null(VorloConfig.Instance);
            // This host keeps the GDPR start, so one warning comes from boot and one from the read
            // just above. They are counted before the probe facade is started.
            Assert.Equal(2, host.Log.Count(l => l.StartsWith("Warning: [VorloSOSingleton<Vorlo.VorloConfig>] not created! Create it and put it in ")));
            ProbeFacade.BeginAutoInitialize();
            Assert.Null(host.FindObject("Zappolo.Tests.Services.ProbeFacade"));
            Assert.False(VorloGdpr.IsInitialized);
        }

        [Fact]
        public void An_asset_made_in_code_is_the_one_used()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, startGdpr: false).Boot();
            // Nothing has read Instance yet, so the created config takes its place. Its empty
            // product list shows that it was not filled from the shipped asset, which has one
            // product.
            VorloConfig made = VorloConfig.CreateInstance();
            made.m_UsesVorloGDPR = false;
            Assert.Same(made, VorloConfig.Instance);
            Assert.Empty(made.VorloProducts);
        }

        [Fact]
        public void An_override_that_does_not_fit_its_field_is_ignored_with_a_warning()
        {
            using var dir = new TempDir();
            using var host = ServicesTestKit.Host(dir.path, o => o.Settings["VorloConfig.m_MinimumLaunches"] = "many", startGdpr: false).Boot();
            // "many" is not a number, so the field keeps its value of 3 and the load still
            // succeeds.
            Assert.Equal(3, VorloConfig.Instance.m_MinimumLaunches);
            Assert.Single(host.Log, l => l.StartsWith("Warning: [VorloConfig] the setting VorloConfig.m_MinimumLaunches = 'many'"));
        }
    }
}
