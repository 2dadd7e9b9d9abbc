/*
 * Checks how remote and game settings are resolved when a headless host boots. Each test lays out
 * JSON files in temporary folders, boots a host on them through `ServicesTestHost.Boot`, then
 * reads the static `RemoteSettings` or `GameSettings`. Because those readers are static, they
 * answer for the host that is currently booted, so files have to be written before the boot and
 * reads made before the host is disposed. Problems met while loading or converting values are
 * observed through the host's log.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// Test classes that share this xUnit collection do not run in parallel, which matters here
    /// because the settings are read through static members.
    /// </summary>
    [Collection("engine")]
    public class ServicesSettingsTests
    {
        /// <summary>A data folder and an assets folder holding the given remote settings asset.</summary>
        sealed class Folders : IDisposable
        {
            public readonly TempDir data = new TempDir();
            public readonly TempDir assets = new TempDir();

            /// <summary>
            /// Both asset files are written here, before any boot can read them; a test that cares
            /// only about remote settings leaves the game settings as an empty JSON object.
            /// </summary>
            public Folders(string remoteAsset, string settingsAsset = "{}")
            {
                Directory.CreateDirectory(Path.Combine(assets.path, "config"));
                File.WriteAllText(Path.Combine(assets.path, "config", "remote_settings.json"), remoteAsset);
                File.WriteAllText(Path.Combine(assets.path, "config", "settings.json"), settingsAsset);
            }

            /// <summary>
            /// With null overrides the options keep the `Settings` they were created with, so the
            /// folders alone decide the values.
            /// </summary>
            public HeadlessHost Boot(Dictionary<string, string> overrides = null) => ServicesTestHost.Boot(data.path, o =>
            {
                o.AssetsDirectory = assets.path;
                if (overrides != null) o.Settings = overrides;
            });

            public void Dispose() { data.Dispose(); assets.Dispose(); }
        }

        [Fact]
        public void Host_settings_beat_the_data_folder_which_beats_the_asset()
        {
            // Each key reaches a different depth: A is in the asset alone, B and S also in the
            // data folder, C in all three places, and F comes from the host alone. C therefore
            // goes 3, 30, 300 and must end at 300, while A falls through to 1.
            using var f = new Folders("{ \"A\": 1, \"B\": 2, \"C\": 3, \"S\": \"asset\" }");
            File.WriteAllText(Path.Combine(f.data.path, "remote_settings.json"), "{ \"B\": 20, \"C\": 30, \"S\": \"data\" }");
            using var host = f.Boot(new Dictionary<string, string> { ["C"] = "300", ["F"] = "2.5" });

            Assert.Equal(1, RemoteSettings.GetInt("A", 0));
            Assert.Equal(20, RemoteSettings.GetInt("B", 0));
            Assert.Equal(300, RemoteSettings.GetInt("C", 0));
            Assert.Equal("data", RemoteSettings.GetString("S", ""));
            Assert.Equal(2.5f, RemoteSettings.GetFloat("F", 0));
            // An unknown key answers the caller's default and, as the empty log checks below show,
            // leaves no warning.
            Assert.Equal(77, RemoteSettings.GetInt("missing", 77));
            Assert.True(RemoteSettings.HasKey("A"));
            Assert.False(RemoteSettings.HasKey("missing"));
            Assert.Empty(ServicesTestHost.Errors(host));
            Assert.Empty(ServicesTestHost.Warnings(host));
        }

        /// <summary>
        /// The first text is cut off and does not parse; the second is valid JSON but an array,
        /// where a settings file holds an object.
        /// </summary>
        [Theory]
        [InlineData("{ \"B\": ")]
        [InlineData("[ 1 ]")]
        public void A_damaged_data_folder_override_is_ignored_with_an_error(string damaged)
        {
            using var f = new Folders("{ \"B\": 2 }");
            string path = Path.Combine(f.data.path, "remote_settings.json");
            File.WriteAllText(path, damaged);
            using var host = f.Boot();

            // The asset's 2 survives, so a bad override costs just its own layer, and the single
            // error must name the damaged file.
            Assert.Equal(2, RemoteSettings.GetInt("B", 0));
            Assert.Contains(path, Assert.Single(ServicesTestHost.Errors(host)));
        }

        [Theory]
        [InlineData("\"abc\"", 5, 1.5f, 2)]
        [InlineData("1.5", 5, 1.5f, 1)]    // not a whole number
        [InlineData("3e2", 300, 300f, 0)]  // a whole number written otherwise
        [InlineData("\"42\"", 42, 42f, 0)] // numbers as strings parse too
        [InlineData("1e99", 5, 1.5f, 2)]   // too big for either
        public void A_value_of_the_wrong_type_answers_the_default_with_a_warning(string json, int expectedInt, float expectedFloat, int warnings)
        {
            // The text is spliced in as raw JSON, so the cases with inner quotes become JSON
            // strings and the others numbers.
            using var f = new Folders("{ \"K\": " + json + " }");
            using var host = f.Boot();

            // Reading twice separates one warning per read from one per key and type: "abc" fails
            // as int and as float, giving 2 warnings rather than 4. For 1.5 the float read equals
            // its own default, so it is the count of 1 that shows the float was accepted.
            for (int read = 0; read < 2; read++)
            {
                Assert.Equal(expectedInt, RemoteSettings.GetInt("K", 5));
                Assert.Equal(expectedFloat, RemoteSettings.GetFloat("K", 1.5f));
            }
            Assert.Equal(warnings, ServicesTestHost.Warnings(host).Count); // once per key and type, not per read
        }

        [Theory]
        [InlineData("INITIAL_REQUIRED_REWARDED_SCORE", 300)]
        [InlineData("MINIMUM_REQUIRED_REWARDED_SCORE", 100)]
        [InlineData("TIME_BETWEEN_INTERSTITIALS", 120)]
        [InlineData("TIME_TO_FIRST_INTERSTITIAL", 300)]
        [InlineData("INITIAL_GAMES_UNTIL_RATE_POPUP", 5)]
        [InlineData("GAMES_BETWEEN_RATE_POPUP", 10)]
        [InlineData("MINIMUM_RATE_POPUP_SCORE", 300)]
        [InlineData("DAYS_BETWEEN_RATE_POPUP", 1)]
        public void The_shipped_remote_settings_hold_the_defaults(string key, int expected)
        {
            // No assets folder is set, so the host uses its default one, and the default of -1
            // makes a key missing there fail the test.
            using var data = new TempDir();
            using var host = ServicesTestHost.Boot(data.path);
            Assert.Equal(expected, RemoteSettings.GetInt(key, -1));
        }

        [Fact]
        public void Game_settings_come_from_the_shipped_asset_unless_the_host_overrides_them()
        {
            using var data = new TempDir();
            using (ServicesTestHost.Boot(data.path))
            {
                Assert.Equal("https://vorlostudio.example/privacy", GameSettings.GetString("privacyPolicyUrl", ""));
                Assert.Equal("https://vorlostudio.example/games/zappolo", GameSettings.GetString("storeUrl", ""));
                Assert.True(Application.IsOpenable(GameSettings.GetString("shopUrl", "")));
                Assert.Equal("none", GameSettings.GetString("missing", "none"));
            }
            // The second boot reuses the data folder after the first host is disposed, and the
            // same `Settings` dictionary that overrides remote settings is seen to override game
            // settings too.
            using (ServicesTestHost.Boot(data.path, o => o.Settings["gdprServiceUrl"] = "http://127.0.0.1:9/gdpr"))
                Assert.Equal("http://127.0.0.1:9/gdpr", GameSettings.GetString("gdprServiceUrl", ""));
        }
    }
}
