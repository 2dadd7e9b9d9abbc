/*
 * Turns an object graph into JSON with a recursive walk. Write starts WriteValue at depth 0, which
 * picks a form by the value's runtime type: null, scalar, enum, array or list, and otherwise an
 * object whose members come from JsonMembers. IsSupported filters those members by declared type;
 * JsonReader applies the same test, so both directions skip the same members.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Zappolo.Platform
{
    /// <summary>Writes objects as JSON for <see cref="JsonReader.ToJson"/>: the subset the reader maps.</summary>
    internal static class JsonEmitter
    {
        /// <summary>
        /// JsonReader parses with this same limit. Containers at depths 0 to 63 are written, 64
        /// levels in all, so the output still parses; change both sides together.
        /// </summary>
        internal const int MaxDepth = 64;

        /// <summary>Writes a value; nesting past <see cref="MaxDepth"/> (a loop of references) is cut with one error.</summary>
        internal static void Write(Utf8JsonWriter w, object value)
        {
            string cutAt = null;
            WriteValue(w, value, 0, ref cutAt);
            if (cutAt != null) Log.Error("ToJson: nesting deeper than " + MaxDepth + " (a loop of references?) at " + cutAt + "; written as null");
        }

        /// <summary>
        /// The ref cutAt is shared by the whole walk and keeps the type name of the first cut, so a
        /// loop met many times still gives one error.
        /// </summary>
        static void WriteValue(Utf8JsonWriter w, object value, int depth, ref string cutAt)
        {
            if (value == null) { w.WriteNullValue(); return; }
            Type t = value.GetType();
            switch (value)
            {
                case int i: w.WriteNumberValue(i); return;
                case long l: w.WriteNumberValue(l); return;
                case uint u: w.WriteNumberValue(u); return;
                case bool b: w.WriteBooleanValue(b); return;
                case string s: w.WriteStringValue(s); return;
                // The text is made from the float itself: 0.1f gives 0.1, whereas widening it to
                // double first would give 0.10000000149011612.
                case float f: WriteFloat(w, f, f.ToString("R", CultureInfo.InvariantCulture)); return;
                case double d: WriteFloat(w, d, d.ToString("R", CultureInfo.InvariantCulture)); return;
            }
            if (t.IsEnum)
            {
                // A value without a name of its own, such as flags 1 and 2 combined to an unnamed
                // 3, goes out as the number 3, which the reader takes back.
                if (Enum.IsDefined(t, value)) w.WriteStringValue(value.ToString());
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            }
            // Tested after the scalars, so a number or string at depth 64 is still written and
            // just containers are cut.
            if (depth >= MaxDepth)
            {
                cutAt ??= t.Name;
                w.WriteNullValue();
                return;
            }
            if (value is IList list && (t.IsArray || IsList(t)))
            {
                w.WriteStartArray();
                for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], depth + 1, ref cutAt);
                w.WriteEndArray();
                return;
            }
            w.WriteStartObject();
            List<JsonMembers.Member> members = JsonMembers.Of(t).ordered;
            for (int i = 0; i < members.Count; i++)
            {
                JsonMembers.Member m = members[i];
                // Must come before the name is written, because the writer needs a value after a
                // property name.
                if (!IsSupported(m.type)) continue;
                w.WritePropertyName(m.name);
                WriteValue(w, m.Get(value), depth + 1, ref cutAt);
            }
            w.WriteEndObject();
        }

        static void WriteFloat(Utf8JsonWriter w, double v, string roundTrip)
        {
            // JSON has no NaN or infinities; the reader accepts these strings back.
            if (double.IsNaN(v)) w.WriteStringValue("NaN");
            else if (double.IsPositiveInfinity(v)) w.WriteStringValue("Infinity");
            else if (double.IsNegativeInfinity(v)) w.WriteStringValue("-Infinity");
            else w.WriteRawValue(roundTrip);
        }

        /// <summary>
        /// Matches List&lt;T&gt; itself; a class derived from it does not pass.
        /// </summary>
        internal static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

        /// <summary>int, long, float, double, bool, string, enums, arrays and lists of those, and objects of fields.</summary>
        internal static bool IsSupported(Type t)
        {
            if (t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(float) || t == typeof(double)
                || t == typeof(bool) || t == typeof(string) || t.IsEnum) return true;
            // The element type is tested in turn, so int[][] passes and int[,] does not.
            if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType());
            if (IsList(t)) return IsSupported(t.GetGenericArguments()[0]);
            if (t.IsPrimitive || t.IsPointer || t.IsByRef || t == typeof(decimal) || t == typeof(object)) return false;
            if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return false;
            // What is left is concrete classes and structs. Their own members are not examined
            // here, so a type that refers to itself cannot make this recurse forever.
            return !t.IsAbstract && !t.IsInterface;
        }
    }
}
