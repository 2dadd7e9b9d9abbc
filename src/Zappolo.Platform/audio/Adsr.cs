namespace Zappolo.Platform
{
    /// <summary>
    /// An attack–decay–sustain–release envelope. While the note is held (its gate) the level rises to 1
    /// over <see cref="attack"/>, falls to <see cref="sustain"/> over <see cref="decay"/> and stays there;
    /// after the gate it falls from wherever it was to 0 over <see cref="release"/>. Times in seconds.
    /// </summary>
    public struct Adsr
    {
        public float attack, decay, sustain, release;

        public Adsr(float attack, float decay, float sustain, float release)
        {
            this.attack = attack > 0f ? attack : 0f;
            this.decay = decay > 0f ? decay : 0f;
            this.sustain = sustain < 0f ? 0f : sustain > 1f ? 1f : sustain;
            this.release = release > 0f ? release : 0f;
        }

        /// <summary>Full level at once and for as long as the gate lasts, with a tiny fade at both ends against clicks.</summary>
        public static Adsr Gate => new Adsr(0.002f, 0f, 1f, 0.005f);

        /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="gateSeconds"/>.</summary>
        public float Level(double t, double gateSeconds)
        {
            if (t < 0) return 0f;
            if (gateSeconds < 0) gateSeconds = 0;
            if (t < gateSeconds) return Held(t);
            if (release <= 0f) return 0f;
            double fall = 1.0 - (t - gateSeconds) / release;
            return fall <= 0 ? 0f : (float)(Held(gateSeconds) * fall);
        }

        float Held(double t)
        {
            if (t < attack) return (float)(t / attack);
            t -= attack;
            if (t < decay) return (float)(1.0 - (1.0 - sustain) * (t / decay));
            return sustain;
        }

        /// <summary>Seconds from the note's start until it is silent.</summary>
        public float TotalLength(float gateSeconds) => (gateSeconds > 0f ? gateSeconds : 0f) + release;
    }
}
