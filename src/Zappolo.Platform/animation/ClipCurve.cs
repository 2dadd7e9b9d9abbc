using System;

namespace Zappolo.Platform
{
    /// <summary>One property of one object of a clip, as keys sorted by time.</summary>
    internal sealed class ClipCurve
    {
        internal readonly string path;
        internal readonly AnimProperty property;
        internal readonly Keyframe[] keys;

        internal ClipCurve(string path, AnimProperty property, Keyframe[] sortedKeys)
        {
            this.path = path;
            this.property = property;
            keys = sortedKeys;
        }

        internal float Evaluate(float t)
        {
            Keyframe[] k = keys;
            int n = k.Length;
            if (n == 0) return 0f;
            if (t <= k[0].time) return k[0].value;
            if (t >= k[n - 1].time) return k[n - 1].value;
            // The last key at or before t.
            int lo = 0, hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (k[mid].time <= t) lo = mid; else hi = mid;
            }
            Keyframe a = k[lo], b = k[lo + 1];
            float span = b.time - a.time;
            if (a.interpolation == KeyInterpolation.Step || span <= 0f) return a.value;
            float u = (t - a.time) / span;
            if (a.interpolation == KeyInterpolation.EaseInOut) u = u * u * (3f - 2f * u);
            return a.value + (b.value - a.value) * u;
        }

        /// <summary>The value of the last key at or before t (the first key's before it), ignoring interpolation.</summary>
        internal float EvaluateStep(float t)
        {
            Keyframe[] k = keys;
            if (k.Length == 0) return 0f;
            float v = k[0].value;
            for (int i = 1; i < k.Length && k[i].time <= t; i++) v = k[i].value;
            return v;
        }

        /// <summary>Copies and sorts keys by time, keeping the given order for equal times.</summary>
        internal static Keyframe[] Sorted(Keyframe[] keys)
        {
            var copy = new Keyframe[keys == null ? 0 : keys.Length];
            for (int i = 0; i < copy.Length; i++)
            {
                Keyframe key = keys[i];
                int j = i - 1;
                while (j >= 0 && copy[j].time > key.time) { copy[j + 1] = copy[j]; j--; }
                copy[j + 1] = key;
            }
            return copy;
        }
    }
}
