using System;

namespace Zappolo.Platform
{
    // Placeholder: replaced by the audio's author.
    public static class AudioMixer
    {
        public const int SampleRate = 44100;
        public static bool deviceAttached { get; set; }
        public static void Read(Span<float> interleavedStereo) { interleavedStereo.Clear(); }
        internal static void FrameEnd(double realSeconds) { }
    }
}
