using System;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class RunAllocationTests
    {
        /// <summary>
        /// Ten pizzas ride the belt while the script keeps taking pizza events (released from the pool
        /// when the spawn point is clear, used up when it is not) and the player shoots at nothing once
        /// a second. No displayed number changes, so nothing may allocate.
        /// </summary>
        [Fact]
        public void Steady_play_with_ten_pizzas_allocates_nothing()
        {
            using var run = new RunFixture();
            var g = run.game;
            g.schedule.currentSpeed = 30f;
            g.setBeltSpeed(30f);
            var pizzas = new PizzaEntity[10];
            for (int i = 0; i < pizzas.Length; i++) pizzas[i] = run.Place(i % 2 == 0 ? 0 : 5, 870f + 12f * i, 30f);

            void Play()
            {
                for (int i = 0; i < 40; i++) g.schedule.addPizza(0.25f, 3 + i % 5);
                for (int second = 0; second < 10; second++)
                {
                    run.host.engine.input.KeyDown(KeyCode.Space);
                    run.host.engine.input.KeyUp(KeyCode.Space);
                    run.host.Step(60);
                }
            }

            void Reset()
            {
                // Back to the starting layout: released pizzas return to the pool, the ten go back upstream.
                for (int i = g.pizzas.Count - 1; i >= 0; i--)
                {
                    PizzaEntity p = g.pizzas[i];
                    if (Array.IndexOf(pizzas, p) >= 0) continue;
                    g.pizzas.RemoveAt(i);
                    PizzaPool.i.recycle(p);
                }
                for (int i = 0; i < pizzas.Length; i++) pizzas[i].transform.localPosition = new Vector3(870f + 12f * i, FactoryStage.BeltY, 0f);
                g.schedule.clear(); // the dropped events go back to the spares
                g.schedule.delay = 0f;
            }

            Play(); // warm-up: the pool, the event spares and every list reach their size
            int released = g.pizzas.Count - pizzas.Length;
            Assert.True(released > 0, "the warm-up released pizzas");
            Reset();
            int logLines = run.host.Log.Count;
            g.laserSFX.pitch = 1f;

            long before = GC.GetAllocatedBytesForCurrentThread();
            Play();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(released, g.pizzas.Count - pizzas.Length);
            Assert.Equal(0, (int)g.points);
            Assert.Equal(0.9f, g.laserSFX.pitch, 3); // the shots were fired
            Assert.Equal(3, run.lives);
            Assert.Equal(logLines, run.host.Log.Count);
            Assert.Equal(0L, allocated);
        }
    }
}
