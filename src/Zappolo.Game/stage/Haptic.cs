using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Vibration in reply to play and to buttons, scaled by the player's haptics setting: the multiplier
    /// is twice "Haptic" (1 at the default 0.5), and a setting of zero silences every call. Lengths are
    /// whole milliseconds and strengths whole steps up to 255, both truncated.
    /// </summary>
    public static class Haptic
    {
        /// <summary>The preference that holds the haptics strength.</summary>
        public const string hapticMultiplier = "Haptic";
        public const float DefaultStrength = 0.5f;
        public const int MaxAmplitude = 255;

        // The mistake's buzz pattern is rebuilt in place so a mistake allocates nothing.
        static readonly long[] mistakePattern = new long[14];

        /// <summary>Twice the "Haptic" setting.</summary>
        public static float getMult() => 2f * Preferences.GetFloat(hapticMultiplier, DefaultStrength);

        /// <summary>A defective pizza hit, with the combo after the hit.</summary>
        public static void zapHit(float combo)
        {
            float m = getMult();
            if (m <= 0f) return;
            Vibration.Vibrate((long)((combo * 3.5f * m + 35f) * 0.5f), Cap(combo * 17.5f * m + 25f));
        }

        /// <summary>A shot that hit nothing.</summary>
        public static void zapMiss(float combo)
        {
            float m = getMult();
            if (m <= 0f) return;
            Vibration.Vibrate((long)((combo * 2.5f * m + 25f) * 0.5f), Cap(combo * 10f * m + 15f));
        }

        /// <summary>A zapped good pizza or a defective one that got through: one long buzz, then six short ones.</summary>
        public static void mistake()
        {
            float m = getMult();
            if (m <= 0f) return;
            long shortBuzz = (long)(m * 100f * 0.5f);
            mistakePattern[0] = 0;
            mistakePattern[1] = (long)(m * 600f * 0.5f);
            mistakePattern[2] = 100;
            for (int i = 3; i < mistakePattern.Length; i += 2)
            {
                mistakePattern[i] = shortBuzz;
                if (i + 1 < mistakePattern.Length) mistakePattern[i + 1] = 50;
            }
            Vibration.Vibrate(mistakePattern, -1);
        }

        /// <summary>A good pizza let through.</summary>
        public static void correct()
        {
            float m = getMult();
            if (m <= 0f) return;
            Vibration.Vibrate((long)(m * 25f * 0.5f), (int)(m * 25f));
        }

        /// <summary>A button press (menu buttons, the tutorial's button, the haptics slider).</summary>
        public static void button()
        {
            float m = getMult();
            if (m <= 0f) return;
            Vibration.Vibrate((long)(m * 50f * 0.5f), (int)(m * 25f));
        }

        static int Cap(float amplitude)
        {
            int a = (int)amplitude;
            return a > MaxAmplitude ? MaxAmplitude : a;
        }
    }
}
