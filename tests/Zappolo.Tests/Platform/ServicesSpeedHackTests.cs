/*
 * Drives the speed hack detector with two clocks under the test's control: the game clock,
 * advanced by `FrameSeconds` on each host step, and a fake wall clock. The ratio of the two is the
 * simulated game speed, so seconds of play run without real waiting. `Run` boots a host, hooks the
 * static detector and counts its events, and its chained calls script stretches of play at
 * different speeds. The last test sets up its own clocks, because it needs a wall clock that
 * hardly advances.
 */
using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ServicesSpeedHackTests
    {
        const double WallFrame = 1.0 / 60.0;

        sealed class Run : IDisposable
        {
            readonly TempDir dir = new TempDir();
            readonly HeadlessHost host;
            double wall = 1000; // any origin
            public int raised;

            public Run(double gameSpeed, bool detection = true)
            {
                host = ServicesTestHost.Boot(dir.path, o =>
                {
                    o.SpeedHackDetection = detection;
                    o.FrameSeconds = WallFrame * gameSpeed;
                });
                // The detector is static, so the fake clock and the handler are attached after
                // this run's host has booted and before its first step.
                SpeedHackDetector.wallClock = () => wall;
                SpeedHackDetector.speedHackDetected += () => raised++;
            }

            /// <summary>Steps frames while the wall clock moves one 60th of a second per frame.</summary>
            public Run For(double wallSeconds)
            {
                // Rounding keeps a quotient that lands just under a whole number from losing a
                // frame: 0.55 s is 33 frames and 8 s is 480.
                for (int i = 0, n = (int)Math.Round(wallSeconds / WallFrame); i < n; i++)
                {
                    // The wall clock moves first, so the step that follows sees both clocks one
                    // frame further on.
                    wall += WallFrame;
                    host.Step();
                }
                return this;
            }

            public Run Speed(double gameSpeed)
            {
                // This changes the options of a running host, and the tests rely on the next step
                // using the new frame length.
                host.options.FrameSeconds = WallFrame * gameSpeed;
                return this;
            }

            public void Dispose()
            {
                host.Dispose();
                dir.Dispose();
            }
        }

        [Theory]
        [InlineData(1.0, true, 0)]
        [InlineData(1.25, true, 0)]  // within the tolerance
        [InlineData(0.5, true, 0)]   // a slow game clock (stalls) is no hack
        [InlineData(1.5, true, 1)]
        [InlineData(4.0, true, 1)]   // once per detection, quiet for 10 s after
        [InlineData(4.0, false, 0)]  // off unless the host turns it on
        public void Detects_a_game_clock_faster_than_the_wall_clock(double gameSpeed, bool detection, int expected)
        {
            // Eight seconds is shorter than the ten-second quiet period, so even at four times the
            // speed one event is the most that can come.
            using var run = new Run(gameSpeed, detection).For(8);
            Assert.Equal(expected, run.raised);
            Assert.Equal(expected, SpeedHackDetector.detections);
        }

        [Fact]
        public void One_fast_window_alone_is_not_a_detection()
        {
            // Two bursts of 33 frames at double speed are separated by five seconds at normal
            // speed. The normal stretch has to clear the first burst, or the second would complete
            // a detection.
            using var run = new Run(2.0).For(0.55).Speed(1.0).For(5).Speed(2.0).For(0.55).Speed(1.0).For(5);
            Assert.Equal(0, run.raised);
        }

        [Fact]
        public void Re_arms_ten_seconds_after_a_detection()
        {
            // The detection falls somewhere in the first 1.2 s, so the quiet period ends by 11.2 s
            // at the latest. At 10.7 s the count must still be 1, and at 13.2 s there has been
            // time for a second detection.
            using var run = new Run(2.0).For(1.2);
            Assert.Equal(1, run.raised);
            run.For(9.5);
            Assert.Equal(1, run.raised);
            run.For(2.5);
            Assert.Equal(2, run.raised);
        }

        [Fact]
        public void Judges_a_window_even_when_the_wall_clock_barely_moves()
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path, o => { o.SpeedHackDetection = true; o.FrameSeconds = 0.1; });
            double wall = 0;
            SpeedHackDetector.wallClock = () => wall;
            int raised = 0;
            SpeedHackDetector.speedHackDetected += () => raised++;
            // Forty frames make 4 s of game time against 0.04 s of wall time. A window closed by
            // wall time alone would not fill here, so the event shows that game time can close one
            // as well.
            for (int i = 0; i < 40; i++) { wall += 0.001; host.Step(); }
            Assert.Equal(1, raised);
        }
    }
}
