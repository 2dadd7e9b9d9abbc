using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Zappolo.Platform
{
    /// <summary>
    /// The engine's log: three severities, each line goes to the console, to the log file in the
    /// data folder and to an in-memory list that the headless host exposes to tests.
    /// </summary>
    public static class Log
    {
        /// <summary>Lines kept in memory; older ones stay only in the log file, so a long session cannot grow without end.</summary>
        public const int MemoryLines = 20000;

        static readonly List<string> lines = new List<string>();
        static StreamWriter file;
        static bool echo = true;
        static readonly object gate = new object();

        /// <summary>The lines logged since the engine started (the newest <see cref="MemoryLines"/>), as "Info: …", "Warning: …", "Error: …".</summary>
        public static IReadOnlyList<string> Lines => lines;

        /// <summary>Raised for every line after it is recorded (severity, message).</summary>
        public static event Action<LogSeverity, string> lineLogged;

        public static void Info(string message) => Write(LogSeverity.Info, message);
        public static void Warning(string message) => Write(LogSeverity.Warning, message);
        public static void Error(string message) => Write(LogSeverity.Error, message);

        public static void Write(LogSeverity severity, string message)
        {
            string line = severity switch
            {
                LogSeverity.Warning => "Warning: " + message,
                LogSeverity.Error => "Error: " + message,
                _ => "Info: " + message,
            };
            // Worker threads (saves, web requests, rasterising) may log too.
            lock (gate)
            {
                // Dropped a quarter at a time, so trimming is rare and cheap.
                if (lines.Count >= MemoryLines) lines.RemoveRange(0, MemoryLines / 4);
                lines.Add(line);
                if (echo)
                {
                    if (severity == LogSeverity.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                if (file != null)
                {
                    try { file.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ") + line); file.Flush(); }
                    catch (IOException) { file = null; }
                }
            }
            lineLogged?.Invoke(severity, message);
        }

        /// <summary>Starts a fresh log: clears the memory, opens "zappolo.log" in the data folder.</summary>
        internal static void Open(string dataDirectory, bool echoToConsole)
        {
            Close();
            lines.Clear();
            echo = echoToConsole;
            if (string.IsNullOrEmpty(dataDirectory)) return;
            try
            {
                Directory.CreateDirectory(dataDirectory);
                string path = Path.Combine(dataDirectory, "zappolo.log");
                // Keep one previous log so a crash report survives the next start.
                if (File.Exists(path))
                {
                    File.Copy(path, Path.Combine(dataDirectory, "zappolo.previous.log"), true);
                }
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("Warning: log file unavailable: " + e.Message);
            }
        }

        internal static void Close()
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            lineLogged = null;
        }
    }

    public enum LogSeverity { Info, Warning, Error }
}
