using System;
using System.Collections.Generic;
using System.Reflection;

namespace Zappolo.Platform
{
    /// <summary>
    /// The component engine: owns the scenes, the behaviours that take part in the frame, the routines,
    /// the clocks and input. A host (the desktop window or the headless host) creates one, lets the game
    /// register itself (its name, first scene, scenes, start-up operations and statics), boots it and calls
    /// <see cref="Frame"/> once per frame, telling it between frames about the screen and the input.
    /// </summary>
    public sealed class Engine
    {
        /// <summary>The engine of this process; one at a time.</summary>
        public static Engine current { get; private set; }

        public readonly HostOptions options;
        public readonly InputFeed input = new InputFeed();
        internal readonly SceneRegistry scenes;
        internal readonly RoutineScheduler routines;
        internal readonly List<Action> startup = new List<Action>();
        internal Func<string, bool> openUrlHandler;
        internal bool quitRequested;
        internal bool booted;
        bool disposed;

        // Behaviours that are enabled on active objects, in the order they were enabled.
        readonly List<Behaviour> live = new List<Behaviour>(256);
        // The live behaviours that override each per-frame hook, in the same order as in the live list: most
        // behaviours override one hook or none, so a pass need not touch the others at all.
        readonly List<Behaviour> liveUpdate = new List<Behaviour>(64);
        readonly List<Behaviour> liveAnimate = new List<Behaviour>(64);
        readonly List<Behaviour> liveLateUpdate = new List<Behaviour>(32);
        readonly List<Behaviour> liveFixedUpdate = new List<Behaviour>(32);
        readonly List<Behaviour> pendingStart = new List<Behaviour>(64);
        readonly List<EngineObject> destroyQueue = new List<EngineObject>(16);
        readonly List<EngineObject> destroyBatch = new List<EngineObject>(16);
        bool liveDirty;
        double fixedAccumulator;
        const int MaxFixedStepsPerFrame = 8;
        // The phases of a frame, in the order Frame runs them, each under the name the architecture
        // document lists it by; bound once, so a frame allocates nothing for them.
        readonly IReadOnlyList<string> phaseNames;
        readonly Action[] phases;
        double frameSeconds;
        Action frameRender;
        int phaseIndex = -1;

        /// <summary>The most frames one <see cref="Frame"/> call runs for a <see cref="frameDriver"/>.</summary>
        public const int MaxFramesPerCall = 64;

        /// <summary>
        /// What decides each frame's length and how many frames a call runs (null: the host, one frame a
        /// call). Set and cleared between frames or from inside one; a frame already begun keeps its length.
        /// </summary>
        public IFrameDriver frameDriver { get; set; }

        /// <summary>The name of the frame phase running now (one of <see cref="framePhases"/>), or null between frames.</summary>
        public string currentPhase => phaseIndex >= 0 ? phaseNames[phaseIndex] : null;

        public Engine(HostOptions options)
        {
            if (options == null) throw new ArgumentNullException(nameof(options));
            if (string.IsNullOrEmpty(options.DataDirectory)) throw new ArgumentException("HostOptions.DataDirectory is required");
            if (current != null && !current.disposed)
            {
                current.Dispose();
            }
            this.options = options;
            current = this;
            Log.Open(options.DataDirectory, options.EchoLog);
            StaticsReset.ResetAll();
            RandomSource.Configure(options.Seed, options.Random);
            Screen.Set(options.ScreenWidth, options.ScreenHeight);
            Vibration.Configure(options.VibrationApiLevel);
            scenes = new SceneRegistry(this);
            routines = new RoutineScheduler(this);
            var frame = new (string name, Action run)[]
            {
                ("Clocks", AdvanceClocks),
                ("Input", PrepareInput),
                ("Service ticks", ServiceTicks.FrameStart),
                ("Fixed steps", RunFixedSteps),
                ("Start", RunPendingStarts),
                ("UI events", EventSystem.ProcessFrame),
                ("Update", RunUpdates),
                ("Routines", routines.ResumeAfterUpdate),
                ("Animation", RunAnimation),
                ("LateUpdate", RunLateUpdates),
                ("Drawing", Draw),
                ("End-of-frame routines", routines.ResumeEndOfFrame),
                ("Destruction and scene load", DestroyAndLoad),
                ("Audio", AdvanceAudio),
            };
            var names = new string[frame.Length];
            phases = new Action[frame.Length];
            for (int i = 0; i < frame.Length; i++) { names[i] = frame[i].name; phases[i] = frame[i].run; }
            phaseNames = Array.AsReadOnly(names);
        }

