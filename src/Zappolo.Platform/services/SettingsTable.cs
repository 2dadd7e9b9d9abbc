using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zappolo.Platform
{
    /// <summary>
    /// Settings by key as text, filled from layers of flat JSON objects (numbers and strings) and the
    /// host's overrides; read as int, float or string with invariant parsing. A value that cannot be
    /// read as the requested type answers the default with one warning per key and type.
    /// </summary>
    internal sealed class SettingsTable
    {
        readonly string what;
        readonly Dictionary<string, string> values = new Dictionary<string, string>(StringComparer.Ordinal);
        readonly HashSet<string> warnedInt = new HashSet<string>(StringComparer.Ordinal);
        readonly HashSet<string> warnedFloat = new HashSet<string>(StringComparer.Ordinal);

        internal SettingsTable(string what) { this.what = what; }

        /// <summary>Adds the keys of a flat JSON object over the present ones; false (nothing added) when it is not one.</summary>
        internal bool AddJson(string json, out string problem) => AddJson(Encoding.UTF8.GetBytes(json), out problem);

        /// <summary>As <see cref="AddJson(string, out string)"/>, from UTF-8 bytes (invalid UTF-8 is a problem too).</summary>
        internal bool AddJson(byte[] utf8, out string problem)
        {
            problem = null;
            var found = new List<KeyValuePair<string, string>>();
            try
            {
                using JsonDocument doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                {
                    JsonElement v = p.Value;
                    if (v.ValueKind == JsonValueKind.String) found.Add(new KeyValuePair<string, string>(p.Name, v.GetString()));
                    else if (v.ValueKind == JsonValueKind.Number) found.Add(new KeyValuePair<string, string>(p.Name, v.GetRawText()));
                    else Log.Warning(what + ": '" + p.Name + "' is neither a number nor a string and is ignored");
                }
            }
            catch (JsonException e) { problem = e.Message; return false; }
            catch (ArgumentException e) { problem = e.Message; return false; }
            foreach (var kv in found) values[kv.Key] = kv.Value;
            return true;
        }

        internal void AddOverrides(Dictionary<string, string> overrides)
        {
            if (overrides == null) return;
            foreach (var kv in overrides)
                if (kv.Key != null && kv.Value != null) values[kv.Key] = kv.Value;
        }

        internal bool Has(string key) => values.ContainsKey(key);

        internal string GetString(string key, string def) => values.TryGetValue(key, out string s) ? s : def;

        internal int GetInt(string key, int def)
        {
            if (!values.TryGetValue(key, out string s)) return def;
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
            // "300.0" and "3e2" are whole numbers too.
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            if (warnedInt.Add(key)) Log.Warning(what + ": '" + key + "' is not an int; the default is used");
            return def;
        }

        internal float GetFloat(string key, float def)
        {
            if (!values.TryGetValue(key, out string s)) return def;
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
            if (warnedFloat.Add(key)) Log.Warning(what + ": '" + key + "' is not a number; the default is used");
            return def;
        }
    }
}
