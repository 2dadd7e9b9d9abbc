namespace Zappolo.Platform
{
    /// <summary>The ear of the game: a master volume and a pause for every source that does not ignore it.</summary>
    public static class AudioListener
    {
        static float _volume = 1f;

        /// <summary>Master volume, 0–1, applied after the sources are summed.</summary>
        public static float volume
        {
            get => _volume;
            set => _volume = value > 0f ? (value < 1f ? value : 1f) : 0f;
        }

        /// <summary>While true, sources hold their place and are silent, except those with ignoreListenerPause.</summary>
        public static bool pause { get; set; }

        [ResetStatics]
        internal static void Reset()
        {
            _volume = 1f;
            pause = false;
        }
    }
}
