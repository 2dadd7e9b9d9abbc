using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The event log on the disk: one JSON object per line in "events.jsonl", which is set aside as
    /// "events-NNNNNN.jsonl" when it would pass its size, keeping at most a given number of files; past
    /// that the oldest file is deleted, with one warning per session. Every line starts with its
    /// sequence number, <c>{"seq":N,</c>, so the uploader finds its place without parsing whole lines.
    /// Used by the writer and the uploader threads; both hold <see cref="gate"/> around their work.
    /// </summary>
    internal sealed class EventLog
    {
        public const string CurrentName = "events.jsonl";
        const string RotatedPrefix = "events-";
        const string RotatedSuffix = ".jsonl";
        static readonly byte[] SeqPrefix = Encoding.ASCII.GetBytes("{\"seq\":");

        public readonly object gate = new object();
        public readonly string folder;
        readonly long maxFileBytes;
        readonly int maxFiles;
        // Numbers of the set-aside files, oldest first.
        readonly List<long> rotated = new List<long>();
        // The last sequence number in each set-aside file (they never change), found once.
        readonly Dictionary<long, long> rotatedLastSeq = new Dictionary<long, long>();
        FileStream current;
        bool capWarned;

        public EventLog(string folder, long maxFileBytes, int maxFiles)
        {
            this.folder = folder;
            this.maxFileBytes = Math.Max(256, maxFileBytes);
            this.maxFiles = Math.Max(1, maxFiles);
        }

        string CurrentPath => Path.Combine(folder, CurrentName);
        string RotatedPath(long n) => Path.Combine(folder, RotatedPrefix + n.ToString("D6", CultureInfo.InvariantCulture) + RotatedSuffix);

        /// <summary>
        /// Opens the log (making the folder) and answers the last sequence number in it, 0 for none.
        /// A line cut short by a crash is closed off so the next line starts clean.
        /// </summary>
        public long Open()
        {
            Directory.CreateDirectory(folder);
            rotated.Clear();
            foreach (string f in Directory.GetFiles(folder, RotatedPrefix + "*" + RotatedSuffix))
            {
                string n = Path.GetFileName(f);
                n = n.Substring(RotatedPrefix.Length, n.Length - RotatedPrefix.Length - RotatedSuffix.Length);
                if (long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out long k)) rotated.Add(k);
            }
            rotated.Sort();
            current = new FileStream(CurrentPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
            if (current.Length > 0)
            {
                current.Seek(-1, SeekOrigin.End);
                if (current.ReadByte() != '\n') current.WriteByte((byte)'\n');
            }
            long last = LastSeq(current);
            current.Seek(0, SeekOrigin.End);
            for (int i = rotated.Count - 1; last == 0 && i >= 0; i--)
            {
                using var fs = OpenForReading(RotatedPath(rotated[i]));
                if (fs != null) last = LastSeq(fs);
            }
            return last;
        }

        /// <summary>Appends one line (its bytes end with a line feed), setting the file aside first when it would pass its size.</summary>
        public void Append(byte[] line, int length)
        {
            if (current.Length > 0 && current.Length + length > maxFileBytes) Rotate();
            current.Write(line, 0, length);
        }

        /// <summary>Hands what was appended to the system, so a reader (and a crash of the process) sees it.</summary>
        public void Flush() => current?.Flush();

        public void Close()
        {
            if (current == null) return;
            try { current.Flush(true); }
            finally { current.Dispose(); current = null; }
        }

        void Rotate()
        {
            current.Flush(true);
            current.Dispose();
            current = null;
            long next = rotated.Count > 0 ? rotated[rotated.Count - 1] + 1 : 1;
            File.Move(CurrentPath, RotatedPath(next));
            rotated.Add(next);
            while (rotated.Count > maxFiles - 1)
            {
                long oldest = rotated[0];
                rotated.RemoveAt(0);
                rotatedLastSeq.Remove(oldest);
                File.Delete(RotatedPath(oldest));
                if (!capWarned)
                {
                    capWarned = true;
                    Log.Warning("[DrellAnalytics] The event log in '" + folder + "' is at its limit of " + maxFiles + " files of "
                        + maxFileBytes + " bytes: the oldest events are dropped to make room");
                }
            }
            current = new FileStream(CurrentPath, FileMode.Create, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
        }

        /// <summary>
        /// Adds to <paramref name="lines"/>, oldest first, the lines whose sequence number is above
        /// <paramref name="after"/>, until <paramref name="maxEvents"/> lines or about <paramref name="maxBytes"/>
        /// bytes; answers the last sequence number taken (or <paramref name="after"/> when none).
        /// </summary>
        public long ReadAfter(long after, int maxEvents, int maxBytes, List<byte[]> lines)
        {
            long taken = after;
            int bytes = 0;
            for (int i = 0; i <= rotated.Count; i++)
            {
                bool isCurrent = i == rotated.Count;
                if (!isCurrent && rotatedLastSeq.TryGetValue(rotated[i], out long fileLast) && fileLast <= after) continue;
                byte[] content = ReadAll(isCurrent ? CurrentPath : RotatedPath(rotated[i]));
                if (content == null) continue;
                long lastInFile = 0;
                int start = 0;
                while (start < content.Length)
                {
                    int end = Array.IndexOf(content, (byte)'\n', start);
                    if (end < 0) break;
                    long seq = ParseSeq(content, start, end - start);
                    if (seq > 0) lastInFile = seq;
                    if (seq > taken && lines.Count < maxEvents && (bytes == 0 || bytes + end - start <= maxBytes))
                    {
                        lines.Add(content.AsSpan(start, end - start).ToArray());
                        bytes += end - start + 1;
                        taken = seq;
                    }
                    start = end + 1;
                }
                if (!isCurrent) rotatedLastSeq[rotated[i]] = lastInFile;
                if (lines.Count >= maxEvents || bytes >= maxBytes) break;
            }
            return taken;
        }

        /// <summary>
        /// The sequence number a line starts with, or −1 for a line that is not one of ours or was cut short
        /// (a whole line ends with its object's closing brace).
        /// </summary>
        internal static long ParseSeq(byte[] b, int start, int length)
        {
            if (length <= SeqPrefix.Length || b[start + length - 1] != '}' || !b.AsSpan(start, SeqPrefix.Length).SequenceEqual(SeqPrefix)) return -1;
            long v = 0;
            int i = start + SeqPrefix.Length, end = start + length;
            if (i >= end || b[i] < '0' || b[i] > '9') return -1;
            for (; i < end && b[i] >= '0' && b[i] <= '9'; i++)
            {
                if (v > (long.MaxValue - 9) / 10) return -1;
                v = v * 10 + (b[i] - '0');
            }
            return i < end && b[i] == ',' ? v : -1;
        }

        static long LastSeq(FileStream fs)
        {
            const int Tail = 64 * 1024;
            long len = fs.Length;
            if (len == 0) return 0;
            long from = Math.Max(0, len - Tail);
            var buf = new byte[len - from];
            fs.Seek(from, SeekOrigin.Begin);
            int read = 0;
            while (read < buf.Length)
            {
                int n = fs.Read(buf, read, buf.Length - read);
                if (n <= 0) break;
                read += n;
            }
            long last = 0;
            int start = 0;
            while (start < read)
            {
                int end = Array.IndexOf(buf, (byte)'\n', start, read - start);
                if (end < 0) break;
                long seq = ParseSeq(buf, start, end - start);
                if (seq > last) last = seq;
                start = end + 1;
            }
            return last;
        }

        static FileStream OpenForReading(string path)
        {
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
            catch (FileNotFoundException) { return null; }
        }

        static byte[] ReadAll(string path)
        {
            using FileStream fs = OpenForReading(path);
            if (fs == null) return null;
            var buf = new byte[fs.Length];
            int read = 0;
            while (read < buf.Length)
            {
                int n = fs.Read(buf, read, buf.Length - read);
                if (n <= 0) break;
                read += n;
            }
            return read == buf.Length ? buf : buf.AsSpan(0, read).ToArray();
        }
    }
}
