using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Platform
{
    /// <summary>
    /// Writes saved files off the frame thread, one at a time, so flushing to the disk never stalls a
    /// frame. When a file is saved again before its previous content reached the disk, only the newest
    /// content is written. A write that fails keeps its content and is tried again every
    /// <see cref="RetrySeconds"/> (and on every explicit save) until it lands; meanwhile
    /// <see cref="problem"/> says why, for the player. A file that read fine, or that this writer wrote,
    /// keeps its previous content as "NAME.bak" when it is replaced. Failures and recoveries are logged
    /// once each, on the main thread.
    /// </summary>
    internal static class SaveWriter
    {
        internal const string BackupSuffix = ".bak";
        internal const double RetrySeconds = 3.0;

        static readonly object gate = new object();
        static readonly Dictionary<string, byte[]> pending = new Dictionary<string, byte[]>();
        static readonly List<string> order = new List<string>();
        // Content whose last write failed, by file, waiting for the next try.
        static readonly Dictionary<string, byte[]> failed = new Dictionary<string, byte[]>();
        // Files on the disk known to be good: their content is kept as the backup when they are replaced.
        static readonly HashSet<string> good = new HashSet<string>();
        static readonly Queue<KeyValuePair<LogSeverity, string>> notes = new Queue<KeyValuePair<LogSeverity, string>>();
        static string failure;
        static string lastLogged;
        static string blocked;
        static bool running;
        static double nextRetry;

        /// <summary>
        /// Why the player's progress is not reaching the disk, in words for the player ("The disk is
        /// full."), or null while everything saved is saved.
        /// </summary>
        internal static string problem
        {
            get { lock (gate) return failure ?? blocked; }
        }

        /// <summary>Queues the content of a file; an earlier queued or failed content of the same file is dropped.</summary>
        internal static void Enqueue(string path, byte[] content)
        {
            lock (gate)
            {
                failed.Remove(path);
                Queue(path, content);
                if (running) return;
                running = true;
            }
            Task.Run(Drain);
        }

        /// <summary>Marks a file as read without fault: the next save that replaces it keeps it as the backup.</summary>
        internal static void ReadFine(string path)
        {
            lock (gate) good.Add(path);
        }

        /// <summary>Records that a store cannot be saved at all this session (nothing to retry), for the player.</summary>
        internal static void Block(string reason)
        {
            lock (gate) blocked ??= reason;
        }

        /// <summary>Starts another try of every failed write now (off the frame thread).</summary>
        internal static void Retry()
        {
            lock (gate)
            {
                if (failed.Count == 0) return;
                foreach (KeyValuePair<string, byte[]> f in failed) Queue(f.Key, f.Value);
                failed.Clear();
                if (running) return;
                running = true;
            }
            Task.Run(Drain);
        }

        /// <summary>The frame's share on the main thread: logs what the writer found, retries failed writes now and then.</summary>
        internal static void Tick(double realTime)
        {
            ReportProblems();
            bool due;
            lock (gate)
            {
                if (failed.Count == 0) { nextRetry = realTime + RetrySeconds; return; }
                due = !running && realTime >= nextRetry;
                if (due) nextRetry = realTime + RetrySeconds;
            }
            if (due) Retry();
        }

        /// <summary>Waits until every queued file is on the disk (or the time is up), then logs failures.</summary>
        internal static bool WaitIdle(int milliseconds = 10000)
        {
            bool idle;
            lock (gate)
            {
                long end = Environment.TickCount64 + milliseconds;
                while (running)
                {
                    int left = (int)(end - Environment.TickCount64);
                    if (left <= 0) break;
                    Monitor.Wait(gate, left);
                }
                idle = !running;
            }
            ReportProblems();
            if (!idle) Log.Error("Saving took too long: some data may not be on the disk yet");
            return idle;
        }

        /// <summary>Logs the findings of the writer thread; main thread only.</summary>
        internal static void ReportProblems()
        {
            while (true)
            {
                KeyValuePair<LogSeverity, string> note;
                lock (gate)
                {
                    if (notes.Count == 0) return;
                    note = notes.Dequeue();
                }
                Log.Write(note.Key, note.Value);
            }
        }

        static void Queue(string path, byte[] content)
        {
            if (!pending.ContainsKey(path)) order.Add(path);
            pending[path] = content;
        }

        static void Drain()
        {
            while (true)
            {
                string path;
                byte[] content;
                bool backup;
                lock (gate)
                {
                    if (order.Count == 0)
                    {
                        running = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    path = order[0];
                    order.RemoveAt(0);
                    content = pending[path];
                    pending.Remove(path);
                    backup = good.Contains(path);
                }
                try
                {
                    StoreFile.WriteAtomic(path, content, backupPath: backup ? path + BackupSuffix : null);
                    lock (gate)
                    {
                        good.Add(path);
                        if (failed.Count == 0 && failure != null)
                        {
                            failure = null;
                            lastLogged = null;
                            notes.Enqueue(new KeyValuePair<LogSeverity, string>(LogSeverity.Info, "Saving works again: '" + path + "' is on the disk"));
                        }
                    }
                }
                catch (Exception e)
                {
                    string line = "Saving '" + path + "' failed: " + e.Message + "; it is kept and tried again every "
                        + RetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
                    lock (gate)
                    {
                        // A newer content already queued is tried next; this one is out of date.
                        if (!pending.ContainsKey(path)) failed[path] = content;
                        failure = ForThePlayer(e);
                        // The same failure again and again is logged once.
                        if (line != lastLogged) notes.Enqueue(new KeyValuePair<LogSeverity, string>(LogSeverity.Error, line));
                        lastLogged = line;
                    }
                }
            }
        }

        /// <summary>Why a write failed, in a few words a player can act on.</summary>
        internal static string ForThePlayer(Exception e)
        {
            int code = e.HResult & 0xFFFF;
            string m = e.Message ?? "";
            // POSIX: ENOSPC 28, EDQUOT 122 (Linux) / 69 (macOS); Windows: ERROR_HANDLE_DISK_FULL 39, ERROR_DISK_FULL 112.
            if (code == 28 || code == 122 || code == 39 || code == 112 || m.Contains("No space left", StringComparison.OrdinalIgnoreCase)
                || m.Contains("quota", StringComparison.OrdinalIgnoreCase))
                return "The disk is full.";
            // EROFS 30.
            if (code == 30 || m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
                return "The data folder is read-only.";
            if (e is UnauthorizedAccessException) return "The data folder is locked against writing.";
            // The details are in the log; the player needs the gist.
            return "The data folder cannot be written to.";
        }

        [ResetStatics]
        internal static void Reset()
        {
            WaitIdle();
            lock (gate)
            {
                // What could not be written is gone with the engine that owned it; the logged error stays.
                failed.Clear();
                good.Clear();
                notes.Clear();
                failure = null;
                lastLogged = null;
                blocked = null;
                nextRetry = 0;
            }
        }
    }
}
