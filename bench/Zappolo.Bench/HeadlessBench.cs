/*
 * Builds a scene of 120 spinning, pulsing sprites and 20 labels, then steps it without a window to
 * see what a frame costs. Run boots the host, which calls Build through the registered scene,
 * warms it up, and only then reads the allocation counter and clock around the measured frames.
 * Build leaves its component count in a static field that Run prints.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using System.Runtime;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// A busy scene run headless: a few hundred live components (sprites that spin and bob, looping
    /// animators, texts) drawn every frame into a recording backend. Prints the managed bytes allocated
    /// per frame in steady state and the frames per second.
    /// </summary>
    public static class HeadlessBench
    {
        public sealed class Spinner : Behaviour
        {
            public float speed;
            public float phase;
            protected override void Update()
            {
                Vector3 e = transform.localEulerAngles;
                e.Z += speed * Time.deltaTime;
                transform.localEulerAngles = e;
                Vector3 p = transform.localPosition;
                // The sine is added to the current position each frame, so 0.5 limits one frame's
                // step, not the height of the whole bob.
                p.Y += MathF.Sin(Time.time * 3f + phase) * 0.5f;
                transform.localPosition = p;
            }
        }

        /// <summary>
        /// Set by Build, so it is only meaningful after Boot: 1 camera + 120 × 3 + 20 labels = 381.
        /// </summary>
        public static int components;

        static void Build()
        {
            new GameObject("Camera").AddComponent<Camera>();
            Sprite pizza = Resources.LoadSprite("pizza/pizza_good");
            // Starts and ends at scale 1, so the loop has no jump. All 120 animators share this
            // one clip.
            var pulse = new AnimationClip("pulse", 1f, true)
                .SetCurve("", AnimProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1))
                .SetCurve("", AnimProperty.ScaleY, new Keyframe(0, 1), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1));
            components = 1;
            for (int i = 0; i < 120; i++)
            {
                var go = new GameObject("Pizza " + i);
                // Twelve columns by ten rows: i = 13 lands in column 1, row 1, at (-500, -240).
                go.transform.localPosition = new Vector3(-600 + (i % 12) * 100, -300 + (i / 12) * 60, 0);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = pizza;
                // Neighbours get different orders, 0 to 6, so drawing has to sort them.
                sr.sortingOrder = i % 7;
                var spin = go.AddComponent<Spinner>();
                // Speed and phase differ per sprite, so no two move in step.
                spin.speed = 30 + i;
                spin.phase = i;
                var anim = go.AddComponent<Animator>();
                anim.AddState("pulse", pulse);
                anim.defaultState = "pulse";
                components += 3;
            }
            for (int i = 0; i < 20; i++)
            {
                var t = new GameObject("Label " + i).AddComponent<TextMesh>();
                t.text = "<color=#FFCC40FF>Score</color> " + i;
                t.transform.localPosition = new Vector3(-500 + i * 50, 300, 0);
                components++;
            }
        }

        public static void Run(TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                // Declared inside the try, so the host is disposed before the finally block
                // deletes its data directory.
                using var host = new HeadlessHost(new HostOptions { DataDirectory = dir }, e => e.RegisterScene("bench", Build), "bench");
                host.renderer = new RecordingRenderBackend();
                host.Boot();
                // Holds back blocking full collections during the timing. The setting is
                // process-wide and stays after Run returns.
                GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
                host.Step(600); // warm up: JIT, caches, pools
                const int frames = 3000;
                // Counts this thread's allocations only. The Stopwatch made next falls inside the
                // count, but spread over 3000 frames it rounds to 0.0.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Step(frames);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                output.WriteLine("Headless busy scene: " + components + " components, " + host.engine.liveBehaviourCount + " live behaviours");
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
