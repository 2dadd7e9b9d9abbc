/*
 * Holds one typed preference as an immutable value: the Of overloads pick the kind from the
 * argument's type, and Preferences.Set uses Equals to skip a store that would change nothing.
 */
using System;

namespace Zappolo.Platform
{
    internal enum PreferenceKind : byte { Int, Float, String }

    /// <summary>One stored preference: its type and value.</summary>
    internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
    {
        /// <summary>
        /// Says which one of the three fields below counts; the other two stay 0 or null, so Equals
        /// can compare them all.
        /// </summary>
        internal readonly PreferenceKind kind;
        internal readonly int intValue;
        internal readonly float floatValue;
        internal readonly string stringValue;

        PreferenceValue(PreferenceKind kind, int i, float f, string s)
        {
            this.kind = kind;
            intValue = i;
            floatValue = f;
            stringValue = s;
        }

        internal static PreferenceValue Of(int v) => new PreferenceValue(PreferenceKind.Int, v, 0, null);
        internal static PreferenceValue Of(float v) => new PreferenceValue(PreferenceKind.Float, 0, v, null);
        /// <summary>
        /// Null is stored as "", so setting null over "" is no change.
        /// </summary>
        internal static PreferenceValue Of(string v) => new PreferenceValue(PreferenceKind.String, 0, 0, v ?? "");

        // Floats compare by their bits, so setting NaN again is no change and -0 differs from 0.
        public bool Equals(PreferenceValue o) =>
            kind == o.kind && intValue == o.intValue
            && BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(o.floatValue)
            && string.Equals(stringValue, o.stringValue, StringComparison.Ordinal);

        public override bool Equals(object obj) => obj is PreferenceValue o && Equals(o);
        /// <summary>
        /// Equal float bits give equal hashes; 0 and -0 may share one though Equals tells them
        /// apart.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(kind, intValue, floatValue, stringValue);
    }
}
