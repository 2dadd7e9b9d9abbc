namespace Zappolo
{
    /// <summary>
    /// Where one pizza stood along the belt over the last moments: its local x sampled once a frame
    /// on game time, in a ring. Taps judged with an input offset read a pizza's position at a moment
    /// between two frames from here. Samples closer than <see cref="MinSpacing"/> replace the last one,
    /// so the ring reaches back at least <see cref="Length"/> ms at any frame rate.
    /// </summary>
    public sealed class PositionTrail
    {
        public const int Length = 192;
        public const double MinSpacing = 0.001;
        // Two samples this close are the same moment (frame times are sums of doubles).
        const double SameMoment = 1e-6;

        readonly double[] times = new double[Length];
        readonly float[] xs = new float[Length];
        int newest = -1;
        int count;

        public int samples => count;

        public void Clear()
        {
            newest = -1;
            count = 0;
        }

        /// <summary>The pizza stood at <paramref name="x"/> at game time <paramref name="time"/>.</summary>
        public void Record(double time, float x)
        {
            if (count > 0 && time - times[newest] < MinSpacing)
            {
                times[newest] = time;
                xs[newest] = x;
                return;
            }
            newest = (newest + 1) % Length;
            times[newest] = time;
            xs[newest] = x;
            if (count < Length) count++;
        }

        /// <summary>
        /// Its x at game time <paramref name="time"/>: a sample's own value at a sample's moment, a
        /// straight line between the two samples around any other, the newest after the last sample and
        /// the oldest before the first (a pizza released since stood at the belt's start).
        /// </summary>
        public float At(double time)
        {
            if (count == 0) return float.NaN;
            int i = newest;
            if (time >= times[i] - SameMoment) return xs[i];
            for (int k = 1; k < count; k++)
            {
                int older = (newest - k + Length) % Length;
                double t0 = times[older];
                if (time <= t0 + SameMoment && time >= t0 - SameMoment) return xs[older];
                if (time > t0)
                {
                    double t1 = times[i];
                    double f = (time - t0) / (t1 - t0);
                    return (float)(xs[older] + (xs[i] - xs[older]) * f);
                }
                i = older;
            }
            return xs[i];
        }
    }
}
