/*
 * Drives the moving parts of the play stage and checks their animators and transforms: belt,
 * lamps, gauge, slide, vents and spouts. Each test boots a fresh stage through StageTestKit, calls
 * the part's own methods or sets its triggers, steps the host at 60 frames a second and compares
 * the result with the distance or state expected. The belt tests separate two things its animators
 * hold: the playback speed, and a "Direction" parameter of 1 or -1 that survives speed changes.
 * The tier tests care about order, since several triggers may be set before the animators get a
 * step to consume them.
 */
using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class StageMachineryTests
    {
        [Theory]
        [InlineData(0f)]
        [InlineData(120f)]
        [InlineData(180f)]
        [InlineData(300f)]
        [InlineData(480f)]
        public void Belt_rates_follow_the_speed_and_keep_the_direction(float speed)
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            BeltEntity belt = refs.belt;
            // Reversed before the speed is set, so the -1 checked below shows that setSpeed leaves
            // the direction alone, even at speed 0.
            belt.reverse();
            belt.setSpeed(speed);
            Assert.Equal(speed, belt.speed);
            Assert.Equal(6, belt.wheels.Count); // five frame wheels and the end drum
            foreach (Animator w in belt.wheels)
            {
                // Belt speed turns into a different playback rate for each kind of part: at 300
                // the wheels run at 300 / 7.333 = 40.909 and the stripes at 300 × 79 / 80 =
                // 296.25.
                Assert.Equal(speed / 7.333333f, w.speed, 3);
                Assert.Equal(-1f, w.GetFloat("Direction"));
            }
            foreach (Animator s in belt.stripes)
            {
                Assert.Equal(speed * 79f / 80f, s.speed, 3);
                Assert.Equal(-1f, s.GetFloat("Direction"));
            }
        }

        [Fact]
        public void Pause_stops_the_belt_and_unpause_restores_the_last_speed()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            refs.belt.setSpeed(300);
            refs.belt.pause();
            Assert.All(refs.belt.wheels, w => Assert.Equal(0f, w.speed));
            Assert.All(refs.belt.stripes, s => Assert.Equal(0f, s.speed));
            // No speed is passed in, so unpause must bring back the rates of the last
            // setSpeed(300), although pause had put the animators at 0.
            refs.belt.unpause();
            Assert.All(refs.belt.wheels, w => Assert.Equal(40.909f, w.speed, 2));
            Assert.All(refs.belt.stripes, s => Assert.Equal(296.25f, s.speed, 3));
        }

        [Fact]
        public void Reverse_toggles_every_animator_and_a_direction_of_exactly_zero_counts_as_forward()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            BeltEntity belt = refs.belt;
            belt.reverse();
            Assert.All(belt.wheels, w => Assert.Equal(-1f, w.GetFloat("Direction")));
            belt.reverse();
            Assert.All(belt.stripes, s => Assert.Equal(1f, s.GetFloat("Direction")));

            // After two reversals the direction is 1 everywhere. Zero on the first wheel makes it
            // differ from the rest, and the next reversal must still bring all of them to -1
            // together.
            belt.wheels[0].SetFloat("Direction", 0f);
            belt.reverse();
            Assert.All(belt.wheels, w => Assert.Equal(-1f, w.GetFloat("Direction")));
            Assert.All(belt.stripes, s => Assert.Equal(-1f, s.GetFloat("Direction")));
        }

        [Fact]
        public void Stripes_scroll_and_wheels_roll_at_the_belt_speed_and_turn_back_without_a_jump_on_a_rewind()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            BeltEntity belt = refs.belt;
            SpriteRenderer surface = refs.beltSurface;
            Transform wheel = belt.wheels[0].transform;
            Transform drum = belt.wheels[5].transform;
            belt.setSpeed(240);
            // Lets the new speed take hold before the starting values are read.
            host.Step(2);
            float x0 = surface.tileOffset.X, a0 = wheel.localEulerAngles.Z, d0 = drum.localEulerAngles.Z;
            host.Step(15); // 0.25 s: the belt moves 60 units
            // 240 units a second for 15 frames is 60 units, and forward motion lowers the offset.
            // The offset repeats after 160, and 60 is under half of that, so the wrapped
            // difference is unambiguous.
            Assert.Equal(-60f, Wrapped(surface.tileOffset.X - x0, 160f), 1);
            // Rolling without slipping turns a wheel by distance / radius: 60 / 32 rad is about
            // 107.4° here, and 60 / 60.8 rad about 56.5° for the drum.
            Assert.Equal(60f / 32f * 180f / MathF.PI, Wrapped(wheel.localEulerAngles.Z - a0, 360f), 1);
            Assert.Equal(60f / 60.8f * 180f / MathF.PI, Wrapped(drum.localEulerAngles.Z - d0, 360f), 1);

            // The rewind turns everything back from where it stands.
            float x1 = surface.tileOffset.X, a1 = wheel.localEulerAngles.Z;
            belt.reverse();
            host.Step();
            // One frame at 240 is 4 units, now with the opposite sign. A jump to another point of
            // the animation at the moment of reversal would show up as a larger difference.
            Assert.Equal(4f, Wrapped(surface.tileOffset.X - x1, 160f), 1);
            Assert.Equal(-4f / 32f * 180f / MathF.PI, Wrapped(wheel.localEulerAngles.Z - a1, 360f), 1);
            float x2 = surface.tileOffset.X;
            belt.setSpeed(120); // a speed change during the rewind keeps it running backwards
            host.Step(30);
            // 120 units a second for 30 frames is again 60 units, and the positive sign shows that
            // the belt still runs backwards.
            Assert.Equal(60f, Wrapped(surface.tileOffset.X - x2, 160f), 1);

            belt.setSpeed(0);
            float x3 = surface.tileOffset.X;
            host.Step(10);
            // At speed 0 the offset must stay exactly the same, and the direction is kept for when
            // the belt starts again.
            Assert.Equal(x3, surface.tileOffset.X);
            Assert.All(belt.wheels, w => Assert.Equal(-1f, w.GetFloat("Direction")));
        }

        /// <summary>A change of a periodic value, taken into (−period/2, period/2].</summary>
        static float Wrapped(float delta, float period)
        {
            // The remainder keeps the sign of delta, so both ends need a correction. With a period
            // of 160, a change of 100 becomes -60 and -100 becomes 60, while -80 becomes 80
            // because the lower end is excluded.
            float r = delta % period;
            if (r > period / 2) r -= period;
            if (r <= -period / 2) r += period;
            return r;
        }

        [Theory]
        [InlineData("slow", true, false, false, 30f, 135f)]
        [InlineData("med", true, true, false, -45f, 30f)]
        [InlineData("fast", true, true, true, -135f, -45f)]
        public void Tier_triggers_light_the_lamps_and_swing_the_gauge_needle_into_the_tier_band(string tier, bool green, bool yellow, bool red, float bandFrom, float bandTo)
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            // Every speed change sets the tier again; repeats must not leave a trigger behind that later
            // pulls the machinery back to an old tier.
            foreach (string t in new[] { "slow", "slow", "fast", "med", "med", tier })
            {
                refs.buttons.setSpeed(t);
                refs.machineGauge.a.SetTrigger(t);
                refs.slide.setSpeed(t, 1.5f);
                host.Step(3);
            }
            // Another 1.5 s gives the needle time to settle, and gives a leftover trigger time to
            // pull the gauge out of its state.
            host.Step(90);
            Assert.True(refs.machineGauge.a.IsInState(tier));
            float needle = refs.machineGauge.transform.Find("Needle").localEulerAngles.Z;
            // The bands are signed degrees that meet at 30 and -45, and the needle falls as the
            // tier rises.
            Assert.InRange(needle, bandFrom, bandTo);
            // A lamp counts as lit when it shows any picture other than this one.
            Sprite off = Resources.LoadSprite("machinery/indicator_off");
            // The fast tier blinks its lamps: look at the first half of a blink, where every lit lamp is on.
            if (tier == "fast") { refs.buttons.red.Play("fast"); refs.buttons.red.Update(0.01f); }
            Assert.Equal(green, refs.buttons.green.GetComponent<SpriteRenderer>().sprite != off);
            Assert.Equal(yellow, refs.buttons.yellow.GetComponent<SpriteRenderer>().sprite != off);
            Assert.Equal(red, refs.buttons.red.GetComponent<SpriteRenderer>().sprite != off);
            // All three lamps enter the tier's state, including those that stay dark in it.
            Assert.True(refs.buttons.green.IsInState(tier) && refs.buttons.yellow.IsInState(tier) && refs.buttons.red.IsInState(tier));
        }

        [Theory]
        [InlineData("fast", "med", "slow")] // game over: "med" and then "slow" in the same frame
        [InlineData("slow", "med", "fast")]
        [InlineData("med", "slow", "med")]
        public void Two_tiers_in_one_frame_end_in_the_last_and_leave_no_trigger_behind(string from, string first, string last)
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            Animator gauge = refs.machineGauge.a;
            refs.machineGauge.setSpeed(from);
            refs.buttons.setSpeed(from);
            host.Step(5);
            Assert.True(gauge.IsInState(from));
            // Both tiers are set with no step between them, so two triggers are waiting when the
            // animators next update.
            refs.machineGauge.setSpeed(first);
            refs.buttons.setSpeed(first);
            refs.machineGauge.setSpeed(last);
            refs.buttons.setSpeed(last);
            host.Step(60);
            Assert.True(gauge.IsInState(last));
            Assert.True(refs.buttons.yellow.IsInState(last) && refs.buttons.red.IsInState(last));
            // A trigger reads as true until it is consumed, so all three must be false. One left
            // over would fire later and move the gauge to a tier nobody asked for.
            Assert.False(gauge.GetBool("med") || gauge.GetBool("fast") || gauge.GetBool("slow"));
        }

        [Fact]
        public void Pause_and_unpause_of_the_tier_parts_disable_and_enable_their_animators()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            refs.buttons.pause();
            refs.machineGauge.pause();
            refs.slide.pause();
            // Pausing here switches the animators off, whereas the belt keeps its own enabled and
            // sets their speed to 0.
            Assert.False(refs.buttons.green.enabled || refs.buttons.yellow.enabled || refs.buttons.red.enabled);
            Assert.False(refs.machineGauge.a.enabled);
            Assert.False(refs.slide.a.enabled);
            refs.buttons.unpause();
            refs.machineGauge.unpause();
            refs.slide.unpause();
            Assert.True(refs.buttons.green.enabled && refs.buttons.yellow.enabled && refs.buttons.red.enabled);
            Assert.True(refs.machineGauge.a.enabled && refs.slide.a.enabled);
        }

        [Fact]
        public void Vents_and_spouts_move_at_their_playback_speed()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            Transform puff = refs.vent1.transform.Find("Puff");
            host.Step(2);
            float y0 = puff.localPosition.Y;
            host.Step(12);
            float slow = puff.localPosition.Y - y0;
            Assert.True(slow > 0, "the steam rises");
            // Restarts the clip from its beginning, so the second measurement also starts low in
            // the puff's rise and does not straddle a loop.
            refs.vent1.Play("vent", 0, 0f);
            refs.vent1.speed = 2f;
            host.Step(2);
            y0 = puff.localPosition.Y;
            host.Step(12);
            // The same 12 frames at double speed must cover twice the height, to one decimal
            // place.
            Assert.Equal(2 * slow, puff.localPosition.Y - y0, 1);

            Transform drip = refs.spout1.transform.Find("Drip");
            float before = drip.localPosition.Y;
            host.Step(50);
            Assert.NotEqual(before, drip.localPosition.Y);
            Assert.Equal(1f, refs.gauge.speed);
            Assert.NotNull(refs.spout2);
            Assert.NotNull(refs.spout3);
        }
    }
}
