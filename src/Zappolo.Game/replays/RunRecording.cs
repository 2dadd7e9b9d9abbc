using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// One recorded run: the seed its shared random source started from, the settings that decide
    /// how it plays, every frame's length and the run's inputs and outside events by frame (taps, pause,
    /// revive, time scale, draws made by others), the game's version, and what it came to (score and a
    /// digest of its state frame by frame), so a playback can tell whether it reproduced the run.
    /// The file is binary: "ZRPL", a format byte, the header, two varint-coded streams and a checksum.
    /// </summary>
    public sealed class RunRecording
    {
        public const byte FormatVersion = 1;
        static readonly byte[] Magic = { (byte)'Z', (byte)'R', (byte)'P', (byte)'L' };

        /// <summary>The version of the game that recorded it (<see cref="Application.version"/>).</summary>
        public string gameVersion = "";
        public int seed;
        /// <summary>The UTC date ("2027-01-03") of a daily shift; empty for an ordinary run.</summary>
        public string daily = "";
        /// <summary>When the run ended, milliseconds since 1970 (UTC).</summary>
        public long recordedAt;
        public int score;
        /// <summary>A digest of the run's state after each frame's step.</summary>
        public uint digest;
        /// <summary>Frames recorded.</summary>
        public int frames;
        /// <summary>The settings that affect play, by their preference names, as they were at the start.</summary>
        public readonly List<KeyValuePair<string, int>> settings = new List<KeyValuePair<string, int>>();
        /// <summary>The frames' lengths, run-length coded (see <see cref="RunTape"/>).</summary>
        public byte[] lengths
        {
            get { Settle(); return lengthBytes; }
            set { lock (streamGate) { lengthBytes = value ?? Array.Empty<byte>(); lengthTape = null; } }
        }

        /// <summary>The events by frame (see <see cref="RunTape"/>).</summary>
        public byte[] events
        {
            get { Settle(); return eventBytes; }
            set { lock (streamGate) { eventBytes = value ?? Array.Empty<byte>(); eventTape = null; } }
        }

        byte[] lengthBytes = Array.Empty<byte>(), eventBytes = Array.Empty<byte>();
        // A run that has just ended hands over its tape's buffers as they are; they are copied to their
        // exact length when first read (by the replay writer's thread, as a rule), not in the run's last frame.
        TapeBuffer lengthTape, eventTape;
        readonly object streamGate = new object();

        /// <summary>Takes the streams of a finished run's tape without copying them; nothing writes to them after.</summary>
        internal void TakeStreams(TapeBuffer lengthsOut, TapeBuffer eventsOut)
        {
            lock (streamGate)
            {
                lengthTape = lengthsOut;
                eventTape = eventsOut;
            }
        }

        void Settle()
        {
            lock (streamGate)
            {
                if (lengthTape != null) { lengthBytes = lengthTape.ToArray(); lengthTape = null; }
                if (eventTape != null) { eventBytes = eventTape.ToArray(); eventTape = null; }
            }
        }

        /// <summary>
        /// Where it was read from or written to; not part of the file. For a run just ended this is known
        /// once the replay writer has written it, and reading it waits for that.
        /// </summary>
        public string path
        {
            get
            {
                if (writing) RunRecords.Flush();
                return filePath;
            }
            set => filePath = value;
        }

        volatile string filePath;
        /// <summary>Queued for the replay writer and not written (or failed) yet.</summary>
        internal volatile bool writing;
        /// <summary>The path without waiting: null while the file is not written.</summary>
        internal string writtenPath => filePath;

        public bool isDaily => !string.IsNullOrEmpty(daily);

        public int Setting(string key, int fallback)
        {
            for (int i = 0; i < settings.Count; i++) if (settings[i].Key == key) return settings[i].Value;
            return fallback;
        }

        public byte[] ToBytes()
        {
            var b = new TapeBuffer(64 + lengths.Length + events.Length);
            for (int i = 0; i < Magic.Length; i++) b.Byte(Magic[i]);
            b.Byte(FormatVersion);
            b.Text(gameVersion);
            b.Bits32((uint)seed);
            b.Text(daily);
            b.Bits64((ulong)recordedAt);
            b.Varint((ulong)Math.Max(0, score));
            b.Bits32(digest);
            b.Varint((ulong)frames);
            b.Varint((ulong)settings.Count);
            foreach (var kv in settings)
            {
                b.Text(kv.Key);
                b.Bits32((uint)kv.Value);
            }
            b.Append(new TapeBuffer(lengths));
            b.Append(new TapeBuffer(events));
            b.Bits64(Checksum(b.bytes, b.length));
            return b.ToArray();
        }

        /// <summary>
        /// Reads a recording; null with <paramref name="problem"/> set when the bytes are not one or are
        /// damaged. The version is read, not judged: <see cref="Refusal"/> says whether this game plays it.
        /// </summary>
        public static RunRecording FromBytes(byte[] bytes, out string problem)
        {
            problem = null;
            if (bytes == null || bytes.Length < Magic.Length + 1 + 8)
            {
                problem = "it is too short to be a replay";
                return null;
            }
            for (int i = 0; i < Magic.Length; i++)
                if (bytes[i] != Magic[i]) { problem = "it is not a replay file"; return null; }
            int body = bytes.Length - 8;
            var tail = new TapeReader(bytes, body, bytes.Length);
            if (tail.Bits64() != Checksum(bytes, body))
            {
                problem = "its checksum does not match (the file is damaged)";
                return null;
            }
            try
            {
                var r = new TapeReader(bytes, Magic.Length, body);
                byte format = r.Byte();
                if (format != FormatVersion)
                {
                    problem = "its format " + format + " is not one this game reads";
                    return null;
                }
                var rec = new RunRecording
                {
                    gameVersion = r.Text(),
                    seed = (int)r.Bits32(),
                    daily = r.Text(),
                    recordedAt = (long)r.Bits64(),
                    score = r.Int(),
                    digest = r.Bits32(),
                    frames = r.Int(),
                };
                int n = r.Int(64);
                for (int i = 0; i < n; i++) rec.settings.Add(new KeyValuePair<string, int>(r.Text(), (int)r.Bits32()));
                rec.lengths = r.Block();
                rec.events = r.Block();
                if (!r.atEnd) throw new FormatException("bytes follow the recording");
                return rec;
            }
            catch (FormatException e)
            {
                problem = e.Message;
                return null;
            }
        }

        /// <summary>Why this game will not play the recording (null: it will), in words for the player.</summary>
        public string Refusal()
        {
            if (gameVersion != Application.version)
                return "This replay was recorded by version " + (gameVersion.Length > 0 ? gameVersion : "?")
                    + " of the game; this is version " + Application.version + ", which cannot play it back.";
            return null;
        }

        /// <summary>What the player is told about a file that is damaged.</summary>
        public const string DamagedMessage = "This replay is damaged and cannot be played.";

        /// <summary>64-bit FNV-1a over the first <paramref name="count"/> bytes.</summary>
        static ulong Checksum(byte[] bytes, int count)
        {
            ulong h = 14695981039346656037UL;
            for (int i = 0; i < count; i++) { h ^= bytes[i]; h *= 1099511628211UL; }
            return h;
        }
    }
}
