/*
 * Runs the game's event recorder against a live service and checks that each event is stored once,
 * even when it is sent twice. Both recorders share one folder, so the second finds the events the
 * first one wrote.
 */
using System.IO;
using System.Threading;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Online
{
    [Collection("engine")]
    public class OnlineAnalyticsTests
    {
        [Fact]
        public void The_game_uploader_delivers_to_the_service_and_a_resent_batch_counts_once()
        {
            using var server = new LiveServer();
            using var dir = new TempDir();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null);
            var o = new EventRecorderOptions
            {
                Folder = Path.Combine(dir.path, EventRecorderOptions.FolderName),
                FirstRetrySeconds = 0.05,
                MaxRetrySeconds = 0.2,
                CollectorUrl = server.Address + OnlineServices.AnalyticsPath,
            };
            var r = new EventRecorder(o);
            r.startSession("ZAPPOLO2026DESKTOP01", false);
            for (int i = 0; i < 5; i++) r.logEvent("Event " + i, false);
            // The upload runs on another thread, so the test polls for up to 10 seconds; the short
            // retry times keep the wait small.
            Assert.True(SpinWait.SpinUntil(() => r.acknowledged == 5, 10000));
            r.endSession();

            // As if the acknowledgement had been lost: the next start sends every event again.
            File.Delete(Path.Combine(o.Folder, UploadCursor.FileName));
            r = new EventRecorder(o);
            r.startSession("ZAPPOLO2026DESKTOP01", false);
            r.logEvent("Event 5", false);
            Assert.True(SpinWait.SpinUntil(() => r.acknowledged == 6, 10000));
            r.endSession();
            // Five events went out at least twice and one at least once, yet 6 are stored, not 11.
            Assert.Equal(6, server.Events());
        }
    }
}
