namespace Zappolo.Platform
{
    /// <summary>One clip playing on a source: the main clip or a one-shot layered over it.</summary>
    internal struct AudioVoice
    {
        public AudioClip clip;
        /// <summary>Sample frames into the clip, fractional because of resampling.</summary>
        public double position;
        public float volumeScale;
        public bool active;
    }
}
