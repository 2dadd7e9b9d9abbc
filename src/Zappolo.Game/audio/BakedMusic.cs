using System;
using System.Buffers.Binary;
using System.IO;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The music loops' 16-bit samples written to files beside the program when it is built, so a start
    /// reads them straight into the clip instead of synthesising them (seconds of work and tens of
    /// megabytes of mixing memory at the busiest moment of start-up). Each file carries a key naming the
    /// code that made it: the game's and the engine's builds and the runtime. A file made by any other
    /// code, cut short or damaged is never played; the loop is then synthesised as without the files,
    /// with one line in the log saying why.
    ///
    /// Layout (little-endian): magic, version, sample rate, channels, frames, loop start and end (frames),
    /// the 32-byte key, a 64-bit checksum of the samples, the clip's name (length and UTF-8), the samples.
    /// </summary>
    public static class BakedMusic
    {
        /// <summary>The folder beside the program that the Release build fills.</summary>
        public const string FolderName = "soundcache";
        /// <summary>A baked loop's file name ends so.</summary>
        public const string Extension = ".pcm16";

        const ulong Magic = 0x31434953554D505AUL; // "ZPMUSIC1" as bytes
        const int Version = 1;
        const int KeyBytes = 32;
        const int FixedHeaderBytes = 8 + 4 * 6 + KeyBytes + 8 + 4;
        const int MaxNameBytes = 256;

        /// <summary>The loops that are baked, by file name, with the synthesis each replaces.</summary>
        public static readonly (string id, Func<AudioClip> compose)[] loops =
        {
            ("title", MusicComposer.ComposeTitleTheme),
            ("sample", MusicSample.Compose),
            ("play", MusicComposer.ComposeGameTheme),
            ("score", MusicComposer.ComposeHighScoreTheme),
        };

        static volatile string _folder;
        static volatile bool folderMissingLogged;

        /// <summary>
        /// Where <see cref="LoadOrCompose"/> looks for baked loops; null (headless hosts and tests) means
        /// always synthesise. Set before the sounds start rendering.
        /// </summary>
        public static string folder
        {
            get => _folder;
            set { _folder = value; folderMissingLogged = false; }
        }

        /// <summary>The file of a loop in a folder.</summary>
        public static string PathOf(string directory, string id) => Path.Combine(directory, id + Extension);

        /// <summary>
        /// The key of the code that synthesises a loop: a file carrying another one was made by other code
        /// (an older game, another engine or runtime) and may not sound the same.
        /// </summary>
        public static byte[] KeyFor(string id)
        {
            string made = id
                + "|" + typeof(BakedMusic).Assembly.ManifestModule.ModuleVersionId.ToString("N")
                + "|" + typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId.ToString("N")
                + "|" + RuntimeInformation.FrameworkDescription
                + "|" + RuntimeInformation.ProcessArchitecture;
            return SHA256.HashData(Encoding.UTF8.GetBytes(made));
        }

        /// <summary>
        /// The loop read from <see cref="folder"/> when its file is there, whole and made by this code;
        /// otherwise <paramref name="compose"/>'s, with one log line saying why the file was not used.
        /// Safe on a worker thread.
        /// </summary>
        public static AudioClip LoadOrCompose(string id, Func<AudioClip> compose)
        {
            string dir = _folder;
            if (dir == null) return compose();
            if (!Directory.Exists(dir))
            {
                if (!folderMissingLogged)
                {
                    folderMissingLogged = true;
                    Log.Info("No baked music in " + dir + "; synthesising the loops");
                }
                return compose();
            }
            string path = PathOf(dir, id);
            AudioClip clip = TryRead(path, KeyFor(id), out string problem);
            if (clip != null) return clip;
            Log.Warning("Baked music " + path + " not used (" + problem + "); synthesising it");
            return compose();
        }

        /// <summary>Writes a 16-bit clip's file (through a temporary file, so a reader never sees half of one).</summary>
        public static void Write(string path, AudioClip clip, byte[] key)
        {
            if (clip.pcm16 == null) throw new ArgumentException("Only 16-bit clips are baked", nameof(clip));
            if (key == null || key.Length != KeyBytes) throw new ArgumentException("The key is " + KeyBytes + " bytes", nameof(key));
            if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("Baked music is little-endian");
            byte[] name = Encoding.UTF8.GetBytes(clip.name ?? "");
            if (name.Length > MaxNameBytes) throw new ArgumentException("The clip's name is too long", nameof(clip));
            ReadOnlySpan<byte> data = MemoryMarshal.AsBytes(clip.pcm16.AsSpan());
            var header = new byte[FixedHeaderBytes + name.Length];
            Span<byte> h = header;
            BinaryPrimitives.WriteUInt64LittleEndian(h, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(8), Version);
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(12), clip.frequency);
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(16), clip.channels);
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(20), clip.samplesPerChannel);
            // The clips loop whole; the points are kept so a loop with an intro can be baked later.
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(24), 0);
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(28), clip.samplesPerChannel);
            key.CopyTo(h.Slice(32));
            BinaryPrimitives.WriteUInt64LittleEndian(h.Slice(32 + KeyBytes), Checksum(data));
            BinaryPrimitives.WriteInt32LittleEndian(h.Slice(40 + KeyBytes), name.Length);
            name.CopyTo(h.Slice(FixedHeaderBytes));

            string temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(data);
                f.Flush(true);
            }
            File.Move(temp, path, true);
        }

        /// <summary>
        /// The clip in a file when it is whole and carries <paramref name="key"/>; else null and why.
        /// The samples are read straight into the clip's own array.
        /// </summary>
        public static AudioClip TryRead(string path, byte[] key, out string problem)
        {
            problem = null;
            if (!BitConverter.IsLittleEndian) { problem = "not a little-endian machine"; return null; }
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                Span<byte> h = stackalloc byte[FixedHeaderBytes];
                if (f.Length < FixedHeaderBytes || !ReadFully(f, h)) { problem = "cut short"; return null; }
                if (BinaryPrimitives.ReadUInt64LittleEndian(h) != Magic) { problem = "not a baked loop"; return null; }
                if (BinaryPrimitives.ReadInt32LittleEndian(h.Slice(8)) != Version) { problem = "another version"; return null; }
                if (!h.Slice(32, KeyBytes).SequenceEqual(key)) { problem = "made by other code"; return null; }
                int rate = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(12));
                int channels = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(16));
                int frames = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(20));
                int loopStart = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(24));
                int loopEnd = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(28));
                ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(h.Slice(32 + KeyBytes));
                int nameLength = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(40 + KeyBytes));
                if (rate <= 0 || (channels != 1 && channels != 2) || frames < 0 || frames > int.MaxValue / 2 / channels
                    || loopStart != 0 || loopEnd != frames || nameLength < 0 || nameLength > MaxNameBytes)
                { problem = "a damaged header"; return null; }
                long dataBytes = 2L * frames * channels;
                if (f.Length != FixedHeaderBytes + nameLength + dataBytes)
                { problem = f.Length < FixedHeaderBytes + nameLength + dataBytes ? "cut short" : "longer than its header says"; return null; }
                Span<byte> nameBytes = stackalloc byte[nameLength];
                if (!ReadFully(f, nameBytes)) { problem = "cut short"; return null; }
                short[] samples = GC.AllocateUninitializedArray<short>(frames * channels);
                Span<byte> data = MemoryMarshal.AsBytes(samples.AsSpan());
                if (!ReadFully(f, data)) { problem = "cut short"; return null; }
                if (Checksum(data) != sum) { problem = "damaged samples"; return null; }
                return AudioClip.CreatePcm16(Encoding.UTF8.GetString(nameBytes), samples, channels, rate);
            }
            catch (FileNotFoundException) { problem = "missing"; }
            catch (DirectoryNotFoundException) { problem = "missing"; }
            catch (IOException e) { problem = e.Message; }
            catch (UnauthorizedAccessException e) { problem = e.Message; }
            return null;
        }

        /// <summary>
        /// Synthesises every loop into a folder (the build's step); returns how many were written.
        /// Each loop's synthesis memory is handed back before the next.
        /// </summary>
        public static int BakeAll(string directory)
        {
            Directory.CreateDirectory(directory);
            int written = 0;
            foreach ((string id, Func<AudioClip> compose) in loops)
            {
                Write(PathOf(directory, id), compose(), KeyFor(id));
                written++;
                GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            }
            return written;
        }

        static bool ReadFully(Stream s, Span<byte> into)
        {
            while (into.Length > 0)
            {
                int n = s.Read(into);
                if (n <= 0) return false;
                into = into.Slice(n);
            }
            return true;
        }

        /// <summary>A 64-bit checksum against damage on disk (four multiply-rotate lanes, at memory speed); not against tampering.</summary>
        internal static ulong Checksum(ReadOnlySpan<byte> bytes)
        {
            const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL;
            ulong a = unchecked(P1 + P2), b = P2, c = 0, d = unchecked(0UL - P1);
            ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(bytes);
            int i = 0;
            for (; i + 4 <= words.Length; i += 4)
            {
                a = BitOperations.RotateLeft(a + words[i] * P2, 31) * P1;
                b = BitOperations.RotateLeft(b + words[i + 1] * P2, 31) * P1;
                c = BitOperations.RotateLeft(c + words[i + 2] * P2, 31) * P1;
                d = BitOperations.RotateLeft(d + words[i + 3] * P2, 31) * P1;
            }
            ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
            h ^= (ulong)bytes.Length * P3;
            for (int at = i * 8; at < bytes.Length; at++) h = BitOperations.RotateLeft(h ^ bytes[at], 11) * P1;
            h ^= h >> 33; h *= P2;
            h ^= h >> 29; h *= P3;
            h ^= h >> 32;
            return h;
        }
    }
}
