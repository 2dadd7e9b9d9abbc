using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using System.Runtime;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// The play scene headless in steady play: ten pizzas ride a slow belt upstream of the laser, the player fires once a
    /// second at nothing, the stage animates. Prints managed bytes per frame and frames per second.
    /// </summary>
    public static class PlayBench
    {
        public static void Run(TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir, Seed = 1 });
                host.renderer = new RecordingRenderBackend();
                host.Boot();
                host.LoadScene("game");
                host.Step(2);
                Game g = Game.world;
                // Ten fixed pizzas: the level director stays out so the belt holds just these.
                g.levelsOn = false;
                var ten = new PizzaEntity[10];
                for (int i = 0; i < ten.Length; i++)
                {
                    PizzaEntity p = PizzaPool.i.create().Init(i % 2 == 0 ? 0 : 5, 10f);
                    p.transform.localPosition = new Vector3(880f + 10f * i, FactoryStage.BeltY, 0f);
                    p.gameObject.SetActive(true);
                    g.addPizza(p);
                    ten[i] = p;
                }
                g.schedule.clear();
                // Slow enough that no pizza reaches the laser's windows while measuring: nothing scores,
                // so no displayed number changes.
                g.schedule.currentSpeed = 10f;
                g.setBeltSpeed(10f);
                GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

                void Play(int seconds)
                {
                    for (int s = 0; s < seconds; s++)
                    {
                        host.engine.input.KeyDown(KeyCode.Space);
                        host.engine.input.KeyUp(KeyCode.Space);
                        host.Step(60);
                    }
                }

                Play(10); // warm up: JIT, pools, first entries of every animator state
                for (int i = 0; i < ten.Length; i++) ten[i].transform.localPosition = new Vector3(880f + 10f * i, FactoryStage.BeltY, 0f);
                const int seconds = 20;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                Play(seconds);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int frames = seconds * 60;
                output.WriteLine("Play scene, steady play: " + g.pizzas.Count + " pizzas on the belt, " + host.engine.liveBehaviourCount + " live behaviours");
                output.WriteLine("  allocated per frame: " + (bytes / (double)frames).ToString("F1") + " bytes (goal: 0)");
                output.WriteLine("  frames per second:   " + (frames / sw.Elapsed.TotalSeconds).ToString("F0"));
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
