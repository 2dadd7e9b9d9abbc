namespace Zappolo.Platform
{
    /// <summary>Where particles are born and which way they start moving.</summary>
    public enum ParticleShapeType
    {
        /// <summary>From a line across <see cref="ParticleShapeModule.direction"/> of half-width radius, spread by the angle.</summary>
        Cone,
        /// <summary>Inside a disc (or on its rim), moving outwards from the centre.</summary>
        Circle,
        /// <summary>Inside a box, moving along the direction, spread by the angle.</summary>
        Box,
    }
}
