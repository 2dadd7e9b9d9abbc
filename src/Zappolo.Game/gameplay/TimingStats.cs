using System;

namespace Zappolo
{
    /// <summary>Count, mean and spread (standard deviation over the zaps counted) of a set of offsets, kept as running sums.</summary>
    public struct TimingStats
    {
        public int count;
        double sum, sumOfSquares;

        public void Add(float value)
        {
            count++;
            sum += value;
            sumOfSquares += (double)value * value;
        }

        /// <summary>0 when nothing was counted.</summary>
        public float mean => count == 0 ? 0f : (float)(sum / count);

        /// <summary>The standard deviation of the counted offsets (of the zaps themselves, not an estimate of a wider set); 0 for fewer than two.</summary>
        public float spread
        {
            get
            {
                if (count < 2) return 0f;
                double m = sum / count;
                double v = sumOfSquares / count - m * m;
                return v <= 0 ? 0f : (float)Math.Sqrt(v);
            }
        }
    }
}
