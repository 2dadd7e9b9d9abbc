using System;
using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// A headless host on a scene "run": the full play stage with a run wired by RunBuilder, plus a UI
    /// button at the screen's centre. The game's own scenes are registered too, so the end of a run has
    /// somewhere to go.
    /// </summary>
    internal sealed class RunFixture : IDisposable
    {
        public const string Scene = "run";

        readonly TempDir dir;
        readonly bool levels;
        public readonly HeadlessHost host;
        public PlayStageRefs stage;
        /// <summary>Every analytics event sent: name and parameters (null without).</summary>
        public readonly List<(string name, Dictionary<string, string> parameters)> events = new List<(string, Dictionary<string, string>)>();

        /// <param name="introPassed">Whether the install has seen the intro (skips it, as on any later run).</param>
        /// <param name="clearScript">Empties the opening events after the first frame, so a test queues its own.</param>
        /// <param name="levels">Whether the level director stocks the queue; off, the run plays only what the test queues.</param>
        /// <param name="beforeBoot">Runs once the host has loaded the data folder, before the scene is built (preferences the stage reads).</param>
        public RunFixture(bool introPassed = true, bool clearScript = true, Action<HostOptions> options = null, bool levels = false, Action beforeBoot = null)
        {
            this.levels = levels;
            dir = new TempDir();
            var o = new HostOptions { DataDirectory = dir.path };
            options?.Invoke(o);
            host = new HeadlessHost(o, e =>
            {
                ZappoloApp.Register(e);
                e.RegisterScene(Scene, Build);
            }, Scene);
            if (introPassed) Preferences.SetInt(RunGame.IntroPassedKey, 1);
            beforeBoot?.Invoke();
            FlurryManager.initialized = true;
            FlurryManager.eventSent += (n, p) => events.Add((n, p));
            host.Boot();
            host.Step();
            if (clearScript)
            {
                game.schedule.queue.Clear();
                game.schedule.delay = 0f;
            }
        }

        void Build()
        {
            stage = PlayStage.BuildStage();
            RunBuilder.BuildRun(null, stage).levelsOn = levels;
            Canvas ui = SceneKit.Canvas("Test UI", 50);
            RectTransform rt = SceneKit.Rect("Test Button", ui.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            Image img = SceneKit.Image(rt, null, Color.white);
            rt.gameObject.AddComponent<Button>().targetGraphic = img;
        }

        public RunGame game => RunGame.world;

        /// <summary>A pizza of a kind standing still on the belt at a local x, listed as released.</summary>
        public PizzaEntity Place(int type, float x, float speed = 0f)
        {
            PizzaEntity p = PizzaPool.i.create();
            p.Init(type, speed);
            p.transform.localPosition = new Vector3(x, FactoryStage.BeltY, 0f);
            p.gameObject.SetActive(true);
            game.addPizza(p);
            return p;
        }

        /// <summary>Space in the next frame, then that frame.</summary>
        public void Shoot()
        {
            host.PressKey("Space");
            host.Step();
        }

        public int lives => game.lives.live();

        public void Dispose()
        {
            host.Dispose();
            dir.Dispose();
        }
    }
}
