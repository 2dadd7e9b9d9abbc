/*
 * Sends real Unix signals to the test process and checks that QuitSignals turns them into a call
 * of the given action, here the setting of an event.
 */
using System;
using System.Runtime.InteropServices;
using System.Threading;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class QuitSignalsTests
    {
        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);

        [Theory]
        [InlineData(1)]  // SIGHUP: the terminal closed
        [InlineData(15)] // SIGTERM
        public void A_hang_up_or_terminate_signal_asks_for_an_ordinary_stop_instead_of_ending_the_process(int signal)
        {
            // The runtime looks up libc only when kill is first called, so returning here keeps
            // Windows from needing it.
            if (OperatingSystem.IsWindows()) return;
            using var asked = new ManualResetEventSlim();
            using (QuitSignals.Install(asked.Set))
            {
                Assert.Equal(0, kill(Environment.ProcessId, signal));
                // The handler may run on another thread after kill has returned, hence a wait of
                // up to five seconds.
                Assert.True(asked.Wait(5000), "the stop was not asked for");
            }
        }
    }
}
