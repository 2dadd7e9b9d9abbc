namespace Zappolo.Platform
{
    /// <summary>A tint that goes from <see cref="start"/> to <see cref="end"/> over each particle's life, multiplied with its own colour.</summary>
    public sealed class ParticleColorOverLifetime
    {
        public bool enabled;
        public Color start = Color.white;
        public Color end = Color.white;

        public Color Evaluate(float age01) => enabled ? Color.Lerp(start, end, age01) : Color.white;

        internal void CopyFrom(ParticleColorOverLifetime s)
        {
            enabled = s.enabled;
            start = s.start;
            end = s.end;
        }
    }
}
