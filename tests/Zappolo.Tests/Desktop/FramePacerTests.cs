/*
 * Boots a headless game and checks that FramePacer.Update picks up ComfortSettings.FramePacing on
 * each call, with the game's own target rate until a choice is made.
 */
using Xunit;
using Zappolo.Desktop;
using Zappolo.Platform;

namespace Zappolo.Tests.Desktop
{
    /// <summary>
    /// ComfortSettings and Application are static state, so these tests must not run beside others
    /// that use the engine.
    /// </summary>
    [Collection("engine")]
    public class FramePacerTests
    {
        [Fact]
        public void The_loop_keeps_the_games_rate_until_a_choice_and_then_follows_each_choice_at_the_next_frame()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            var pacer = new FramePacer();
            pacer.Update(false);
            Assert.Equal(Application.targetFrameRate, pacer.framesPerSecond);
            (string choice, int cap)[] cases = { ("uncapped", 0), ("144", 144), ("vsync", 0), ("240", 240), ("60", 60), ("120", 120) };
            // "uncapped" and "vsync" both give 0, meaning no cap from the pacer.
            foreach (var (choice, cap) in cases)
            {
                ComfortSettings.FramePacing = choice;
                pacer.Update(false);
                Assert.Equal(cap, pacer.framesPerSecond);
            }
            // Something the game does not offer is refused and the last choice stays.
            ComfortSettings.FramePacing = "75";
            pacer.Update(false);
            // 120 is the last entry of the cases above.
            Assert.Equal(120, pacer.framesPerSecond);
        }
    }
}
