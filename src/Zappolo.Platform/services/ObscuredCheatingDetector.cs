using System;
using System.Threading;

namespace Zappolo.Platform
{
    /// <summary>
    /// Tells the game that a tamper-resistant value was changed in memory behind its back (its hidden
    /// value and its check copy disagree). Raised once per engine run.
    /// </summary>
    public static class ObscuredCheatingDetector
    {
        static int raised;

        /// <summary>Raised the first time a poked value is read.</summary>
        public static event Action detected;

        public static bool isCheatingDetected => Volatile.Read(ref raised) != 0;

        internal static void Report()
        {
            if (Interlocked.Exchange(ref raised, 1) != 0) return;
            Log.Warning("A protected value was changed in memory; the checked copy is used");
            try { detected?.Invoke(); }
            catch (Exception e) { Log.Error("A cheating-detected handler failed: " + e); }
        }

        [ResetStatics]
        internal static void Reset()
        {
            raised = 0;
            detected = null;
        }
    }
}
