/*
 * Runs the scoring, life-loss and shot rules against a real run stepped by hand. A test places
 * pizzas at local x positions, then either fires through run.Shoot or steps the host so that a
 * pizza reaches the end of the belt, and reads back the score, combo, lives and stage. The two
 * scores start equal and part at a lost life: effectivePoints is cut while points stays. Placement
 * order matters, because one shot judges the list from the newest pizza to the oldest. Each test
 * builds and disposes its own RunFixture, so none inherits another's score or combo.
 */
using System.Linq;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Tests in one xUnit collection do not run in parallel with each other. These need that,
    /// because they reach static instances such as PizzaPool.i and SoundWorker.i.
    /// </summary>
    [Collection("engine")]
    public class RunJudgementTests
    {
        const int Burnt = 1;
        const int Good = 0;

        /// <summary>
        /// The rows sit around x = 481. A distance of 10 is still PERFECT, 30 is GREAT, 50 is
        /// EARLY, and 51 to 71 gets the exclamation mark. Larger x is early and smaller x is late,
        /// since pizzas travel towards smaller x. For example, 531 is 50 away and gains 6, while
        /// 532 is 51 away and gains 3.
        /// </summary>
        [Theory]
        [InlineData(471f, "PERFECT", 13, 1, 1.1f)]
        [InlineData(491f, "PERFECT", 13, 1, 1.1f)]
        [InlineData(511f, "GREAT", 9, 1, 1.05f)]
        [InlineData(531f, "EARLY", 6, 0, 1f)]
        [InlineData(530f, "EARLY", 6, 0, 1f)]
        [InlineData(432f, "LATE", 6, 0, 1f)]
        [InlineData(532f, "EARLY!", 3, 0, 0.95f)]
        [InlineData(430f, "LATE!", 3, 0, 0.95f)]
        [InlineData(410f, "LATE!", 3, 0, 0.95f)]
        [InlineData(552f, "EARLY!", 3, 0, 0.95f)]
        public void A_bad_pizza_is_judged_by_the_first_window_that_holds_it(float x, string word, int gain, int combo, float pitch)
        {
            using var run = new RunFixture();
            PizzaEntity p = run.Place(Burnt, x);
            run.Shoot();
            Assert.Equal(gain, (int)run.game.points);
            Assert.Equal(gain, (int)run.game.effectivePoints);
            Assert.Equal(combo, (int)run.game.combo);
            Assert.Equal(word, run.stage.sign.sr.text);
            Assert.Equal(pitch, run.game.laserSFX.pitch, 3);
            // The pizza leaves the list at the shot, so it cannot be judged again, although its
            // object stays visible a little longer.
            Assert.Empty(run.game.pizzas);
            // Marked, it rides on for one more of its own steps and is gone at the second.
            Assert.True(p.needRemoved());
            Assert.True(p.gameObject.activeSelf);
            run.host.Step(2);
            Assert.False(p.gameObject.activeSelf);
        }

        /// <summary>
        /// A burnt pizza can be hit from 410 to 552, which is 71 either side of 481. A good one has
        /// a narrower zone: 415 and 547, 66 either side, still count as hits in the next test,
        /// while 414.9 is a miss.
        /// </summary>
        [Theory]
        [InlineData(Burnt, 409.9f)]
        [InlineData(Burnt, 552.1f)]
        [InlineData(Good, 412f)]
        [InlineData(Good, 550f)]
        [InlineData(Good, 414.9f)]
        public void A_shot_leaves_a_pizza_outside_its_zone_alone(int type, float x)
        {
            using var run = new RunFixture();
            PizzaEntity p = run.Place(type, x);
            run.Shoot();
            Assert.Equal(0, (int)run.game.points);
            Assert.Equal(3, run.lives);
            Assert.False(run.game.rewind);
            Assert.Same(p, Assert.Single(run.game.pizzas));
            Assert.False(p.needRemoved());
            // The shot itself still fired, at the miss pitch.
            Assert.Equal(0.9f, run.game.laserSFX.pitch, 3);
        }

        /// <summary>
        /// Both edges and the centre of the good pizza's zone must cost the same; distance does not
        /// grade this penalty.
        /// </summary>
        [Theory]
        [InlineData(415f)]
        [InlineData(481f)]
        [InlineData(547f)]
        public void Zapping_a_good_pizza_costs_a_life_and_rewinds_the_belt(float x)
        {
            using var run = new RunFixture();
            // This first hit gives the run 13 points and a combo of 1, so that the later cut and
            // the combo reset have something to act on.
            run.Place(Burnt, 481f);
            run.Shoot();
            PizzaEntity good = run.Place(Good, x);
            run.Shoot();
            Assert.Equal(2, run.lives);
            Assert.Equal(0, (int)run.game.combo);
            Assert.Equal(11, (int)run.game.effectivePoints); // 13 cut by 15 %
            Assert.Equal(13, (int)run.game.points);
            Assert.True(run.game.rewind);
            // The starting belt speed of 180 loses 15 %: 180 * 0.85 = 153.
            Assert.Equal(153f, run.game.pizzaSpeed, 3);
            Assert.Empty(run.game.pizzas);
            Assert.False(good.gameObject.activeSelf); // back in the pool at once
            Assert.Equal(0.75f, run.game.shake.shakeDuration, 2);
            Assert.Equal(1.5f, run.game.shake.shakeAmount, 3);
        }

        /// <summary>
        /// One run is carried through all the steps, so every expected total depends on the ones
        /// before it. The gains are 13, 16, 13, 11 and 6. PERFECT and GREAT raise the combo before
        /// it is used, the passing good pizza uses it unchanged, and EARLY resets it to 0.
        /// </summary>
        [Fact]
        public void Scoring_walk_from_a_fresh_run()
        {
            using var run = new RunFixture();
            RunGame g = run.game;
            void Expect(int points, int effective, int combo)
            {
                Assert.Equal(points, (int)g.points);
                Assert.Equal(effective, (int)g.effectivePoints);
                Assert.Equal(combo, (int)g.combo);
            }

            run.Place(Burnt, 481f); run.Shoot(); Expect(13, 13, 1);   // PERFECT
            run.Place(Burnt, 485f); run.Shoot(); Expect(29, 29, 2);   // PERFECT
            run.Place(Burnt, 500f); run.Shoot(); Expect(42, 42, 3);   // GREAT
            run.Place(Good, 150f); run.host.Step(); Expect(53, 53, 3); // a good pizza passes
            Assert.Equal("53", run.stage.text.scoreText.text);
            run.Place(Burnt, 525f); run.Shoot(); Expect(59, 59, 0);   // EARLY
            Assert.Equal("0", run.stage.text.comboText.text);
            // 59 * 0.85 is 50.15, which reads as 50 once cast to int. The displayed score stays at
            // 59, so the text follows points and not effectivePoints.
            run.Place(Burnt, 150f); run.host.Step(); Expect(59, 50, 0); // a bad one gets through
            Assert.Equal(2, run.lives);
            Assert.Equal("59", run.stage.text.scoreText.text);
        }

        /// <summary>
        /// Unlike a hit, a pass does not raise the combo first: starting from 0 it gains 9 and
        /// leaves the combo at 0.
        /// </summary>
        [Theory]
        [InlineData(0, 9)]
        [InlineData(4, 12)]
        [InlineData(10, 16)]
        public void A_good_pizza_passing_scores_with_the_combo_and_keeps_it(int combo, int gain)
        {
            using var run = new RunFixture();
            run.game.combo = combo;
            run.Place(Good, 150f);
            run.host.Step();
            Assert.Equal(gain, (int)run.game.points);
            Assert.Equal(combo, (int)run.game.combo);
        }

        /// <summary>
        /// The combo is raised before the gain is worked out. From 5 it becomes 6, and the rows fit
        /// 10 + 3 * 6 = 28 for PERFECT and 7 + 2 * 6 = 19 for GREAT. From 10 it stays 10, giving 40
        /// and 27.
        /// </summary>
        [Theory]
        [InlineData(10, 40, 27)]
        [InlineData(5, 28, 19)]
        public void Perfect_and_great_score_with_the_raised_combo_which_stops_at_ten(int combo, int perfectGain, int greatGain)
        {
            using var run = new RunFixture();
            run.game.combo = combo;
            run.Place(Burnt, 481f);
            run.Shoot();
            Assert.Equal(perfectGain, (int)run.game.points);
            // The first shot may have raised the combo, so it is set back to let GREAT start from
            // the same value as PERFECT did.
            run.game.combo = combo;
            run.Place(Burnt, 460f);
            run.Shoot();
            Assert.Equal(perfectGain + greatGain, (int)run.game.points);
            Assert.Equal(combo == 10 ? 10 : combo + 1, (int)run.game.combo);
        }

        [Fact]
        public void One_shot_judges_every_pizza_in_range_newest_first()
        {
            using var run = new RunFixture();
            run.game.combo = 5;
            run.Place(Burnt, 481f); // older: PERFECT
            // The newer pizza must be the EARLY one. Judged the other way round, PERFECT would
            // score with a combo of 6 and EARLY would then leave the combo at 0.
            run.Place(Burnt, 531f); // newer: EARLY
            run.Shoot();
            // EARLY first resets 5 to 0, then PERFECT raises it to 1 and gains 13.
            Assert.Equal(1, (int)run.game.combo);
            Assert.Equal(19, (int)run.game.points);
            Assert.Equal("PERFECT", run.stage.sign.sr.text);
            Assert.Equal(1.1f, run.game.laserSFX.pitch, 3); // the older pizza's judgement
            Assert.Empty(run.game.pizzas);
        }

        [Fact]
        public void A_good_and_a_bad_pizza_in_one_shot_score_and_cost_a_life_together()
        {
            using var run = new RunFixture();
            run.Place(Good, 481f);
            run.Place(Burnt, 500f); // newer: GREAT, then the good one costs a life
            run.Shoot();
            Assert.Equal(9, (int)run.game.points);
            // The GREAT gain of 9 is already in when the life is lost, so it is cut too: 9 * 0.85
            // = 7.65, read as 7.
            Assert.Equal(7, (int)run.game.effectivePoints);
            Assert.Equal(0, (int)run.game.combo);
            Assert.Equal(2, run.lives);
            Assert.Empty(run.game.pizzas);
        }

        [Fact]
        public void A_bad_pizza_zapped_in_the_tap_that_zaps_a_newer_good_one_still_goes_two_frames_after_its_mark()
        {
            using var run = new RunFixture();
            PizzaEntity bad = run.Place(Burnt, 481f, 180f);
            // At 520 the good pizza is inside its own zone. The burnt one is still listed when the
            // life is lost, so it is caught by the rewind first and marked for removal only
            // afterwards.
            run.Place(Good, 520f, 180f); // newer: judged first, its lost life rewinds every listed pizza
            run.Shoot();
            Assert.Equal(2, run.lives);
            Assert.True(run.game.rewind);
            Assert.Equal("PERFECT", run.stage.sign.sr.text);
            float x = bad.transform.localPosition.X;
            run.host.Step();
            Assert.False(bad.gameObject.activeSelf, "a zapped pizza does not ride the rewind back up the belt");
            Assert.Contains(bad, PizzaPool.i.pool);
            // Pizzas ride towards smaller x, so a larger value here would mean that the rewind had
            // carried it back.
            Assert.True(bad.transform.localPosition.X <= x);
        }

        /// <summary>
        /// The usual cut is 15 %, but 3000 loses only 10 % and gives 2700, while 2000 still loses
        /// the full 15 %. Fractions are dropped: 10 becomes 8.5 and reads as 8. Zero stays zero.
        /// </summary>
        [Theory]
        [InlineData(1000, 850)]
        [InlineData(3000, 2700)]
        [InlineData(2000, 1700)]
        [InlineData(1980, 1683)]
        [InlineData(10, 8)]
        [InlineData(0, 0)]
        public void A_lost_life_cuts_the_progress_score_but_not_the_score(int before, int after)
        {
            using var run = new RunFixture();
            run.game.effectivePoints = before;
            run.game.points = before;
            run.Place(Burnt, 150f);
            run.host.Step();
            Assert.Equal(after, (int)run.game.effectivePoints);
            Assert.Equal(before, (int)run.game.points);
        }

        [Fact]
        public void A_lost_life_slows_the_belt_by_15_percent_and_retunes_the_tier()
        {
            using var run = new RunFixture();
            RunGame g = run.game;
            // The scheduler's speed and the belt's speed are set separately, so both have to be
            // put at 400 before the loss; both must then come out at 400 * 0.85 = 340.
            g.schedule.currentSpeed = 400f;
            g.setBeltSpeed(400f);
            Assert.Equal(1.15f, g.bgmSpeed, 4); // "fast"
            // This pizza shows that those already on the belt are slowed along with it, and not
            // just the ones released later.
            PizzaEntity onBelt = run.Place(Good, 700f, 400f);
            run.Place(Burnt, 150f);
            run.host.Step();
            Assert.Equal(340f, g.schedule.currentSpeed, 3);
            Assert.Equal(340f, g.pizzaSpeed, 3);
            Assert.Equal(340f, onBelt.speed, 3);
            Assert.Equal(340f, run.stage.belt.speed, 3);
            // "med+": music 1.1, gauge and television 1.1, spouts and vents 1.5.
            Assert.Equal(1.1f, g.bgmSpeed, 4);
            Assert.Equal(1.1f, SoundWorker.i.source.pitch, 4);
            Assert.Equal(1.1f, run.stage.gauge.speed, 4);
            Assert.Equal(1.1f, g.tv.rate, 4);
            Assert.Equal(1.5f, run.stage.spout1.speed, 4);
            Assert.Equal(1.5f, run.stage.vent2.speed, 4);
        }

        [Fact]
        public void The_last_life_reports_none_left_and_ends_the_run_after_the_rewind_started()
        {
            using var run = new RunFixture();
            run.game.lives.lives = 1;
            run.game.points = 1234;
            run.Place(Burnt, 150f);
            run.host.Step();
            // Single also fails if the event was sent twice. The lives value is the count after
            // the loss, and 1234 is reported as 1200 in the rounded field.
            var lost = run.events.Single(e => e.name == "Lost life").parameters;
            Assert.Equal("0", lost["Lives left"]);
            Assert.Equal("1234", lost["Score"]);
            Assert.Equal("1200", lost["Score Rounded"]);
            Assert.Equal("False", lost["Revived"]);
            // Both flags hold together: losing the last life still starts the rewind and does not
            // skip it because the run is over.
            Assert.True(run.game.rewind);
            Assert.True(run.game.finish);
            Assert.Equal(0, run.lives);
        }

        /// <summary>
        /// The direction is read from the wheel's animator as a sign. If each lost life simply
        /// flipped it, the second flip would send the belt forwards while the pizzas were still
        /// going back.
        /// </summary>
        [Fact]
        public void Two_lives_lost_in_one_shot_turn_the_belt_back_once_and_forward_once()
        {
            using var run = new RunFixture();
            Animator wheel = run.stage.belt.wheels[0];
            run.Place(Good, 470f);
            run.Place(Good, 500f);
            run.Shoot();
            Assert.Equal(1, run.lives);
            Assert.True(run.game.rewind);
            Assert.True(wheel.GetFloat(BeltEntity.DIRECTION) < 0f, "the belt runs backwards while the pizzas rewind");
            // A little longer than the rewind, which lasts about 2 s.
            run.host.StepSeconds(2.1);
            Assert.False(run.game.rewind);
            Assert.True(wheel.GetFloat(BeltEntity.DIRECTION) >= 0f, "the belt runs forwards again after the rewind");
        }
    }
}
