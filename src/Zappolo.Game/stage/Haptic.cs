namespace Zappolo
{
    /// <summary>
    /// Vibration, in its minimal form: the run makes every call it will make, and none of them
    /// vibrates yet; the device's vibrator is reached when the vibration layer exists.
    /// </summary>
    public static class Haptic
    {
        /// <summary>The preference that holds the haptics strength.</summary>
        public const string hapticMultiplier = "Haptic";

        /// <summary>A defective pizza hit, with the combo after the hit.</summary>
        public static void zapHit(float combo) { }

        /// <summary>A shot that hit nothing.</summary>
        public static void zapMiss(float combo) { }

        /// <summary>A zapped good pizza or a defective one that got through.</summary>
        public static void mistake() { }

        /// <summary>A good pizza let through.</summary>
        public static void correct() { }

        public static void button() { }
    }
}
