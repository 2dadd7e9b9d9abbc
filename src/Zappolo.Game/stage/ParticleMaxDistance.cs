using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Trims the particles of the effect on this object that have strayed <see cref="DistanceToDestroy"/>
    /// or more from the origin of its simulation space; the rest keep their order. Runs after the
    /// particles have moved, so a stray one is never drawn.
    /// </summary>
    public class ParticleMaxDistance : Behaviour
    {
        /// <summary>Particles at this distance or beyond vanish at once.</summary>
        public float DistanceToDestroy;
        /// <summary>The particle effect on this object, found when created.</summary>
        public ParticleSystem cachedSystem;
        /// <summary>The origin of the effect's simulation space.</summary>
        public Vector3 staticPosition;

        // One buffer for every frame, grown only when the effect's capacity grows.
        Particle[] buffer = new Particle[0];

        protected override void Awake()
        {
            cachedSystem = GetComponent<ParticleSystem>();
            staticPosition = Vector3.Zero;
            // Sized now, while the scene is built, not in the frame the first puff comes out.
            if (cachedSystem) Grow(cachedSystem.main.maxParticles);
        }

        void Grow(int capacity)
        {
            if (buffer.Length < capacity) buffer = new Particle[capacity];
        }

        protected override void LateUpdate()
        {
            ParticleSystem ps = cachedSystem;
            if (!ps || ps.particleCount == 0) return;
            // Every particle lies at a distance of at least zero.
            if (DistanceToDestroy <= 0f) { ps.Clear(); return; }
            Grow(ps.main.maxParticles);
            int n = ps.GetParticles(buffer);
            float limit = DistanceToDestroy * DistanceToDestroy;
            int kept = 0;
            for (int i = 0; i < n; i++)
            {
                if (Vector3.DistanceSquared(buffer[i].position, staticPosition) >= limit) continue;
                buffer[kept++] = buffer[i];
            }
            if (kept != n) ps.SetParticles(buffer, kept);
        }
    }
}
