using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// Plays clips as a small state machine. Each frame (after Update and the routines) it takes at most a
    /// few transitions whose conditions hold, moves the current state's time on by the frame's game or
    /// real seconds × <see cref="speed"/>, fires the events passed on the way and writes the clip's
    /// curves. Properties without a curve in the current clip are left as they are. A disabled animator
    /// holds its pose; <see cref="Update(float)"/> advances it by hand.
    /// </summary>
    public sealed class Animator : Behaviour
    {
        /// <summary>The name that makes a transition start from whatever state is current.</summary>
        public const string AnyState = "Any";
        // A graph whose transitions feed each other must not spin a frame forever.
        const int MaxTransitionsPerAdvance = 8;
        // A long frame over a very short looping clip fires at most this many passes of events.
        const int MaxPassesPerAdvance = 64;

        public AnimatorUpdateMode updateMode = AnimatorUpdateMode.GameTime;
        /// <summary>Multiplies time; 0 freezes the animator (no time, no transitions, no events).</summary>
        public float speed = 1f;

        readonly List<AnimatorState> states = new List<AnimatorState>(4);
        readonly List<AnimatorTransition> anyTransitions = new List<AnimatorTransition>(2);
        readonly AnimatorParameters parameters = new AnimatorParameters();
        string _defaultState;
        bool bound;

        int current = -1;
        // Position in the current state: completed passes of a looping clip and the time in this pass
        // (a clip that does not loop counts its time on past the end and holds its last pose).
        int passes;
        double localTime;
        // Events at exactly the entry time fire once on the first advance after entering.
        bool entryPending;
        // A state entered but not yet written (so a paused animator still shows its first pose).
        bool needsSample;
        internal int stateVersion;

        /// <summary>The state entered first (null: the first state added).</summary>
        public string defaultState { get => _defaultState; set { _defaultState = value; } }

        public int stateCount => states.Count;

        // ---- building ---------------------------------------------------------------------------

        public AnimatorState AddState(string name, AnimationClip clip)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name");
            if (name == AnyState) throw new ArgumentException("'" + AnyState + "' names every state and cannot be a state");
            if (FindState(name) >= 0) throw new ArgumentException("State '" + name + "' already exists on " + this.name);
            var s = new AnimatorState(name, clip ?? new AnimationClip(name));
            states.Add(s);
            bound = false;
            return s;
        }

        public AnimatorState GetState(string name)
        {
            int i = FindState(name);
            return i >= 0 ? states[i] : null;
        }

        /// <summary>A transition taken as soon as every condition holds (from may be <see cref="AnyState"/>).</summary>
        public AnimatorTransition AddTransition(string from, string to, params AnimatorCondition[] conditions)
            => AddTransition(from, to, false, 1f, 0f, conditions);

        /// <summary>
        /// A transition with an exit time: with <paramref name="hasExitTime"/> it waits until the state has
        /// played to <paramref name="exitTime"/> (normalized, 1 = the end) and every condition holds.
        /// </summary>
        public AnimatorTransition AddTransition(string from, string to, bool hasExitTime, float exitTime, float duration, params AnimatorCondition[] conditions)
        {
            if (string.IsNullOrEmpty(from) || string.IsNullOrEmpty(to)) throw new ArgumentException("A transition needs both ends");
            conditions ??= new AnimatorCondition[0];
            var slots = new int[conditions.Length];
            for (int i = 0; i < conditions.Length; i++)
            {
                slots[i] = parameters.Slot(conditions[i].parameter);
                if (conditions[i].kind == AnimatorConditionKind.Trigger) parameters.MarkTrigger(slots[i]);
            }
            var t = new AnimatorTransition(from, to, hasExitTime, exitTime, duration, (AnimatorCondition[])conditions.Clone(), slots);
            if (from == AnyState) anyTransitions.Add(t);
            else
            {
                int f = FindState(from);
                if (f < 0) throw new ArgumentException("No state '" + from + "' on " + name + " (add states before their transitions)");
                states[f].transitions.Add(t);
            }
            bound = false;
            return t;
        }

        /// <summary>When the state's clip has played to the end (or to <paramref name="exitTime"/>), go to another.</summary>
        public AnimatorTransition AddExitTransition(string from, string to, float exitTime = 1f)
            => AddTransition(from, to, true, exitTime, 0f);

        // ---- parameters ---------------------------------------------------------------------------

        /// <summary>Sets a trigger; it stays set until a transition takes it or <see cref="ResetTrigger"/>.</summary>
        public void SetTrigger(string name)
        {
            int s = parameters.Slot(name);
            parameters.MarkTrigger(s);
            parameters.Set(s, 1);
        }

        public void ResetTrigger(string name) => parameters.Set(parameters.Find(name), 0);
        public void SetBool(string name, bool value) => parameters.Set(parameters.Slot(name), value ? 1 : 0);
        public bool GetBool(string name) => parameters.Get(parameters.Find(name)) != 0;
        public void SetFloat(string name, float value) => parameters.Set(parameters.Slot(name), value);
        public float GetFloat(string name) => (float)parameters.Get(parameters.Find(name));
        public void SetInteger(string name, int value) => parameters.Set(parameters.Slot(name), value);
        public int GetInteger(string name) => (int)parameters.Get(parameters.Find(name));

        // ---- queries ------------------------------------------------------------------------------

        /// <summary>The current state's name (before the first advance: the state it will start in).</summary>
        public string GetCurrentStateName()
        {
            int i = current >= 0 ? current : DefaultIndex();
            return i >= 0 ? states[i].name : null;
        }

        public bool IsInState(string name) => string.Equals(GetCurrentStateName(), name, StringComparison.Ordinal);

        /// <summary>Passes of the current state's clip played: 0.5 half way, 1 at the end, 2.5 half way through the third loop.</summary>
        public float normalizedTime
        {
            get
            {
                if (current < 0) return 0f;
                return (float)NormalizedNow(states[current].clip);
            }
        }

        double NormalizedNow(AnimationClip clip)
        {
            double len = clip.length;
            if (len <= 0) return 1;
            return clip.loop ? passes + localTime / len : localTime / len;
        }

        // ---- control ------------------------------------------------------------------------------

        /// <summary>Jumps to a state at once, at a normalized time of its clip, and writes its pose.</summary>
        public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
        {
            if (layer != 0) { Log.Warning("Animator on " + name + " has one layer; Play(" + stateName + ") used layer 0"); }
            EnsureBound();
            int i = FindState(stateName);
            if (i < 0) { Log.Warning("Animator on " + name + " has no state '" + stateName + "'"); return; }
            Enter(i, normalizedTime);
            Sample();
        }

        /// <summary>Finds the curves' targets and the events' methods again and restarts in the default state.</summary>
        public void Rebind()
        {
            bound = false;
            for (int i = 0; i < states.Count; i++) states[i].binding = null;
            current = -1;
            if (EnsureReady()) Sample();
        }

        /// <summary>Advances by hand by <paramref name="deltaTime"/> seconds (× speed), enabled or not.</summary>
        public void Update(float deltaTime) => Advance(deltaTime);

        // Every clip is bound when the scene is built, so an animator first shown in play allocates nothing.
        internal override void EnginePrepare()
        {
            if (!destroyed) EnsureBound();
        }

        internal override void EngineAnimate()
        {
            Advance(updateMode == AnimatorUpdateMode.RealTime ? Time.unscaledDeltaTime : Time.deltaTime);
        }

        // ---- the state machine ---------------------------------------------------------------------

        void Advance(float deltaTime)
        {
            if (!EnsureReady()) return;
            double remaining = (double)deltaTime * speed;
            if (!(remaining > 0))
            {
                // Frozen, paused or a bad clock: hold everything (triggers stay set), but show a state
                // that was entered and never written.
                if (needsSample) Sample();
                return;
            }

            int taken = 0;
            while (taken < MaxTransitionsPerAdvance && TryImmediateTransition()) taken++;

            while (true)
            {
                AnimatorState st = states[current];
                double stateSpeed = st.speed > 0 ? st.speed : 0;
                double d = remaining * stateSpeed;
                double toExit = 0;
                AnimatorTransition exit = taken < MaxTransitionsPerAdvance ? FindExit(st, d, out toExit) : null;
                if (exit == null)
                {
                    Move(st, d);
                    break;
                }
                int v = stateVersion;
                Move(st, toExit);
                if (stateVersion != v) break; // an event handler chose the next state itself
                remaining = stateSpeed > 0 ? (d - toExit) / stateSpeed : 0;
                Take(exit);
                taken++;
            }
            Sample();
        }

        bool TryImmediateTransition()
        {
            for (int i = 0; i < anyTransitions.Count; i++)
            {
                AnimatorTransition t = anyTransitions[i];
                if (t.hasExitTime || t.toIndex < 0) continue;
                // From "Any", only a trigger may restart the current state; a bool would restart it every frame.
                if (t.toIndex == current && !t.consumesTrigger) continue;
                if (ConditionsHold(t)) { Take(t); return true; }
            }
            List<AnimatorTransition> own = states[current].transitions;
            for (int i = 0; i < own.Count; i++)
            {
                AnimatorTransition t = own[i];
                if (t.hasExitTime || t.toIndex < 0) continue;
                if (ConditionsHold(t)) { Take(t); return true; }
            }
            return false;
        }

        /// <summary>The exit-time transition reached soonest within <paramref name="d"/> clip seconds, if any.</summary>
        AnimatorTransition FindExit(AnimatorState st, double d, out double toExit)
        {
            AnimatorTransition best = null;
            toExit = 0;
            double len = st.clip.length;
            double at = len > 0 ? (st.clip.loop ? passes * len + localTime : localTime) : 0;
            for (int pass = 0; pass < 2; pass++)
            {
                List<AnimatorTransition> list = pass == 0 ? anyTransitions : st.transitions;
                for (int i = 0; i < list.Count; i++)
                {
                    AnimatorTransition t = list[i];
                    if (!t.hasExitTime || t.toIndex < 0) continue;
                    if (pass == 0 && t.toIndex == current && !t.consumesTrigger) continue;
                    double need = len > 0 ? t.exitTime * len - at : 0;
                    if (need < 0) need = 0;
                    if (need > d || (best != null && need >= toExit)) continue;
                    if (!ConditionsHold(t)) continue;
                    best = t;
                    toExit = need;
                }
            }
            return best;
        }

        bool ConditionsHold(AnimatorTransition t)
        {
            AnimatorCondition[] cs = t.conditions;
            for (int i = 0; i < cs.Length; i++)
                if (!cs[i].Holds(parameters.Get(t.slots[i]))) return false;
            return true;
        }

        void Take(AnimatorTransition t)
        {
            AnimatorCondition[] cs = t.conditions;
            for (int i = 0; i < cs.Length; i++)
                if (cs[i].kind == AnimatorConditionKind.Trigger) parameters.Set(t.slots[i], 0);
            Enter(t.toIndex, 0f);
        }

        void Enter(int index, float normalized)
        {
            current = index;
            AnimationClip clip = states[index].clip;
            double len = clip.length;
            double n = float.IsNaN(normalized) || normalized < 0 ? 0 : normalized;
            if (len <= 0) { passes = 0; localTime = 0; }
            else if (clip.loop)
            {
                passes = (int)Math.Floor(n);
                localTime = (n - passes) * len;
            }
            else { passes = 0; localTime = n * len; }
            entryPending = true;
            needsSample = true;
            stateVersion++;
        }

        /// <summary>Moves the current state on by <paramref name="d"/> clip seconds, firing the events passed.</summary>
        void Move(AnimatorState st, double d)
        {
            AnimationClip clip = st.clip;
            ClipBinding b = st.binding;
            bool include = entryPending;
            entryPending = false;
            int v = stateVersion;
            double len = clip.length;
            if (!clip.loop || len <= 0)
            {
                double from = localTime;
                localTime += d;
                b.FireRange(this, from, localTime, include, v);
                return;
            }
            for (int pass = 0; ; pass++)
            {
                double toEnd = len - localTime;
                if (d < toEnd)
                {
                    double from = localTime;
                    localTime += d;
                    b.FireRange(this, from, localTime, include, v);
                    return;
                }
                if (!b.FireRange(this, localTime, len, include, v)) return;
                d -= toEnd;
                passes++;
                localTime = 0;
                include = true; // a new pass: its events from 0 on fire again
                if (pass >= MaxPassesPerAdvance)
                {
                    // Drop the whole passes left over rather than fire them all.
                    double skip = Math.Floor(d / len);
                    passes += (int)skip;
                    d -= skip * len;
                    localTime = d < len ? d : 0;
                    b.FireRange(this, 0, localTime, true, v);
                    return;
                }
            }
        }

        void Sample()
        {
            if (current < 0) return;
            AnimatorState st = states[current];
            AnimationClip clip = st.clip;
            double len = clip.length;
            double t = clip.loop || localTime < len ? localTime : len;
            needsSample = false;
            st.binding.Sample((float)t);
        }

        bool EnsureReady()
        {
            EnsureBound();
            if (current >= 0) return true;
            int d = DefaultIndex();
            if (d < 0) return false;
            Enter(d, 0f);
            return true;
        }

        void EnsureBound()
        {
            if (bound) return;
            bound = true;
            for (int i = 0; i < states.Count; i++)
            {
                AnimatorState s = states[i];
                s.binding ??= BindingFor(s.clip, i);
                // Every state's clip at once, so entering a state for the first time allocates nothing.
                s.binding.EnsureBound();
                for (int k = 0; k < s.transitions.Count; k++) Resolve(s.transitions[k]);
            }
            for (int k = 0; k < anyTransitions.Count; k++) Resolve(anyTransitions[k]);
        }

        ClipBinding BindingFor(AnimationClip clip, int upTo)
        {
            for (int i = 0; i < upTo; i++)
                if (states[i].binding != null && ReferenceEquals(states[i].clip, clip)) return states[i].binding;
            return new ClipBinding(clip, gameObject);
        }

        void Resolve(AnimatorTransition t)
        {
            t.toIndex = FindState(t.to);
            if (t.toIndex < 0) Log.Warning("Animator on " + name + ": transition " + t + " leads to no state");
        }

        int DefaultIndex()
        {
            if (states.Count == 0) return -1;
            if (_defaultState == null) return 0;
            int i = FindState(_defaultState);
            return i >= 0 ? i : 0;
        }

        int FindState(string stateName)
        {
            for (int i = 0; i < states.Count; i++)
                if (string.Equals(states[i].name, stateName, StringComparison.Ordinal)) return i;
            return -1;
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Animator)source;
            updateMode = s.updateMode;
            speed = s.speed;
            _defaultState = s._defaultState;
            states.Clear();
            anyTransitions.Clear();
            for (int i = 0; i < s.states.Count; i++)
            {
                AnimatorState src = s.states[i];
                var st = new AnimatorState(src.name, src.clip) { speed = src.speed };
                for (int k = 0; k < src.transitions.Count; k++) st.transitions.Add(src.transitions[k].Copy());
                states.Add(st);
            }
            for (int k = 0; k < s.anyTransitions.Count; k++) anyTransitions.Add(s.anyTransitions[k].Copy());
            // Its own parameters (starting from the source's values); the clips stay shared.
            parameters.CopyFrom(s.parameters);
            current = -1;
            bound = false;
        }
    }
}
