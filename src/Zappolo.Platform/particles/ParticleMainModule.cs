using System;

namespace Zappolo.Platform
{
    /// <summary>What every new particle starts with, and how the system moves them.</summary>
    public sealed class ParticleMainModule
    {
        /// <summary>Seconds a particle lives.</summary>
        public MinMax startLifetime = new MinMax(1f);
        /// <summary>Units per second along the shape's direction.</summary>
        public MinMax startSpeed = new MinMax(100f);
        /// <summary>Width (and height) in units.</summary>
        public MinMax startSize = new MinMax(10f);
        public MinMaxColor startColor = new MinMaxColor(Color.white);
        /// <summary>Degrees, counter-clockwise.</summary>
        public MinMax startRotation = new MinMax(0f);
        /// <summary>Spin in degrees per second, counter-clockwise.</summary>
        public MinMax rotationSpeed = new MinMax(0f);
        /// <summary>Downward pull in world units per second squared (negative pushes up).</summary>
        public float gravity;
        public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

        int _maxParticles = 200;

        /// <summary>How many particles can be alive at once; emissions beyond it are dropped.</summary>
        public int maxParticles
        {
            get => _maxParticles;
            set => _maxParticles = Math.Max(0, value);
        }

        internal void CopyFrom(ParticleMainModule s)
        {
            startLifetime = s.startLifetime;
            startSpeed = s.startSpeed;
            startSize = s.startSize;
            startColor = s.startColor;
            startRotation = s.startRotation;
            rotationSpeed = s.rotationSpeed;
            gravity = s.gravity;
            simulationSpace = s.simulationSpace;
            _maxParticles = s._maxParticles;
        }
    }
}
