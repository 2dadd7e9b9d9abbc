/*
 * Checks the helicopter with the TV: its flight to the middle of the screen and back after a
 * mistake, its bobbing, the pictures it shows and the room it takes on the stage. Apart from the
 * spring test, which calls SmoothDamp directly, the tests start a RunFixture, act on game.tv and
 * step the host. Two clocks matter throughout: bobbing advances per frame, while the pictures and
 * the flight follow game time. Frame counts in the tests assume sixty steps to the second.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class StageHeliTVTests
    {
        /// <summary>
        /// Seconds in one step: the time step for the spring, and the tolerance wherever an event
        /// can fall on no finer point than a frame.
        /// </summary>
        const float Frame = 1f / 60f;

        /// <summary>
        /// Measured in local space, the space that middle and pastPos are given in.
        /// </summary>
        static float DistanceTo(HeliTVEntity tv, Vector3 p) => Vector3.Distance(tv.transform.localPosition, p);

        [Fact]
        public void Two_mistakes_a_second_apart_hold_the_middle_until_the_second_is_done_then_fly_back_to_the_first_hover_spot()
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            f.host.Step(40);
            // Taken with no frame between it and the first mistake, so pastPos can be compared
            // with it exactly, at whatever height the bobbing had reached.
            Vector3 hover = tv.transform.localPosition;
            Assert.Equal(new Vector3(565f, -300f, 0f), tv.middle);
            Assert.True(DistanceTo(tv, tv.middle) > 300f);

            tv.playIncorrect(3);
            f.host.Step(60);
            Assert.True(DistanceTo(tv, tv.middle) < 1f);
            tv.playIncorrect(0);
            // The second mistake comes while the helicopter is in the middle. Had it stored its
            // position again, pastPos would be the middle and there would be no way back to the
            // hover spot.
            Assert.Equal(hover, tv.pastPos);

            // Until 6/7 of the three seconds after the second mistake, it stays put.
            for (int i = 0; i < 153; i++)
            {
                f.host.Step();
                Assert.True(DistanceTo(tv, tv.middle) < 1f, "left the middle " + (i + 1) + " frames after the second mistake");
            }
            // 6/7 of three seconds is 2.571 s, or 154.3 frames. The 153 frames above end just
            // short of that, and these seven bring the count to 160, when the flight back must be
            // well under way.
            f.host.Step(7);
            Assert.True(DistanceTo(tv, tv.middle) > 20f);
            f.host.Step(50); // 3.5 s after the second mistake
            Assert.True(DistanceTo(tv, hover) < 1.5f, "ended at " + tv.transform.localPosition);
        }

        [Fact]
        public void The_flight_spring_closes_in_without_overshooting_and_stands_still_on_a_frame_without_time()
        {
            Vector3 at = new Vector3(1245f, -190f, 0f), target = HeliTVEntity.MISTAKE_SPOT, v = Vector3.Zero;
            // A frame of no length must give back the same position and leave the velocity at
            // zero; a division by the elapsed time would spoil both.
            Assert.Equal(at, SmoothDamp.Towards(at, target, ref v, 3f / 14f, 0f));
            Assert.Equal(Vector3.Zero, v);
            float last = Vector3.Distance(at, target);
            for (int i = 0; i < 60; i++)
            {
                at = SmoothDamp.Towards(at, target, ref v, 3f / 14f, Frame);
                float d = Vector3.Distance(at, target);
                // The distance may not grow, and a dot product of zero or more means the point is
                // still on the side it started from. Together they rule out passing the target,
                // which the distance alone might miss.
                Assert.True(d <= last && Vector3.Dot(at - target, new Vector3(1245f, -190f, 0f) - target) >= 0f);
                last = d;
            }
            // After a full second wt is about 9.3, which leaves roughly a thousandth of the way.
            Assert.True(last < 1f);
            // After 1/6 s a critically damped spring with omega = 2 / smoothing time has (1 + wt)e^-wt = 0.54 of the way left.
            Vector3 half = new Vector3(1245f, -190f, 0f), hv = Vector3.Zero;
            for (int i = 0; i < 10; i++) half = SmoothDamp.Towards(half, target, ref hv, 3f / 14f, Frame);
            // Here wt is 9.33 / 6 = 1.56. The band around 0.54 is wide enough for a stepwise
            // approximation of the exponential, but not for a spring with a clearly different
            // smoothing time.
            Assert.InRange(Vector3.Distance(half, target) / Vector3.Distance(new Vector3(1245f, -190f, 0f), target), 0.4f, 0.6f);
        }

        [Theory]
        [InlineData(180f, 1f, 1f)]
        [InlineData(240f, 1.1f, 1.1f)]
        [InlineData(300f, 1.5f, 1f)]
        [InlineData(350f, 1.65f, 1.1f)]
        [InlineData(420f, 2f, 1f)]
        [InlineData(480f, 3f, 1.5f)]
        public void Belt_speed_tiers_set_the_bobbing_step_and_the_rotor_speed(float belt, float timestep, float rate)
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            f.game.setBeltSpeed(belt);
            // The step is the tier's own step times the rate, with 1 for slow, 1.5 for med and 2
            // for fast. A belt at 350 gives 1.5 * 1.1 = 1.65, and one at 480 gives 2 * 1.5 = 3.
            Assert.Equal(timestep, tv.timestep, 4);
            Assert.Equal(rate, tv.rate, 4);
            // The animator follows the step and not the bare rate, so the cabin's animation
            // quickens together with the bobbing.
            Assert.Equal(timestep, tv.anim.speed, 4);
        }

        [Fact]
        public void A_tier_name_it_does_not_know_keeps_the_step_but_takes_the_rate()
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            tv.setSpeed("med", 1.1f);
            tv.setSpeed("hyper", 1.5f);
            // The unknown name leaves the whole product from "med" in place, 1.5 * 1.1. It is not
            // worked out again with the new rate, which would give 2.25.
            Assert.Equal(1.65f, tv.timestep, 4);
            Assert.Equal(1.5f, tv.rate);
            Assert.Equal(1.65f, tv.anim.speed, 4);
            // A null name is treated like an unknown one and must not throw.
            tv.setSpeed(null, 2f);
            Assert.Equal(1.65f, tv.timestep, 4);
            Assert.Equal(2f, tv.rate);
            // Left out, the rate is 1. The step is then 2 * 1 and owes nothing to the rate of 2
            // set before.
            tv.setSpeed("fast");
            Assert.Equal(2f, tv.timestep);
            Assert.Equal(1f, tv.rate);
        }

        [Fact]
        public void While_paused_it_neither_bobs_nor_blinks()
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            Transform t = tv.transform;
            f.host.Step(10);

            // The run's pause stops time, but frames go on and the bobbing counts frames.
            f.game.pause(false);
            Assert.True(tv.isPaused);
            // Both the height and the phase are kept, because near a turning point the height
            // alone could change too little to show movement.
            float y = t.position.Y, phase = tv.frame;
            f.host.Step(60);
            Assert.Equal(y, t.position.Y);
            Assert.Equal(phase, tv.frame);
            // The same call toggles, so this one resumes the run.
            f.game.pause(false);
            f.host.Step(20);
            Assert.NotEqual(y, t.position.Y);

            tv.playIncorrect(4);
            f.host.Step(5);
            // This pauses the TV alone. Game time runs on, so the blinking has to be held by the
            // TV's own state and not by a stopped clock.
            tv.pause();
            bool shown = tv.curPizza.enabled;
            Vector3 at = t.localPosition;
            // Compared as well, because an even number of blinks during the pause would bring the
            // pictures back to the state they had before it.
            float since = tv.incCount;
            f.host.Step(60); // a second of game time: four blinks, were it running
            Assert.Equal(shown, tv.curPizza.enabled);
            Assert.Equal(shown, tv.incorrectBackground.activeSelf);
            Assert.Equal(at, t.localPosition);
            Assert.Equal(since, tv.incCount);
            tv.unpause();
            // Five frames ran before the pause and twenty follow, 25 in all. That passes one
            // change at 15 frames but not the next at 30, so the picture must be in the opposite
            // state.
            f.host.Step(20);
            Assert.NotEqual(shown, tv.curPizza.enabled);
        }

        [Theory]
        [InlineData(0)]  // a zapped good pizza: the wrong picture blinks with it
        [InlineData(5)]  // a defective pizza let through: the wrong picture holds
        [InlineData(19)]
        public void A_mistake_blinks_the_pizza_and_its_backdrop_every_quarter_second_for_three_seconds(int kind)
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            f.host.Step(30); // long enough since creation for the first blink to come at once
            tv.playIncorrect(kind);
            // The sprite is set by the call itself, before a frame has run.
            Assert.Same(PizzaTypes.i.GetSprite(kind), tv.curPizza.sprite);

            var toggles = new List<int>();
            bool was = false;
            // Two frames short of the three seconds, so the loop sees the blinking and not the
            // tidying up at its end.
            for (int i = 0; i < 178; i++)
            {
                f.host.Step();
                bool on = tv.curPizza.enabled;
                Assert.Equal(on, tv.incorrectBackground.activeSelf);
                // For kind 0 the wrong picture must match the pizza's state; for the other kinds
                // the first half is true, so it must stay on throughout.
                Assert.Equal(kind != 0 || on, tv.incorrectImg.activeSelf);
                Assert.False(tv.face.activeSelf);
                if (on != was) toggles.Add(i);
                was = on;
            }
            Assert.Equal(0, toggles[0]); // on at once
            // At 15 frames apart the changes fall on 0, 15 and so on up to 165, which makes
            // twelve; a slightly longer gap can lose the last.
            Assert.InRange(toggles.Count, 11, 12);
            for (int i = 1; i < toggles.Count; i++) Assert.InRange(toggles[i] - toggles[i - 1], 15, 16);

            // Brings the count to 182 frames, just past three seconds, when the face returns and
            // the mistake pictures are gone.
            f.host.Step(4);
            Assert.True(tv.face.activeSelf);
            Assert.False(tv.incorrectImg.activeSelf);
            Assert.False(tv.curPizza.enabled);
            Assert.False(tv.incorrectBackground.activeSelf);
        }

        [Theory]
        [InlineData(25)]
        [InlineData(20)]
        [InlineData(-1)]
        public void A_kind_outside_the_catalogue_shows_the_wrong_picture_with_the_pizza_shown_before(int kind)
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            // Puts a known sprite on the screen first, so that keeping the former one can be told
            // from showing none.
            tv.playIncorrect(7);
            f.host.Step(30);
            tv.playIncorrect(kind);
            // The number is stored as given, even though no sprite belongs to it. Sprites run from
            // kind 0 to 19, so 20 is the first one outside.
            Assert.Equal(kind, tv.curPizzaNum);
            for (int i = 0; i < 60; i++)
            {
                f.host.Step();
                Assert.Same(PizzaTypes.i.GetSprite(7), tv.curPizza.sprite);
                Assert.True(tv.incorrectImg.activeSelf);
                Assert.False(tv.face.activeSelf);
            }
        }

        /// <summary>Steps until the correct picture goes; the game seconds it took.</summary>
        static double ShownFor(RunFixture f, HeliTVEntity tv, double since)
        {
            // The limit of 600 frames, ten seconds, lets a picture that stays up fail the caller's
            // range check instead of hanging the test.
            for (int i = 0; i < 600 && tv.CORRECT.activeSelf; i++) f.host.Step();
            // Measured in game time, so frames stepped during a pause add nothing.
            return Time.timeAsDouble - since;
        }

        [Fact]
        public void The_correct_picture_shows_for_three_tenths_of_game_time_and_each_call_keeps_its_own_clock()
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            Assert.False(tv.CORRECT.activeSelf);

            double start = Time.timeAsDouble;
            tv.playCorrect();
            Assert.True(tv.CORRECT.activeSelf);
            // The picture goes on the first frame at or after 0.3 s, hence the tolerance of one
            // frame upwards and none downwards.
            Assert.InRange(ShownFor(f, tv, start), 0.3, 0.3 + Frame);

            // Paused, game time stands still and so does the picture.
            start = Time.timeAsDouble;
            tv.playCorrect();
            f.host.Step(3);
            f.game.pause(false);
            f.host.Step(60);
            Assert.True(tv.CORRECT.activeSelf);
            f.game.pause(false);
            Assert.InRange(ShownFor(f, tv, start), 0.3, 0.3 + Frame);

            // The first call to run out hides the picture, and a later one still counts from its own call.
            f.host.Step(30);
            start = Time.timeAsDouble;
            tv.playCorrect();
            f.host.Step(12);
            tv.playCorrect();
            // The second call came 0.2 s after the first and did not extend it: the picture still
            // goes 0.3 s after the first.
            Assert.InRange(ShownFor(f, tv, start), 0.3, 0.3 + Frame);
            f.host.Step(6);
            double third = Time.timeAsDouble;
            tv.playCorrect();
            // The third call comes about 0.4 s after the first. The second call's clock, started
            // at 0.2 s, runs out at 0.5 s and hides the picture, so the third shows for just 0.1
            // s.
            Assert.InRange(ShownFor(f, tv, third), 0.1 - Frame, 0.1 + Frame);
        }

        [Theory]
        [InlineData(1f)]
        [InlineData(1.5f)]
        [InlineData(2f)]
        [InlineData(3f)]
        public void Hovering_bobs_within_thirty_units_taking_a_hundred_steps_per_half_swing_and_two_to_turn(float timestep)
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            // The slow tier has a step of 1, so the rate passed here becomes the step itself.
            tv.setSpeed("slow", timestep);
            Transform t = tv.transform;
            f.host.Step();
            // Taking off the current offset gives the height the bobbing starts from, whatever the
            // phase after the first frame.
            float rest = t.position.Y - tv.offset, x = t.position.X;
            float low = float.MaxValue, high = float.MinValue;
            var flips = new List<int>();
            int dir = tv.dir;
            for (int i = 0; i < 480; i++)
            {
                f.host.Step();
                float y = t.position.Y - rest;
                low = Math.Min(low, y);
                high = Math.Max(high, y);
                Assert.Equal(x, t.position.X);
                if (tv.dir != dir) flips.Add(i);
                dir = tv.dir;
            }
            Assert.InRange(low, -0.01f, 0.01f);
            Assert.InRange(high, 28.99f, 30.01f);
            // Guards the loop below, which would check nothing if there were fewer than three
            // turns. At step 1 a half swing takes about 102 frames, so 480 frames hold four.
            Assert.True(flips.Count >= 3);
            // The phase runs one step past each end before it turns.
            for (int i = 2; i < flips.Count; i++) Assert.InRange(flips[i] - flips[i - 1], 100f / timestep + 1f, 100f / timestep + 3f);
        }

        static RectF Union(RectF a, RectF b)
        {
            float x = Math.Min(a.x, b.x), y = Math.Min(a.y, b.y);
            // RectF takes a width and a height, so the near corner is subtracted from the far one.
            return new RectF(x, y, Math.Max(a.xMax, b.xMax) - x, Math.Max(a.yMax, b.yMax) - y);
        }

        /// <summary>
        /// The comparisons are strict, so rectangles that merely touch do not count as overlapping.
        /// </summary>
        static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

        /// <summary>Everything body and rotor cover over some frames: the rock of the cabin, and the bob when hovering.</summary>
        static RectF Outline(RunFixture f, HeliTVEntity tv, int frames)
        {
            SpriteRenderer body = tv.transform.Find("Body").GetComponent<SpriteRenderer>();
            SpriteRenderer rotor = tv.transform.Find("Rotor").GetComponent<SpriteRenderer>();
            // Starts with the present frame, so the outline covers one more position than the
            // number of frames stepped.
            RectF all = Union(body.bounds, rotor.bounds);
            for (int i = 0; i < frames; i++)
            {
                f.host.Step();
                all = Union(all, Union(body.bounds, rotor.bounds));
            }
            return all;
        }

        [Fact]
        public void It_hovers_clear_of_the_wall_machinery_and_the_lives_and_shows_mistakes_above_the_belt_beside_the_beam()
        {
            using var f = new RunFixture();
            HeliTVEntity tv = f.game.tv;
            PlayStageRefs stage = f.stage;
            RectF hover = Outline(f, tv, 130); // a whole rock and half a bob
            Assert.False(Overlap(hover, stage.slide.GetComponent<SpriteRenderer>().bounds));
            foreach (Animator spout in new[] { stage.spout1, stage.spout2, stage.spout3 })
                Assert.False(Overlap(hover, spout.GetComponent<SpriteRenderer>().bounds));
            Assert.True(hover.yMax < 320f - 23f, "under the lives");
            Assert.True(hover.x > FactoryStage.LaserX + 30f);

            tv.playIncorrect(1);
            // One second takes it to the middle. With the 90 frames measured next that makes 150,
            // still before it sets off again at about 154, so the outline does not take in the
            // flight back.
            f.host.Step(60);
            RectF shown = Outline(f, tv, 90);
            Assert.True(shown.y > -96f, "above the belt's top");
            Assert.True(shown.xMax < FactoryStage.LaserX - 273f / 2f, "left of the beam and the judgement sign");
            Assert.True(shown.x > -640f);

            // Back to front on the screen: backdrop, pizza, the mistake frame; the angry face under the backdrop.
            int Order(string path) => tv.transform.Find(path).GetComponent<SpriteRenderer>().sortingOrder;
            // A higher sortingOrder is drawn in front, so the numbers have to rise along the chain
            // below from the angry face to the rotor.
            Assert.True(Order("Body") > 30, "in front of the laser emitter");
            Assert.True(Order("Screen/Incorrect/Angry Face") < Order("Screen/Backdrop"));
            Assert.True(Order("Screen/Backdrop") < Order("Screen/Pizza"));
            Assert.True(Order("Screen/Pizza") < Order("Screen/Incorrect/Mistake Frame"));
            Assert.True(Order("Screen/Incorrect/Mistake Frame") < Order("Rotor"));
        }
    }
}
