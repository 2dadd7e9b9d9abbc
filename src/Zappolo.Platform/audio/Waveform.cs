namespace Zappolo.Platform
{
    /// <summary>The basic oscillator shapes of <see cref="ToneSynth"/>.</summary>
    public enum Waveform
    {
        Sine,
        /// <summary>High for the duty fraction of each cycle, low for the rest.</summary>
        Square,
        /// <summary>Rises from −1 to 1 over each cycle.</summary>
        Saw,
        Triangle,
        /// <summary>White noise; the frequency is ignored.</summary>
        Noise,
    }
}
