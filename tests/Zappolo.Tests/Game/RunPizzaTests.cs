/*
 * Checks the single pizza and its pool: reuse, preparation for a new trip, pictures, delayed
 * removal, rewinding and movement. PizzaPool works as a stack: create takes the top pizza or makes
 * a new one, Init gives it a type and speed, and a pizza whose removal countdown ends goes back by
 * itself. The fixture's Place runs that path and also lists the pizza with the game, so a test
 * that wants the pizza to act alone takes it off the list again.
 */
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class RunPizzaTests
    {
        [Fact]
        public void The_pool_hands_out_the_most_recently_recycled_pizza_makes_new_ones_only_when_empty_and_never_holds_one_twice()
        {
            using var run = new RunFixture();
            PizzaPool pool = PizzaPool.i;
            // The scene made a stack of distinct, idle pizzas while it was built; the checks below start empty.
            Assert.Equal(RunBuilder.PrefilledPizzas, pool.pool.Count);
            // HashSet.Add returns false for an element it already holds, so the loop fails if the
            // pool gives out the same pizza twice. It also drains the pool, which forces the next
            // create calls to make new pizzas.
            var prefilled = new System.Collections.Generic.HashSet<PizzaEntity>();
            while (pool.pool.Count > 0)
            {
                PizzaEntity p = pool.create();
                Assert.False(p.gameObject.activeSelf);
                Assert.True(prefilled.Add(p));
            }
            PizzaEntity a = pool.create();
            PizzaEntity b = pool.create();
            Assert.NotSame(a, b);
            Assert.Same(run.game.transform, a.transform.parent);
            Assert.False(a.gameObject.activeSelf); // the caller activates it

            pool.recycle(a);
            pool.recycle(b);
            // A pizza recycled twice must be stored once, or two later callers would share one
            // object. Hence the count of 2 after three calls.
            pool.recycle(b);
            Assert.Equal(2, pool.pool.Count);
            // Last in, first out: b went in after a. Once both are out the stack is empty again
            // and c has to be a new pizza.
            Assert.Same(b, pool.create());
            Assert.Same(a, pool.create());
            PizzaEntity c = pool.create();
            Assert.NotSame(a, c);
            Assert.NotSame(b, c);
        }

        [Fact]
        public void Init_prepares_a_used_pizza_for_a_new_trip()
        {
            using var run = new RunFixture();
            PizzaEntity p = run.Place(1, 700f, 300f);
            var sr = p.GetComponent<SpriteRenderer>();
            Assert.Same(PizzaTypes.i.BURNTPIZZA, sr.sprite);
            // Leaves a running removal countdown and a rewind on the pizza, as a reused one might
            // carry; Init has to clear both.
            p.removeIn(2);
            p.rewind = true;
            p.rewindTimer = 2f;

            p.Init(0, 180f);
            Assert.True(p.good());
            Assert.Same(PizzaTypes.i.GOODPIZZA, sr.sprite);
            Assert.False(p.needRemoved());
            Assert.Equal(180f, p.speed);
            Assert.False(p.rewind);

            // The kinds run from 0 to 19. good() still answers true with type 25, so it goes by
            // the kind kept from the last valid Init and not by the stored number.
            p.Init(25, 90f); // not a kind: stored, but kind and picture stay
            Assert.Equal(25, p.pizzaType());
            Assert.True(p.good());
            Assert.Same(PizzaTypes.i.GOODPIZZA, sr.sprite);
        }

        /// <summary>
        /// Ties each type number to its texture name, so reordering the pictures fails here. Type 0
        /// is the only good kind.
        /// </summary>
        [Theory]
        [InlineData(0, "good")] [InlineData(1, "burnt")] [InlineData(2, "all")] [InlineData(3, "apm")]
        [InlineData(4, "amm")] [InlineData(5, "cmp")] [InlineData(6, "hmm")] [InlineData(7, "vmm")]
        [InlineData(8, "lpm")] [InlineData(9, "rpm")] [InlineData(10, "mpm")] [InlineData(11, "bmm")]
        [InlineData(12, "lmm")] [InlineData(13, "tmm")] [InlineData(14, "rmm")] [InlineData(15, "tlpm")]
        [InlineData(16, "trpm")] [InlineData(17, "brpm")] [InlineData(18, "blpm")] [InlineData(19, "square")]
        public void Each_type_number_shows_its_own_picture(int type, string code)
        {
            using var run = new RunFixture();
            PizzaEntity p = run.Place(type, 700f);
            Sprite sprite = p.GetComponent<SpriteRenderer>().sprite;
            Assert.NotNull(sprite);
            Assert.Equal("pizza/pizza_" + code, sprite.texture.name);
            Assert.Equal(type == 0, p.good());
        }

        [Fact]
        public void A_mark_counts_two_of_the_pizzas_own_steps_and_a_second_mark_does_not_restart_it()
        {
            using var run = new RunFixture();
            PizzaEntity p = run.Place(1, 700f, 60f);
            // Off the list, the pizza is left to count down in its own update.
            run.game.pizzas.Remove(p);
            p.removeIn(2);
            run.host.Step();
            Assert.True(p.gameObject.activeSelf);
            // One step of the first mark is left. Were the countdown restarted at 5, the pizza
            // would still be active after the next step.
            p.removeIn(5);
            run.host.Step();
            Assert.False(p.gameObject.activeSelf);
            Assert.Same(p, PizzaPool.i.pool.Peek());
        }

        [Fact]
        public void A_rewinding_pizza_is_never_judged_at_the_end_of_the_belt_and_comes_back_on_its_own()
        {
            using var run = new RunFixture();
            // Starts beyond the end of the belt, where a bad pizza would normally cost a life.
            // Half a second of rewind at 60 moves it 30 units upstream, to about 170.
            PizzaEntity p = run.Place(3, 140f, 60f);
            p.rewind = true;
            p.rewindTimer = 0.5f;
            run.host.StepSeconds(0.5);
            Assert.Equal(3, run.lives);
            Assert.True(p.transform.localPosition.X > 165f);
            Assert.False(p.rewind);
            // Forwards again, 0.6 * 60 = 36 units bring it back to about 134, and this time it is
            // judged: one life goes and the pizza leaves the list.
            run.host.StepSeconds(0.6);
            Assert.Equal(2, run.lives);
            Assert.Empty(run.game.pizzas);
        }

        [Fact]
        public void Pizzas_move_along_world_x_at_their_speed_and_ride_on_the_belt()
        {
            using var run = new RunFixture();
            PizzaEntity p = run.Place(0, 900f, 120f);
            run.host.StepSeconds(1);
            // 900 - 120 * 1 = 780, compared as whole units so that rounding over the 60 frames
            // does not matter.
            Assert.Equal(780f, p.transform.localPosition.X, 0);
            Assert.Equal(FactoryStage.BeltY, p.transform.position.Y);
            Assert.Equal(RunBuilder.PizzaOrder, p.GetComponent<SpriteRenderer>().sortingOrder);
            // Pizzas are children of the game object, so this offset separates local from world x:
            // a pizza at local 481 stands at world 11.
            Assert.Equal(new Vector3(-470f, 0f, 0f), run.game.transform.position);
        }
    }
}
