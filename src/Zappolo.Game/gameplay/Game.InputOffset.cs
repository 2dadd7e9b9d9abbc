using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The player's input offset in the tap step. With a positive offset the player's taps arrive late
    /// (display, audio or input lag), so a tap is judged against the pizzas as they stood that many
    /// milliseconds before it; with a negative one the judgement waits and reads the pizzas that much
    /// after the tap. The laser fires when the tap comes either way. With no offset none of this runs
    /// and a tap reads the pizzas where they are.
    /// </summary>
    public partial class Game
    {
        /// <summary>The offset this run judges with, from the player's setting when the run starts.</summary>
        public int inputOffsetMs;

        // Moments (game time) at which delayed taps are judged, oldest first.
        const int MaxPendingTaps = 16;
        readonly double[] pendingTaps = new double[MaxPendingTaps];
        int pendingCount;
        // While a tap is judged with an offset: the moment whose positions it reads; NaN otherwise.
        double judgeAt = double.NaN;
        // Two moments this close are the same frame.
        const double SameFrame = 1e-6;

        /// <summary>The tap step when an offset is set: the belt's positions are kept, due taps judged, a new tap fired.</summary>
        void OffsetTapStep(bool tap)
        {
            // The run's own clock: the same in a replay however long the program has been running.
            double now = runClock;
            RecordTrails(now);
            // A pause, a rewind or the end drops the taps still waiting: they belong to the play before it.
            if (finish || paused || rewind || Time.timeScale == 0f) pendingCount = 0;
            while (pendingCount > 0 && pendingTaps[0] <= now + SameFrame)
            {
                double at = pendingTaps[0];
                for (int i = 1; i < pendingCount; i++) pendingTaps[i - 1] = pendingTaps[i];
                pendingCount--;
                JudgeAt(at);
                // A tap judged just now may have cost a life and started a rewind: the rest wait no more.
                if (finish || rewind) pendingCount = 0;
            }

            if (!tap || finish) return;
            if (paused || rewind || Time.timeScale == 0f) return;
            double judged = now - inputOffsetMs / 1000.0;
            FireLaser();
            if (judged <= now + SameFrame) JudgeAt(judged);
            else if (pendingCount < MaxPendingTaps) pendingTaps[pendingCount++] = judged;
        }

        void JudgeAt(double at)
        {
            judgeAt = at;
            try { JudgeTap(); }
            finally { judgeAt = double.NaN; }
        }

        /// <summary>The local x a tap judges a pizza by: where it stood at the judged moment.</summary>
        float JudgedX(PizzaEntity p)
        {
            if (double.IsNaN(judgeAt) || p.trail == null || p.trail.samples == 0) return p.transform.localPosition.X;
            return p.trail.At(judgeAt);
        }

        void RecordTrails(double now)
        {
            for (int i = 0; i < pizzas.Count; i++)
            {
                PizzaEntity p = pizzas[i];
                p.trail ??= new PositionTrail();
                p.trail.Record(now, p.transform.localPosition.X);
            }
        }
    }
}
