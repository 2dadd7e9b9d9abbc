/*
 * Covers the way from command line to running host. DesktopOptions.Parse turns the arguments into
 * an options object or throws DesktopOptionsException with a message for the user, and ApplyTo
 * then copies the result into a HostOptions for the engine. DefaultDataDirectory supplies the data
 * folder when none is named; its overload with a platform, an environment lookup and a home folder
 * lets one machine check the rules of three systems. The last test goes through Program.Main and
 * checks exit codes and console text.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using Xunit;
using Zappolo.Desktop;
using Zappolo.Platform;

namespace Zappolo.Tests.Desktop
{
    /// <summary>
    /// Tests of one xUnit collection do not run in parallel with each other, which matters for the
    /// test that redirects the process-wide console.
    /// </summary>
    [Collection("engine")]
    public class DesktopOptionsTests
    {
        [Fact]
        public void NoArgumentsRunTheFirstSceneUntilClosedInTheUsualDataFolder()
        {
            DesktopOptions o = DesktopOptions.Parse(Array.Empty<string>());
            Assert.Equal(DesktopOptions.DefaultDataDirectory(), o.dataDirectory);
            // Null means the option was not given, which keeps it apart from real values such as
            // seed 0 or an autoplay error of 0.
            Assert.Null(o.seed);
            Assert.Null(o.scene);
            Assert.Null(o.frames);
            Assert.Null(o.screenshotPath);
            Assert.Null(o.autoplayErrorMs);
            Assert.False(o.fixedStep || o.autoplay || o.helpRequested);
        }

        [Fact]
        public void EveryOptionIsRead()
        {
            // "-42" is taken as the seed's value although it starts with a dash, and the space in
            // the folder name is kept because each array element is one argument.
            DesktopOptions o = DesktopOptions.Parse(new[]
            {
                "--data-dir", "/tmp/z d", "--seed", "-42", "--scene", "game", "--frames", "120",
                "--screenshot", "out/shot.png", "--fixed-step", "--autoplay", "--autoplay-error", "15",
            });
            Assert.Equal("/tmp/z d", o.dataDirectory);
            Assert.Equal(-42, o.seed);
            Assert.Equal("game", o.scene);
            Assert.Equal(120, o.frames);
            Assert.Equal("out/shot.png", o.screenshotPath);
            Assert.True(o.fixedStep);
            Assert.True(o.autoplay);
            Assert.Equal(15, o.autoplayErrorMs);
        }

        [Fact]
        public void ValuesMayBeJoinedWithAnEqualsSignAndTheLastRepeatWins()
        {
            // Only the first equals sign separates name from value, so "--data-dir=/d=1" yields
            // "/d=1". The two spellings count as the same option: "--frames=3" followed by
            // "--frames 5" gives 5.
            DesktopOptions o = DesktopOptions.Parse(new[] { "--seed=7", "--frames=3", "--frames", "5", "--data-dir=/d=1" });
            Assert.Equal(7, o.seed);
            Assert.Equal(5, o.frames);
            Assert.Equal("/d=1", o.dataDirectory);
        }

        [Theory]
        [InlineData("--help")]
        [InlineData("-h")]
        public void HelpIsRecognised(string arg)
        {
            // Help is found behind other options too, not just as the first argument.
            Assert.True(DesktopOptions.Parse(new[] { "--frames", "2", arg }).helpRequested);
        }

        /// <summary>
        /// Each row holds the exact message and then the arguments that cause it. A following
        /// option is not swallowed as a value, so "--data-dir --frames 3" reports a missing folder,
        /// and an empty value counts as missing in both spellings. 99999999999 has only digits but
        /// exceeds the 32-bit limit of 2147483647, so it gets the same message as "abc". "-3" is
        /// read as a number first and then refused by the range check.
        /// </summary>
        [Theory]
        [InlineData("unknown option '--fullscreen'", "--fullscreen")]
        [InlineData("unknown option '-x'", "-x")]
        [InlineData("unexpected argument 'game'", "game")]
        [InlineData("--seed needs a value", "--seed")]
        [InlineData("--campaign needs a value", "--campaign")]
        [InlineData("--services-url needs an http or https address such as http://127.0.0.1:5000, not 'ftp://x'", "--services-url", "ftp://x")]
        [InlineData("--services-url needs an http or https address such as http://127.0.0.1:5000, not 'localhost:5000'", "--services-url", "localhost:5000")]
        [InlineData("--data-dir needs a value", "--data-dir", "--frames", "3")]
        [InlineData("--scene needs a value", "--scene", "")]
        [InlineData("--screenshot needs a value", "--screenshot=")]
        [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
        [InlineData("--seed needs a whole number, not '99999999999'", "--seed", "99999999999")]
        [InlineData("--frames needs a whole number, not '1e3'", "--frames", "1e3")]
        [InlineData("--frames needs a whole number, not '2.5'", "--frames", "2.5")]
        [InlineData("--frames must be at least 1, not -3", "--frames", "-3")]
        [InlineData("--frames must be at least 1, not 0", "--frames", "0")]
        [InlineData("--autoplay-error must be at least 0, not -1", "--autoplay-error", "-1")]
        [InlineData("--fixed-step takes no value", "--fixed-step=1")]
        [InlineData("--language needs a language code such as de or pt_BR, not 'de DE'", "--language", "de DE")]
        public void MalformedCommandLinesAreRefusedWithTheReason(string message, params string[] args)
        {
            var e = Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));
            Assert.Equal(message, e.Message);
        }

        [Fact]
        public void AutoplaySettingsReachTheEngineOnlyWhenGiven()
        {
            // Settings holds strings: the autoplay flag arrives as "1" and the error of 30 ms as
            // "30".
            var host = new HostOptions();
            DesktopOptions.Parse(new[] { "--data-dir", "/x", "--seed", "9", "--autoplay", "--autoplay-error", "30" }).ApplyTo(host);
            Assert.Equal("/x", host.DataDirectory);
            Assert.Equal(9, host.Seed);
            Assert.Equal("1", host.Settings["autoplay"]);
            Assert.Equal("30", host.Settings["autoplayErrorMs"]);

            // Options that were not given must leave no entry behind, not even an empty or zero
            // one. This host is checked again further down for the campaign and the services
            // address.
            var plain = new HostOptions();
            DesktopOptions.Parse(new[] { "--data-dir", "/x" }).ApplyTo(plain);
            Assert.Empty(plain.Settings);
            Assert.Null(plain.Language);

            var greek = new HostOptions();
            DesktopOptions.Parse(new[] { "--data-dir", "/x", "--language=el_GR" }).ApplyTo(greek);
            Assert.Equal("el_GR", greek.Language);
            Assert.Null(plain.CampaignId);

            var campaign = new HostOptions();
            DesktopOptions.Parse(new[] { "--data-dir", "/x", "--campaign", "spring-taco" }).ApplyTo(campaign);
            Assert.Equal("spring-taco", campaign.CampaignId);

            var online = new HostOptions();
            DesktopOptions.Parse(new[] { "--data-dir", "/x", "--services-url=https://play.example:8443/" }).ApplyTo(online);
            // The trailing slash is dropped while scheme and port stay.
            Assert.Equal("https://play.example:8443", online.Settings["servicesUrl"]);
            Assert.False(plain.Settings.ContainsKey("servicesUrl"));
        }

        /// <summary>
        /// Each row gives the system, XDG_DATA_HOME, APPDATA and the folder expected from them;
        /// null stands for a variable that is not set.
        /// </summary>
        public static IEnumerable<object[]> DataFolders()
        {
            // Must be the same path as the home folder in the test that uses these rows, because
            // the expected folders are built on it.
            string home = Path.Combine(Path.GetTempPath(), "home");
            yield return new object[] { "linux", null, null, Path.Combine(home, ".local", "share", "zappolo") };
            yield return new object[] { "linux", "/srv/data", null, Path.Combine("/srv/data", "zappolo") };
            // An empty variable counts as unset, and so does a relative path in the next row; both
            // fall back to .local/share under the home folder.
            yield return new object[] { "linux", "", null, Path.Combine(home, ".local", "share", "zappolo") };
            yield return new object[] { "linux", "relative/data", null, Path.Combine(home, ".local", "share", "zappolo") };
            // XDG_DATA_HOME has no effect on Windows or macOS. Their folder is spelled "Zappolo",
            // the Linux one "zappolo".
            yield return new object[] { "windows", "/ignored", Path.Combine(home, "Roaming"), Path.Combine(home, "Roaming", "Zappolo") };
            yield return new object[] { "windows", null, null, Path.Combine(home, "AppData", "Roaming", "Zappolo") };
            yield return new object[] { "osx", "/ignored", null, Path.Combine(home, "Library", "Application Support", "Zappolo") };
        }

        [Theory]
        [MemberData(nameof(DataFolders))]
        public void TheDefaultDataFolderFollowsEachSystemsConvention(string os, string xdg, string appData, string expected)
        {
            // Any name other than "windows" or "osx" is treated as Linux, so a misspelt row would
            // silently test the Linux rules.
            OSPlatform platform = os == "windows" ? OSPlatform.Windows : os == "osx" ? OSPlatform.OSX : OSPlatform.Linux;
            string home = Path.Combine(Path.GetTempPath(), "home");
            // Answers in place of the real environment, so the variables of the machine running
            // the test cannot change the result.
            string Env(string name) => name == "XDG_DATA_HOME" ? xdg : name == "APPDATA" ? appData : null;
            Assert.Equal(expected, DesktopOptions.DefaultDataDirectory(platform, Env, home));
        }

        [Fact]
        public void TheProgramPrintsUsageForHelpAndExitsTwoWithAOneLineReasonOtherwise()
        {
            // The console writers belong to the whole process, so they are kept here and put back
            // in the finally block even when an assertion fails; otherwise later output would land
            // in these buffers.
            TextWriter oldOut = Console.Out, oldErr = Console.Error;
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            try
            {
                Console.SetOut(stdout);
                Console.SetError(stderr);
                Assert.Equal(0, Program.Main(new[] { "--help" }));
                Assert.Equal(2, Program.Main(new[] { "--frames", "-1" }));
            }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
            Assert.Contains("--screenshot FILE", stdout.ToString());
            // Comparing the whole text also shows that the help run wrote nothing to the error
            // stream and that the refusal is a single line.
            Assert.Equal("Zappolo: --frames must be at least 1, not -1 (see --help)" + Environment.NewLine, stderr.ToString());
        }
    }
}
