/*
 * Checks how zap timing is shown to the player: by the HitErrorMeter during play and by the
 * TimingReport on the score screen. Both draw on the static TimingLog, which a test fills by
 * placing a pizza and shooting, or directly through TimingLog.Record. The pattern is to set up the
 * state, step the headless host so the display catches up, then read the display's fields. AutoRun
 * plays a seeded game by itself and returns its log and record, so two runs can be compared.
 * Static state is shared, so the class sits in the "engine" collection, whose tests xunit runs one
 * after another.
 */
using System;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class TimingDisplayTests
    {
        /// <summary>
        /// The pizza number of a defective kind: zapping one makes a timing entry.
        /// </summary>
        const int Burnt = 1;

        /// <summary>
        /// The preference goes in through beforeBoot because the stage is already built when the
        /// constructor returns, too late to ask for a meter.
        /// </summary>
        static RunFixture MeterRun() => new RunFixture(beforeBoot: () => Preferences.SetInt(HitErrorMeter.PreferenceKey, 1));

        [Fact]
        public void The_meter_is_built_only_when_the_player_asked_for_it()
        {
            // The first fixture is disposed before the second one boots, so the two never share
            // the static engine state.
            using (var run = new RunFixture()) Assert.Null(run.stage.hitErrorMeter);
            using (var run = MeterRun()) Assert.NotNull(run.stage.hitErrorMeter);
        }

        [Fact]
        public void Each_zap_leaves_a_tick_where_the_pizza_stood_in_its_calls_colour_and_the_mean_follows_the_latest()
        {
            using var run = MeterRun();
            HitErrorMeter meter = run.stage.hitErrorMeter;
            // One frame without a zap shows the idle state: no ticks, and no mean marker because
            // there is nothing to average yet.
            run.host.Step();
            Assert.Equal(0, meter.liveTicks);
            Assert.False(meter.meanMarker.gameObject.activeSelf);

            // (x, call): early ones stand right of the centre, late ones left, two canvas units per scene unit.
            (float x, Judgement call)[] zaps = { (491f, Judgement.Perfect), (451f, Judgement.Great), (540f, Judgement.VeryEarlyLate) };
            foreach (var (x, _) in zaps)
            {
                run.Place(Burnt, x);
                run.Shoot();
                run.host.Step(3);
            }
            Assert.Equal(3, meter.liveTicks);
            for (int i = 0; i < zaps.Length; i++)
            {
                // Ticks are taken from the pool in zap order, so slot i belongs to zap i.
                Image tick = meter.ticks[i];
                Assert.True(tick.enabled);
                // 481 is the laser's centre. The three zaps land at (491 − 481) · 2 = 20, −60 and
                // 118 canvas units. The sign is the reverse of the logged offset, which is
                // negative for early zaps.
                Assert.Equal((zaps[i].x - 481f) * 2f, tick.rectTransform.anchoredPosition.X, 3);
                Color want = JudgementColours.Of(zaps[i].call);
                Assert.Equal(want.r, tick.color.r, 3);
                Assert.Equal(want.g, tick.color.g, 3);
            }
            // Offsets −10, +30, −59: mean −13 units, drawn 26 canvas units right of the centre.
            Assert.Equal(-13f, meter.runningMean, 3);
            Assert.True(meter.meanMarker.gameObject.activeSelf);
            Assert.Equal(26f, meter.meanMarker.anchoredPosition.X, 3);

            // They fade over four seconds and go; the mean stays marked.
            float alphaBefore = meter.ticks[0].color.a;
            // 180 frames are three seconds at 60 frames a second, so the first tick is dimmer but
            // still drawn. The next 60 take even the youngest tick, already three frames old, past
            // its four seconds.
            run.host.Step(180);
            Assert.True(meter.ticks[0].color.a < alphaBefore);
            run.host.Step(60);
            Assert.Equal(0, meter.liveTicks);
            Assert.False(meter.ticks[0].enabled);
            Assert.True(meter.meanMarker.gameObject.activeSelf);

            // The mean is of the latest twelve zaps only.
            for (int i = 0; i < HitErrorMeter.MeanOf; i++) TimingLog.Record(Judgement.Perfect, 476f, 200f);
            // The records above bypass the pizzas and go straight to the log, each 481 − 476 = 5
            // units late. MeanOf of them push out the three earlier zaps, so the mean is exactly
            // 5. The meter needs a frame to notice them.
            run.host.Step();
            Assert.Equal(5f, meter.runningMean, 3);
            Assert.Equal(-10f, meter.meanMarker.anchoredPosition.X, 3);
        }

        [Fact]
        public void Steady_play_with_the_meter_on_allocates_nothing()
        {
            using var run = MeterRun();
            var g = run.game;
            // Slow enough that none of them reaches the laser while the test runs.
            g.schedule.currentSpeed = 10f;
            g.setBeltSpeed(10f);
            // Both passes of Play together last 960 frames, 16 seconds. At 10 units per second the
            // first pizza moves from 870 to about 710, still far from the centre at 481.
            for (int i = 0; i < 6; i++) run.Place(i % 2 == 0 ? 0 : 5, 870f + 12f * i, 10f);
            HitErrorMeter meter = run.stage.hitErrorMeter;

            // Zaps reach the record (as the judgement writes them) and the player shoots at nothing; the
            // meter places, fades and retires ticks throughout, more zaps than its pool holds.
            void Play()
            {
                for (int second = 0; second < 8; second++)
                {
                    // Key down and key up both arrive before the next step, so the shot is a tap
                    // within one frame.
                    run.host.engine.input.KeyDown(KeyCode.Space);
                    run.host.engine.input.KeyUp(KeyCode.Space);
                    for (int f = 0; f < 60; f += 10)
                    {
                        // Six records per second with the calls cycling 0, 1, 2, 3, 0, 1. The x
                        // values run from 420 to 527, so ticks fall on both sides of the centre.
                        TimingLog.Record((Judgement)(f / 10 % 4), 420f + 2f * f + second, 250f);
                        run.host.Step(10);
                    }
                }
            }

            // The first pass absorbs one-time costs such as JIT compilation and lazy set-up, which
            // would otherwise count against the measured pass.
            Play(); // warm-up
            int logLines = run.host.Log.Count;
            // The counter covers the calling thread alone, so work done on other threads would not
            // show up here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Guards against an empty success: a meter that drew nothing would allocate nothing
            // either.
            Assert.True(meter.liveTicks > 0);
            // Two passes of 8 seconds with 6 records each make 96, so the taps of the space key
            // added no entries.
            Assert.Equal(96, TimingLog.count);
            Assert.Equal(logLines, run.host.Log.Count);
            Assert.Equal(0L, allocated);
        }

        [Fact]
        public void The_score_screen_sums_up_the_runs_timing_with_a_chart()
        {
            using var run = new RunFixture();
            // slow (200): 50 ms early (PERFECT) and 50 ms late (PERFECT); med (300): 100 ms early twice (GREAT).
            run.game.setBeltSpeed(200f);
            run.Place(Burnt, 491f); run.Shoot(); run.host.Step(3);
            run.Place(Burnt, 471f); run.Shoot(); run.host.Step(3);
            run.game.setBeltSpeed(300f);
            run.Place(Burnt, 511f); run.Shoot(); run.host.Step(3);
            // No frame is stepped after the last shot. Its entry is written by the shot itself,
            // and the record outlives the scene change, so the report still counts it.
            run.Place(Burnt, 511f); run.Shoot();
            run.host.LoadScene("highscores");
            run.host.Step();

            TimingReport r = run.host.Find<TimingReport>();
            Assert.Equal(new[] { "2", "2", "0", "0" }, Array.ConvertAll(r.counts, t => t.text));
            Assert.Equal("LAST SHIFT", r.caption.text);
            Assert.False(r.empty.gameObject.activeSelf);
            Assert.True(r.details.activeSelf);
            // The mean is (−50 + 50 − 100 − 100) / 4 = −50. The mean of the squares is 6250, and
            // the square root of 6250 − 2500 is about 61.
            Assert.Equal("MEAN 50 ms early   SPREAD ±61 ms", r.mean.text);
            // The early side averages 50, 100 and 100, which is 83.3 and is shown as 83.
            Assert.Equal("EARLY 3  avg 83 ms", r.early.text);
            Assert.Equal("LATE 1  avg 50 ms", r.late.text);
            // Rows are packed: "med" is tier 2 in TimingLog but takes the second row here, because
            // "slow+" had no zaps. Unused rows are blank.
            Assert.Equal(new[] { "SLOW", "MED", "", "", "", "" }, Array.ConvertAll(r.tierName, t => t.text));
            Assert.Equal(new[] { "2", "2" }, new[] { r.tierZaps[0].text, r.tierZaps[1].text });
            // In the slow tier −50 and +50 cancel out, and a mean of zero reads "on time" instead
            // of "0 ms".
            Assert.Equal(new[] { "on time", "100 ms early" }, new[] { r.tierMean[0].text, r.tierMean[1].text });
            Assert.Equal(new[] { "±50", "±0" }, new[] { r.tierSpread[0].text, r.tierSpread[1].text });

            // The chart spans ±100 ms in 10 ms bins, late to the left: +50 in bin 4, −50 in bin 14, −100 in the last.
            Assert.Equal(100, r.range);
            // An offset exactly on a bin edge goes to the bin on its left, the later side: +50
            // lies between bins 4 and 5 and counts in 4, −50 lies between 14 and 15 and counts in
            // 14.
            Assert.Equal(1, r.binTotals[4]);
            Assert.Equal(1, r.binTotals[14]);
            Assert.Equal(2, r.binTotals[19]);
            // The total equals the number of zaps, so none was dropped or counted in two bins.
            Assert.Equal(4, Sum(r.binTotals));
            // The segments form one flat array with four per bin, one for each call, so bin 19
            // starts at index 76.
            Image tallest = r.segments[19 * 4 + (int)Judgement.Great];
            Assert.True(tallest.enabled);
            // Heights are scaled to the fullest bin: two zaps fill the chart's height, and the
            // single zap in bin 4 gets half of it.
            Assert.Equal(r.chartHeight, tallest.rectTransform.sizeDelta.Y, 3);
            Assert.Equal(r.chartHeight / 2f, r.segments[4 * 4 + (int)Judgement.Perfect].rectTransform.sizeDelta.Y, 3);
            Assert.False(r.segments[4 * 4 + (int)Judgement.Great].enabled);
        }

        [Fact]
        public void A_run_without_zaps_and_a_visit_without_a_run_say_so()
        {
            using (var run = new RunFixture())
            {
                // A shot at an empty belt leaves no entry, so this run exists but has no zaps,
                // which the report tells apart from no run at all.
                run.Shoot();
                run.host.LoadScene("highscores");
                run.host.Step();
                TimingReport r = run.host.Find<TimingReport>();
                Assert.True(r.empty.gameObject.activeSelf);
                Assert.Equal(TimingReport.NoZapsText, r.empty.text);
                Assert.False(r.details.activeSelf);
                Assert.Equal(new[] { "0", "0", "0", "0" }, Array.ConvertAll(r.counts, t => t.text));
            }
            // This host never loads the game scene. The run played just above in the same process
            // must not leak through the static record, or NoZapsText would appear in place of
            // NoRunText.
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            host.LoadScene("highscores");
            host.Step();
            TimingReport none = host.Find<TimingReport>();
            Assert.Equal(TimingReport.NoRunText, none.empty.text);
            Assert.Equal("", none.caption.text);
        }

        /// <summary>A seeded run of the self-playing game, logged frame by frame (scores, lives, every pizza's place).</summary>
        static (string log, TimingEntry[] zaps, TimingStats all, TimingStats early, TimingStats late) AutoRun(int seed, int errorMs, int frames, bool meter)
        {
            using var dir = new TempDir();
            var o = new HostOptions { DataDirectory = dir.path, Seed = seed };
            o.Settings[AutoPlayer.SettingKey] = "1";
            o.Settings[AutoPlayer.ErrorSettingKey] = errorMs.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using HeadlessHost host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            // Preferences are written after Boot, and before the game scene loads and builds
            // itself from them.
            Preferences.SetInt("TutorialShown", 1);
            Preferences.SetInt(HitErrorMeter.PreferenceKey, meter ? 1 : 0);
            host.LoadScene("game");
            var log = new System.Text.StringBuilder();
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                Zappolo.Game g = Zappolo.Game.world;
                log.Append((int)g.points).Append(' ').Append((int)g.effectivePoints).Append(' ').Append(g.lives.live());
                // The "R" format keeps every digit needed to restore the float, so even a last-bit
                // difference in a pizza's place makes two logs differ.
                foreach (PizzaEntity p in g.pizzas) log.Append(' ').Append(p.num).Append('@').Append(p.transform.localPosition.X.ToString("R"));
                log.Append('\n');
            }
            // Proves that the preference took effect. Otherwise the comparison could pass with two
            // runs that both lacked the meter.
            Assert.Equal(meter, host.Find<HitErrorMeter>() != null);
            // Copied out now because the next run starts a fresh record. Reading from index 0
            // requires that the run stayed within TimingLog.Capacity, as Get throws for entries
            // that were dropped.
            var zaps = new TimingEntry[TimingLog.count];
            for (int i = 0; i < zaps.Length; i++) zaps[i] = TimingLog.Get(i);
            return (log.ToString(), zaps, TimingLog.all, TimingLog.early, TimingLog.late);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(150)]
        public void A_seeded_run_plays_the_same_with_the_meter_and_its_record_matches_the_players_aim(int errorMs)
        {
            // Both runs use seed 9 and 4800 frames, 80 seconds of play, so the meter is the one
            // difference between them.
            var off = AutoRun(9, errorMs, 60 * 80, meter: false);
            var on = AutoRun(9, errorMs, 60 * 80, meter: true);
            Assert.Equal(off.log, on.log);
            Assert.Equal(off.zaps, on.zaps);

            // The self-playing game aims within errorMs of the centre and fires in the frame nearest its aim,
            // so no zap can be further off than that plus half a frame's travel.
            Assert.True(on.zaps.Length > 20, on.zaps.Length + " zaps");
            // Half a frame is 8.33 ms, which gives a bound of 8.34 ms for errorMs 0 and 158.34 ms
            // for 150. The 0.01 absorbs float rounding.
            float bound = errorMs + 1000f / 60f / 2f + 0.01f;
            for (int i = 0; i < on.zaps.Length; i++)
            {
                TimingEntry e = on.zaps[i];
                Assert.True(System.MathF.Abs(e.offsetMs) <= bound, "zap " + i + " at " + e.offsetMs + " ms");
                if (errorMs == 0) Assert.Equal(Judgement.Perfect, e.judgement);
            }
            if (errorMs > 0)
            {
                // With an aiming error set, zaps must fall on both sides and scatter. A run that
                // ignored the setting would still satisfy the bound above.
                Assert.True(on.early.count > 0 && on.late.count > 0);
                Assert.True(on.all.spread > 30f, "spread " + on.all.spread);
            }
        }

        static int Sum(int[] a)
        {
            int s = 0;
            foreach (int v in a) s += v;
            return s;
        }
    }
}