        internal static Engine Require()
        {
            if (current == null || current.disposed) throw new InvalidOperationException("No engine is running: create a host first");
            return current;
        }

        // ---- the game's registration ---------------------------------------------------------------------

        /// <summary>The scene <see cref="Boot()"/> loads; the game names it when it registers.</summary>
        public string firstScene { get; private set; }

        public void SetFirstScene(string name)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A first scene needs a name", nameof(name));
            firstScene = name;
        }

        /// <summary>
        /// The application's name (its log file, "name.log" in the data folder, and the agent of its web
        /// requests) and its store identifier; see <see cref="Application.productName"/>.
        /// </summary>
        public void SetApplicationIdentity(string productName, string identifier)
        {
            if (string.IsNullOrWhiteSpace(productName)) throw new ArgumentException("The application needs a name", nameof(productName));
            Application.productName = productName;
            Application.identifier = identifier ?? "";
            Log.StartFile(productName);
        }

        /// <summary>
        /// Has every engine from now on clear the [LiveInstance] statics and run the [ResetStatics]
        /// methods of an assembly when it starts and when it is disposed, as it does for its own; an
        /// assembly not yet among them is cleared at once. Register before building any of its objects.
        /// </summary>
        public static void ResetStaticsOf(Assembly assembly)
        {
            if (assembly == null) throw new ArgumentNullException(nameof(assembly));
            if (StaticsReset.Add(assembly)) StaticsReset.Reset(assembly);
        }

        /// <summary>Adds an operation that runs at boot, before the first scene loads, in the order added.</summary>
        public void RegisterStartup(Action operation) => startup.Add(operation ?? throw new ArgumentNullException(nameof(operation)));

        public void RegisterScene(string name, Action builder) => scenes.Register(name, builder);

        public bool HasScene(string name) => name != null && scenes.IsRegistered(name);

        // ---- the host's side -------------------------------------------------------------------------------

        /// <summary>Runs the start-up operations and loads the registered <see cref="firstScene"/> (none: no scene).</summary>
        public void Boot() => Boot(firstScene);

        /// <summary>Runs the start-up operations and loads the given scene (null: none) at once.</summary>
        public void Boot(string firstScene)
        {
            if (booted) throw new InvalidOperationException("Engine already booted");
            booted = true;
            Log.StartFile(Application.productName);
            foreach (var op in startup)
            {
                try { op(); }
                catch (Exception e) { Log.Error("Start-up operation failed: " + e); }
            }
            if (firstScene != null) LoadSceneNow(firstScene);
        }

        /// <summary>Replaces the active scene now, outside the frame (hosts and tests).</summary>
        public void LoadSceneNow(string name)
        {
            if (!scenes.IsRegistered(name)) throw new ArgumentException("Scene '" + name + "' is not registered");
            scenes.RequestLoad(name);
            FlushDestroyQueue();
            scenes.ProcessPendingLoad();
        }

        public string activeSceneName => scenes.active?.name;
        public bool isQuitRequested => quitRequested;
        /// <summary>Behaviours taking part in the frame (for benchmarks and leak checks).</summary>
        public int liveBehaviourCount => live.Count;
        /// <summary>Objects in the loaded scenes (for leak checks).</summary>
        public int liveObjectCount => scenes.CountObjects();

