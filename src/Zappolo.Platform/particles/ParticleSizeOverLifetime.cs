namespace Zappolo.Platform
{
    /// <summary>A size multiplier that goes from <see cref="start"/> to <see cref="end"/> over each particle's life.</summary>
    public sealed class ParticleSizeOverLifetime
    {
        public bool enabled;
        public float start = 1f;
        public float end = 1f;

        public float Evaluate(float age01)
        {
            if (!enabled) return 1f;
            float t = age01 < 0f ? 0f : age01 > 1f ? 1f : age01;
            return start + (end - start) * t;
        }

        internal void CopyFrom(ParticleSizeOverLifetime s)
        {
            enabled = s.enabled;
            start = s.start;
            end = s.end;
        }
    }
}
