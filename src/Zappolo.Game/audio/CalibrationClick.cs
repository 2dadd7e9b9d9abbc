using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The calibration's beat: a short, dry wood-block click with a sharp attack, so the ear places it in
    /// time to a millisecond or two, in two pitches (the count-in and the beats that count). Pure
    /// computation: safe on a worker thread.
    /// </summary>
    public static class CalibrationClick
    {
        public const int SampleRate = AudioMixer.SampleRate;
        const float Seconds = 0.07f;

        public static AudioClip Beat() => AudioClip.Create("Calibration Beat", Samples(1568.0, 0.85f), 1, SampleRate);

        public static AudioClip CountIn() => AudioClip.Create("Calibration Count-in", Samples(1046.5, 0.6f), 1, SampleRate);

        static float[] Samples(double hz, float peak)
        {
            int n = (int)(Seconds * SampleRate);
            var s = new float[n];
            uint noise = 0x51C7A3u;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                // Full level within half a millisecond: the onset is the moment the player taps to.
                double attack = Math.Min(1.0, t / 0.0005);
                double body = Math.Exp(-t / 0.012);
                double ring = Math.Sin(2 * Math.PI * hz * t) + 0.45 * Math.Sin(2 * Math.PI * hz * 2.76 * t) * Math.Exp(-t / 0.004);
                noise = noise * 1664525u + 1013904223u;
                double tick = ((noise >> 8) / 8388608.0 - 1.0) * Math.Exp(-t / 0.0015);
                // The last milliseconds fade to silence so the clip cannot end on a click of its own.
                double tail = i > n - 64 ? (n - i) / 64.0 : 1.0;
                s[i] = (float)((ring * 0.8 + tick * 0.5) * attack * body * tail * peak);
            }
            return s;
        }
    }
}
