using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zappolo.Platform
{
    /// <summary>
    /// Ints that the player must not edit (high scores, unlocks), kept in "secure_preferences.json" in
    /// the data folder. Each value is enciphered and authenticated with AES-GCM under the install key,
    /// with its key name as associated data, so an edited value or one copied under another name reads
    /// as absent. In memory the values are <see cref="ObscuredInt"/>s. Never throws for stored data and
    /// never logs a value. Saved together with <see cref="Preferences.Save"/>; main thread only.
    /// </summary>
    public static class EncryptedPreferences
    {
        internal const string FileName = "secure_preferences.json";
        const int NonceSize = 12;
        const int TagSize = 16;
        const int PlainSize = 4;
        const int FormatVersion = 1;

        static readonly Dictionary<string, ObscuredInt> values = new Dictionary<string, ObscuredInt>(StringComparer.Ordinal);
        // Stored values that did not authenticate: written back unchanged until replaced or deleted, so
        // a restored install key can still open them.
        static readonly Dictionary<string, string> unreadable = new Dictionary<string, string>(StringComparer.Ordinal);
        static bool loaded;
        static bool dirty;
        static bool readOnly;
        static string path;
        static string keyPath;
        static byte[] key;

        public static int GetInt(string key, int defaultValue = 0)
        {
            Load();
            return values.TryGetValue(Check(key), out ObscuredInt v) ? v.value : defaultValue;
        }

        public static void SetInt(string key, int value)
        {
            Load();
            Check(key);
            unreadable.Remove(key);
            if (values.TryGetValue(key, out ObscuredInt old) && old.value == value) return;
            values[key] = value;
            dirty = true;
        }

        public static bool HasKey(string key)
        {
            Load();
            return values.ContainsKey(Check(key));
        }

        /// <summary>
        /// True when the file holds a value under this key that could not be read (edited, damaged or
        /// enciphered under another install key). It is kept as it is until set or deleted.
        /// </summary>
        public static bool IsUnreadable(string key)
        {
            Load();
            return unreadable.ContainsKey(Check(key));
        }

        public static void DeleteKey(string key)
        {
            Load();
            Check(key);
            if (values.Remove(key) | unreadable.Remove(key)) dirty = true;
        }

        public static void DeleteAll()
        {
            Load();
            if (values.Count > 0 || unreadable.Count > 0) dirty = true;
            values.Clear();
            unreadable.Clear();
        }

        /// <summary>
        /// Writes the store when it changed since the last save: the values are copied now and enciphered
        /// and written by the save writer's thread, so a save in the middle of play allocates nothing here.
        /// </summary>
        public static void Save()
        {
            if (!loaded || path == null || readOnly) return;
            if (!dirty) return;
            dirty = false;
            snapshot.Fill(values, unreadable);
            // Never on the disk before the key that opens it.
            SaveWriter.Enqueue(path, snapshot, after: keyPath);
        }

        static readonly Snapshot snapshot = new Snapshot();

        static string Check(string k) => k ?? throw new ArgumentNullException(nameof(key));

        static void Load()
        {
            if (loaded) return;
            loaded = true;
            Engine e = Engine.current;
            if (e == null || string.IsNullOrEmpty(e.options.DataDirectory)) return;
            string dir = e.options.DataDirectory;
            path = Path.Combine(dir, FileName);
            keyPath = Path.Combine(dir, InstallKey.FileName);
            key = InstallKey.LoadOrCreate(dir, out bool keyUsable);
            // Values enciphered under a key that could not take the old one's place could never be read back.
            if (!keyUsable) readOnly = true;

            readOnly |= !StoreFile.Load(path, "Encrypted preferences file", parse ??= Parse, clear ??= Clear);
        }

        static Func<byte[], string> parse;
        static Action clear;

        static void Clear()
        {
            values.Clear();
            unreadable.Clear();
        }

        // The file: { "version": 1, "values": { key: base64(nonce | ciphertext | tag) } }.
        static string Parse(byte[] bytes)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(bytes);
                JsonElement root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
                if (!root.TryGetProperty("values", out JsonElement list) || list.ValueKind != JsonValueKind.Object) return "no values";
                foreach (JsonProperty p in list.EnumerateObject())
                {
                    string stored = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
                    if (TryOpen(p.Name, stored, out int v)) values[p.Name] = v;
                    else
                    {
                        unreadable[p.Name] = stored;
                        Log.Error("Encrypted preference '" + p.Name + "' failed authentication and is ignored");
                    }
                }
                return null;
            }
            catch (JsonException e) { return "invalid JSON: " + e.Message; }
            catch (ArgumentException e) { return "invalid text: " + e.Message; }
        }

        static bool TryOpen(string name, string stored, out int value)
        {
            value = 0;
            byte[] blob;
            try { blob = Convert.FromBase64String(stored); }
            catch (FormatException) { return false; }
            if (blob.Length != NonceSize + PlainSize + TagSize) return false;
            Span<byte> plain = stackalloc byte[PlainSize];
            try
            {
                using var gcm = new AesGcm(key, TagSize);
                gcm.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize, PlainSize),
                    blob.AsSpan(NonceSize + PlainSize, TagSize), plain, Encoding.UTF8.GetBytes(name));
            }
            catch (CryptographicException) { return false; }
            value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(plain);
            return true;
        }

        static string Seal(AesGcm gcm, string name, int value)
        {
            byte[] blob = new byte[NonceSize + PlainSize + TagSize];
            RandomNumberGenerator.Fill(blob.AsSpan(0, NonceSize));
            Span<byte> plain = stackalloc byte[PlainSize];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(plain, value);
            gcm.Encrypt(blob.AsSpan(0, NonceSize), plain, blob.AsSpan(NonceSize, PlainSize),
                blob.AsSpan(NonceSize + PlainSize, TagSize), Encoding.UTF8.GetBytes(name));
            plain.Clear();
            return Convert.ToBase64String(blob);
        }

        /// <summary>
        /// The values as of the last save, copied on the main thread (into room kept from one save to the
        /// next), enciphered and composed into the file on the save writer's thread.
        /// </summary>
        sealed class Snapshot : SaveWriter.ISaveSource
        {
            readonly object gate = new object();
            readonly List<KeyValuePair<string, ObscuredInt>> latest = new List<KeyValuePair<string, ObscuredInt>>(64);
            readonly List<KeyValuePair<string, string>> latestUnreadable = new List<KeyValuePair<string, string>>(8);
            // The writer's own copies, so a save meanwhile does not wait for the file to be composed.
            readonly List<KeyValuePair<string, ObscuredInt>> work = new List<KeyValuePair<string, ObscuredInt>>(64);
            readonly List<KeyValuePair<string, string>> workUnreadable = new List<KeyValuePair<string, string>>(8);

            internal void Fill(Dictionary<string, ObscuredInt> from, Dictionary<string, string> kept)
            {
                lock (gate)
                {
                    latest.Clear();
                    // Read here, on the main thread, which hears of a tampered value; kept obscured under a new mask.
                    foreach (KeyValuePair<string, ObscuredInt> kv in from) latest.Add(new KeyValuePair<string, ObscuredInt>(kv.Key, new ObscuredInt(kv.Value.value)));
                    latestUnreadable.Clear();
                    foreach (KeyValuePair<string, string> kv in kept) latestUnreadable.Add(kv);
                }
            }

            public byte[] Take()
            {
                lock (gate)
                {
                    work.Clear();
                    work.AddRange(latest);
                    workUnreadable.Clear();
                    workUnreadable.AddRange(latestUnreadable);
                }
                return Serialize(work, workUnreadable);
            }
        }

        static byte[] Serialize(List<KeyValuePair<string, ObscuredInt>> own, List<KeyValuePair<string, string>> kept)
        {
            var sealedValues = new SortedDictionary<string, string>(StringComparer.Ordinal);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(128 + (own.Count + kept.Count) * 96);
            using (var gcm = new AesGcm(key, TagSize))
            {
                foreach (KeyValuePair<string, ObscuredInt> kv in own) sealedValues[kv.Key] = Seal(gcm, kv.Key, kv.Value.value);
                foreach (KeyValuePair<string, string> kv in kept) sealedValues.TryAdd(kv.Key, kv.Value);
            }
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartObject("values");
                foreach (KeyValuePair<string, string> kv in sealedValues) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }

        [ResetStatics]
        internal static void Reset()
        {
            SaveWriter.WaitIdle();
            values.Clear();
            unreadable.Clear();
            loaded = false;
            dirty = false;
            readOnly = false;
            path = null;
            keyPath = null;
            if (key != null) CryptographicOperations.ZeroMemory(key);
            key = null;
        }
    }
}
