/*
 * Checks that DesktopHost.CloseWithin returns false at its deadline when the close blocks, and
 * true once a quick close has run.
 */
using System.Diagnostics;
using System.Threading;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class AudioCloseTests
    {
        [Fact]
        public void A_device_close_that_never_returns_lets_the_exit_go_on_at_the_deadline()
        {
            using var never = new ManualResetEventSlim();
            var watch = Stopwatch.StartNew();
            Assert.False(DesktopHost.CloseWithin(() => never.Wait(), 200));
            Assert.InRange(watch.ElapsedMilliseconds, 150, 5000);
            // Frees the close that is still waiting, before the event is disposed at the end of
            // the test.
            never.Set();

            bool closed = false;
            Assert.True(DesktopHost.CloseWithin(() => closed = true, 5000));
            Assert.True(closed);
        }
    }
}
