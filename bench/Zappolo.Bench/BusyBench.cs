using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime;
using Zappolo.Desktop;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// The play scene in its busiest moment (see <see cref="BusyDriver"/>): managed bytes per frame headless,
    /// and — as the child mode "--busy-desktop FRAMES" — the desktop window's frame CPU time in that moment,
    /// which the desktop half of the benchmark sets against a bare loop drawing as many quads.
    /// </summary>
    public static class BusyBench
    {
        public const string Scene = "busiest";
        /// <summary>Frames the desktop child runs before its figures start (JIT, texture uploads, pools).</summary>
        public const int WarmUpFrames = 240;

        public static void Register(Engine engine) => engine.RegisterScene(Scene, Build);

        static void Build()
        {
            GameScene.Build();
            new GameObject("Busy Driver").AddComponent<BusyDriver>();
        }

        public static void Run(TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = new HeadlessHost(new HostOptions { DataDirectory = dir, Seed = 1 }, e =>
                {
                    ZappoloApp.Register(e);
                    Register(e);
                }, Scene);
                host.renderer = new RecordingRenderBackend();
                host.Boot();
                GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
                host.Step(600); // warm up: JIT, pools, every animator state and particle buffer
                const int frames = 1200;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Step(frames);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                output.WriteLine("Play scene, busiest moment (combo 10, beam and arcs, both smoke plumes, outage, TV swooping, ten pizzas): "
                    + host.engine.liveBehaviourCount + " live behaviours");
                output.WriteLine("  allocated per frame: " + (bytes / (double)frames).ToString("F1", CultureInfo.InvariantCulture) + " bytes (goal: 0)");
                output.WriteLine("  frames per second:   " + (frames / sw.Elapsed.TotalSeconds).ToString("F0", CultureInfo.InvariantCulture));
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>The desktop window on the busiest scene; prints the desktop's frame CPU line.</summary>
        public static int RunDesktopChild(string[] args)
        {
            if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 2)
            {
                Console.Error.WriteLine("usage: --busy-desktop FRAMES");
                return 2;
            }
            string dir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            DesktopOptions options = DesktopOptions.Parse(new[]
            {
                "--scene", Scene, "--fixed-step", "--seed", "1", "--data-dir", dir,
                "--frames", (frames + WarmUpFrames).ToString(CultureInfo.InvariantCulture),
            });
            using var host = new DesktopHost(options) { registerExtra = Register, extraScenes = new[] { Scene }, measureFromFrame = WarmUpFrames };
            return host.Run();
        }
    }
}
