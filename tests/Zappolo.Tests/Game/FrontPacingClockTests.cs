/*
 * Runs the game in a headless host over a temporary data directory and checks how
 * ElapsedTimeManager counts time across background pauses, resets and launches. Boot can plant
 * stored clock values before launch; the tests then step simulated seconds and compare the live
 * clock with the preferences. Stored values are read after SetApplicationPaused(true) or Quit,
 * because those are the points where the tests expect the clocks to have been saved.
 */
using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class FrontPacingClockTests
    {
        /// <summary>
        /// Tolerance in seconds, since time advances in whole frames: with before at 10, five more
        /// seconds may read 14.95 to 15.05.
        /// </summary>
        const float Frame = 0.05f;

        static HeadlessHost Boot(TempDir dir, string storedFloats = null)
        {
            // Must be on disk before the host boots, or the launch would start without these
            // values. The text is spliced in as raw JSON members.
            if (storedFloats != null)
                File.WriteAllText(Path.Combine(dir.path, "preferences.json"), "{\"int\":{},\"float\":{" + storedFloats + "},\"string\":{}}");
            var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            host.Step();
            return host;
        }

        /// <summary>
        /// The -1 default keeps a key that was not written from passing as a clock standing at
        /// zero.
        /// </summary>
        static float Stored(string key) => Preferences.GetFloat(key, -1f);

        [Fact]
        public void A_minute_in_the_background_advances_neither_clock_and_a_reset_after_it_starts_from_zero()
        {
            using var dir = new TempDir();
            using var host = Boot(dir);
            host.StepSeconds(10);
            float before = ElapsedTimeManager.Elapsed();
            host.SetApplicationPaused(true);
            Assert.Equal(before, Stored(ElapsedTimeManager.ELAPSED_KEY), 3);
            Assert.Equal(before, Stored(ElapsedTimeManager.TOTAL_ELAPSED_KEY), 3);
            host.StepSeconds(60);
            Assert.Equal(before, ElapsedTimeManager.Elapsed(), 3); // standing still while away
            host.SetApplicationPaused(false);
            host.StepSeconds(5);
            // The 60 seconds away must not show up here: 10 + 5 gives about 15, not 75.
            Assert.InRange(ElapsedTimeManager.Elapsed(), before + 5 - Frame, before + 5 + Frame);
            host.SetApplicationPaused(true);
            Assert.InRange(Stored(ElapsedTimeManager.TOTAL_ELAPSED_KEY), before + 5 - Frame, before + 5 + Frame);
            host.SetApplicationPaused(false);
            host.Step();

            // The minute away came before this advertisement: it is not taken off the time since it.
            ElapsedTimeManager.ResetTimer();
            Assert.Equal(0f, ElapsedTimeManager.Elapsed(), 3);
            host.StepSeconds(3);
            Assert.InRange(ElapsedTimeManager.Elapsed(), 3 - Frame, 3 + Frame);
        }

        [Theory]
        [InlineData(310f, false)]
        [InlineData(100f, true)]
        public void The_total_is_written_only_by_launches_that_start_short_of_the_first_interstitial_time(float atLaunch, bool written)
        {
            using var dir = new TempDir();
            using var host = Boot(dir, "\"totalelapsed\":" + atLaunch + ",\"elapsed\":50");
            // The two rows straddle the 300 second limit: 310 is past it at launch, 100 is not.
            Assert.Equal(atLaunch > 300f, ElapsedTimeManager.After5Minutes());
            host.StepSeconds(5);
            host.SetApplicationPaused(true);
            Assert.True(Stored(ElapsedTimeManager.ELAPSED_KEY) > 55f - Frame, "the time since the last advertisement carries over");
            float total = Stored(ElapsedTimeManager.TOTAL_ELAPSED_KEY);
            if (written) Assert.True(total > atLaunch + 5f - Frame);
            else Assert.Equal(atLaunch, total);
            host.SetApplicationPaused(false);
            host.StepSeconds(1);
            host.Quit();
            // Quitting is a second chance to write the total, so it is compared again: 310 must
            // still be exactly 310, while 100 must have moved.
            Assert.Equal(written, Stored(ElapsedTimeManager.TOTAL_ELAPSED_KEY) != atLaunch);
        }
    }
}
