using System;
using System.Globalization;
using System.IO;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// The whole loop of screens, title → play → score table → title, many times over, driven by the keys a
    /// player would press (the run is ended by its own game-over path). Prints live objects, live behaviours
    /// and the managed heap after a full collection, so growth from loop to loop shows.
    /// </summary>
    public static class SceneLoopBench
    {
        public const int Loops = 200;

        public static void Run(TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir, Seed = 1 });
                host.Boot();
                Preferences.SetInt("TutorialShown", 1);
                host.Step(3);
                output.WriteLine("Screen loop, title -> game -> highscores -> title, " + Loops + " times:");
                for (int loop = 1; loop <= Loops; loop++)
                {
                    if (!Once(host))
                    {
                        output.WriteLine("  loop " + loop + ": stuck in '" + host.ActiveScene + "'");
                        return;
                    }
                    if (loop == 1 || loop == 10 || loop % 50 == 0)
                    {
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        GC.Collect();
                        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                            "  after loop {0,3}: {1} live objects, {2} live behaviours, managed heap {3:F2} MB, log {4} lines",
                            loop, host.engine.liveObjectCount, host.engine.liveBehaviourCount, GC.GetTotalMemory(false) / (1024.0 * 1024.0), host.Log.Count));
                    }
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>One pass through the three screens, back on the title; false when a screen never came.</summary>
        public static bool Once(HeadlessHost host)
        {
            host.PressKey("Return"); // PLAY is selected on the title
            if (!Until(host, "game")) return false;
            host.StepSeconds(1);
            Game.world.gameOver();
            if (!Until(host, "highscores")) return false;
            host.StepSeconds(0.5);
            // Once both pacing clocks allow it, an interstitial opens as a run ends and holds the back key
            // until its close button shows: close it the way a player would.
            for (int i = 0; i < 1200 && Zappolo.Standins.HouseAdCard.Current != null; i++)
            {
                host.PressKey("Escape");
                host.Step();
            }
            host.PressKey("Escape");
            if (!Until(host, "title")) return false;
            // The wipe has gone and PLAY has the selection again.
            host.StepSeconds(0.6);
            return true;
        }

        static bool Until(HeadlessHost host, string scene)
        {
            for (int i = 0; i < 600; i++)
            {
                if (host.ActiveScene == scene) return true;
                host.Step();
            }
            return false;
        }
    }
}
