using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// One live particle as <see cref="ParticleSystem.GetParticles"/> hands it out. The position and
    /// velocity are in world units, or relative to the emitter when the system simulates in local space.
    /// </summary>
    public struct Particle
    {
        public Vector3 position;
        /// <summary>Units per second.</summary>
        public Vector3 velocity;
        /// <summary>Seconds left; the particle goes at the next step once this is zero or less.</summary>
        public float remainingLifetime;
        public float startLifetime;
        /// <summary>Size in units before the size-over-lifetime multiplier.</summary>
        public float startSize;
        /// <summary>The particle's own colour, before the colour-over-lifetime tint.</summary>
        public Color color;
        /// <summary>Degrees, counter-clockwise.</summary>
        public float rotation;
        /// <summary>Degrees per second, counter-clockwise.</summary>
        public float angularVelocity;

        /// <summary>0 when born, 1 when it dies.</summary>
        public float age01 => startLifetime <= 0f ? 1f : Clamp01(1f - remainingLifetime / startLifetime);

        static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    }
}
