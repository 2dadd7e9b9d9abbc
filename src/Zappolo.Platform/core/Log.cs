using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Zappolo.Platform
{
    /// <summary>
    /// The engine's log: three severities, each line goes to the console, to the log file in the
    /// data folder (named after the application) and to an in-memory list that the headless host exposes to tests.
    /// </summary>
    public static class Log
    {
        /// <summary>Lines kept in memory; older ones stay only in the log file, so a long session cannot grow without end.</summary>
        public const int MemoryLines = 20000;

        // Kept as severity and message, so logging a fixed message composes no string; the prefixed form
        // is made only when a reader asks for a line.
        // Room for every line kept from the start: a line logged in play never grows the list.
        static readonly List<Entry> lines = new List<Entry>(MemoryLines);
        static readonly LineView view = new LineView();
        static readonly char[] stampBuffer = new char[32];
        static StreamWriter file;
        static string directory;
        static bool fileStarted;
        static bool echo = true;
        static readonly object gate = new object();

        /// <summary>The lines logged since the engine started (the newest <see cref="MemoryLines"/>), as "Info: …", "Warning: …", "Error: …".</summary>
        public static IReadOnlyList<string> Lines => view;

        struct Entry
        {
            public LogSeverity severity;
            public string message;
            // A line logged in parts: the message, then this number in decimal, then the tail.
            public bool hasNumber;
            public long number;
            public string tail;
            public readonly override string ToString() => Prefix(severity) + Message();
            public readonly string Message() => hasNumber ? Compose(message, number, tail) : message;
        }

        static string Compose(string head, long number, string tail) => head + number.ToString(CultureInfo.InvariantCulture) + tail;

        static string Prefix(LogSeverity severity) => severity switch
        {
            LogSeverity.Warning => "Warning: ",
            LogSeverity.Error => "Error: ",
            _ => "Info: ",
        };

        /// <summary>The memory lines as "Severity: message" strings, read under the log's lock.</summary>
        sealed class LineView : IReadOnlyList<string>
        {
            public int Count { get { lock (gate) return lines.Count; } }

            public string this[int index] { get { lock (gate) return lines[index].ToString(); } }

            public IEnumerator<string> GetEnumerator()
            {
                string[] copy;
                lock (gate)
                {
                    copy = new string[lines.Count];
                    for (int i = 0; i < copy.Length; i++) copy[i] = lines[i].ToString();
                }
                return ((IEnumerable<string>)copy).GetEnumerator();
            }

            System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
        }

        /// <summary>
        /// Copies the newest lines kept in memory (at most <paramref name="max"/>, oldest first) into
        /// <paramref name="into"/>, safely while other threads log; returns how many were copied.
        /// </summary>
        public static int CopyLatest(List<string> into, int max)
        {
            if (into == null) throw new ArgumentNullException(nameof(into));
            lock (gate)
            {
                int n = Math.Min(Math.Max(max, 0), lines.Count);
                for (int i = lines.Count - n; i < lines.Count; i++) into.Add(lines[i].ToString());
                return n;
            }
        }

        /// <summary>Raised for every line after it is recorded (severity, message), on the thread that logged it.</summary>
        public static event Action<LogSeverity, string> lineLogged;

        public static void Info(string message) => Write(LogSeverity.Info, message);
        public static void Warning(string message) => Write(LogSeverity.Warning, message);
        public static void Error(string message) => Write(LogSeverity.Error, message);

        /// <summary>
        /// An info line made of a fixed head, a number and a fixed tail, e.g. ("Revive offer at ", 120, " (for a
        /// video)"): written in parts, so a number known only in play logs without composing a string (the
        /// whole line is made when a reader asks for it).
        /// </summary>
        public static void Info(string head, long number, string tail) => Write(LogSeverity.Info, head, true, number, tail);

        public static void Write(LogSeverity severity, string message) => Write(severity, message, false, 0, null);

        static void Write(LogSeverity severity, string message, bool hasNumber, long number, string tail)
        {
            string text = message ?? "";
            tail ??= "";
            string prefix = Prefix(severity);
            Span<char> digits = stackalloc char[20];
            int digitCount = 0;
            if (hasNumber) number.TryFormat(digits, out digitCount, default, CultureInfo.InvariantCulture);
            ReadOnlySpan<char> shown = digits.Slice(0, digitCount);
            // Worker threads (saves, web requests, rasterising) may log too.
            lock (gate)
            {
                // Dropped a quarter at a time, so trimming is rare and cheap.
                if (lines.Count >= MemoryLines) lines.RemoveRange(0, MemoryLines / 4);
                lines.Add(new Entry { severity = severity, message = text, hasNumber = hasNumber, number = number, tail = tail });
                if (echo)
                {
                    TextWriter console = severity == LogSeverity.Info ? Console.Out : Console.Error;
                    console.Write(prefix);
                    if (hasNumber)
                    {
                        console.Write(text);
                        console.Write(shown);
                        console.WriteLine(tail);
                    }
                    else console.WriteLine(text);
                }
                if (file != null)
                {
                    try
                    {
                        DateTime.UtcNow.TryFormat(stampBuffer, out int stamp, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
                        file.Write(stampBuffer, 0, stamp);
                        file.Write(prefix);
                        if (hasNumber)
                        {
                            file.Write(text);
                            file.Write(shown);
                            file.WriteLine(tail);
                        }
                        else file.WriteLine(text);
                        file.Flush();
                    }
                    catch (IOException) { file = null; }
                }
            }
            Action<LogSeverity, string> listeners = lineLogged;
            if (listeners != null) listeners(severity, hasNumber ? Compose(text, number, tail) : message);
        }

        /// <summary>
        /// Starts a fresh log: clears the memory and remembers the data folder. The file waits for the
        /// application's name (<see cref="StartFile"/>); lines logged until then are written when it opens.
        /// </summary>
        internal static void Open(string dataDirectory, bool echoToConsole)
        {
            Close();
            lock (gate)
            {
                lines.Clear();
                echo = echoToConsole;
                directory = null;
                fileStarted = false;
                if (string.IsNullOrEmpty(dataDirectory)) return;
                try
                {
                    Directory.CreateDirectory(dataDirectory);
                    directory = dataDirectory;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("Warning: log file unavailable: " + e.Message);
                }
            }
        }

        /// <summary>
        /// Opens "<paramref name="name"/>.log" in the data folder (lower case), keeping the last one as
        /// "name.previous.log", and writes the lines logged so far. Only the first call of a log counts.
        /// </summary>
        internal static void StartFile(string name)
        {
            lock (gate)
            {
                if (fileStarted || directory == null) return;
                fileStarted = true;
                string baseName = FileName(name);
                try
                {
                    string path = Path.Combine(directory, baseName + ".log");
                    // Keep one previous log so a crash report survives the next start.
                    if (File.Exists(path))
                    {
                        File.Copy(path, Path.Combine(directory, baseName + ".previous.log"), true);
                    }
                    file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
                    string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ");
                    for (int i = 0; i < lines.Count; i++) file.WriteLine(stamp + lines[i].ToString());
                    file.Flush();
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    file = null;
                    Console.Error.WriteLine("Warning: log file unavailable: " + e.Message);
                }
            }
        }

        static string FileName(string name)
        {
            if (string.IsNullOrWhiteSpace(name)) name = Application.DefaultProductName;
            char[] bad = Path.GetInvalidFileNameChars();
            var sb = new StringBuilder(name.Length);
            foreach (char ch in name.Trim().ToLowerInvariant()) sb.Append(Array.IndexOf(bad, ch) >= 0 || ch == ' ' ? '_' : ch);
            return sb.ToString();
        }

        internal static void Close()
        {
            lock (gate)
            {
                try { file?.Dispose(); } catch (IOException) { }
                file = null;
            }
            lineLogged = null;
        }
    }

    public enum LogSeverity { Info, Warning, Error }
}
