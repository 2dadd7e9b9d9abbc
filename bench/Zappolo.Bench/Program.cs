using System;

namespace Zappolo.Bench
{
    /// <summary>
    /// Prints the engine's and the desktop program's performance figures. It measures; it never asserts.
    /// The desktop figures need a display (run under xvfb-run on a machine without one); `--headless`
    /// skips them.
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            // The figures are of play, not of the player's consent question: the GDPR module stays off.
            Zappolo.Platform.HostOptions.DefaultSettings["VorloConfig.m_UsesVorloGDPR"] = "false";
            // Nor of signing in: a fresh data folder's automatic sign-in would open the game service's sheet.
            Vorlo.VorloSocial.autoInitializeInThisProcess = false;
            if (DesktopBareModes.TryRunBareMode(args, out int code)) return code;
            if (args.Length > 0 && args[0] == "--busy-desktop") return BusyBench.RunDesktopChild(args);
            if (args.Length > 0 && args[0] == "--idle-desktop") return IdleBench.RunDesktopChild(args);
            if (args.Length > 0 && args[0] == "--screens") return ScreenCompare.Shoot(args, Console.Out);
            if (args.Length > 0 && args[0] == "--compare-screens") return ScreenCompare.Compare(args, Console.Out);
            if (args.Length > 0 && args[0] == "--screen-loop") { SceneLoopBench.Run(Console.Out); return 0; }
            if (args.Length > 0 && args[0] == "--pizza-sheet") return PizzaSheet.Run(args, Console.Out);
            if (args.Length > 0 && args[0] == "--render-audio") return AudioRender.Run(args, Console.Out);
            if (args.Length > 0 && args[0] == "--server-load") return ServerBench.Run(args, Console.Out);
            if (args.Length > 0 && args[0] == "--slogans") { SloganBench.Run(Console.Out); return 0; }
            if (args.Length > 0 && args[0] == "--leaderboard") return LeaderboardBench.Run(Console.Out);
            if (args.Length > 0 && args[0] == "--replays") return ReplayBench.Run(args, Console.Out);
            bool headlessOnly = Array.IndexOf(args, "--headless") >= 0;
            HeadlessBench.Run(Console.Out);
            PlayBench.Run(Console.Out);
            LevelBench.Run(Console.Out);
            BusyBench.Run(Console.Out);
            SceneLoopBench.Run(Console.Out);
            int exit = 0;
            if (headlessOnly) { }
            else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
                Console.Out.WriteLine("Desktop figures skipped: no display (run under xvfb-run)");
            else exit = DesktopBench.Run(Console.Out);
            DesktopBench.goals.Print(Console.Out);
            return exit;
        }
    }
}
