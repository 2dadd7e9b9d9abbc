namespace Zappolo
{
    /// <summary>
    /// Levels 6 to 9 (single pizzas, and level 7's batches), level 10 serving every level from 10 on,
    /// and <see cref="levelUp10plus"/>, which tunes each endless level when it begins.
    /// </summary>
    public partial class Game
    {
        public void level6()
        {
            int ep = effectivePoints;
            if (!SpeedUp(ep >= 450, 270f, 2.7f, 270f)) SpeedUp(ep >= 512, 300f, 1.75f, 300f);

            float speed = schedule.getLatestSpeed();
            float gap = speed == 270f ? 0.3f : speed == 300f ? 0.1f : 0.4f;

            if (schedule.getLength() <= 1) QueueSingle(gap, Coin() == 1 ? FromTwoRuns(1, 7, 8, 3) : 0);

            LevelUp(657, 300f);
        }

        public void level7()
        {
            int ep = effectivePoints;
            if (!SpeedUp(ep > 699, 330f, 1.75f, 330f)) SpeedUp(ep > 756, 360f, 1.75f, 360f);

            float speed = schedule.getLatestSpeed();
            float gap = speed == 330f ? 1f : 1.5f;

            if (schedule.getLength() <= 3)
            {
                int count;
                BatchShape shape = speed == 300f ? BatchRow(3, 2, 11, 4, 8, out count)
                    : speed == 330f ? BatchRow(3, 3, 13, 4, 8, out count)
                    : BatchRow(3, 4, 12, 3, 6, out count);

                if (shape == BatchShape.Alternating) TwoRunAlternation(count, gap, 10, 11, 4);
                else if (shape == BatchShape.Mixed) MixedBatch(count, gap, 10, 11, 4);
                else
                {
                    for (int i = 0; i < count; i++)
                    {
                        bool last = i == count - 1;
                        // The second run starts at kind 10 for every pizza but the last, which keeps to 11 to 14.
                        int kind = Coin() == 1 ? FromTwoRuns(1, 10, last ? 11 : 10, last ? 4 : 5) : 0;
                        // A defective last pizza keeps the batch's spacing; only a good one brings the gap.
                        schedule.addPizza(last && kind == 0 ? gap : InBatchSpacing(), kind);
                    }
                }
            }

            LevelUp(966, 300f);
        }

        public void level8()
        {
            int ep = effectivePoints;
            if (!SpeedUp(ep > 1015, 330f, 1.75f, 330f)) SpeedUp(ep > 1082, 340f, 1.75f, 340f);

            float speed = schedule.getLatestSpeed();
            float gap = speed == 330f ? 0.1f : speed == 340f ? 0.05f : 0.2f;

            if (schedule.getLength() <= 3) QueueSingle(gap, Coin() == 1 ? FromTwoRuns(15, 4, 1, 14) : 0);

            LevelUp(1400, 390f);
        }

        public void level9()
        {
            int ep = effectivePoints;
            if (!SpeedUp(ep >= 1620, 420f, 1.75f, 420f)) SpeedUp(ep >= 1760, 470f, 1.75f, 470f);

            const float gap = 0.15f;

            if (schedule.getLength() <= 3) QueueSingle(gap, GoodOr(1, 19));

            if (ep >= 2500)
            {
                // Down to 210 for an extra life and a 3 s breather, then the first endless level's speed.
                schedule.clearAndDelay(0.7f);
                schedule.addSpeedChange(0f, 210f);
                schedule.addLife(3f);
                level = 10;
                levelUp10plus();
                if (text) text.setLevel(10);
            }
        }

        /// <summary>Tunes the level just begun (10 or later): its type, three speeds and three gaps, and queues its base speed.</summary>
        public void levelUp10plus()
        {
            int L = level;
            levelType = Floor(3);
            switch (levelType)
            {
                case 0:
                    TuneEndless(60f * L - 120f, 30f, 1.5f, 0.75f, 2f, 3f, 1f, 3f);
                    // A batch level queues its base speed twice: once here and once with the others below.
                    schedule.addSpeedChange(0f, speed1);
                    break;
                case 1: TuneEndless(60f * L - 70f, 30f, 0.4f, 0.85f, 4f, 5f, 3f, 4f); break;
                default: TuneEndless(40f * L - 20f, 20f, 0.1f, 0.75f, 1f, 2f, 1f, 4f); break;
            }
            schedule.addSpeedChange(0f, speed1);
        }

        /// <summary>
        /// Sets the three speeds of an endless level, <paramref name="step"/> apart from <paramref name="first"/>, and its
        /// three spacings: <paramref name="spacing"/> times <paramref name="shrink"/> once for each level past 10, then each
        /// spacing the one before it times a fraction. A fraction is multiplied then divided, one rounding at a time, so the
        /// figures of every level stay the ones the player has always had.
        /// </summary>
        void TuneEndless(float first, float step, float spacing, float shrink, float num2, float den2, float num3, float den3)
        {
            speed1 = first;
            speed2 = first + step;
            speed3 = first + 2f * step;
            int steps = level - 10;
            for (int i = 0; i < steps; i++) spacing *= shrink;
            spacing1 = spacing;
            spacing2 = spacing1 * num2 / den2;
            spacing3 = spacing2 * num3 / den3;
        }

        /// <summary>The step of level 10 and of every level after it.</summary>
        public void level10()
        {
            int L = level;
            int ep = effectivePoints;
            int span = 375 * (L - 10);
            if (!SpeedUp(ep >= 2625 + span, speed2, 1.75f, speed2)) SpeedUp(ep >= 2750 + span, speed3, 1.75f, speed3);

            float speed = schedule.getLatestSpeed();
            float w = speed == speed2 ? spacing2 : speed == speed3 ? spacing3 : spacing1;

            if (schedule.getLength() <= 3)
            {
                if (levelType != 0) QueueSingle(w, GoodOr(1, 19));
                else
                {
                    // The row has no mixed shape; the phase coin is drawn whichever shape was rolled.
                    BatchShape shape = BatchRow(3, 4, 3, 1, 1, out int count);
                    int m = Coin();
                    // The extra wait inside a batch shrinks by 5 ms a level and is gone from level 15.
                    float j = L >= 15 ? 0f : 0.005f * (15 - L);
                    for (int i = 0; i < count; i++)
                    {
                        int kind;
                        if (shape == BatchShape.Random) kind = GoodOr(1, 19);
                        else if (Marked(i, m)) kind = Floor(20);
                        // Unmarked slots are good three times in four.
                        else kind = Floor(4) == 3 ? 1 + Floor(19) : 0;
                        schedule.addPizza((i < count - 1 ? j : w) + OneWidth(), kind);
                    }
                }
            }

            if (ep >= 2875 + span)
            {
                schedule.clearAndDelay(0.7f);
                level = L + 1;
                levelUp10plus();
                if (text) text.setLevel(L + 1);
            }
        }
    }
}
