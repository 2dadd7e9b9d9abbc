using System;
using System.Diagnostics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Notices a sped-up game clock: over windows of about a second it compares how far the real-time
    /// game clock (<see cref="Time.unscaledTimeAsDouble"/>) moved with how far the wall clock moved. Two
    /// windows in a row with the game clock more than 1.3 times faster raise
    /// <see cref="speedHackDetected"/>; after that it stays quiet for 10 s of wall time. Off unless
    /// <see cref="HostOptions.SpeedHackDetection"/> is set (headless frames are not wall-clock paced).
    /// </summary>
    public static class SpeedHackDetector
    {
        internal const double WindowSeconds = 1.0;
        internal const double ToleratedRatio = 1.3;
        internal const int WindowsToDetect = 2;
        internal const double RearmSeconds = 10.0;

        static readonly Func<double> stopwatchSeconds = ReadStopwatch;

        /// <summary>The wall clock in seconds; tests replace it.</summary>
        internal static Func<double> wallClock = stopwatchSeconds;

        static bool enabledSet;
        static bool enabledValue;
        static bool windowOpen;
        static double windowGameStart;
        static double windowWallStart;
        static int fastWindows;
        static double quietUntil = double.NegativeInfinity;

        /// <summary>Raised once per detection, on the main thread at the start of a frame.</summary>
        public static event Action speedHackDetected;

        /// <summary>Whether the check runs; starts as the host's <see cref="HostOptions.SpeedHackDetection"/>.</summary>
        public static bool enabled
        {
            get
            {
                if (!enabledSet)
                {
                    enabledSet = true;
                    enabledValue = Engine.current != null && Engine.current.options.SpeedHackDetection;
                }
                return enabledValue;
            }
            set
            {
                enabledSet = true;
                if (value != enabledValue) windowOpen = false;
                enabledValue = value;
            }
        }

        /// <summary>How many times a speed hack was detected in this engine run.</summary>
        public static int detections { get; private set; }

        internal static void Tick()
        {
            if (!enabled) return;
            double game = Time.unscaledTimeAsDouble;
            double wall = wallClock();
            if (!windowOpen)
            {
                OpenWindow(game, wall);
                return;
            }
            double gameElapsed = game - windowGameStart;
            double wallElapsed = wall - windowWallStart;
            // A window closes after a second of either clock, so a game clock that races ahead of a
            // near-frozen wall clock is still judged.
            if (gameElapsed < WindowSeconds && wallElapsed < WindowSeconds) return;
            bool fast = gameElapsed > ToleratedRatio * wallElapsed;
            OpenWindow(game, wall);
            if (wall < quietUntil) { fastWindows = 0; return; }
            fastWindows = fast ? fastWindows + 1 : 0;
            if (fastWindows < WindowsToDetect) return;
            fastWindows = 0;
            quietUntil = wall + RearmSeconds;
            detections++;
            Log.Warning("The game clock runs faster than the wall clock: speed hack suspected");
            try { speedHackDetected?.Invoke(); }
            catch (Exception e) { Log.Error("A speed-hack handler failed: " + e); }
        }

        static void OpenWindow(double game, double wall)
        {
            windowOpen = true;
            windowGameStart = game;
            windowWallStart = wall;
        }

        static double ReadStopwatch() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

        [ResetStatics]
        internal static void Reset()
        {
            wallClock = stopwatchSeconds;
            enabledSet = false;
            enabledValue = false;
            windowOpen = false;
            windowGameStart = 0;
            windowWallStart = 0;
            fastWindows = 0;
            quietUntil = double.NegativeInfinity;
            detections = 0;
            speedHackDetected = null;
        }
    }
}
