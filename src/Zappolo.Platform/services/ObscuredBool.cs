using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// A bool kept XOR-masked with a random per-instance mask, plus a check copy under a second mask
    /// (see <see cref="ObscuredInt"/>). Converts to and from bool implicitly; reads and writes do not
    /// allocate.
    /// </summary>
    public struct ObscuredBool : IEquatable<ObscuredBool>
    {
        int hidden;
        int mask;
        int check;

        public ObscuredBool(bool value)
        {
            int v = value ? 1 : 0;
            mask = ObscuredMask.Next();
            hidden = v ^ mask;
            check = v ^ ObscuredMask.Spread(mask);
        }

        /// <summary>The plain value.</summary>
        public readonly bool value
        {
            get
            {
                int v = hidden ^ mask;
                int c = check ^ ObscuredMask.Spread(mask);
                if (v == c && (v & ~1) == 0) return v != 0;
                ObscuredCheatingDetector.Report();
                return c != 0;
            }
        }

        /// <summary>Changes the hidden value without its check copy, as a memory editor would.</summary>
        internal void PokeHidden(bool plain) => hidden = (plain ? 1 : 0) ^ mask;

        public static implicit operator ObscuredBool(bool v) => new ObscuredBool(v);
        public static implicit operator bool(ObscuredBool o) => o.value;

        public static bool operator ==(ObscuredBool a, ObscuredBool b) => a.value == b.value;
        public static bool operator !=(ObscuredBool a, ObscuredBool b) => a.value != b.value;
        public static bool operator ==(ObscuredBool a, bool b) => a.value == b;
        public static bool operator !=(ObscuredBool a, bool b) => a.value != b;
        public static bool operator ==(bool a, ObscuredBool b) => a == b.value;
        public static bool operator !=(bool a, ObscuredBool b) => a != b.value;

        public readonly bool Equals(ObscuredBool other) => value == other.value;
        public override readonly bool Equals(object obj) => obj is ObscuredBool o ? Equals(o) : obj is bool b && value == b;
        public override readonly int GetHashCode() => value.GetHashCode();

        public override readonly string ToString() => value.ToString();
    }
}
