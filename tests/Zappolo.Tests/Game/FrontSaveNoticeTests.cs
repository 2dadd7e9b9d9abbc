using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class FrontSaveNoticeTests
    {
        [Fact]
        public void A_save_that_fails_is_told_once_on_screen_across_scenes_until_a_retry_lands()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            host.Step(2);
            SaveNotice notice = SaveNotice.i;
            GameObject plaque = notice.plaque.gameObject;
            Assert.False(plaque.activeSelf);

            // A folder where the temporary file would go: every write of the preferences fails.
            SaveWriter.WaitIdle(); // the title's own first save is done
            string blocker = Path.Combine(dir.path, "preferences.json.tmp");
            Directory.CreateDirectory(blocker);
            Preferences.SetInt("coins", 1);
            Preferences.Save();
            SaveWriter.WaitIdle();
            host.Step();
            Assert.True(plaque.activeSelf);
            Assert.Equal(SaveNotice.Title, notice.title.text);
            Assert.NotNull(Preferences.saveProblem);
            Assert.Equal(Preferences.saveProblem + SaveNotice.RetryNote, notice.reason.text);

            // Retries that fail the same way change nothing; the notice goes along to the next scene.
            host.StepSeconds(SaveWriter.RetrySeconds * 2);
            host.LoadScene("highscores");
            host.Step(2);
            Assert.Same(notice, SaveNotice.i);
            Assert.True(plaque.activeSelf);
            Assert.Single(host.Log, l => l.StartsWith("Error: Saving '") && l.Contains("preferences.json"));

            // Once the folder can be written the next retry lands, the plaque says so and lifts away.
            Directory.Delete(blocker);
            host.StepSeconds(SaveWriter.RetrySeconds + 0.2);
            SaveWriter.WaitIdle();
            host.Step();
            Assert.Contains("\"coins\": 1", File.ReadAllText(Path.Combine(dir.path, "preferences.json")));
            Assert.True(notice.saved);
            Assert.Equal(SaveNotice.SavedTitle, notice.title.text);
            host.StepSeconds(SaveNotice.SavedSeconds + SaveNotice.SlideSeconds + 0.2);
            Assert.False(plaque.activeSelf);
        }
    }
}