        /// <summary>Sets what happens when the game opens an address (the desktop starts the browser).</summary>
        public void SetOpenUrlHandler(Func<string, bool> handler) => openUrlHandler = handler;

        /// <summary>The drawing surface's size in pixels; a size of 0 (a minimised window) keeps the last one.</summary>
        public void SetScreenSize(int width, int height) => Screen.Set(width, height);

        /// <summary>The display's dots per inch; 0 or less keeps the current value.</summary>
        public void SetScreenDpi(float dpi)
        {
            if (dpi > 0 && float.IsFinite(dpi)) Screen.dpi = dpi;
        }

        public void SetFullScreen(bool fullScreen) => Screen.fullScreen = fullScreen;

        /// <summary>What <see cref="Application.platform"/> reports to the game.</summary>
        public void SetPlatform(RuntimePlatform platform) => Application.platform = platform;

        // ---- the frame ----------------------------------------------------------------------------

        /// <summary>The phases of a frame by name, in the order <see cref="Frame"/> runs them.</summary>
        public IReadOnlyList<string> framePhases => phaseNames;

        /// <summary>
        /// One frame: runs the <see cref="framePhases"/> in order; <paramref name="render"/> is the host's
        /// drawing, called in the "Drawing" phase.
        /// </summary>
        public void Frame(double realSeconds, Action render = null)
        {
            if (disposed) throw new ObjectDisposedException(nameof(Engine));
            if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
            IFrameDriver driver = frameDriver;
            int count = driver == null ? 1 : Math.Clamp(driver.FramesFor(realSeconds), 1, MaxFramesPerCall);
            for (int n = 0; n < count; n++)
            {
                driver = frameDriver;
                // A driver that let go in the middle of a call leaves the rest to the next one.
                if (n > 0 && driver == null) break;
                double seconds = realSeconds;
                if (driver != null)
                {
                    seconds = driver.BeginFrame(realSeconds);
                    if (seconds < 0 || double.IsNaN(seconds)) seconds = 0;
                }
                RunFrame(seconds, n == count - 1 ? render : null);
            }
        }

        void RunFrame(double seconds, Action render)
        {
            frameSeconds = seconds;
            frameRender = render;
            try
            {
                Action[] p = phases;
                for (int i = 0; i < p.Length; i++)
                {
                    phaseIndex = i;
                    p[i]();
                }
            }
            finally
            {
                frameRender = null;
                phaseIndex = -1;
            }
        }

        void AdvanceClocks()
        {
            double realSeconds = frameSeconds;
            Time.frameCount++;
            Time.unscaledDeltaTime = (float)realSeconds;
            Time.unscaledTimeAsDouble += realSeconds;
            double game = Math.Min(realSeconds, Time.maximumDeltaTime) * Time.timeScale;
            Time.deltaTime = (float)game;
            Time.timeAsDouble += game;
            fixedAccumulator += game;
        }

        void PrepareInput()
        {
            input.BeginFrame();
            EventSystem.PrepareInput();
        }

