using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// A float that memory scanners cannot find: its bits kept XOR-masked with a random per-instance
    /// mask, plus a check copy under a second mask (see <see cref="ObscuredInt"/>). Converts to and from
    /// float implicitly; reads and writes do not allocate.
    /// </summary>
    public struct ObscuredFloat : IEquatable<ObscuredFloat>, IComparable<ObscuredFloat>, ISpanFormattable
    {
        int hidden;
        int mask;
        int check;

        public ObscuredFloat(float value)
        {
            int bits = BitConverter.SingleToInt32Bits(value);
            mask = ObscuredMask.Next();
            hidden = bits ^ mask;
            check = bits ^ ObscuredMask.Spread(mask);
        }

        /// <summary>The plain value.</summary>
        public readonly float value
        {
            get
            {
                int v = hidden ^ mask;
                int c = check ^ ObscuredMask.Spread(mask);
                if (v != c)
                {
                    ObscuredCheatingDetector.Report();
                    v = c;
                }
                return BitConverter.Int32BitsToSingle(v);
            }
        }

        /// <summary>Changes the hidden value without its check copy, as a memory editor would.</summary>
        internal void PokeHidden(float plain) => hidden = BitConverter.SingleToInt32Bits(plain) ^ mask;

        public static implicit operator ObscuredFloat(float v) => new ObscuredFloat(v);
        public static implicit operator float(ObscuredFloat o) => o.value;

        public static ObscuredFloat operator ++(ObscuredFloat o) => new ObscuredFloat(o.value + 1f);
        public static ObscuredFloat operator --(ObscuredFloat o) => new ObscuredFloat(o.value - 1f);

        public static bool operator ==(ObscuredFloat a, ObscuredFloat b) => a.value == b.value;
        public static bool operator !=(ObscuredFloat a, ObscuredFloat b) => a.value != b.value;
        public static bool operator ==(ObscuredFloat a, float b) => a.value == b;
        public static bool operator !=(ObscuredFloat a, float b) => a.value != b;
        public static bool operator ==(float a, ObscuredFloat b) => a == b.value;
        public static bool operator !=(float a, ObscuredFloat b) => a != b.value;

        public readonly bool Equals(ObscuredFloat other) => value.Equals(other.value);
        public override readonly bool Equals(object obj) => obj is ObscuredFloat o ? Equals(o) : obj is float f && value.Equals(f);
        public override readonly int GetHashCode() => value.GetHashCode();
        public readonly int CompareTo(ObscuredFloat other) => value.CompareTo(other.value);

        public override readonly string ToString() => value.ToString();
        public readonly string ToString(string format, IFormatProvider provider) => value.ToString(format, provider);
        public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider provider)
            => value.TryFormat(destination, out charsWritten, format, provider);
    }
}
