/*
 * Runs the first five levels as rules that are called again and again while a level is played.
 * Each call raises the speed if the points allow it, reads the latest queued speed, tops up the
 * schedule when it runs low, and lastly lets LevelUp test the points for the next level. The speed
 * step comes first because the gap and the batch odds depend on the speed it may just have queued.
 * The methods share effectivePoints and schedule, and keep no state of their own between calls.
 */
namespace Zappolo
{
    /// <summary>Levels 1 to 5: batches of the burnt and the first few kinds, and level 4's single pizzas.</summary>
    public partial class Game
    {
        public void level1()
        {
            int ep = effectivePoints;
            // The second argument is the bound the latest speed must be below, the fourth the
            // speed queued. Once 280 is queued the bound no longer holds, so later calls don't
            // queue it again.
            SpeedUp(ep > 10, 280f, 2.7f, 280f);

            float speed = schedule.getLatestSpeed();
            // Gaps are chosen by exact float equality, which works because speeds are queued as
            // the same literals. Change a speed above and this test must change too.
            float gap = speed == 280f ? 3f : 12f;

            if (schedule.getLength() <= 3)
            {
                int count;
                // One branch runs, so a refill rolls a single shape and count.
                BatchShape shape = speed == 180f ? BatchRow(2, 3, 8, 6, 7, out count)
                    : speed == 280f ? BatchRow(3, 2, 8, 5, 7, out count)
                    : BatchRow(3, 3, 10, 3, 6, out count);

                if (shape == BatchShape.Random)
                {
                    for (int i = 0; i < count; i++) QueueSlot(i, count, Coin(), gap);
                }
                else
                {
                    // Drawn once per batch: it sets which slots are marked, and a draw per slot
                    // would break the alternation.
                    int m = Coin();
                    for (int i = 0; i < count; i++)
                    {
                        // With four slots, an alternation of 1, 0, 1, 0 becomes 1, 0, 1, 1 when
                        // mixed.
                        int kind = Marked(i, m) ? 1 : 0;
                        // The mixed batch is an alternation whose last pizza repeats the one before it.
                        if (shape == BatchShape.Mixed && i == count - 1) kind = Marked(i, m) ? 0 : 1;
                        QueueSlot(i, count, kind, gap);
                    }
                }
            }

            LevelUp(15, 240f);
        }

        public void level2()
        {
            int ep = effectivePoints;
            // The second row is tried only if the first queued nothing, so a call adds at most one
            // speed. At 45 points and speed 280, this call queues 300 and the next one 330.
            if (!SpeedUp(ep > 25, 300f, 2.2f, 300f)) SpeedUp(ep > 44, 330f, 2.2f, 330f);

            float speed = schedule.getLatestSpeed();
            float gap = speed == 330f ? 1.5f : 3f;

            if (schedule.getLength() <= 3)
            {
                BatchShape shape = BatchRow(3, 4, 10, 3, 6, out int count);
                if (shape == BatchShape.Alternating) AlternatingBatch(count, gap, 2);
                else if (shape == BatchShape.Mixed)
                {
                    // Marked slots are always the burnt pizza, so the mixed rule draws only on the unmarked ones.
                    int m = Coin();
                    // The inner coin is tossed only for unmarked slots, giving kind 2 or 0.
                    for (int i = 0; i < count; i++) QueueSlot(i, count, Marked(i, m) ? 1 : (Coin() == 1 ? 2 : 0), gap);
                }
                else
                {
                    for (int i = 0; i < count; i++) QueueSlot(i, count, Floor(3), gap);
                }
            }

            LevelUp(75, 280f);
        }

        public void level3()
        {
            int ep = effectivePoints;
            if (!SpeedUp(ep > 80, 310f, 1.75f, 310f)
                && !SpeedUp(ep > 94, 340f, 1.75f, 340f))
                SpeedUp(ep > 119, 370f, 1.75f, 370f);

            float speed = schedule.getLatestSpeed();
            float gap = speed == 340f ? 1.5f : speed == 370f ? 1f : 3f;

            if (schedule.getLength() <= 3)
            {
                BatchShape shape = BatchRow(3, 4, 10, 3, 6, out int count);
                if (shape == BatchShape.Alternating) AlternatingBatch(count, gap, 4);
                else if (shape == BatchShape.Mixed) MixedBatch(count, gap, 2, 3, 2);
                else
                {
                    for (int i = 0; i < count; i++) QueueSlot(i, count, i < count - 1 ? Floor(5) : GoodOr(3, 2), gap);
                }
            }

            // A score of 155 already passes level 4's first row (above 154), so the 120 set here
            // soon gives way to 360.
            LevelUp(155, 120f);
        }

        /// <summary>Single pizzas, one per refill, each followed by the whole gap.</summary>
        public void level4()
        {
            int ep = effectivePoints;
            if (!SpeedUp(ep > 154, 360f, 1.75f, 360f)
                && !SpeedUp(ep >= 180, 390f, 1.75f, 390f))
                SpeedUp(ep > 206, 420f, 1.75f, 420f);

            float gap = schedule.getLatestSpeed() == 390f ? 1f : 1.5f;

            if (schedule.getLength() <= 1)
            {
                int kind = 0;
                // With even coins, kind 0 comes half the time, kind 5 a quarter, and kinds 1 to 4
                // one time in sixteen each.
                if (Coin() == 1) kind = Coin() == 1 ? 5 : 1 + Floor(4);
                schedule.addPizza(gap, kind);
            }

            LevelUp(277, 240f);
        }

        public void level5()
        {
            int ep = effectivePoints;
            // The second row tests for below 300 but queues 320.
            if (!SpeedUp(ep > 299, 270f, 2.7f, 270f)) SpeedUp(ep > 332, 300f, 2.7f, 320f);

            float speed = schedule.getLatestSpeed();
            // Covers both raised speeds, 270 and 320; only the opening 240 gets 1.5.
            float gap = speed >= 270f ? 1f : 1.5f;

            if (schedule.getLength() <= 3)
            {
                int count;
                // The last row serves 320, which matches neither test.
                BatchShape shape = speed == 240f ? BatchRow(3, 2, 10, 4, 8, out count)
                    : speed == 270f ? BatchRow(3, 3, 12, 4, 8, out count)
                    : BatchRow(3, 4, 11, 3, 6, out count);

                if (shape == BatchShape.Alternating) TwoRunAlternation(count, gap, 5, 6, 2);
                else if (shape == BatchShape.Mixed) MixedBatch(count, gap, 5, 6, 2);
                else
                {
                    for (int i = 0; i < count; i++) QueueSlot(i, count, GoodOr(3, 2), gap);
                }
            }

            LevelUp(425, 230f);
        }
    }
}
