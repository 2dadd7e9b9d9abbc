using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// An animation authored in code: curves that drive properties of the animator's object or of its
    /// descendants (by a path of child names, "" the object itself), sprite swaps and named events. A
    /// clip holds no per-object state, so many animators can share it.
    /// </summary>
    public sealed class AnimationClip
    {
        public readonly string name;
        float _length;
        /// <summary>True: the clip wraps around at its end; false: it holds its last pose.</summary>
        public bool loop;

        internal readonly List<ClipCurve> curves = new List<ClipCurve>();
        internal readonly List<SpriteCurve> spriteCurves = new List<SpriteCurve>();
        internal readonly List<AnimationEvent> events = new List<AnimationEvent>();
        // Bumped on every change, so animators that bound the clip earlier bind it again.
        internal int version;

        /// <param name="length">Seconds; 0 or less: the time of the last key or event.</param>
        public AnimationClip(string name, float length = 0f, bool loop = false)
        {
            this.name = name;
            _length = length;
            this.loop = loop;
        }

        /// <summary>Seconds of one pass.</summary>
        public float length
        {
            get
            {
                if (_length > 0f) return _length;
                // Animators read the length several times a frame; derive it once per change.
                if (derivedVersion != version) { derivedLength = LastTime(); derivedVersion = version; }
                return derivedLength;
            }
            set { _length = value; version++; }
        }

        float derivedLength;
        int derivedVersion = -1;

        float LastTime()
        {
            float t = 0f;
            for (int i = 0; i < curves.Count; i++)
            {
                Keyframe[] k = curves[i].keys;
                if (k.Length > 0 && k[k.Length - 1].time > t) t = k[k.Length - 1].time;
            }
            for (int i = 0; i < spriteCurves.Count; i++)
            {
                float[] ts = spriteCurves[i].times;
                if (ts.Length > 0 && ts[ts.Length - 1] > t) t = ts[ts.Length - 1];
            }
            if (events.Count > 0 && events[events.Count - 1].time > t) t = events[events.Count - 1].time;
            return t;
        }

        /// <summary>Sets (or replaces) the curve of one property of the object at <paramref name="childPath"/>.</summary>
        public AnimationClip SetCurve(string childPath, AnimProperty property, params Keyframe[] keys)
        {
            childPath ??= "";
            var curve = new ClipCurve(childPath, property, ClipCurve.Sorted(keys));
            for (int i = 0; i < curves.Count; i++)
            {
                if (curves[i].property == property && curves[i].path == childPath)
                {
                    curves[i] = curve;
                    version++;
                    return this;
                }
            }
            curves.Add(curve);
            version++;
            return this;
        }

        /// <summary>Sets (or replaces) the sprite swaps of the object at <paramref name="childPath"/>.</summary>
        public AnimationClip SetSpriteCurve(string childPath, params (float time, Sprite sprite)[] keys)
        {
            childPath ??= "";
            int n = keys == null ? 0 : keys.Length;
            var times = new float[n];
            var sprites = new Sprite[n];
            for (int i = 0; i < n; i++)
            {
                var key = keys[i];
                int j = i - 1;
                while (j >= 0 && times[j] > key.time) { times[j + 1] = times[j]; sprites[j + 1] = sprites[j]; j--; }
                times[j + 1] = key.time;
                sprites[j + 1] = key.sprite;
            }
            var curve = new SpriteCurve(childPath, times, sprites);
            for (int i = 0; i < spriteCurves.Count; i++)
            {
                if (spriteCurves[i].path == childPath) { spriteCurves[i] = curve; version++; return this; }
            }
            spriteCurves.Add(curve);
            version++;
            return this;
        }

        /// <summary>Calls a parameterless method of that name on the animator's object's behaviours at that time.</summary>
        public AnimationClip AddEvent(float time, string methodName) => Add(new AnimationEvent(time, methodName, AnimationEventArg.None, 0, 0f, null));

        /// <summary>Calls a method taking an int (or, failing that, no argument).</summary>
        public AnimationClip AddEvent(float time, string methodName, int arg) => Add(new AnimationEvent(time, methodName, AnimationEventArg.Int, arg, 0f, null));

        /// <summary>Calls a method taking a float (or, failing that, no argument).</summary>
        public AnimationClip AddEvent(float time, string methodName, float arg) => Add(new AnimationEvent(time, methodName, AnimationEventArg.Float, 0, arg, null));

        /// <summary>Calls a method taking a string (or, failing that, no argument).</summary>
        public AnimationClip AddEvent(float time, string methodName, string arg) => Add(new AnimationEvent(time, methodName, AnimationEventArg.String, 0, 0f, arg));

        AnimationClip Add(AnimationEvent e)
        {
            if (string.IsNullOrEmpty(e.methodName)) throw new ArgumentException("An animation event needs a method name");
            if (float.IsNaN(e.time) || e.time < 0f) throw new ArgumentOutOfRangeException(nameof(e.time), "Event times start at 0");
            // Sorted by time; equal times fire in the order they were added.
            int at = events.Count;
            while (at > 0 && events[at - 1].time > e.time) at--;
            events.Insert(at, e);
            version++;
            return this;
        }

        public override string ToString() => name;
    }
}
