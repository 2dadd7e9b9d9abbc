using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Zappolo.Platform
{
    /// <summary>
    /// The player's settings and progress: ints, floats and strings by key, kept in "preferences.json"
    /// in the data folder. Read on first use; <see cref="Save"/> writes (atomically, off the frame
    /// thread) only what changed, and also saves <see cref="EncryptedPreferences"/>. Main thread only.
    /// </summary>
    public static class Preferences
    {
        internal const string FileName = "preferences.json";

        static readonly Dictionary<string, PreferenceValue> values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        static bool loaded;
        static bool dirty;
        // Set when a damaged file could not be moved aside: it is never written over.
        static bool readOnly;
        static string path;

        public static int GetInt(string key, int defaultValue = 0)
        {
            Load();
            return values.TryGetValue(Check(key), out PreferenceValue v) && v.kind == PreferenceKind.Int ? v.intValue : defaultValue;
        }

        public static float GetFloat(string key, float defaultValue = 0f)
        {
            Load();
            return values.TryGetValue(Check(key), out PreferenceValue v) && v.kind == PreferenceKind.Float ? v.floatValue : defaultValue;
        }

        public static string GetString(string key, string defaultValue = "")
        {
            Load();
            return values.TryGetValue(Check(key), out PreferenceValue v) && v.kind == PreferenceKind.String ? v.stringValue : defaultValue;
        }

        public static void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
        public static void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
        public static void SetString(string key, string value) => Set(key, PreferenceValue.Of(value));

        public static bool HasKey(string key)
        {
            Load();
            return values.ContainsKey(Check(key));
        }

        public static void DeleteKey(string key)
        {
            Load();
            if (values.Remove(Check(key))) dirty = true;
        }

        public static void DeleteAll()
        {
            Load();
            if (values.Count > 0) dirty = true;
            values.Clear();
        }

        /// <summary>
        /// Why the player's progress cannot be saved at the moment, in words for the player (for example
        /// "The disk is full."), or null while it can. Failed saves are tried again every few seconds.
        /// </summary>
        public static string saveProblem => SaveWriter.problem;

        /// <summary>
        /// Writes the preferences and the encrypted store when they changed since the last save. The
        /// write happens off the frame thread; when the application is quitting it completes before
        /// this returns.
        /// </summary>
        public static void Save()
        {
            // A write that failed earlier is tried again now, whatever else changed.
            SaveWriter.Retry();
            SaveOwn();
            EncryptedPreferences.Save();
            if (Application.isQuitting) SaveWriter.WaitIdle();
        }

        static void SaveOwn()
        {
            if (!loaded || path == null || readOnly) return;
            if (!dirty) return;
            dirty = false;
            // Copied now, written out by the save writer's thread: a save in the middle of play allocates nothing here.
            snapshot.Fill(values);
            SaveWriter.Enqueue(path, snapshot);
        }

        static readonly Snapshot snapshot = new Snapshot();

        static void Set(string key, PreferenceValue v)
        {
            Load();
            Check(key);
            if (values.TryGetValue(key, out PreferenceValue old) && old.Equals(v)) return;
            values[key] = v;
            dirty = true;
        }

        static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

        static void Load()
        {
            if (loaded) return;
            loaded = true;
            Engine e = Engine.current;
            // Without an engine there is no data folder: the values live in memory only.
            if (e == null || string.IsNullOrEmpty(e.options.DataDirectory)) return;
            path = Path.Combine(e.options.DataDirectory, FileName);
            readOnly = !StoreFile.Load(path, "Preferences file", parse ??= Parse, clear ??= values.Clear);
            // Room for the keys a session adds, so a first setting written in play does not grow the table.
            values.EnsureCapacity(values.Count + 32);
        }

        static Func<byte[], string> parse;
        static Action clear;

        // The file: { "int": { key: n }, "float": { key: x }, "string": { key: "s" } }.
        static string Parse(byte[] bytes)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(bytes);
                JsonElement root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
                foreach (JsonProperty section in root.EnumerateObject())
                {
                    if (section.Value.ValueKind != JsonValueKind.Object) return "section '" + section.Name + "' is not an object";
                    foreach (JsonProperty p in section.Value.EnumerateObject())
                    {
                        JsonElement v = p.Value;
                        switch (section.Name)
                        {
                            case "int":
                                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return "'" + p.Name + "' is not an int";
                                values[p.Name] = PreferenceValue.Of(i);
                                break;
                            case "float":
                                if (!TryReadFloat(v, out float f)) return "'" + p.Name + "' is not a float";
                                values[p.Name] = PreferenceValue.Of(f);
                                break;
                            case "string":
                                if (v.ValueKind != JsonValueKind.String) return "'" + p.Name + "' is not a string";
                                values[p.Name] = PreferenceValue.Of(v.GetString());
                                break;
                            default:
                                return "unknown section '" + section.Name + "'";
                        }
                    }
                }
                return null;
            }
            catch (JsonException e) { return "invalid JSON: " + e.Message; }
            catch (ArgumentException e) { return "invalid text: " + e.Message; }
        }

        static bool TryReadFloat(JsonElement v, out float f)
        {
            f = 0;
            if (v.ValueKind == JsonValueKind.Number)
                return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
            // JSON has no NaN or infinities; they are kept as these strings.
            if (v.ValueKind != JsonValueKind.String) return false;
            switch (v.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
                default: return false;
            }
        }

        /// <summary>
        /// The values as of the last save, copied on the main thread (into room kept from one save to the
        /// next) and turned into the file's bytes on the save writer's thread.
        /// </summary>
        sealed class Snapshot : SaveWriter.ISaveSource
        {
            readonly object gate = new object();
            readonly List<KeyValuePair<string, PreferenceValue>> latest = new List<KeyValuePair<string, PreferenceValue>>(64);
            // The writer's own copy, so a save meanwhile does not wait for the file to be composed.
            readonly List<KeyValuePair<string, PreferenceValue>> work = new List<KeyValuePair<string, PreferenceValue>>(64);

            internal void Fill(Dictionary<string, PreferenceValue> from)
            {
                lock (gate)
                {
                    latest.Clear();
                    foreach (KeyValuePair<string, PreferenceValue> kv in from) latest.Add(kv);
                }
            }

            public byte[] Take()
            {
                lock (gate)
                {
                    work.Clear();
                    work.AddRange(latest);
                }
                work.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
                return Serialize(work);
            }
        }

        static byte[] Serialize(List<KeyValuePair<string, PreferenceValue>> keys)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + keys.Count * 32);
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                WriteSection(w, keys, PreferenceKind.Int, "int");
                WriteSection(w, keys, PreferenceKind.Float, "float");
                WriteSection(w, keys, PreferenceKind.String, "string");
                w.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }

        static void WriteSection(Utf8JsonWriter w, List<KeyValuePair<string, PreferenceValue>> keys, PreferenceKind kind, string name)
        {
            w.WriteStartObject(name);
            foreach (KeyValuePair<string, PreferenceValue> kv in keys)
            {
                PreferenceValue v = kv.Value;
                if (v.kind != kind) continue;
                w.WritePropertyName(kv.Key);
                if (kind == PreferenceKind.Int) w.WriteNumberValue(v.intValue);
                else if (kind == PreferenceKind.String) w.WriteStringValue(v.stringValue);
                else if (float.IsNaN(v.floatValue)) w.WriteStringValue("NaN");
                else if (float.IsPositiveInfinity(v.floatValue)) w.WriteStringValue("Infinity");
                else if (float.IsNegativeInfinity(v.floatValue)) w.WriteStringValue("-Infinity");
                else w.WriteRawValue(v.floatValue.ToString("R", CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
        }

        [ResetStatics]
        internal static void Reset()
        {
            // A save queued by the engine that is going away reaches the disk before the next one reads it.
            SaveWriter.WaitIdle();
            values.Clear();
            loaded = false;
            dirty = false;
            readOnly = false;
            path = null;
        }
    }
}
