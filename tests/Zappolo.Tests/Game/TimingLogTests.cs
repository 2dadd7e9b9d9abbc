/*
 * Checks what TimingLog writes down for a zap and how it sums up a run. Real shots go through
 * RunFixture: set the belt speed, place pizzas, shoot, and read the entry back, with no frame
 * needed in between. The capacity test calls TimingLog.Record directly, since it needs more zaps
 * than would be practical to play. The log is static and starts afresh with each run, so every
 * test opens a new fixture first and shares the "engine" collection, which keeps tests from
 * running side by side.
 */
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class TimingLogTests
    {
        const int Burnt = 1;
        /// <summary>
        /// The pizza number of a sound pizza: zapping it costs a life and leaves no timing entry.
        /// </summary>
        const int Good = 0;

        // Offsets are negative for early zaps: the pizza was still upstream (larger x) of the centre at 481.
        [Theory]
        [InlineData(481f, 200f, Judgement.Perfect, 0f, 0f, "slow", true)]
        [InlineData(491f, 180f, Judgement.Perfect, -10f, -55.556f, "slow", true)]
        [InlineData(471f, 250f, Judgement.Perfect, 10f, 40f, "slow+", false)]
        [InlineData(511f, 300f, Judgement.Great, -30f, -100f, "med", true)]
        [InlineData(451f, 350f, Judgement.Great, 30f, 85.714f, "med+", false)]
        [InlineData(531f, 400f, Judgement.EarlyLate, -50f, -125f, "fast", true)]
        [InlineData(432f, 460f, Judgement.EarlyLate, 49f, 106.522f, "hyper", false)]
        [InlineData(552f, 500f, Judgement.VeryEarlyLate, -71f, -142f, "hyper", true)]
        [InlineData(410f, 120f, Judgement.VeryEarlyLate, 71f, 591.667f, "slow", false)]
        public void A_zap_is_recorded_with_its_call_offset_in_ms_at_the_belt_speed_tier_and_side(
            float x, float speed, Judgement call, float units, float ms, string tier, bool early)
        {
            // The expected milliseconds are units / speed · 1000: 10 units early at 180 units per
            // second is −10 / 180 · 1000 = −55.556. The same distance therefore weighs more on a
            // slow belt, while the call follows the units alone, so 71 units late is VeryEarlyLate
            // at any speed.
            using var run = new RunFixture();
            run.game.setBeltSpeed(speed);
            run.Place(Burnt, x);
            run.Shoot();

            Assert.Equal(1, TimingLog.count);
            TimingEntry e = TimingLog.Get(0);
            Assert.Equal(call, e.judgement);
            Assert.Equal(units, e.offsetUnits, 3);
            Assert.Equal(ms, e.offsetMs, 2);
            Assert.Equal(speed, e.beltSpeed, 3);
            // The entry stores its tier as an index into TierNames, not as a name.
            Assert.Equal(tier, TimingLog.TierNames[e.tier]);
            // A dead-centre zap, with offset 0, counts as early, so each entry has a side.
            Assert.Equal(early, e.early);
            Assert.Equal(1, TimingLog.Count(call));
        }

        [Fact]
        public void Only_zapped_defective_pizzas_count_and_every_run_starts_a_fresh_record()
        {
            using var run = new RunFixture();
            run.game.setBeltSpeed(200f);
            run.Shoot(); // at nothing
            run.Place(Burnt, 600f);
            // 600 is 119 units from the centre, so the laser misses and nothing is logged.
            run.Shoot(); // out of reach
            Assert.Equal(0, TimingLog.count);

            // Two defective pizzas in one shot, newest first; then a good one zapped costs a life, no entry.
            run.Place(Burnt, 491f);
            run.Place(Burnt, 451f);
            run.Shoot();
            Assert.Equal(2, TimingLog.count);
            // The pizza at 451 was placed last and so is logged first: 481 − 451 = 30. The one at
            // 491 follows with −10.
            Assert.Equal(30f, TimingLog.Get(0).offsetUnits, 3);
            Assert.Equal(-10f, TimingLog.Get(1).offsetUnits, 3);
            run.host.Step(3);
            run.Place(Good, 481f);
            run.Shoot();
            // The lost life proves that the shot did hit the good pizza, so the unchanged count
            // below is not merely a miss.
            Assert.Equal(2, run.lives);
            Assert.Equal(2, TimingLog.count);

            // The record outlives the run's scene, and the next run starts its own.
            int first = TimingLog.run;
            run.host.LoadScene("highscores");
            run.host.Step();
            Assert.Equal(2, TimingLog.count);
            run.host.LoadScene(RunFixture.Scene);
            run.host.Step();
            Assert.Equal(0, TimingLog.count);
            // The run number rises by exactly one: loading the score screen does not count as a
            // run, loading the game scene does.
            Assert.Equal(first + 1, TimingLog.run);
        }

        [Fact]
        public void The_summary_counts_each_call_and_gives_mean_and_spread_by_side_and_tier()
        {
            using var run = new RunFixture();
            // slow (200): −50 ms early and +50 ms late; med (300): −100 ms early twice.
            run.game.setBeltSpeed(200f);
            run.Place(Burnt, 491f); run.Shoot(); run.host.Step(3);
            run.Place(Burnt, 471f); run.Shoot(); run.host.Step(3);
            run.game.setBeltSpeed(300f);
            run.Place(Burnt, 511f); run.Shoot(); run.host.Step(3);
            run.Place(Burnt, 511f); run.Shoot();

            Assert.Equal(2, TimingLog.Count(Judgement.Perfect));
            Assert.Equal(2, TimingLog.Count(Judgement.Great));
            Assert.Equal(0, TimingLog.Count(Judgement.EarlyLate));
            Assert.Equal(4, TimingLog.all.count);
            Assert.Equal(-50f, TimingLog.all.mean, 2);
            Assert.Equal(61.237f, TimingLog.all.spread, 2); // sqrt(mean of squares 6250 − 2500)
            Assert.Equal(3, TimingLog.early.count);
            // (−50 − 100 − 100) / 3 = −83.333.
            Assert.Equal(-83.333f, TimingLog.early.mean, 2);
            Assert.Equal(1, TimingLog.late.count);
            Assert.Equal(50f, TimingLog.late.mean, 2);
            // A side with a single zap has a spread of exactly 0, not NaN.
            Assert.Equal(0f, TimingLog.late.spread);
            // Tier 0 is "slow" and holds −50 and +50: mean 0, spread 50. Tier 2 is "med", whose
            // two equal zaps have no spread.
            Assert.Equal(2, TimingLog.Tier(0).count);
            Assert.Equal(0f, TimingLog.Tier(0).mean, 2);
            Assert.Equal(50f, TimingLog.Tier(0).spread, 2);
            Assert.Equal(-100f, TimingLog.Tier(2).mean, 2);
            Assert.Equal(0f, TimingLog.Tier(2).spread, 2);
            // The histogram is kept per call: BinOf turns milliseconds into a bin index, and Bin
            // counts the zaps of one call in that bin.
            Assert.Equal(2, TimingLog.Bin(Judgement.Great, TimingLog.BinOf(-100f)));
            Assert.Equal(1, TimingLog.Bin(Judgement.Perfect, TimingLog.BinOf(50f)));
        }

        [Fact]
        public void Past_its_capacity_the_record_keeps_the_latest_zaps_and_still_sums_the_whole_run()
        {
            using var run = new RunFixture();
            int n = TimingLog.Capacity + 5;
            // Offsets cycle through −10 … +10 units at 100 units/s: −100 … +100 ms, mean 0.
            for (int i = 0; i < n; i++) TimingLog.Record(Judgement.Great, 491f - i % 21, 100f);
            // count covers the whole run, dropped entries included, and oldest is the first index
            // still held. With five zaps over capacity, entries 0 to 4 are gone.
            Assert.Equal(n, TimingLog.count);
            Assert.Equal(5, TimingLog.oldest);
            Assert.Throws<System.ArgumentOutOfRangeException>(() => TimingLog.Get(4));
            // Indices are positions in the run and do not shift when entries drop out. Entry i is
            // 10 · (i % 21) − 100 ms, so entry 5 is −50 ms.
            Assert.Equal(-100f + 10f * (5 % 21), TimingLog.Get(5).offsetMs, 3);
            Assert.Equal(-100f + 10f * ((n - 1) % 21), TimingLog.Get(n - 1).offsetMs, 3);
            // The totals are kept apart from the stored entries, so they still include the five
            // that were dropped.
            Assert.Equal(n, TimingLog.all.count);
            Assert.Equal(n, TimingLog.Count(Judgement.Great));
            Assert.Equal(n, TimingLog.Tier(0).count);
        }
    }
}
