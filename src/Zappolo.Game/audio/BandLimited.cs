namespace Zappolo
{
    /// <summary>
    /// Square and saw oscillators with their jumps smoothed over one sample (polynomial band-limited
    /// steps). Plain square and saw waves fold their upper harmonics back down as a gritty whine above
    /// a few hundred hertz; these stay clean for the cost of a couple of comparisons.
    /// Phases are in cycles (0…1); <c>dt</c> is the phase step per sample (frequency / sample rate).
    /// </summary>
    public static class BandLimited
    {
        /// <summary>The correction for a unit upward step at phase 0, spread over the samples either side of it.</summary>
        static double Blep(double t, double dt)
        {
            if (t < dt)
            {
                t /= dt;
                return t + t - t * t - 1.0;
            }
            if (t > 1.0 - dt)
            {
                t = (t - 1.0) / dt;
                return t * t + t + t + 1.0;
            }
            return 0.0;
        }

        /// <summary>Rises from −1 to 1 over each cycle.</summary>
        public static float Saw(double phase, double dt) => (float)(2.0 * phase - 1.0 - Blep(phase, dt));

        /// <summary>+1 for the first <paramref name="duty"/> of each cycle, −1 for the rest.</summary>
        public static float Square(double phase, double dt, double duty)
        {
            double naive = phase < duty ? 1.0 : -1.0;
            double fall = phase - duty;
            if (fall < 0.0) fall += 1.0;
            return (float)(naive + Blep(phase, dt) - Blep(fall, dt));
        }
    }
}
