using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>How many particles a playing system emits: a steady rate and bursts at set times of each cycle.</summary>
    public sealed class ParticleEmissionModule
    {
        /// <summary>When false, a playing system emits nothing by itself (Emit still works).</summary>
        public bool enabled = true;

        float _rate = 10f;
        readonly List<ParticleBurst> bursts = new List<ParticleBurst>(2);

        /// <summary>Particles per second; fractions carry over between frames.</summary>
        public float rateOverTime
        {
            get => _rate;
            set => _rate = value > 0f && !float.IsNaN(value) ? value : 0f;
        }

        public int burstCount => bursts.Count;
        public ParticleBurst GetBurst(int index) => bursts[index];

        /// <summary>Emits <paramref name="count"/> particles <paramref name="time"/> seconds into every cycle.</summary>
        public void AddBurst(float time, int count)
        {
            if (count <= 0) return;
            bursts.Add(new ParticleBurst(time > 0f ? time : 0f, count));
        }

        public void ClearBursts() => bursts.Clear();

        internal void CopyFrom(ParticleEmissionModule s)
        {
            enabled = s.enabled;
            _rate = s._rate;
            bursts.Clear();
            bursts.AddRange(s.bursts);
        }
    }
}
