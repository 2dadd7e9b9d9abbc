/*
 * Tests how the game picks pizzas, speeds and gaps, by replacing its random source with a list of
 * prepared numbers. A test builds a run with Run, sets the state with Prepare, arms the Script
 * with Load, calls generatePizza or a single level's method, and compares the queue written out by
 * Words. AllDrawn then confirms that the step used exactly the prepared numbers. The order
 * matters: the Script must be loaded after the run exists, because starting a run may draw numbers
 * as well. The last tests instead start a real first run and look at what the intro and the first
 * refill queue.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// The level steps one at a time, on a run whose director is off: each test sets the level, the
    /// progress score and the latest speed, scripts the shared random source, calls one step and reads
    /// what it queued.
    /// </summary>
    [Collection("engine")]
    public class LevelStepTests
    {
        /// <summary>The shared random source: exactly the scripted values once armed, a changing filler otherwise.</summary>
        internal sealed class Script
        {
            /// <summary>
            /// Handed out first in, first out, so the order in Load is the order in which the step
            /// draws.
            /// </summary>
            readonly Queue<double> values = new Queue<double>();
            /// <summary>
            /// False until the first Load, so draws made while the run is being built take the
            /// filler and use up no prepared number.
            /// </summary>
            public bool armed;
            /// <summary>
            /// Counts draws made after the prepared numbers ran out. Such draws still get a filler
            /// value, so the step finishes and the test fails in AllDrawn.
            /// </summary>
            public int overdrawn;
            /// <summary>
            /// Incremented before use, so the values begin 0.381966, 0.763932, 0.145898 and stay
            /// from 0 up to but not including 1.
            /// </summary>
            int filler;

            // The filler keeps changing, so a caller drawing until it sees a new value cannot spin.
            double Filler() => (++filler * 0.381966) % 1.0;

            public double Next()
            {
                if (!armed) return Filler();
                if (values.Count == 0) { overdrawn++; return Filler(); }
                return values.Dequeue();
            }

            /// <summary>
            /// Drops leftovers and resets the overdraw count, so a test can load again for a second
            /// step and check that step by itself.
            /// </summary>
            public void Load(params double[] draws)
            {
                values.Clear();
                foreach (double d in draws) values.Enqueue(d);
                overdrawn = 0;
                armed = true;
            }

            public int left => values.Count;
        }

        readonly Script script = new Script();

        /// <summary>
        /// Passes the method, not a value, so numbers loaded later reach the running game. xUnit
        /// creates a new instance of the class for each test case, so every case starts with an
        /// unarmed script.
        /// </summary>
        RunFixture Run() => new RunFixture(options: o => o.Random = script.Next);

        /// <summary>Sets up a step: an empty queue, the level, the score and the latest speed.</summary>
        static void Prepare(RunGame g, int level, float latest, int ep)
        {
            // Writes the fields directly, so setting the latest speed queues no speed change and
            // setting the level runs none of the level-up work.
            g.schedule.queue.Clear();
            g.schedule.delay = 0f;
            g.schedule.latestSpeed = latest;
            g.level = level;
            g.effectivePoints = ep;
        }

        /// <summary>The queue as words: "S280" a speed change, "L" an extra life, a number a pizza of that kind.</summary>
        static string Words(Scheduler s)
        {
            // The life test comes first, then the speed change; only what is left is written as a
            // pizza kind. The invariant culture keeps the text the same on any machine.
            var w = new List<string>();
            foreach (GameEvent e in s.queue)
                w.Add(e.addLive ? "L" : e.isSpeedChange ? "S" + e.speed.ToString(CultureInfo.InvariantCulture) : e.pizzaNum.ToString(CultureInfo.InvariantCulture));
            return string.Join(" ", w);
        }

        /// <summary>
        /// Leaves out speed changes and lives, so that indexes and delays refer to pizzas alone.
        /// </summary>
        static List<GameEvent> Pizzas(Scheduler s)
        {
            var l = new List<GameEvent>();
            foreach (GameEvent e in s.queue) if (!e.isSpeedChange && !e.addLive) l.Add(e);
            return l;
        }

        /// <summary>
        /// Both halves are needed: numbers left over mean the step drew too few, an overdraw means
        /// it drew too many.
        /// </summary>
        void AllDrawn()
        {
            Assert.Equal(0, script.left);
            Assert.Equal(0, script.overdrawn);
        }

        /// <summary>
        /// The draws are read as batch size, shape, then kinds. In the first-run row 0.0 gives
        /// three pizzas, 0.75 the random shape, and the coins 0.9, 0.1, 0.9 give 1 0 1. In the
        /// first row of level 2, 0.0 gives three, 0.0 alternating and 0.5 phase 1, so 0.9 and 0.1
        /// fill the outer slots with kinds 2 and 1 around a 0.
        /// </summary>
        public static IEnumerable<object[]> Batches => new[]
        {
            // level, latest, progress, draws, queued, trailing gap
            new object[] { 1, 180f, 0, new[] { 0.9, 0.0, 0.6 }, "1 0 1 0", 12f },                      // alternating of four, phase 1
            new object[] { 1, 180f, 0, new[] { 0.0, 0.9, 0.0 }, "0 0", 12f },                          // mixed of two: one kind twice
            new object[] { 1, 180f, 0, new[] { 0.0, 0.9, 0.5 }, "1 1", 12f },
            new object[] { 1, 120f, 0, new[] { 0.0, 0.75, 0.9, 0.1, 0.9 }, "1 0 1", 12f },             // the first-run row: random coins
            new object[] { 1, 180f, 11, new[] { 0.5, 0.75, 0.0 }, "S280 0 1 0 0", 3f },                // speed-up, then the 280 row's mixed batch
            new object[] { 2, 240f, 0, new[] { 0.0, 0.0, 0.5, 0.9, 0.1 }, "2 0 1", 3f },
            new object[] { 2, 240f, 45, new[] { 0.0, 0.5, 0.0, 0.9, 0.1 }, "S300 2 1 0", 3f },          // the first row wins
            new object[] { 2, 300f, 45, new[] { 0.0, 0.7, 0.1, 0.5, 0.9 }, "S330 0 1 2", 1.5f },
            new object[] { 3, 280f, 0, new[] { 0.3, 0.9, 0.2, 0.4, 0.99, 0.5, 0.5 }, "1 2 4 4", 3f },   // random: its last pizza from its own rule
            new object[] { 3, 340f, 120, new[] { 0.0, 0.4, 0.5, 0.0, 0.5, 0.9, 0.7 }, "S370 1 4 2", 1f },
            new object[] { 5, 240f, 0, new[] { 0.5, 0.1, 0.0, 0.9, 0.5, 0.1, 0.6 }, "0 3 0 7", 1.5f },  // a coin and one value per marked slot
            new object[] { 5, 240f, 333, new[] { 0.0, 0.8, 0.1, 0.9, 0.9, 0.6, 0.2 }, "S270 0 4 3", 1f },
            new object[] { 5, 270f, 333, new[] { 0.0, 0.4, 0.0, 0.1, 0.5, 0.9, 0.9 }, "S320 0 3 7", 1f }, // below 300 queues 320
            new object[] { 7, 300f, 0, new[] { 0.0, 0.0, 0.5, 0.9, 0.55, 0.0, 0.99 }, "6 0 14", 1.5f },
            new object[] { 7, 300f, 700, new[] { 0.0, 0.5, 0.0, 0.9, 0.3, 0.95, 0.0 }, "S330 12 10 0", 1f },
            new object[] { 7, 300f, 0, new[] { 0.0, 0.9, 0.9, 0.9, 0.05, 0.9, 0.0, 0.0, 0.0 }, "1 10 0", 1.5f }, // random, good last
        };

        [Theory]
        [MemberData(nameof(Batches))]
        public void A_batch_refill_queues_its_kinds_with_the_in_batch_spacing_and_the_trailing_gap(int level, float latest, int ep, double[] draws, string queued, float gap)
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, level, latest, ep);
            script.Load(draws);
            g.generatePizza();

            AllDrawn();
            Assert.Equal(queued, Words(g.schedule));
            // Read after the refill, so a speed change queued in front of the batch counts: the
            // "S280" row is spaced for 280, not for the 180 it started with.
            float speed = g.schedule.getLatestSpeed();
            List<GameEvent> batch = Pizzas(g.schedule);
            for (int i = 0; i < batch.Count - 1; i++) Assert.Equal(RunGame.PIZZA_WIDTH / speed + 0.1f, batch[i].delay, 5);
            // A pizza's delay is the wait that follows it in the batch, so the last one carries
            // the gap before the next batch.
            Assert.Equal(gap, batch[batch.Count - 1].delay, 5);
            Assert.Equal(level, (int)g.level);
        }

        [Fact]
        public void Level_7s_random_batch_ending_on_a_defective_pizza_keeps_the_spacing_to_the_end()
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, 7, 300f, 0);
            // The batch ends on kind 11, so its last delay is 130 / 300 + 0.1 = 0.533 s like the
            // others, where the level 7 rows ending on a good pizza have 1.5 s.
            script.Load(0.0, 0.9, 0.0, 0.0, 0.9, 0.0, 0.0);
            g.level7();

            AllDrawn();
            Assert.Equal("0 0 11", Words(g.schedule));
            foreach (GameEvent e in g.schedule.queue) Assert.Equal(130f / 300f + 0.1f, e.delay, 5);
        }

        /// <summary>
        /// These levels queue one pizza per refill. The last value of a row says whether the time
        /// to travel one pizza width is added to the base gap, as it is for levels 6, 8 and 9 but
        /// not for level 4.
        /// </summary>
        public static IEnumerable<object[]> Singles => new[]
        {
            // level, latest, progress, draws, queued, base gap, whether one pizza width is added
            new object[] { 4, 120f, 160, new[] { 0.9, 0.9 }, "S360 5", 1.5f, false },   // the first step of level 4 speeds up first
            new object[] { 4, 360f, 180, new[] { 0.9, 0.0, 0.5 }, "S390 3", 1f, false },
            new object[] { 4, 390f, 0, new[] { 0.1 }, "0", 1f, false },
            new object[] { 6, 230f, 0, new[] { 0.9, 0.9, 0.99 }, "7", 0.4f, true },
            new object[] { 6, 270f, 512, new[] { 0.9, 0.0, 0.5 }, "S300 9", 0.1f, true },
            new object[] { 8, 300f, 1083, new[] { 0.9, 0.9, 0.99 }, "S330 18", 0.1f, true },
            new object[] { 8, 330f, 1083, new[] { 0.0 }, "S340 0", 0.05f, true },
            new object[] { 9, 420f, 1760, new[] { 0.9, 0.99 }, "S470 19", 0.15f, true },
            new object[] { 9, 470f, 1800, new[] { 0.0 }, "0", 0.15f, true },             // both speed-ups done: still 0.15 s
        };

        [Theory]
        [MemberData(nameof(Singles))]
        public void A_single_pizza_level_queues_one_pizza_behind_its_gap(int level, float latest, int ep, double[] draws, string queued, float gap, bool width)
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, level, latest, ep);
            script.Load(draws);
            g.generatePizza();

            AllDrawn();
            Assert.Equal(queued, Words(g.schedule));
            // The width is timed at the speed after any change queued by the same step. In the row
            // that goes from 300 to 330 the delay is 0.1 + 130 / 330 = 0.494 s.
            float expected = width ? gap + RunGame.PIZZA_WIDTH / g.schedule.getLatestSpeed() : gap;
            Assert.Equal(expected, Assert.Single(Pizzas(g.schedule)).delay, 5);
        }

        /// <summary>
        /// The rows sit on either side of the limit: level 1 still refills with three events
        /// waiting but not with four, level 4 with one but not with two.
        /// </summary>
        [Theory]
        [InlineData(1, 3, true)]
        [InlineData(1, 4, false)]
        [InlineData(4, 1, true)]
        [InlineData(4, 2, false)]
        [InlineData(6, 2, false)]
        [InlineData(8, 3, true)]
        public void A_refill_waits_until_the_queue_is_down_to_the_levels_limit(int level, int queued, bool refills)
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, level, level == 1 ? 180f : level == 4 ? 390f : 300f, 0);
            // Extra lives serve as padding, since the length of the queue decides, not what it
            // holds.
            for (int i = 0; i < queued; i++) g.schedule.addLife(1f);
            // Plenty of numbers for whichever level refills. How many are used is not checked
            // here, so one list can serve all rows.
            script.Load(0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9);
            g.generatePizza();
            Assert.Equal(refills, g.schedule.getLength() > queued);
        }

        [Fact]
        public void A_level_up_drops_the_batch_refilled_in_the_same_step_and_the_next_step_refills_at_the_new_speed()
        {
            using var run = Run();
            RunGame g = run.game;
            // A score of 15 passes both the speed-up to 280 and the end of level 1, so one step
            // refills and then levels up.
            Prepare(g, 1, 180f, 15);
            g.schedule.addPizza(1f, 0);
            script.Load(0.5, 0.0, 0.0); // the 280 row's batch, drawn and then dropped
            g.generatePizza();

            AllDrawn();
            Assert.Equal(2, (int)g.level);
            Assert.Equal(2, g.text.level);
            // Only the two speed changes survive. The pizza added by hand and the new batch are
            // both gone, although the batch's three numbers were drawn.
            Assert.Equal("S280 S240", Words(g.schedule));
            Assert.Equal(0.105f, g.schedule.delay, 5);

            script.Load(0.0, 0.0, 0.0, 0.0, 0.0, 0.0);
            // No frame has run in between, so the speed changes are still waiting. They don't stop
            // the refill, whose spacing follows the newest speed: 130 / 240 + 0.1 = 0.642 s.
            g.generatePizza();
            Assert.Equal("S280 S240 0 1 0", Words(g.schedule));
            Assert.Equal(130f / 240f + 0.1f, Pizzas(g.schedule)[0].delay, 5);
        }

        [Fact]
        public void A_mistake_that_uncrosses_a_threshold_never_lowers_the_speed()
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, 2, 240f, 26);
            script.Load(0.0, 0.0, 0.0, 0.0, 0.0, 0.0);
            g.generatePizza();
            Assert.StartsWith("S300 ", Words(g.schedule));

            g.schedule.queue.Clear();
            // With the refill blocked, anything new in the queue could only be a speed change,
            // which the final comparison would show.
            for (int i = 0; i < 5; i++) g.schedule.addLife(1f); // a full queue: no refill
            g.effectivePoints = 20; // cut by a lost life
            g.generatePizza();
            g.effectivePoints = 30; // and crossed again
            g.generatePizza();
            // The score went from 26 to 20 and back to 30, yet the speed stays at 300 and no
            // second change is queued.
            Assert.Equal(300f, g.schedule.getLatestSpeed());
            Assert.Equal("L L L L L", Words(g.schedule));
        }

        [Theory]
        [InlineData(0.0, "S210 L S480 S480", 0)]
        [InlineData(0.5, "S210 L S530", 1)]
        [InlineData(0.9, "S210 L S380", 2)]
        public void Leaving_level_9_queues_210_an_extra_life_with_its_3_s_and_the_level_10_speed(double typeDraw, string queued, int type)
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, 9, 470f, 2500);
            // An ordinary pizza left waiting, to show that leaving the level clears what was
            // queued before.
            g.schedule.addPizza(1f, 3);
            script.Load(0.0, typeDraw); // the refill's coin (dropped with its pizza), then the level type
            g.generatePizza();

            AllDrawn();
            Assert.Equal(queued, Words(g.schedule));
            // Entry 0 is the change to 210 and entry 1 the extra life, whose delay leaves 3
            // seconds before the next event.
            Assert.Equal(3f, g.schedule.queue.ToArray()[1].delay);
            Assert.Equal(10, (int)g.level);
            Assert.Equal(10, g.text.level);
            Assert.Equal(type, g.levelType);
        }

        /// <summary>
        /// The rows show how types grow harder. Types 0 and 1 gain 60 in speed per level, type 2
        /// gains 40. The gaps shrink by a factor per level past 10: 0.75 for types 0 and 2, 0.85
        /// for type 1. Level 13 of type 1 gives 530 + 3 * 60 = 710 and 0.4 * 0.85 * 0.85 * 0.85 =
        /// 0.24565.
        /// </summary>
        [Theory]
        [InlineData(10, 0.0, 480f, 510f, 540f, 1.5f, 1f, 0.33333f)]
        [InlineData(10, 0.5, 530f, 560f, 590f, 0.4f, 0.32f, 0.24f)]
        [InlineData(10, 0.9, 380f, 400f, 420f, 0.1f, 0.05f, 0.0125f)]
        [InlineData(11, 0.0, 540f, 570f, 600f, 1.125f, 0.75f, 0.25f)]
        [InlineData(13, 0.5, 710f, 740f, 770f, 0.245650f, 0.196520f, 0.147390f)]
        [InlineData(20, 0.9, 780f, 800f, 820f, 0.0056314f, 0.0028157f, 0.00070393f)]
        public void Each_endless_level_draws_its_type_and_derives_its_speeds_and_gaps(int level, double typeDraw, float s1, float s2, float s3, float g1, float g2, float g3)
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, level, 300f, 0);
            script.Load(typeDraw);
            g.levelUp10plus();

            AllDrawn();
            Assert.Equal((s1, s2, s3), (g.speed1, g.speed2, g.speed3));
            Assert.Equal(g1, g.spacing1, 5);
            Assert.Equal(g2, g.spacing2, 5);
            Assert.Equal(g3, g.spacing3, 5);
            // Type 0 queues its first speed twice, the other types once.
            Assert.Equal(typeDraw == 0.0 ? "S" + s1 + " S" + s1 : "S" + s1, Words(g.schedule));
        }

        /// <summary>
        /// The extra is 0.005 s for each level below 15 and never less than zero: 0.025 at level
        /// 10, 0.005 at level 14, nothing from 15 on.
        /// </summary>
        [Theory]
        [InlineData(10, 0.025f)]
        [InlineData(11, 0.02f)]
        [InlineData(14, 0.005f)]
        [InlineData(15, 0f)]
        [InlineData(18, 0f)]
        public void A_batch_of_an_endless_level_spaces_its_pizzas_by_one_width_plus_a_shrinking_extra(int level, float extra)
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, level, 300f, 0);
            // A draw of 0.0 picks type 0. levelUp10plus must run before level10, because it sets
            // the speeds and gaps that level10 uses.
            script.Load(0.0);
            g.levelUp10plus();
            // Removes the speed changes of the level-up, so that the queue holds only the batch
            // and entry 0 is its first pizza.
            g.schedule.queue.Clear();

            // Three pizzas, alternating, phase 1: a marked slot may hold a good pizza (kind 0 of its twenty).
            script.Load(0.0, 0.0, 0.5, 0.0, 0.9, 0.0, 0.99);
            g.level10();

            AllDrawn();
            Assert.Equal("0 1 19", Words(g.schedule));
            GameEvent[] q = g.schedule.queue.ToArray();
            float width = RunGame.PIZZA_WIDTH / g.speed1;
            if (extra == 0f) Assert.Equal(width, q[0].delay); // exactly one width of travel
            else Assert.Equal(extra + width, q[0].delay, 5);
            Assert.Equal(q[0].delay, q[1].delay);
            // The last pizza waits the level's own gap plus one width. At level 10 that is 1.5 +
            // 130 / 480 = 1.771 s, against 0.296 s inside the batch.
            Assert.Equal(g.spacing1 + width, q[2].delay, 5);
        }

        [Fact]
        public void A_random_batch_of_an_endless_level_draws_a_coin_per_pizza_after_count_shape_and_phase()
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, 10, 300f, 0);
            script.Load(0.0);
            g.levelUp10plus();
            g.schedule.queue.Clear();

            // 0.99 gives six pizzas, 0.9 the random shape, and 0.0 is the phase, drawn although
            // this shape doesn't use it. Then comes a coin per pizza, with a second number after a
            // high coin: 0.0 gives 0; 0.9 and 0.0 give 1; 0.0 gives 0; 0.9 and 0.99 give 19; the
            // last two coins give 0 and 0. That makes 3 + 6 + 2 = 11 draws.
            script.Load(0.99, 0.9, 0.0, 0.0, 0.9, 0.0, 0.0, 0.9, 0.99, 0.0, 0.0);
            g.level10();
            AllDrawn();
            Assert.Equal("0 1 0 19 0 0", Words(g.schedule));
        }

        [Fact]
        public void Type_2s_second_speed_up_brings_its_tightest_gap_single_pizzas_nearly_touch()
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, 10, 300f, 0);
            script.Load(0.9);
            g.levelUp10plus();
            // Type 2 has the speeds 380, 400 and 420 at level 10. Starting from 400 with a score
            // of 2750 leaves just the change to 420 to be made.
            Prepare(g, 10, 400f, 2750);

            script.Load(0.9, 0.5);
            g.level10();
            AllDrawn();
            Assert.Equal("S420 10", Words(g.schedule));
            // The third gap applies at once to the pizza queued with the speed change: 0.0125 +
            // 130 / 420 = 0.322 s, nearly all of it the pizza's own width.
            Assert.Equal(0.0125f + 130f / 420f, Pizzas(g.schedule)[0].delay, 6);
        }

        [Fact]
        public void Leaving_an_endless_level_tunes_the_next_and_queues_only_its_speeds()
        {
            using var run = Run();
            RunGame g = run.game;
            Prepare(g, 10, 300f, 0);
            script.Load(0.5);
            g.levelUp10plus();
            // 590 is the top speed of type 1 at level 10, so no speed-up is left and the score of
            // 2875 leads straight to the next level.
            Prepare(g, 10, 590f, 2875);
            g.schedule.addPizza(1f, 0);

            script.Load(0.0, 0.0); // refill coin (dropped), the new level's type
            g.level10();
            AllDrawn();
            Assert.Equal(11, (int)g.level);
            Assert.Equal(11, g.text.level);
            // The new type is 0, so level 11 starts at 480 + 60 = 540, queued twice. The waiting
            // pizza and the refill are dropped.
            Assert.Equal("S540 S540", Words(g.schedule));
        }

        [Fact]
        public void The_first_frame_of_a_first_ever_run_refills_at_once_from_the_120_row_behind_the_intro()
        {
            // No script here: the draws are not fixed, so the checks below give ranges for the
            // batch size and the kinds.
            using var run = new RunFixture(introPassed: false, clearScript: false, levels: true);
            GameEvent[] q = run.game.schedule.queue.ToArray();
            // The 120 has been taken; the intro's two pizzas, then a batch of three to five from the 120 row.
            Assert.InRange(q.Length, 2 + 3, 2 + 5);
            Assert.Equal((1, 8f), (q[0].pizzaNum, q[0].delay));
            Assert.Equal((0, 8f), (q[1].pizzaNum, q[1].delay));
            for (int i = 2; i < q.Length; i++)
            {
                Assert.False(q[i].isSpeedChange);
                Assert.InRange(q[i].pizzaNum, 0, 1);
                // At speed 120 the spacing is 130 / 120 + 0.1 = 1.183 s; the last pizza has the 12
                // s trailing gap.
                Assert.Equal(i == q.Length - 1 ? 12f : 130f / 120f + 0.1f, q[i].delay, 5);
            }
        }

        [Fact]
        public void The_first_refill_of_a_first_run_takes_exactly_its_draws_while_the_hud_slogan_and_tutorial_are_up()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path, Random = script.Next });
            host.Boot();
            // A fresh install: the intro queues a change to 120, then level 1's first-run row is a random batch of three.
            script.Load(0.0, 0.75, 0.9, 0.1, 0.9);
            host.LoadScene("game");
            // Enough steps for the first intro pizza to leave the queue, while the second is still
            // waiting out its delay.
            host.Step(30);

            Assert.NotNull(host.Find<TutorialManager>());
            Assert.StartsWith("<color=#", host.FindObject("Slogan").GetComponent<Text>().text);
            AllDrawn();
            // The intro's burnt pizza is out, its good one waits, then the refill.
            Assert.Equal("0 1 0 1", Words(RunGame.world.schedule));
            Assert.Equal(1, RunGame.world.pizzas[0].num);
        }
    }
}
