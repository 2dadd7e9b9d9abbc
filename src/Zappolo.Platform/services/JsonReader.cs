/*
 * Maps JSON text onto objects and back. FromJson and FromJsonOverwrite get a document from Parse
 * and hand its root to Populate, which looks up members in JsonMembers and has TryConvert make
 * each value; nested objects lead back into Populate. A value that does not fit costs a warning
 * and its member, while malformed text or an exception ends the call with an error. The entry
 * method owns the document and disposes it after the values are copied out. ToJson leaves the
 * writing to JsonEmitter.
 */
using System;
using System.Buffers;
using System.Collections;
using System.Text.Json;

namespace Zappolo.Platform
{
    /// <summary>
    /// Maps JSON objects onto plain classes and structs by public field (or settable property) name:
    /// int, long, uint, float, double, bool, string, enums (by name or number), arrays and List&lt;T&gt; of those
    /// or of nested objects, and nested objects. Unknown names are ignored; a value of the wrong type
    /// leaves its member as it was, with a warning. Malformed JSON is logged as an error and answers
    /// null (default); nothing here throws to the caller.
    /// </summary>
    public static class JsonReader
    {
        /// <summary>
        /// Text nested deeper than this fails in Parse like any other malformed JSON.
        /// </summary>
        static readonly JsonDocumentOptions parseOptions = new JsonDocumentOptions { MaxDepth = JsonEmitter.MaxDepth };

        public static T FromJson<T>(string json) where T : new()
        {
            try
            {
                using JsonDocument doc = Parse(json, typeof(T));
                if (doc == null) return default;
                // Held as object so that a struct T is boxed once: Populate fills that box and the
                // cast below copies it out. Passing a T variable instead would fill a lost copy.
                object target = new T();
                Populate(doc.RootElement, target, "");
                return (T)target;
            }
            catch (Exception e) when (!(e is OutOfMemoryException))
            {
                Log.Error("JSON could not be mapped onto " + typeof(T).Name + ": " + Unwrap(e).Message);
                return default;
            }
        }

        /// <summary>Sets the members of <paramref name="target"/> named in the JSON object; others keep their values.</summary>
        public static void FromJsonOverwrite(string json, object target)
        {
            if (target == null) { Log.Error("FromJsonOverwrite: no target object"); return; }
            // There is no rollback: if a setter throws midway, members set before it keep their
            // new values.
            try
            {
                using JsonDocument doc = Parse(json, target.GetType());
                if (doc != null) Populate(doc.RootElement, target, "");
            }
            catch (Exception e) when (!(e is OutOfMemoryException))
            {
                Log.Error("JSON could not be mapped onto " + target.GetType().Name + ": " + Unwrap(e).Message);
            }
        }

        /// <summary>The public fields and settable properties of an object as JSON (the subset read above).</summary>
        public static string ToJson(object value, bool prettyPrint = false)
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            // Disposing the writer flushes it into the buffer, so the text must be read after this
            // block. The relaxed encoder leaves characters such as < and & as they are, so the
            // result is not escaped for HTML.
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = prettyPrint, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                JsonEmitter.Write(w, value);
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        static JsonDocument Parse(string json, Type target)
        {
            // JsonDocument.Parse throws ArgumentNullException for null, which the JsonException
            // catch below would miss. Empty text does reach that catch.
            if (json == null) { Log.Error("Malformed JSON for " + target.Name + ": no text"); return null; }
            JsonDocument doc;
            try { doc = JsonDocument.Parse(json, parseOptions); }
            catch (JsonException e)
            {
                Log.Error("Malformed JSON for " + target.Name + ": " + e.Message);
                return null;
            }
            // The kind is logged before Dispose because the element cannot be read afterwards; the
            // caller gets null and so could not dispose the document itself.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Malformed JSON for " + target.Name + ": expected an object, found " + doc.RootElement.ValueKind);
                doc.Dispose();
                return null;
            }
            return doc;
        }

