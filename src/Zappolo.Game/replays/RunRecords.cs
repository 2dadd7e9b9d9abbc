using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The recordings in the data folder's "replays/": every finished run is written there (atomically:
    /// a temporary file, flushed, renamed into place), and the folder keeps the last
    /// <see cref="KeepLast"/> and the best <see cref="KeepBest"/>, deleting the rest. Files it cannot read
    /// are left alone and counted in neither.
    /// </summary>
    public static class RunRecords
    {
        public const string Folder = "replays";
        public const string Extension = ".zrp";
        public const int KeepLast = 20;
        public const int KeepBest = 10;

        /// <summary>The latest run of this session, recorded or read back; null before the first.</summary>
        public static RunRecording last;

        public static string FolderPath
        {
            get
            {
                string data = Application.persistentDataPath;
                return data == null ? null : Path.Combine(data, Folder);
            }
        }

        /// <summary>Writes the recording and trims the folder; a failure is logged and leaves the run's score alone.</summary>
        public static void Save(RunRecording rec)
        {
            if (rec == null) return;
            last = rec;
            string dir = FolderPath;
            if (dir == null) return;
            try
            {
                Directory.CreateDirectory(dir);
                string stamp = DateTimeOffset.FromUnixTimeMilliseconds(rec.recordedAt).UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
                string name = "run-" + stamp + "-" + ((uint)rec.seed).ToString("x8", CultureInfo.InvariantCulture) + Extension;
                string path = Path.Combine(dir, name);
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, Path.GetFileNameWithoutExtension(name) + "-" + n + Extension);
                WriteAtomic(path, rec.ToBytes());
                rec.path = path;
                Trim(dir);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("The run's replay could not be saved in '" + dir + "': " + e.Message);
            }
        }

        static void WriteAtomic(string path, byte[] bytes)
        {
            string tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }

        /// <summary>One readable recording in the folder.</summary>
        public readonly struct Entry
        {
            public readonly string path;
            public readonly int score;
            public readonly long recordedAt;
            public readonly string daily;
            public Entry(string path, int score, long recordedAt, string daily)
            {
                this.path = path;
                this.score = score;
                this.recordedAt = recordedAt;
                this.daily = daily;
            }
        }

        /// <summary>The folder's readable recordings, newest first.</summary>
        public static List<Entry> List()
        {
            var list = new List<Entry>();
            string dir = FolderPath;
            if (dir == null || !Directory.Exists(dir)) return list;
            string[] files;
            try { files = Directory.GetFiles(dir, "*" + Extension); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return list; }
            foreach (string f in files)
            {
                byte[] bytes;
                try { bytes = File.ReadAllBytes(f); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { continue; }
                RunRecording rec = RunRecording.FromBytes(bytes, out _);
                if (rec == null) continue;
                list.Add(new Entry(f, rec.score, rec.recordedAt, rec.daily));
            }
            list.Sort((a, b) => b.recordedAt != a.recordedAt ? b.recordedAt.CompareTo(a.recordedAt) : string.CompareOrdinal(b.path, a.path));
            return list;
        }

        /// <summary>
        /// The newest recording file by its name's time stamp, readable or not (a damaged one is then
        /// refused when played, with the reason), or null when there is none.
        /// </summary>
        public static string NewestFile()
        {
            string dir = FolderPath;
            if (dir == null || !Directory.Exists(dir)) return null;
            string newest = null;
            try
            {
                foreach (string f in Directory.GetFiles(dir, "run-*" + Extension))
                    if (newest == null || string.CompareOrdinal(Path.GetFileName(f), Path.GetFileName(newest)) > 0) newest = f;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return null; }
            return newest;
        }

        /// <summary>The best recordings, highest score first (the earlier of equal scores first).</summary>
        public static List<Entry> Best()
        {
            List<Entry> all = List();
            all.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : a.recordedAt.CompareTo(b.recordedAt));
            if (all.Count > KeepBest) all.RemoveRange(KeepBest, all.Count - KeepBest);
            return all;
        }

        static void Trim(string dir)
        {
            List<Entry> newest = List();
            var keep = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < newest.Count && i < KeepLast; i++) keep.Add(newest[i].path);
            foreach (Entry e in Best()) keep.Add(e.path);
            foreach (Entry e in newest)
            {
                if (keep.Contains(e.path)) continue;
                try { File.Delete(e.path); }
                catch (Exception x) when (x is IOException || x is UnauthorizedAccessException)
                {
                    Log.Warning("An old replay '" + e.path + "' could not be deleted: " + x.Message);
                }
            }
        }

        /// <summary>
        /// A recording read for playback, or null with the message the player is shown: the file is
        /// missing, damaged, or from another version of the game. Reading changes nothing on the disk.
        /// </summary>
        public static RunRecording Load(string path, out string refusal)
        {
            refusal = null;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                refusal = "This replay cannot be read.";
                Log.Warning("Replay '" + path + "' refused: " + e.Message);
                return null;
            }
            RunRecording rec = Check(RunRecording.FromBytes(bytes, out string problem), problem, out refusal);
            if (rec == null) Log.Warning("Replay '" + path + "' refused: " + refusal + (problem != null ? " (" + problem + ")" : ""));
            else rec.path = path;
            return rec;
        }

        /// <summary>Whether a recording may be played: a readable one of this version whose streams hold together.</summary>
        public static RunRecording Check(RunRecording rec, string problem, out string refusal)
        {
            refusal = null;
            if (rec == null)
            {
                refusal = RunRecording.DamagedMessage;
                return null;
            }
            refusal = rec.Refusal();
            if (refusal != null) return null;
            string streams = RunTape.Check(rec);
            if (streams != null)
            {
                refusal = RunRecording.DamagedMessage;
                return null;
            }
            return rec;
        }

        [ResetStatics]
        static void ResetStatics() => last = null;
    }
}
