/*
 * Applies a clip to the objects under one root: it writes curve values and sprites, and calls
 * event handlers. EnsureBound compares the clip's version with the one last bound, and on a
 * difference Bind rebuilds the three arrays from the clip's curves, sprite curves and events.
 * Sample and FireRange read those arrays, and both call EnsureBound before touching them. A failed
 * lookup is logged while binding and leaves an entry that is skipped later. Children or components
 * added after a bind are not picked up until the clip's version changes.
 */
using System;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// A clip bound to one animator's objects: each curve's target found once by path, each event's
    /// receivers bound to delegates once, so sampling and firing only read arrays.
    /// </summary>
    internal sealed class ClipBinding
    {
        /// <summary>
        /// A null go marks a path that was not found. The colour fields are filled for colour
        /// properties alone; colorOwner is the same object as color, kept under the type that
        /// exposes destroyed, and is null if the target is not an EngineObject.
        /// </summary>
        struct CurveTarget
        {
            public ClipCurve curve;
            public GameObject go;
            public Transform transform;
            public IColorTarget color;
            public EngineObject colorOwner;
        }

        /// <summary>
        /// Owner is the target again, seen as an EngineObject so that its destroyed flag can be
        /// read.
        /// </summary>
        struct SpriteSlot
        {
            public SpriteCurve curve;
            public ISpriteTarget target;
            public EngineObject owner;
        }

        /// <summary>
        /// One behaviour's handler for one event. BindEvent keeps an entry only if exactly one of
        /// the four delegates is set, and Invoke relies on that.
        /// </summary>
        struct Receiver
        {
            public Behaviour owner;
            public Action call;
            public Action<int> callInt;
            public Action<float> callFloat;
            public Action<string> callString;
        }

        /// <summary>
        /// Shared empty result, so FireRange can loop over an event without handlers and needs no
        /// null check.
        /// </summary>
        static readonly Receiver[] NoReceivers = new Receiver[0];

        internal readonly AnimationClip clip;
        readonly GameObject root;
        /// <summary>
        /// Starts at -1 so that a clip whose version is zero or more gets bound on first use.
        /// </summary>
        int boundVersion = -1;
        CurveTarget[] curves = new CurveTarget[0];
        SpriteSlot[] sprites = new SpriteSlot[0];
        Receiver[][] receivers = new Receiver[0][];

        internal ClipBinding(AnimationClip clip, GameObject root)
        {
            this.clip = clip;
            this.root = root;
        }

        /// <summary>
        /// Costs one integer comparison when nothing changed, which is why it can run on every
        /// sample.
        /// </summary>
        internal void EnsureBound()
        {
            if (boundVersion != clip.version) Bind();
        }

        void Bind()
        {
            boundVersion = clip.version;
            curves = new CurveTarget[clip.curves.Count];
            for (int i = 0; i < curves.Length; i++)
            {
                ClipCurve c = clip.curves[i];
                GameObject go = Resolve(c.path);
                curves[i].curve = c;
                // The entry stays in place with a null go, and Sample passes over it.
                if (go == null) continue;
                curves[i].go = go;
                curves[i].transform = go.transform;
                // Relies on the colour members lying together in AnimProperty, from ColorR to
                // ColorA. A non-colour member placed between them would be bound as a colour.
                if (c.property >= AnimProperty.ColorR && c.property <= AnimProperty.ColorA)
                {
                    curves[i].color = go.GetComponent<IColorTarget>();
                    curves[i].colorOwner = curves[i].color as EngineObject;
                    if (curves[i].color == null)
                        Log.Warning("Animation '" + clip.name + "' on " + root.name + ": '" + PathName(c.path) + "' has nothing coloured to drive");
                }
            }

            sprites = new SpriteSlot[clip.spriteCurves.Count];
            for (int i = 0; i < sprites.Length; i++)
            {
                SpriteCurve c = clip.spriteCurves[i];
                sprites[i].curve = c;
                GameObject go = Resolve(c.path);
                if (go == null) continue;
                sprites[i].target = go.GetComponent<ISpriteTarget>();
                sprites[i].owner = sprites[i].target as EngineObject;
                if (sprites[i].target == null)
                    Log.Warning("Animation '" + clip.name + "' on " + root.name + ": '" + PathName(c.path) + "' shows no sprite to swap");
            }

            // Index i here must match clip.events[i], since FireRange uses one index for both.
            receivers = new Receiver[clip.events.Count][];
            for (int i = 0; i < receivers.Length; i++) receivers[i] = BindEvent(clip.events[i]);
        }

        static string PathName(string path) => path.Length == 0 ? "(self)" : path;

        GameObject Resolve(string path)
        {
            // An empty path means the root itself, so no child search is made.
            if (path.Length == 0) return root;
            Transform t = root.transform.Find(path);
            if (t == null)
            {
                Log.Warning("Animation '" + clip.name + "' on " + root.name + ": no child at '" + path + "'");
                return null;
            }
            return t.gameObject;
        }

        /// <summary>
        /// Finds each live behaviour on the root that can handle the event; children are not
        /// searched. A method taking the event's argument type is preferred over one without
        /// parameters.
        /// </summary>
        Receiver[] BindEvent(AnimationEvent e)
        {
            var comps = root.components;
            int n = 0;
            // Sized for the case where every component answers, then trimmed below.
            var found = new Receiver[comps.Count];
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed) continue;
                var r = new Receiver { owner = b };
                switch (e.argKind)
                {
                    case AnimationEventArg.Int: r.callInt = MethodBinder.Bind<int>(b, e.methodName); break;
                    case AnimationEventArg.Float: r.callFloat = MethodBinder.Bind<float>(b, e.methodName); break;
                    case AnimationEventArg.String: r.callString = MethodBinder.Bind<string>(b, e.methodName); break;
                }
                // Reached for events without a typed argument, and as a fallback for the others:
                // an Int event still calls a handler that takes no parameters, and its number is
                // then dropped.
                if (r.callInt == null && r.callFloat == null && r.callString == null) r.call = MethodBinder.Bind(b, e.methodName);
                if (r.call == null && r.callInt == null && r.callFloat == null && r.callString == null) continue;
                found[n++] = r;
            }
            if (n == 0)
            {
                Log.Warning("Animation '" + clip.name + "' on " + root.name + ": no behaviour has a method " + e.methodName + " for its event");
                return NoReceivers;
            }
            // Unused tail entries have a null owner, which FireRange would dereference, so they
            // must be cut off.
            if (n < found.Length) Array.Resize(ref found, n);
            return found;
        }

        /// <summary>Writes every curve's value at a clip time.</summary>
        internal void Sample(float t)
        {
            EnsureBound();
            for (int i = 0; i < curves.Length; i++)
            {
                ref CurveTarget c = ref curves[i];
                // The object may have been destroyed since binding, so this is checked on each
                // sample.
                if (c.go is null || c.go.destroyed) continue;
                // The active flag switches at its keys rather than part way between them.
                float v = c.curve.property == AnimProperty.Active ? c.curve.EvaluateStep(t) : c.curve.Evaluate(t);
                Transform tr = c.transform;
                switch (c.curve.property)
                {
                    // Each curve drives one axis: the vector is read, one component replaced and
                    // the whole written back, so the other axes keep their values, including those
                    // set by earlier curves in this pass.
                    case AnimProperty.PositionX: { Vector3 p = tr.localPosition; p.X = v; tr.localPosition = p; break; }
                    case AnimProperty.PositionY: { Vector3 p = tr.localPosition; p.Y = v; tr.localPosition = p; break; }
                    case AnimProperty.PositionZ: { Vector3 p = tr.localPosition; p.Z = v; tr.localPosition = p; break; }
                    case AnimProperty.ScaleX: { Vector3 s = tr.localScale; s.X = v; tr.localScale = s; break; }
                    case AnimProperty.ScaleY: { Vector3 s = tr.localScale; s.Y = v; tr.localScale = s; break; }
                    case AnimProperty.ScaleZ: { Vector3 s = tr.localScale; s.Z = v; tr.localScale = s; break; }
                    case AnimProperty.RotationZ: { Vector3 e = tr.localEulerAngles; e.Z = v; tr.localEulerAngles = e; break; }
                    // Turns the key's number into a flag: 1 activates the object, 0 deactivates
                    // it, and 0.5 counts as active.
                    case AnimProperty.Active: c.go.SetActive(v >= 0.5f); break;
                    default:
                        // Bind sets color for colour properties alone, so any other property
                        // landing here has a null color and writes nothing.
                        if (c.color == null || (c.colorOwner is not null && c.colorOwner.destroyed)) break;
                        Color col = c.color.color;
                        switch (c.curve.property)
                        {
                            case AnimProperty.ColorR: col.r = v; break;
                            case AnimProperty.ColorG: col.g = v; break;
                            case AnimProperty.ColorB: col.b = v; break;
                            // Alpha is what remains, as Bind admits no property outside ColorR to
                            // ColorA.
                            default: col.a = v; break;
                        }
                        c.color.color = col;
                        break;
                }
            }
            for (int i = 0; i < sprites.Length; i++)
            {
                ref SpriteSlot s = ref sprites[i];
                if (s.target == null || (s.owner is not null && s.owner.destroyed)) continue;
                Sprite next = s.curve.Evaluate(t);
                // Assigns on a change of reference, so the setter does not run on every sample
                // while one sprite stays up.
                if (!ReferenceEquals(s.target.sprite, next)) s.target.sprite = next;
            }
        }

        /// <summary>
        /// Fires the events with times in (from, to] — [from, to] when <paramref name="includeFrom"/> — in
        /// order. Stops early (false) when a handler moved the animator to another state.
        /// </summary>
        internal bool FireRange(Animator owner, double from, double to, bool includeFrom, int stateVersion)
        {
            var events = clip.events;
            // Returning true means nothing interrupted the caller, which also covers an empty or
            // backward range.
            if (events.Count == 0 || to < from) return true;
            // Must come before receivers is indexed: after a change to the clip the old array may
            // not match its events.
            EnsureBound();
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].time;
                // Ending here depends on the events being sorted by time.
                if (et > to) break;
                // The open start keeps adjoining ranges from firing an event twice: with (0.5, 1]
                // followed by (1, 1.5], an event at 1 fires in the first and is skipped in the
                // second. includeFrom lets an event exactly at the starting time fire.
                if (et < from || (et == from && !includeFrom)) continue;
                Receiver[] rs = receivers[i];
                for (int k = 0; k < rs.Length; k++)
                {
                    Behaviour b = rs[k].owner;
                    // An earlier handler in this same loop may have destroyed this behaviour.
                    if (b.destroyed) continue;
                    // Caught per receiver, so one handler that throws does not keep the rest from
                    // running.
                    try { Invoke(in rs[k], events[i]); }
                    catch (Exception ex) { Engine.current?.Report(b, "animation event " + events[i].methodName, ex); }
                    // Checked after each call, even one that threw. Once the state has changed,
                    // the remaining receivers and events belong to the state that was left and
                    // must not fire.
                    if (owner.stateVersion != stateVersion) return false;
                }
            }
            return true;
        }

        /// <summary>
        /// The last branch needs no null check, because BindEvent discards receivers that have no
        /// delegate.
        /// </summary>
        static void Invoke(in Receiver r, AnimationEvent e)
        {
            if (r.callInt != null) r.callInt(e.intArg);
            else if (r.callFloat != null) r.callFloat(e.floatArg);
            else if (r.callString != null) r.callString(e.stringArg);
            else r.call();
        }
    }
}
