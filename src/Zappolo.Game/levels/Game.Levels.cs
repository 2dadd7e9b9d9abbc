using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The level director: once per frame the step of the current level keeps the scheduler stocked
    /// with pizzas and speed changes, raises the belt speed as the progress score grows and moves the
    /// run on to the next level. Every step runs the same frame: speed-up check, gap choice, refill,
    /// level-up check. The steps keep no state of their own: everything is recomputed each frame from
    /// the latest queued speed, the queue length and the progress score. Every random choice is one
    /// draw of the shared source, taken in a fixed order, so a seeded run replays itself exactly.
    /// This file holds the dispatcher and the shared vocabulary; the levels are in the files beside it.
    /// </summary>
    public partial class Game
    {
        /// <summary>
        /// Whether the level director stocks the queue. Always on in play; a test that plays a script
        /// of its own turns it off so nothing is queued behind its back.
        /// </summary>
        public bool levelsOn = true;

        /// <summary>Runs the step of the current level: levels 1 to 9 each have their own, every other level is served by <see cref="level10"/>.</summary>
        public void generatePizza()
        {
            switch ((int)level)
            {
                case 1: level1(); break;
                case 2: level2(); break;
                case 3: level3(); break;
                case 4: level4(); break;
                case 5: level5(); break;
                case 6: level6(); break;
                case 7: level7(); break;
                case 8: level8(); break;
                case 9: level9(); break;
                default: level10(); break;
            }
        }

        // ---- draws: one value of the shared source per call --------------------------------------

        /// <summary>floor(k·r) of one fresh draw.</summary>
        static int Floor(int k) => Scale(RandomSource.NextDouble(), k);

        /// <summary>0 or 1 from one fresh draw.</summary>
        static int Coin() => Floor(2);

        /// <summary>One fresh draw, for rules that scale the same value in two ways.</summary>
        static double Value() => RandomSource.NextDouble();

        /// <summary>floor(k·v), kept below k whatever rounding does near 1.</summary>
        static int Scale(double v, int k)
        {
            int n = (int)Math.Floor(k * v);
            if (n >= k) return k - 1;
            return n < 0 ? 0 : n;
        }

        // ---- the step frame's shared parts -------------------------------------------------------

        /// <summary>One pizza width of travel plus a tenth of a second: the wait between the pizzas of a batch.</summary>
        float InBatchSpacing() => PIZZA_WIDTH / schedule.getLatestSpeed() + 0.1f;

        /// <summary>One pizza width of travel at the latest speed.</summary>
        float OneWidth() => PIZZA_WIDTH / schedule.getLatestSpeed();

        /// <summary>A speed-up row: fires when both conditions hold, clearing the queue and queuing its target.</summary>
        bool SpeedUp(bool reached, float below, float clear, float target)
        {
            if (!reached || !(schedule.getLatestSpeed() < below)) return false;
            schedule.clearAndDelay(clear);
            schedule.addSpeedChange(0f, target);
            return true;
        }

        /// <summary>The level-up of levels 1 to 8: the queue (this step's refill too) is dropped, the next speed queued, the level raised.</summary>
        void LevelUp(int threshold, float nextSpeed)
        {
            if (effectivePoints < threshold) return;
            schedule.clearAndDelay(0.7f);
            schedule.addSpeedChange(0f, nextSpeed);
            level = level + 1;
            if (text) text.setLevel(level);
        }

        /// <summary>A slot of a batch carries a defective kind when its index plus the phase coin is odd.</summary>
        static bool Marked(int slot, int phase) => ((slot + phase) & 1) == 1;

        /// <summary>Queues the pizza of slot <paramref name="slot"/>: the in-batch spacing, or the trailing gap for the last.</summary>
        void QueueSlot(int slot, int count, int kind, float gap)
        {
            schedule.addPizza(slot < count - 1 ? InBatchSpacing() : gap, kind);
        }
    }
}
