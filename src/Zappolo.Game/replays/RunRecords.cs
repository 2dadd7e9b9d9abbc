using System;
using System.Collections.Generic;
using System.IO;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The recordings in the data folder's "replays/": every finished run is written there (atomically:
    /// a temporary file, flushed, renamed into place) and the folder keeps the last <see cref="KeepLast"/>
    /// and the best <see cref="KeepBest"/>, deleting the rest. Files it cannot read are left alone and
    /// counted in neither. The disk work is the <see cref="ReplayWriter"/>'s, off the frame thread; what the
    /// folder holds is also kept in memory (<see cref="indexed"/>), and knows of a run from the moment it
    /// ends, its recording with it, so the score screen can play it before its file is on the disk.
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

        // Main thread: the folder's readable recordings and this session's runs, newest first.
        static readonly List<Entry> index = new List<Entry>(KeepLast + KeepBest + 8);
        static string folder;
        static bool scanQueued, merged;
        static bool[] keep = new bool[KeepLast + KeepBest + 8];
        static bool[] picked = new bool[KeepLast + KeepBest + 8];

        /// <summary>
        /// Has the folder read (on the replay writer's thread) if it was not yet this session; a play scene
        /// calls it when it is built, so the index is there by the time its run ends.
        /// </summary>
        public static void Prepare()
        {
            if (scanQueued) return;
            folder ??= FolderPath;
            if (folder == null) return;
            scanQueued = true;
            ReplayWriter.Scan(folder);
        }

        /// <summary>Whether <see cref="indexed"/> holds the folder's files yet (it has this session's runs at once).</summary>
        public static bool indexReady
        {
            get
            {
                Prepare();
                Merge();
                return merged || folder == null;
            }
        }

        /// <summary>The recordings known, newest first: the folder's and this session's (with their recordings in memory).</summary>
        public static IReadOnlyList<Entry> indexed
        {
            get
            {
                Prepare();
                Merge();
                return index;
            }
        }

        /// <summary>
        /// Fills <paramref name="into"/> with the best known recordings, highest score first (the earlier of
        /// equal scores first), as many as fit up to <see cref="KeepBest"/>; returns how many.
        /// </summary>
        public static int BestIndexed(Entry[] into)
        {
            IReadOnlyList<Entry> all = indexed;
            int n = all.Count;
            Room(n);
            for (int i = 0; i < n; i++) picked[i] = false;
            int count = 0;
            int max = Math.Min(KeepBest, into.Length);
            while (count < max)
            {
                int b = PickBest(n);
                if (b < 0) break;
                into[count++] = index[b];
            }
            return count;
        }

        /// <summary>
        /// Keeps the recording (in memory at once, in the folder once the replay writer has written it) and
        /// trims what the folder keeps; a failed write is logged and leaves the run's score alone.
        /// </summary>
        public static void Save(RunRecording rec)
        {
            if (rec == null) return;
            last = rec;
            Prepare();
            if (folder == null) return;
            Merge();
            rec.writing = true;
            Insert(new Entry(null, rec.score, rec.recordedAt, rec.daily, rec));
            ReplayWriter.Write(folder, rec);
            Trim();
        }

        /// <summary>Waits until the replay writer has done everything queued (a quit, a test); false when it timed out.</summary>
        public static bool Flush(int milliseconds = 10000) => ReplayWriter.Flush(milliseconds);

        // Takes in the folder's files once they have been read.
        static void Merge()
        {
            if (merged || !scanQueued) return;
            List<Entry> files = ReplayWriter.TakeScan();
            if (files == null) return;
            merged = true;
            for (int i = 0; i < files.Count; i++) Insert(files[i]);
            Trim();
        }

        // Newest first, as the folder is listed: by the time it ended, then by path.
        static void Insert(Entry e)
        {
            int at = 0;
            while (at < index.Count && Before(index[at], e)) at++;
            index.Insert(at, e);
        }

        static bool Before(in Entry a, in Entry b)
        {
            if (a.recordedAt != b.recordedAt) return a.recordedAt > b.recordedAt;
            // A run of this session (no path yet) goes before the files of the same moment.
            if (b.path == null) return false;
            return a.path != null && string.CompareOrdinal(a.path, b.path) > 0;
        }

        static void Room(int n)
        {
            if (keep.Length >= n) return;
            keep = new bool[n * 2];
            picked = new bool[n * 2];
        }

        // The best not picked yet (the earlier of equal scores); -1 when every one is.
        static int PickBest(int n)
        {
            int b = -1;
            for (int i = 0; i < n; i++)
            {
                if (picked[i]) continue;
                Entry e = index[i];
                if (b < 0 || e.score > index[b].score || (e.score == index[b].score && e.recordedAt < index[b].recordedAt)) b = i;
            }
            if (b >= 0) picked[b] = true;
            return b;
        }

        // The last KeepLast and the best KeepBest stay; the rest leave the index and their files are deleted.
        static void Trim()
        {
            int n = index.Count;
            if (n <= KeepLast) return;
            Room(n);
            for (int i = 0; i < n; i++)
            {
                keep[i] = i < KeepLast;
                picked[i] = false;
            }
            for (int k = 0; k < KeepBest; k++)
            {
                int b = PickBest(n);
                if (b < 0) break;
                keep[b] = true;
            }
            for (int i = n - 1; i >= 0; i--)
            {
                if (keep[i]) continue;
                Entry e = index[i];
                index.RemoveAt(i);
                ReplayWriter.Delete(e.path, e.recording);
            }
        }

        /// <summary>One readable recording: in the folder (its path), or this session's (its recording in memory, the path once written).</summary>
        public readonly struct Entry
        {
            public readonly string path;
            public readonly int score;
            public readonly long recordedAt;
            public readonly string daily;
            /// <summary>The recording itself when this session made it; null for a file read from the folder.</summary>
            public readonly RunRecording recording;
            public Entry(string path, int score, long recordedAt, string daily, RunRecording recording = null)
            {
                this.path = path;
                this.score = score;
                this.recordedAt = recordedAt;
                this.daily = daily;
                this.recording = recording;
            }
        }

        /// <summary>The folder's readable recordings, newest first, as the disk has them once the replay writer is done.</summary>
        public static List<Entry> List()
        {
            Flush();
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
            Flush();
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
        static void ResetStatics()
        {
            // A quit right after a run still leaves its replay on the disk.
            ReplayWriter.Reset();
            last = null;
            index.Clear();
            folder = null;
            scanQueued = false;
            merged = false;
        }
    }
}
