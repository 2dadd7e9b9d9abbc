using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// The vibration service: one-shot vibrations with a length and a strength, patterns, and the
    /// device's API level. Desktops and the headless host have no vibrator, so every request is only
    /// recorded — the newest <see cref="Capacity"/> of them, in preallocated slots, so a long session
    /// neither grows memory nor allocates per request — and nothing else happens.
    /// </summary>
    public static class Vibration
    {
        /// <summary>What a device with amplitude control reports; desktops present themselves as one.</summary>
        public const int DefaultApiLevel = 34;
        public const int Capacity = 64;
        public const int MaxPatternLength = 32;

        static readonly VibrationRequest[] ring = CreateRing();
        static readonly List<VibrationRequest> ordered = new List<VibrationRequest>(Capacity);
        static int next;
        static int count;
        static int total;
        static int apiLevel = DefaultApiLevel;

        /// <summary>The device's API level (set by the host).</summary>
        public static int AndroidVersion => apiLevel;

        /// <summary>Requests made since the engine started, including those no longer kept.</summary>
        public static int requestCount => total;

        /// <summary>The kept requests, oldest first (allocation-free; the list is reused).</summary>
        public static IReadOnlyList<VibrationRequest> requests
        {
            get
            {
                ordered.Clear();
                int start = (next - count + Capacity) % Capacity;
                for (int i = 0; i < count; i++) ordered.Add(ring[(start + i) % Capacity]);
                return ordered;
            }
        }

        /// <summary>The newest request, or null.</summary>
        public static VibrationRequest last => count == 0 ? null : ring[(next - 1 + Capacity) % Capacity];

        internal static void Configure(int level) => apiLevel = level;

        /// <summary>A single vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1–255).</summary>
        public static void Vibrate(long milliseconds, int amplitude)
        {
            VibrationRequest r = Take(VibrationKind.OneShot);
            r.milliseconds = milliseconds;
            r.amplitude = amplitude;
        }

        /// <summary>A pattern of alternating pauses and vibrations, starting with a pause; <paramref name="repeat"/> −1 plays it once.</summary>
        public static void Vibrate(long[] pattern, int repeat)
        {
            if (pattern == null) throw new ArgumentNullException(nameof(pattern));
            if (pattern.Length > MaxPatternLength) throw new ArgumentException("Vibration pattern longer than " + MaxPatternLength + " entries");
            VibrationRequest r = Take(VibrationKind.Pattern);
            Array.Copy(pattern, r.pattern, pattern.Length);
            r.patternLength = pattern.Length;
            r.repeat = repeat;
        }

        static VibrationRequest Take(VibrationKind kind)
        {
            VibrationRequest r = ring[next];
            next = (next + 1) % Capacity;
            if (count < Capacity) count++;
            total++;
            r.kind = kind;
            r.frame = Time.frameCount;
            r.milliseconds = 0;
            r.amplitude = 0;
            r.patternLength = 0;
            r.repeat = -1;
            return r;
        }

        static VibrationRequest[] CreateRing()
        {
            var slots = new VibrationRequest[Capacity];
            for (int i = 0; i < Capacity; i++) slots[i] = new VibrationRequest();
            return slots;
        }

        [ResetStatics]
        internal static void Reset()
        {
            next = 0;
            count = 0;
            total = 0;
            ordered.Clear();
            apiLevel = DefaultApiLevel;
        }
    }
}
