using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// The component engine: owns the scenes, the behaviours that take part in the frame, the routines,
    /// the clocks and input. A host (the desktop window or the headless host) creates one, registers the
    /// game's scenes and start-up operations, boots it and calls <see cref="Frame"/> once per frame.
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
        }

        internal static Engine Require()
        {
            if (current == null || current.disposed) throw new InvalidOperationException("No engine is running: create a host first");
            return current;
        }

        /// <summary>Adds an operation that runs at boot, before the first scene loads, in the order added.</summary>
        public void RegisterStartup(Action operation) => startup.Add(operation ?? throw new ArgumentNullException(nameof(operation)));

        public void RegisterScene(string name, Action builder) => scenes.Register(name, builder);

        /// <summary>Runs the start-up operations and loads the first scene at once.</summary>
        public void Boot(string firstScene)
        {
            if (booted) throw new InvalidOperationException("Engine already booted");
            booted = true;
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

        // ---- the frame ----------------------------------------------------------------------------

        /// <summary>
        /// One frame: clocks, input, fixed steps, Start, Update, routines, animation, LateUpdate, then
        /// (through <paramref name="render"/>) drawing, end-of-frame routines, destruction and scene loads.
        /// </summary>
        public void Frame(double realSeconds, Action render = null)
        {
            if (disposed) throw new ObjectDisposedException(nameof(Engine));
            if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
            AdvanceClocks(realSeconds);
            input.BeginFrame();
            EventSystem.PrepareInput();
            ServiceTicks.FrameStart();

            RunFixedSteps();
            RunPendingStarts();
            EventSystem.ProcessFrame();

            List<Behaviour> list = liveUpdate;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour b = list[i];
                if (b == null || !b.started) continue;
                try { b.CallUpdate(); }
                catch (Exception e) { Report(b, "Update", e); }
            }
            routines.ResumeAfterUpdate();

            list = liveAnimate;
            n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour b = list[i];
                if (b == null || !b.started) continue;
                try { b.EngineAnimate(); }
                catch (Exception e) { Report(b, "animation", e); }
            }

            list = liveLateUpdate;
            n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour b = list[i];
                if (b == null || !b.started) continue;
                try { b.CallLateUpdate(); }
                catch (Exception e) { Report(b, "LateUpdate", e); }
            }

            render?.Invoke();
            routines.ResumeEndOfFrame();
            FlushDestroyQueue();
            scenes.ProcessPendingLoad();
            FlushDestroyQueue();
            CompactLive();
            AudioMixer.FrameEnd(realSeconds);
        }

        void AdvanceClocks(double realSeconds)
        {
            Time.frameCount++;
            Time.unscaledDeltaTime = (float)realSeconds;
            Time.unscaledTimeAsDouble += realSeconds;
            double game = Math.Min(realSeconds, Time.maximumDeltaTime) * Time.timeScale;
            Time.deltaTime = (float)game;
            Time.timeAsDouble += game;
            fixedAccumulator += game;
        }

        void RunFixedSteps()
        {
            double step = Time.fixedDeltaTime;
            if (step <= 0) return;
            // Never more than a few steps per frame, so a long stall cannot spiral.
            int guard = 0;
            while (fixedAccumulator + 1e-9 >= step && guard++ < 8)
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
            if (guard >= 8) fixedAccumulator = 0;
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
