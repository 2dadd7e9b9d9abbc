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

        /// <summary>Queues a single pizza followed by the gap plus one pizza width of travel.</summary>
        void QueueSingle(float gap, int kind) => schedule.addPizza(gap + OneWidth(), kind);

        // ---- kinds and batches: the draws of each are taken in slot order, after the phase coin ----

        /// <summary>The three shapes a batch's roll picks from.</summary>
        enum BatchShape { Alternating, Mixed, Random }

        /// <summary>
        /// A batch row: draws the count (<paramref name="least"/> plus one of <paramref name="spread"/>), then the shape
        /// roll (one of <paramref name="rolls"/>). Rolls up to <paramref name="alternatingUpTo"/> alternate, rolls up to
        /// <paramref name="mixedUpTo"/> mix and the rest are random; a bound at or past the last roll leaves the later
        /// shapes out of the row.
        /// </summary>
        static BatchShape BatchRow(int least, int spread, int rolls, int alternatingUpTo, int mixedUpTo, out int count)
        {
            count = least + Floor(spread);
            int roll = Floor(rolls);
            return roll <= alternatingUpTo ? BatchShape.Alternating : roll <= mixedUpTo ? BatchShape.Mixed : BatchShape.Random;
        }

        /// <summary>A coin: the good pizza on 0; on 1, kind <paramref name="first"/> + floor(<paramref name="range"/>·r) from a second draw.</summary>
        static int GoodOr(int first, int range) => Coin() == 1 ? first + Floor(range) : 0;

        /// <summary>
        /// A coin picks one of two runs of kinds (1: the first run), then one value picks the kind within it: the value is
        /// drawn whichever run the coin chose, so both runs cost the same two draws.
        /// </summary>
        static int FromTwoRuns(int firstA, int sizeA, int firstB, int sizeB)
        {
            int c = Coin();
            double v = Value();
            return c == 1 ? firstA + Scale(v, sizeA) : firstB + Scale(v, sizeB);
        }

        /// <summary>An alternating batch: marked slots take one of the kinds 1 to <paramref name="kinds"/>, unmarked slots the good pizza.</summary>
        void AlternatingBatch(int count, float gap, int kinds)
        {
            int m = Coin();
            for (int i = 0; i < count; i++) QueueSlot(i, count, Marked(i, m) ? 1 + Floor(kinds) : 0, gap);
        }

        /// <summary>An alternating batch whose marked slots draw from two runs of kinds (<see cref="FromTwoRuns"/>): 1 to <paramref name="firstKinds"/>, or <paramref name="secondKinds"/> from <paramref name="secondFirst"/>.</summary>
        void TwoRunAlternation(int count, float gap, int firstKinds, int secondFirst, int secondKinds)
        {
            int m = Coin();
            for (int i = 0; i < count; i++)
                QueueSlot(i, count, Marked(i, m) ? FromTwoRuns(1, firstKinds, secondFirst, secondKinds) : 0, gap);
        }

        /// <summary>A mixed batch: marked slots take one of the kinds 1 to <paramref name="markedKinds"/>, unmarked slots <see cref="GoodOr"/>(<paramref name="plainFirst"/>, <paramref name="plainRange"/>).</summary>
        void MixedBatch(int count, float gap, int markedKinds, int plainFirst, int plainRange)
        {
            int m = Coin();
            for (int i = 0; i < count; i++)
                QueueSlot(i, count, Marked(i, m) ? 1 + Floor(markedKinds) : GoodOr(plainFirst, plainRange), gap);
        }
    }
}
