/*
 * Checks that an unknown scene name stops the desktop host with exit code 2 before it leaves a
 * trace in the data folder, and that ZappoloApp can judge scene names through static calls alone.
 */
using System.IO;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class DesktopStartTests
    {
        [Theory]
        [InlineData("titel")]
        [InlineData("Title")]
        public void AnUnknownSceneIsRefusedBeforeTheDataFolderIsTouched(string scene)
        {
            using var dir = new TempDir();
            string data = Path.Combine(dir.path, "data");
            Directory.CreateDirectory(data);
            string log = Path.Combine(data, "zappolo.log");
            File.WriteAllText(log, "the run the player wants to report\n");

            using var host = new DesktopHost(DesktopOptions.Parse(new[] { "--data-dir", data, "--scene", scene, "--frames", "1" }));
            Assert.Equal(2, host.Run());

            Assert.Equal("the run the player wants to report\n", File.ReadAllText(log));
            // The old log must be the only entry: a lock file or a second log would show that the
            // folder was used before the scene was checked.
            Assert.Equal(new[] { log }, Directory.GetFileSystemEntries(data));
        }

        [Fact]
        public void TheGameNamesItsOwnScenesWithoutAnEngine()
        {
            Assert.True(ZappoloApp.HasScene(ZappoloApp.FirstScene));
            Assert.True(ZappoloApp.HasScene("game"));
            Assert.False(ZappoloApp.HasScene("titel"));
            // A null name answers false instead of throwing.
            Assert.False(ZappoloApp.HasScene(null));
        }
    }
}
