using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Where particles are born relative to the emitter and which way they leave. Directions and offsets
    /// are in the emitter's space, so turning the emitter turns the spray.
    /// </summary>
    public sealed class ParticleShapeModule
    {
        public ParticleShapeType shapeType = ParticleShapeType.Cone;
        /// <summary>Degrees either side of <see cref="direction"/> a particle may leave at (Cone and Box).</summary>
        public float angle = 25f;
        /// <summary>Cone: half-width of the line particles are born on. Circle: the disc's radius.</summary>
        public float radius;
        /// <summary>Circle: born on the rim instead of anywhere inside.</summary>
        public bool emitFromEdge;
        /// <summary>Box: width and height, centred on the emitter.</summary>
        public Vector2 boxSize = new Vector2(10f, 10f);
        /// <summary>The main direction (Cone and Box); need not be normalised; zero means up.</summary>
        public Vector2 direction = new Vector2(0f, 1f);

        internal void CopyFrom(ParticleShapeModule s)
        {
            shapeType = s.shapeType;
            angle = s.angle;
            radius = s.radius;
            emitFromEdge = s.emitFromEdge;
            boxSize = s.boxSize;
            direction = s.direction;
        }
    }
}
