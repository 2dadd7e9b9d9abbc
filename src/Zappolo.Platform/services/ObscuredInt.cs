using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// An int that memory scanners cannot find: kept XOR-masked with a random per-instance mask, plus a
    /// check copy under a second mask. When the two disagree the value was poked: the check copy is
    /// answered and <see cref="ObscuredCheatingDetector.detected"/> is raised. Converts to and from int
    /// implicitly; reads and writes do not allocate.
    /// </summary>
    public struct ObscuredInt : IEquatable<ObscuredInt>, IComparable<ObscuredInt>, ISpanFormattable
    {
        int hidden;
        int mask;
        int check;

        public ObscuredInt(int value)
        {
            mask = ObscuredMask.Next();
            hidden = value ^ mask;
            check = value ^ ObscuredMask.Spread(mask);
        }

        /// <summary>The plain value.</summary>
        public readonly int value
        {
            get
            {
                int v = hidden ^ mask;
                int c = check ^ ObscuredMask.Spread(mask);
                if (v == c) return v;
                ObscuredCheatingDetector.Report();
                return c;
            }
        }

        /// <summary>Changes the hidden value without its check copy, as a memory editor would.</summary>
        internal void PokeHidden(int plain) => hidden = plain ^ mask;

        public static implicit operator ObscuredInt(int v) => new ObscuredInt(v);
        public static implicit operator int(ObscuredInt o) => o.value;

        public static ObscuredInt operator ++(ObscuredInt o) => new ObscuredInt(o.value + 1);
        public static ObscuredInt operator --(ObscuredInt o) => new ObscuredInt(o.value - 1);

        public static bool operator ==(ObscuredInt a, ObscuredInt b) => a.value == b.value;
        public static bool operator !=(ObscuredInt a, ObscuredInt b) => a.value != b.value;
        public static bool operator ==(ObscuredInt a, int b) => a.value == b;
        public static bool operator !=(ObscuredInt a, int b) => a.value != b;
        public static bool operator ==(int a, ObscuredInt b) => a == b.value;
        public static bool operator !=(int a, ObscuredInt b) => a != b.value;

        public readonly bool Equals(ObscuredInt other) => value == other.value;
        public override readonly bool Equals(object obj) => obj is ObscuredInt o ? Equals(o) : obj is int i && value == i;
        public override readonly int GetHashCode() => value.GetHashCode();
        public readonly int CompareTo(ObscuredInt other) => value.CompareTo(other.value);

        public override readonly string ToString() => value.ToString();
        public readonly string ToString(string format, IFormatProvider provider) => value.ToString(format, provider);
        public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider provider)
            => value.TryFormat(destination, out charsWritten, format, provider);
    }
}
