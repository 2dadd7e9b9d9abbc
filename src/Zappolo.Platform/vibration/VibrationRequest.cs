using System;

namespace Zappolo.Platform
{
    /// <summary>One request made of the vibration service, as it was asked.</summary>
    public sealed class VibrationRequest
    {
        public VibrationKind kind;
        /// <summary>Frame the request was made in.</summary>
        public int frame;
        /// <summary>One-shot: length in milliseconds.</summary>
        public long milliseconds;
        /// <summary>One-shot: strength, 1–255 on devices with amplitude control.</summary>
        public int amplitude;
        /// <summary>Pattern: alternating pauses and vibrations in milliseconds, starting with a pause.</summary>
        public long[] pattern = new long[Vibration.MaxPatternLength];
        public int patternLength;
        /// <summary>Pattern: index to repeat from, −1 to play it once.</summary>
        public int repeat;

        /// <summary>A copy of the pattern's entries (for tests and tools; allocates).</summary>
        public long[] Pattern()
        {
            var copy = new long[patternLength];
            Array.Copy(pattern, copy, patternLength);
            return copy;
        }
    }
}