        void RunUpdates()
        {
            List<Behaviour> list = liveUpdate;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour b = list[i];
                if (b == null || !b.started) continue;
                try { b.CallUpdate(); }
                catch (Exception e) { Report(b, "Update", e); }
            }
        }

        void RunAnimation()
        {
            List<Behaviour> list = liveAnimate;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour b = list[i];
                if (b == null || !b.started) continue;
                try { b.EngineAnimate(); }
                catch (Exception e) { Report(b, "animation", e); }
            }
        }

        void RunLateUpdates()
        {
            List<Behaviour> list = liveLateUpdate;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour b = list[i];
                if (b == null || !b.started) continue;
                try { b.CallLateUpdate(); }
                catch (Exception e) { Report(b, "LateUpdate", e); }
            }
        }

        void Draw() => frameRender?.Invoke();

        void DestroyAndLoad()
        {
            FlushDestroyQueue();
            scenes.ProcessPendingLoad();
            // The new scene's builders may have destroyed objects of their own.
            FlushDestroyQueue();
            CompactLive();
        }

        void AdvanceAudio() => AudioMixer.FrameEnd(frameSeconds);

        void RunFixedSteps()
        {
            double step = Time.fixedDeltaTime;
            if (step <= 0) return;
            // Never more than a few steps per frame, so a long stall cannot spiral: what is left over
            // after the last one is dropped.
            int guard = 0;
            while (fixedAccumulator + 1e-9 >= step && guard++ < MaxFixedStepsPerFrame)
            {
                fixedAccumulator -= step;
                Time.fixedTimeAsDouble += step;
                List<Behaviour> list = liveFixedUpdate;
                int n = list.Count;
                for (int i = 0; i < n; i++)
                {
                    Behaviour b = list[i];
                    if (b == null || !b.started) continue;
                    try { b.CallFixedUpdate(); }
                    catch (Exception e) { Report(b, "FixedUpdate", e); }
                }
                routines.ResumeFixedStep();
            }
            if (guard >= MaxFixedStepsPerFrame) fixedAccumulator = 0;
        }

        void RunPendingStarts()
        {
            // Start may create objects whose own Start then runs in this same pass.
            for (int i = 0; i < pendingStart.Count; i++)
            {
                Behaviour b = pendingStart[i];
                b.startQueued = false;
                if (b.started || !b.isActiveAndEnabled) continue;
                b.started = true;
                try { b.CallStart(); }
                catch (Exception e) { Report(b, "Start", e); }
            }
            pendingStart.Clear();
        }

        internal void EnableBehaviour(Behaviour b)
        {
            if (!b.registered)
            {
                b.registered = true;
                live.Add(b);
                BehaviourHooks h = b.hooks;
                if (h.update) liveUpdate.Add(b);
                if (h.animate) liveAnimate.Add(b);
                if (h.lateUpdate) liveLateUpdate.Add(b);
                if (h.fixedUpdate) liveFixedUpdate.Add(b);
            }
            if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
            try { b.CallOnEnable(); }
            catch (Exception e) { Report(b, "OnEnable", e); }
        }

        internal void DisableBehaviour(Behaviour b)
        {
            if (b.registered)
            {
                b.registered = false;
                Forget(live, b);
                BehaviourHooks h = b.hooks;
                if (h.update) Forget(liveUpdate, b);
                if (h.animate) Forget(liveAnimate, b);
                if (h.lateUpdate) Forget(liveLateUpdate, b);
                if (h.fixedUpdate) Forget(liveFixedUpdate, b);
            }
            routines.StopAll(b);
            try { b.CallOnDisable(); }
            catch (Exception e) { Report(b, "OnDisable", e); }
        }

        // Leaves a hole, so that a pass walking the list keeps its place; the frame's end closes it.
        void Forget(List<Behaviour> list, Behaviour b)
        {
            int i = list.IndexOf(b);
            if (i >= 0) { list[i] = null; liveDirty = true; }
        }

        void CompactLive()
        {
            if (!liveDirty) return;
            liveDirty = false;
            Compact(live);
            Compact(liveUpdate);
            Compact(liveAnimate);
            Compact(liveLateUpdate);
            Compact(liveFixedUpdate);
        }

        static void Compact(List<Behaviour> list)
        {
            int w = 0;
            for (int r = 0; r < list.Count; r++) if (list[r] != null) list[w++] = list[r];
            list.RemoveRange(w, list.Count - w);
        }

        // ---- destruction ---------------------------------------------------------------------------

        internal void QueueDestroy(EngineObject obj)
        {
            obj.destroyQueued = true;
            destroyQueue.Add(obj);
        }

        void FlushDestroyQueue()
        {
            while (destroyQueue.Count > 0)
            {
                destroyBatch.Clear();
                destroyBatch.AddRange(destroyQueue);
                destroyQueue.Clear();
                for (int i = 0; i < destroyBatch.Count; i++) DestroyImmediateInternal(destroyBatch[i]);
            }
            destroyBatch.Clear();
        }

        internal void DestroyImmediateInternal(EngineObject obj)
        {
            if (obj.destroyed) return;
            if (obj is GameObject go)
            {
                if (go._activeInHierarchy) GameObject.Deactivate(go);
                go.transform.DetachForDestroy();
                DestroyTree(go);
            }
            else if (obj is Component c)
            {
                if (c is Transform) { Log.Error("A transform cannot be destroyed on its own: " + c.name); obj.destroyQueued = false; return; }
                if (c.awoken && c.gameObject._activeInHierarchy) c.EngineDeactivated();
                c.gameObject.components.Remove(c);
                c.gameObject.RefreshUIKinds();
                c.EngineDestroyed();
                c.destroyed = true;
            }
        }

        void DestroyTree(GameObject go)
        {
            var children = go.transform.children;
            for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
            children.Clear();
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.destroyed) continue;
                c.EngineDestroyed();
                c.destroyed = true;
            }
            go.destroyed = true;
        }

        // ---- application events ----------------------------------------------------------------------

        /// <summary>Tells every live behaviour that the application went to the background (true) or came back.</summary>
        public void SetApplicationPaused(bool paused)
        {
            Application.isFocused = !paused;
            for (int i = 0; i < live.Count; i++)
            {
                Behaviour b = live[i];
                if (b == null || !b.hooks.applicationPause) continue;
                try { b.CallApplicationPause(paused); }
                catch (Exception e) { Report(b, "OnApplicationPause", e); }
            }
        }

        internal void RequestQuit() { quitRequested = true; }

        /// <summary>Sends the quit call to every live behaviour and saves the preferences.</summary>
        public void Quit()
        {
            if (disposed) return;
            quitRequested = true;
            for (int i = 0; i < live.Count; i++)
            {
                Behaviour b = live[i];
                if (b == null || !b.hooks.applicationQuit) continue;
                try { b.CallApplicationQuit(); }
                catch (Exception e) { Report(b, "OnApplicationQuit", e); }
            }
            Preferences.Save();
        }

        /// <summary>Tears everything down and clears every live-instance static.</summary>
        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            // An engine that never booted (a host that failed early) still leaves its lines in a file.
            Log.StartFile(Application.productName);
            routines.Clear();
            try { Preferences.Save(); } catch (Exception e) { Log.Error("Saving preferences failed: " + e.Message); }
            live.Clear();
            liveUpdate.Clear();
            liveAnimate.Clear();
            liveLateUpdate.Clear();
            liveFixedUpdate.Clear();
            pendingStart.Clear();
            destroyQueue.Clear();
            input.Clear();
            frameDriver = null;
            StaticsReset.ResetAll();
            Log.Close();
            if (current == this) current = null;
        }

        // ---- error containment -----------------------------------------------------------------------

        internal void Report(Component c, string phase, Exception e)
        {
            Log.Error(phase + " of " + (c?.GetType().Name ?? "?") + " on '" + (c?.name ?? "?") + "' failed: " + e);
        }

        internal void Guard(Component c, string phase, Action a)
        {
            try { a(); }
            catch (Exception e) { Report(c, phase, e); }
        }

        internal bool Guard(Component c, string phase, Func<bool> f)
        {
            try { return f(); }
            catch (Exception e) { Report(c, phase, e); return false; }
        }

        // ---- queries for hosts ------------------------------------------------------------------------

        public T Find<T>() where T : class => scenes.FindComponent<T>();
        public GameObject FindObject(string name) => scenes.FindObject(name, false);
        public GameObject FindObjectIncludingInactive(string name) => scenes.FindObject(name, true);
    }
}
