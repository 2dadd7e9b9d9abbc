using System;
using System.Collections;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// A component with callbacks. Override the hooks you need; the engine calls only the hooks a
    /// class overrides, in this order for one object: Awake and OnEnable when it first becomes active,
    /// Start before its first frame, then Update, LateUpdate every frame and FixedUpdate every 1/50 s of
    /// game time; OnDisable and OnDestroy when it goes.
    /// </summary>
    public abstract class Behaviour : Component
    {
        bool _enabled = true;
        internal bool started;
        internal bool registered;
        internal bool startQueued;
        internal readonly BehaviourHooks hooks;

        protected Behaviour() { hooks = BehaviourHooks.For(GetType()); }

        /// <summary>Whether the behaviour takes part in the frame; toggling it calls OnEnable/OnDisable.</summary>
        public bool enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value) return;
                _enabled = value;
                if (_gameObject == null || !_gameObject.activeInHierarchy || destroyed || !awoken) return;
                if (value) Engine.current?.EnableBehaviour(this);
                else Engine.current?.DisableBehaviour(this);
            }
        }

        /// <summary>Enabled and on an object active in the hierarchy.</summary>
        public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy && !destroyed;

        protected virtual void Awake() { }
        protected virtual void OnEnable() { }
        protected virtual void OnDisable() { }
        protected virtual void Start() { }
        protected virtual void Update() { }
        protected virtual void LateUpdate() { }
        protected virtual void FixedUpdate() { }
        protected virtual void OnApplicationPause(bool paused) { }
        protected virtual void OnApplicationQuit() { }
        protected virtual void OnDestroy() { }

        internal void CallAwake() { Awake(); }
        internal void CallOnEnable() { OnEnable(); }
        internal void CallOnDisable() { OnDisable(); }
        internal void CallStart() { Start(); }
        internal void CallUpdate() { Update(); }
        internal void CallLateUpdate() { LateUpdate(); }
        internal void CallFixedUpdate() { FixedUpdate(); }
        internal void CallApplicationPause(bool p) { OnApplicationPause(p); }
        internal void CallApplicationQuit() { OnApplicationQuit(); }
        internal void CallOnDestroy() { OnDestroy(); }

        /// <summary>Engine systems (animators, particles) advance here, after Update and the routines.</summary>
        internal virtual void EngineAnimate() { }

        internal override void EngineAwake()
        {
            awoken = true;
            // Called directly rather than through a delegate, so a first wake-up in play allocates nothing.
            Engine engine = Engine.current;
            if (engine == null) return;
            try { CallAwake(); }
            catch (Exception e) { engine.Report(this, "Awake", e); }
        }

        internal override void EngineActivated()
        {
            if (_enabled) Engine.current?.EnableBehaviour(this);
        }

        internal override void EngineDeactivated()
        {
            if (_enabled) Engine.current?.DisableBehaviour(this);
        }

        internal override void EngineDestroyed()
        {
            Engine.current?.routines.StopAll(this);
            Engine engine = Engine.current;
            if (!awoken || engine == null) return;
            try { CallOnDestroy(); }
            catch (Exception e) { engine.Report(this, "OnDestroy", e); }
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            _enabled = ((Behaviour)source)._enabled;
        }

        // ---- routines -------------------------------------------------------------------------

        /// <summary>Runs a routine: it steps now up to its first wait, then as its waits allow.</summary>
        public Coroutine StartCoroutine(IEnumerator routine)
        {
            if (routine == null) throw new ArgumentNullException(nameof(routine));
            if (!isActiveAndEnabled)
            {
                Log.Warning("Routine not started because " + (name ?? GetType().Name) + " is inactive");
                return null;
            }
            return Engine.Require().routines.Start(this, routine);
        }

        public void StopCoroutine(Coroutine routine) { if (routine != null) Engine.current?.routines.Stop(routine); }
        public void StopAllCoroutines() { Engine.current?.routines.StopAll(this); }

        /// <summary>Calls an action once after a delay in game seconds (stops with the behaviour).</summary>
        public void Invoke(Action action, float delaySeconds)
        {
            if (action == null) return;
            Engine.Require().routines.StartInvoke(this, action, delaySeconds, null);
        }

        /// <summary>Calls a public or private parameterless method of this behaviour by name after a delay.</summary>
        public void Invoke(string methodName, float delaySeconds)
        {
            Action a = MethodBinder.Bind(this, methodName);
            if (a == null) { Log.Error("Invoke: " + GetType().Name + " has no method " + methodName); return; }
            Engine.Require().routines.StartInvoke(this, a, delaySeconds, methodName);
        }

        public void CancelInvoke() => Engine.current?.routines.CancelInvokes(this, null);
        public void CancelInvoke(string methodName) => Engine.current?.routines.CancelInvokes(this, methodName);
        public bool IsInvoking(string methodName) => Engine.current != null && Engine.current.routines.IsInvoking(this, methodName);
    }

    /// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
    internal sealed class BehaviourHooks
    {
        public bool update, lateUpdate, fixedUpdate, applicationPause, applicationQuit, animate;
        static readonly Dictionary<Type, BehaviourHooks> cache = new Dictionary<Type, BehaviourHooks>();

        public static BehaviourHooks For(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var h)) return h;
                h = new BehaviourHooks
                {
                    update = Overrides(t, "Update"),
                    lateUpdate = Overrides(t, "LateUpdate"),
                    fixedUpdate = Overrides(t, "FixedUpdate"),
                    applicationPause = Overrides(t, "OnApplicationPause", typeof(bool)),
                    applicationQuit = Overrides(t, "OnApplicationQuit"),
                    animate = Overrides(t, "EngineAnimate"),
                };
                cache[t] = h;
                return h;
            }
        }

        static bool Overrides(Type t, string method, params Type[] args)
        {
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            for (Type k = t; k != null && k != typeof(Behaviour); k = k.BaseType)
            {
                var m = k.GetMethod(method, flags | System.Reflection.BindingFlags.DeclaredOnly, null, args, null);
                if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
            return false;
        }
    }
}
