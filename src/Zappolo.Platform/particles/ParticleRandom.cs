namespace Zappolo.Platform
{
    /// <summary>
    /// A particle system's own xorshift generator. Effects must not draw from the shared random source:
    /// that would make the game's outcomes depend on how many sparks happened to fly.
    /// </summary>
    internal struct ParticleRandom
    {
        uint state;

        public ParticleRandom(uint seed) { state = Scramble(seed); }

        public void Reseed(uint seed) { state = Scramble(seed); }

        // A zero state would stick at zero; mixing the seed also spreads nearby seeds apart.
        static uint Scramble(uint seed)
        {
            uint z = seed + 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            z ^= z >> 16;
            return z == 0 ? 0x6D2B79F5u : z;
        }

        public uint NextUInt()
        {
            uint x = state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            state = x;
            return x;
        }

        /// <summary>A value in [0, 1).</summary>
        public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

        /// <summary>A value in [-1, 1).</summary>
        public float NextSigned() => NextFloat() * 2f - 1f;
    }
}
