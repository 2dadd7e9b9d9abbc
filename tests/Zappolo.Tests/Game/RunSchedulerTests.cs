/*
 * Checks how the Scheduler plays its queue of pizza releases, extra lives and speed changes, one
 * host frame at a time. An event acts when it is taken, and its wait then holds back the next one;
 * a speed change is the exception and adds no wait. A change is held while a pizza is near the
 * laser, and s.halt and s.heldSpeed show that state. Lives serve as a visible counter of events
 * played, starting from 3. Tests queue events first, then step, and sometimes write s.delay
 * directly to reach a precise moment.
 */
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class RunSchedulerTests
    {
        [Fact]
        public void A_speed_change_near_the_laser_is_held_the_script_runs_2_s_then_freezes_until_the_zone_clears()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            // The bounds are one pizza width of 130 below the laser's 481 and two widths above it:
            // 481 - 130 = 351 and 481 + 260 = 741.
            PizzaEntity blocker = run.Place(0, 400f); // inside 351 < x < 741
            s.addSpeedChange(0f, 300f);
            // Twenty lives at 0.5 s apart last about 10 s, so when the count stops rising below,
            // it is the freeze and not an empty queue.
            for (int i = 0; i < 20; i++) s.addLife(0.5f);

            run.host.Step();
            Assert.True(s.halt);
            Assert.Equal(300f, s.heldSpeed);
            Assert.Equal(180f, run.game.pizzaSpeed);

            run.host.StepSeconds(1.9);
            int livesWhileHeld = run.lives;
            Assert.True(livesWhileHeld >= 3 + 3, "events behind the held change keep coming for 2 s");
            // This takes the hold past its 2 s limit; the count read next must then stay the same
            // for 3 s.
            run.host.StepSeconds(0.3);
            int frozenAt = run.lives;
            run.host.StepSeconds(3);
            Assert.Equal(frozenAt, run.lives);
            Assert.Equal(180f, run.game.pizzaSpeed);

            // Moved by hand below 351, the blocker frees the zone, and the held speed takes effect
            // in the very next frame.
            blocker.transform.localPosition = new Vector3(300f, FactoryStage.BeltY, 0f);
            run.host.Step();
            Assert.False(s.halt);
            Assert.Equal(300f, (float)s.currentSpeed);
            Assert.Equal(300f, run.game.pizzaSpeed);
            Assert.Equal(1.05f, run.game.bgmSpeed, 4); // "med"
            // The script picks up where it froze, and at 0.5 s between lives at least one more
            // arrives in this time.
            run.host.StepSeconds(1.1);
            Assert.True(run.lives > frozenAt);
        }

        [Fact]
        public void A_second_change_taken_while_one_is_held_replaces_it()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            PizzaEntity blocker = run.Place(0, 600f);
            s.addSpeedChange(0f, 300f);
            s.addSpeedChange(0f, 250f);
            // Enough frames for both changes to be taken while the blocker stays in the zone. The
            // 250 overwrites the held 300, which is never applied.
            run.host.Step(3);
            Assert.Equal(250f, s.heldSpeed);
            blocker.transform.localPosition = new Vector3(760f, FactoryStage.BeltY, 0f); // just past two widths upstream
            run.host.Step();
            Assert.Equal(250f, (float)s.currentSpeed);
        }

        [Fact]
        public void A_held_change_applied_in_the_frame_that_takes_the_next_change_leaves_the_stage_on_the_later_tier()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            PizzaEntity blocker = run.Place(0, 400f);
            s.addSpeedChange(0f, 300f); // "med", held
            s.addLife(0.5f);
            s.addSpeedChange(0f, 420f); // "fast"
            // The first frame takes and holds the 300, the second plays the life, and the 420 is
            // left as the one queued event.
            run.host.Step(2);
            Assert.True(s.halt);
            Assert.Equal(1, s.getLength());
            // The zone clears just as the life's wait runs out: the held change and the next are applied in one frame.
            s.delay = 0f;
            blocker.transform.localPosition = new Vector3(300f, FactoryStage.BeltY, 0f);
            run.host.Step();
            Assert.False(s.halt);
            Assert.Equal(420f, run.game.pizzaSpeed);
            // Gives the animators time to finish their transitions. If the held 300 were applied
            // after the 420, or its trigger lingered, they would settle on the wrong tier.
            run.host.Step(30);
            Assert.True(run.stage.machineGauge.a.IsInState("fast"), "gauge in " + run.stage.machineGauge.a.GetCurrentStateName());
            Assert.True(run.stage.buttons.red.IsInState("fast") && run.stage.buttons.green.IsInState("fast"));
            Assert.Equal(1.15f, run.game.bgmSpeed, 4);
        }

        /// <summary>
        /// The spawn point is at local x 981, and one pizza width is 130. 981 - 852 = 129 is too
        /// close, while 981 - 851 = 130 is just enough.
        /// </summary>
        [Theory]
        [InlineData(852f, false)] // 129 units from the spawn point
        [InlineData(851f, true)]  // exactly one pizza width away
        public void A_release_needs_a_clear_spawn_point_and_an_occupied_one_uses_the_event_up(float blockerX, bool released)
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            s.currentSpeed = 222f;
            run.Place(0, blockerX);
            s.addPizza(1f, 5);
            s.addPizza(0f, 6);
            run.host.Step();
            Assert.Equal(released ? 2 : 1, run.game.pizzas.Count);
            // One event remains in both cases, so a blocked release is dropped and not retried
            // later.
            Assert.Equal(1, s.getLength());
            Assert.Equal(1f, s.delay, 3); // the used-up event's wait still applies
            if (released)
            {
                PizzaEntity p = run.game.pizzas[1];
                Assert.Equal(5, p.pizzaType());
                Assert.Equal(222f, p.speed); // the speed in effect, not the one it was queued with
                // Equality with the spawn position also shows that the new pizza does not move in
                // the frame that releases it.
                Assert.Equal(Scheduler.SPAWN_POSITION, p.transform.position);
                Assert.Equal(981f, p.transform.localPosition.X, 3);
            }
        }

        [Fact]
        public void A_rewind_adds_its_length_to_the_wait()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            s.addLife(0f);
            s.delay = 0.5f;
            run.game.StartRewind();
            while (run.game.rewind) run.host.Step();
            // The 0.5 s already waiting plus a rewind of about 2 s gives 2.5 s. The life count
            // next shows that nothing was played during the rewind.
            Assert.InRange(s.delay, 2.45f, 2.55f);
            Assert.Equal(3, run.lives);
            run.host.StepSeconds(2.6);
            Assert.Equal(4, run.lives);
        }

        [Fact]
        public void A_speed_change_takes_no_wait_and_the_next_event_follows_in_the_next_frame()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            // The 3 s given here must have no effect, otherwise the life could not arrive one
            // frame after the change.
            s.addSpeedChange(3f, 120f);
            s.addLife(5f);
            // The latest speed is that of the last change queued, even before it has been played.
            Assert.Equal(120f, s.getLatestSpeed());
            run.host.Step();
            Assert.Equal(120f, run.game.pizzaSpeed);
            Assert.Equal(3, run.lives);
            run.host.Step();
            Assert.Equal(4, run.lives);
        }

        [Fact]
        public void Clearing_keeps_only_the_last_speed_change_and_clear_and_delay_waits_0_15_of_its_argument()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            s.addSpeedChange(0f, 240f);
            s.addPizza(1f, 3);
            s.addSpeedChange(0f, 280f);
            s.addLife(1f);
            // Of the two changes only the later, 280, survives, so the belt still ends at the
            // speed the script was heading for. The wait becomes 2.7 * 0.15 = 0.405.
            s.clearAndDelay(2.7f);
            GameEvent kept = Assert.Single(s.queue);
            Assert.True(kept.isSpeedChange);
            Assert.Equal(280f, kept.speed);
            Assert.Equal(0.405f, s.delay, 4);

            s.queue.Clear();
            s.addPizza(1f, 3);
            s.clear();
            Assert.Empty(s.queue);
            // The latest speed is remembered apart from the queue, so emptying it does not lose
            // the 280.
            Assert.Equal(280f, s.getLatestSpeed());

            s.delay = 0.7f;
            s.clearAndDelay(100f); // nothing queued: nothing changes
            Assert.Equal(0.7f, s.delay);
            // An event is needed here, because with an empty queue the call leaves the wait alone.
            // The negative argument then gives 0 and not a negative wait.
            s.addLife(0f);
            s.clearAndDelay(-3f);
            Assert.Equal(0f, s.delay);
        }

        [Fact]
        public void Played_and_dropped_events_are_reused()
        {
            using var run = new RunFixture();
            Scheduler s = run.game.schedule;
            s.addLife(0f);
            // Kept to compare by reference: the same object must come back after being played, and
            // again after being dropped by clear.
            GameEvent first = s.queue.Peek();
            run.host.Step();
            Assert.Empty(s.queue);
            s.addPizza(0.5f, 7);
            Assert.Same(first, s.queue.Peek());
            // The object last served as a life, so a flag left over would make this pizza release
            // act as one.
            Assert.False(first.addLive);
            Assert.False(first.isSpeedChange);
            Assert.Equal(7, first.pizzaNum);
            s.clear();
            s.addSpeedChange(0f, 200f);
            Assert.Same(first, s.queue.Peek());
        }

        [Fact]
        public void Nothing_is_taken_while_the_run_is_paused()
        {
            // The life has no wait before it, so only the pause can hold it back for 30 frames.
            // The second pause call, with the same argument, resumes the run.
            using var run = new RunFixture();
            run.game.schedule.addLife(0f);
            run.game.pause(false);
            run.host.Step(30);
            Assert.Equal(3, run.lives);
            run.game.pause(false);
            run.host.Step();
            Assert.Equal(4, run.lives);
        }
    }
}