        /// <summary>
        /// The where argument is the path of the enclosing object, empty at the top; member b
        /// inside a is reported as a.b. When a name is repeated, the values are applied in order,
        /// so the last one that converts wins.
        /// </summary>
        static void Populate(JsonElement obj, object target, string where)
        {
            JsonMembers members = JsonMembers.Of(target.GetType());
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (!members.TryGet(p.Name, out JsonMembers.Member m) || !JsonEmitter.IsSupported(m.type)) continue;
                string path = where.Length == 0 ? p.Name : where + "." + p.Name;
                // A nested object is filled in place, so members the JSON does not name keep their
                // values. For a struct member Get returns a boxed copy, which is why Set must
                // follow even then.
                object existing = p.Value.ValueKind == JsonValueKind.Object ? m.Get(target) : null;
                if (TryConvert(p.Value, m.type, existing, path, out object v)) m.Set(target, v);
            }
        }

        /// <summary>
        /// False means the member is left alone, after a warning. True with a null result means the
        /// member is to be set to null.
        /// </summary>
        static bool TryConvert(JsonElement e, Type t, object existing, string path, out object result)
        {
            result = null;
            JsonValueKind k = e.ValueKind;
            if (k == JsonValueKind.Null)
            {
                // JSON null clears strings, arrays, lists and class members; a value type cannot
                // hold it and is reported as a mismatch.
                if (!t.IsValueType) return true;
                return Mismatch(path, t, e);
            }
            // Fractions and values out of range fail too: neither 1.5 nor 3000000000 is rounded or
            // wrapped into an int.
            if (t == typeof(int)) { if (k == JsonValueKind.Number && e.TryGetInt32(out int i)) { result = i; return true; } return Mismatch(path, t, e); }
            if (t == typeof(uint)) { if (k == JsonValueKind.Number && e.TryGetUInt32(out uint u)) { result = u; return true; } return Mismatch(path, t, e); }
            if (t == typeof(long)) { if (k == JsonValueKind.Number && e.TryGetInt64(out long l)) { result = l; return true; } return Mismatch(path, t, e); }
            if (t == typeof(float))
            {
                // A finite number too large for float, such as 1e300, is refused instead of
                // turning into infinity, while infinities and NaN that were already read as such
                // pass.
                if (TryReadDouble(e, out double d) && (float.IsFinite((float)d) || !double.IsFinite(d))) { result = (float)d; return true; }
                return Mismatch(path, t, e);
            }
            if (t == typeof(double)) { if (TryReadDouble(e, out double d)) { result = d; return true; } return Mismatch(path, t, e); }
            if (t == typeof(bool))
            {
                if (k == JsonValueKind.True || k == JsonValueKind.False) { result = k == JsonValueKind.True; return true; }
                return Mismatch(path, t, e);
            }
            if (t == typeof(string)) { if (k == JsonValueKind.String) { result = e.GetString(); return true; } return Mismatch(path, t, e); }
            if (t.IsEnum) return TryEnum(e, t, path, out result);
            if (t.IsArray || JsonEmitter.IsList(t))
            {
                if (k != JsonValueKind.Array) return Mismatch(path, t, e);
                Type et = t.IsArray ? t.GetElementType() : t.GetGenericArguments()[0];
                int n = e.GetArrayLength();
                // For an array n is the length, so items are stored by index; for a list it is
                // just the capacity, so they must be added.
                IList list = t.IsArray ? Array.CreateInstance(et, n) : (IList)Activator.CreateInstance(t, n);
                int idx = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    // One bad item drops the whole array: [1,"x",3] for an int[] warns about index
                    // 1 and the member keeps its old array. Items get no existing object, so
                    // arrays are replaced, not merged.
                    if (!TryConvert(item, et, null, path + "[" + idx + "]", out object v)) return false;
                    if (t.IsArray) list[idx] = v; else list.Add(v);
                    idx++;
                }
                result = list;
                return true;
            }
            if (k != JsonValueKind.Object) return Mismatch(path, t, e);
            object nested = existing;
            if (nested == null)
            {
                // Structs are exempt because reflection may list no parameterless constructor for
                // them, yet Activator can still create one.
                if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null)
                {
                    Log.Warning("JSON: '" + path + "' is a " + t.Name + ", which has no parameterless constructor; ignored");
                    return false;
                }
                nested = Activator.CreateInstance(t);
            }
            // Bad members inside the nested object are skipped one by one and do not make the
            // object itself fail.
            Populate(e, nested, path);
            result = nested;
            return true;
        }

        static bool TryEnum(JsonElement e, Type t, string path, out object result)
        {
            result = null;
            if (e.ValueKind == JsonValueKind.String)
            {
                string s = e.GetString();
                // Enum.TryParse also accepts numbers as text, so a leading digit or minus is
                // refused first: "3" gets a warning, while the bare number 3 is handled below.
                // Names must match in case, and the length test protects s[0].
                if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, false, out result)) return true;
                Log.Warning("JSON: '" + path + "' has no " + t.Name + " named '" + s + "'; ignored");
                return false;
            }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
            {
                // The number need not have a name in the enum; the emitter writes unnamed values
                // this way.
                result = Enum.ToObject(t, n);
                return true;
            }
            return Mismatch(path, t, e);
        }

        /// <summary>
        /// Accepts the three strings JsonEmitter.WriteFloat uses for values JSON lacks, spelled
        /// exactly so; a quoted number such as "1.5" is refused.
        /// </summary>
        static bool TryReadDouble(JsonElement e, out double d)
        {
            d = 0;
            if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out d);
            if (e.ValueKind != JsonValueKind.String) return false;
            switch (e.GetString())
            {
                case "NaN": d = double.NaN; return true;
                case "Infinity": d = double.PositiveInfinity; return true;
                case "-Infinity": d = double.NegativeInfinity; return true;
                default: return false;
            }
        }

        /// <summary>
        /// Returns false so that a caller can warn and fail in one statement.
        /// </summary>
        static bool Mismatch(string path, Type t, JsonElement e)
        {
            Log.Warning("JSON: '" + path + "' expects " + t.Name + " but has " + Describe(e) + "; ignored");
            return false;
        }

        static string Describe(JsonElement e)
        {
            // The excerpt is cut at 40 characters so a large array or object does not flood the
            // log.
            string raw = e.GetRawText();
            return e.ValueKind.ToString().ToLowerInvariant() + " " + (raw.Length > 40 ? raw.Substring(0, 40) + "…" : raw);
        }

        /// <summary>
        /// Reflection wraps what a setter or constructor threw, and the wrapper's own message does
        /// not tell the cause.
        /// </summary>
        static Exception Unwrap(Exception e) =>
            e is System.Reflection.TargetInvocationException && e.InnerException != null ? e.InnerException : e;
    }
}
