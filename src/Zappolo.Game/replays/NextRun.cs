using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// What the next play scene plays: an ordinary run, the daily shift, or a recording played back.
    /// PLAY and DAILY SHIFT on the title choose the kind; PLAY AGAIN keeps it; a replay is taken once
    /// by the run it starts, and the kind chosen before it stays for the next PLAY AGAIN.
    /// </summary>
    public static class NextRun
    {
        /// <summary>The next run is the daily shift.</summary>
        public static bool daily;
        static RunRecording replay;
        /// <summary>The scene a replay goes back to when it ends or is left.</summary>
        public static string replayReturn = "highscores";
        /// <summary>Whether a replay starts at double speed.</summary>
        public static bool replayDoubleSpeed;

        public static void Ordinary() => daily = false;

        public static void Daily() => daily = true;

        /// <summary>The next play scene plays <paramref name="recording"/> back, then returns to <paramref name="from"/>.</summary>
        public static void Replay(RunRecording recording, string from)
        {
            replay = recording;
            replayReturn = from ?? "highscores";
        }

        public static bool replayPending => replay != null;

        /// <summary>The recording to play, once: a later play scene plays an ordinary run again.</summary>
        internal static RunRecording TakeReplay()
        {
            RunRecording r = replay;
            replay = null;
            return r;
        }

        [ResetStatics]
        static void ResetStatics()
        {
            daily = false;
            replay = null;
            replayReturn = "highscores";
            replayDoubleSpeed = false;
        }
    }
}
