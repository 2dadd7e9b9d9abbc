namespace Zappolo.Platform
{
    /// <summary>How a curve moves from a key to the next one.</summary>
    public enum KeyInterpolation
    {
        Linear,
        /// <summary>Holds the key's value until the next key.</summary>
        Step,
        /// <summary>Starts and ends slowly (smoothstep).</summary>
        EaseInOut,
    }

    /// <summary>A value at a time of a clip; its interpolation shapes the segment to the next key.</summary>
    public readonly struct Keyframe
    {
        public readonly float time;
        public readonly float value;
        public readonly KeyInterpolation interpolation;

        public Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear)
        {
            this.time = time;
            this.value = value;
            this.interpolation = interpolation;
        }

        public static Keyframe Step(float time, float value) => new Keyframe(time, value, KeyInterpolation.Step);
        public static Keyframe EaseInOut(float time, float value) => new Keyframe(time, value, KeyInterpolation.EaseInOut);

        public override string ToString() => "(" + time + ", " + value + ", " + interpolation + ")";
    }
}
