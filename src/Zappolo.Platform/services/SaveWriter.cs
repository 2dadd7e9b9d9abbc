using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;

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
        static readonly Dictionary<string, Job> pending = new Dictionary<string, Job>();
        static readonly List<string> order = new List<string>();
        // Content whose last write failed, by file, waiting for the next try (in the order they were queued).
        static readonly Dictionary<string, Job> failed = new Dictionary<string, Job>();
        static readonly List<string> failedOrder = new List<string>();
        // Files on the disk known to be good: their content is kept as the backup when they are replaced.
        static readonly HashSet<string> good = new HashSet<string>();
        static readonly Queue<KeyValuePair<LogSeverity, string>> notes = new Queue<KeyValuePair<LogSeverity, string>>();
        static string failure;
        // The failure last logged for each file, so one that keeps failing the same way is logged once.
        static readonly Dictionary<string, string> logged = new Dictionary<string, string>();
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

        /// <summary>
        /// Queues the content of a file; an earlier queued or failed content of the same file is dropped.
        /// With <paramref name="after"/>, the file is written only once that one is on the disk (a store
        /// enciphered under a key that is not saved yet waits for the key).
        /// </summary>
        internal static void Enqueue(string path, byte[] content, bool ownerOnly = false, string after = null)
        {
            lock (gate)
            {
                Unfail(path);
                Queue(path, new Job(content, null, ownerOnly, after));
                if (running) return;
                running = true;
            }
            StartDrain();
        }

        /// <summary>
        /// Queues a file whose content <paramref name="source"/> makes on the writer's thread when its turn
        /// comes, so the frame that saves composes nothing; otherwise as <see cref="Enqueue(string, byte[], bool, string)"/>.
        /// </summary>
        internal static void Enqueue(string path, ISaveSource source, string after = null)
        {
            lock (gate)
            {
                Unfail(path);
                Queue(path, new Job(null, source, false, after));
                if (running) return;
                running = true;
            }
            StartDrain();
        }

        /// <summary>Makes a file's content off the frame thread; called by the writer, one call at a time.</summary>
        internal interface ISaveSource
        {
            byte[] Take();
        }

        // One work item for every drain: starting the writer allocates nothing on the caller's thread.
        sealed class DrainItem : IThreadPoolWorkItem
        {
            public void Execute() => Drain();
        }

        static readonly DrainItem drainItem = new DrainItem();

        static void StartDrain() => ThreadPool.UnsafeQueueUserWorkItem(drainItem, preferLocal: false);

        /// <summary>
        /// Takes a write that failed outside the writer (on the main thread) into the retries, logged and
        /// shown like the writer's own failures.
        /// </summary>
        internal static void Failed(string path, byte[] content, bool ownerOnly, Exception e)
        {
            lock (gate)
            {
                Fail(path, new Job(content, null, ownerOnly, null), e);
            }
            ReportProblems();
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
                foreach (string f in failedOrder) Queue(f, failed[f]);
                failed.Clear();
                failedOrder.Clear();
                if (running) return;
                running = true;
            }
            StartDrain();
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

        static void Queue(string path, Job job)
        {
            if (!pending.ContainsKey(path)) order.Add(path);
            pending[path] = job;
        }

        static void Unfail(string path)
        {
            if (failed.Remove(path)) failedOrder.Remove(path);
        }

        // Under the gate.
        static void Fail(string path, Job job, Exception e)
        {
            string line = "Saving '" + path + "' failed: " + e.Message + "; it is kept and tried again every "
                + RetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
            // A newer content already queued is tried next; this one is out of date.
            if (!pending.ContainsKey(path))
            {
                if (!failed.ContainsKey(path)) failedOrder.Add(path);
                failed[path] = job;
            }
            failure = ForThePlayer(e);
            if (!logged.TryGetValue(path, out string last) || last != line) notes.Enqueue(new KeyValuePair<LogSeverity, string>(LogSeverity.Error, line));
            logged[path] = line;
        }

        readonly struct Job
        {
            // The bytes to write; null until the source has made them.
            internal readonly byte[] content;
            internal readonly ISaveSource source;
            internal readonly bool ownerOnly;
            internal readonly string after;

            internal Job(byte[] content, ISaveSource source, bool ownerOnly, string after)
            {
                this.content = content;
                this.source = source;
                this.ownerOnly = ownerOnly;
                this.after = after;
            }

            // A failed write keeps the bytes it tried, not the source: a retry writes what failed.
            internal Job Made() => content != null || source == null ? this : new Job(source.Take(), null, ownerOnly, after);
        }

        static void Drain()
        {
            while (true)
            {
                string path;
                Job job;
                bool backup;
                string waitingFor = null;
                lock (gate)
                {
                    if (order.Count == 0)
                    {
                        // Only once everything queued is on the disk: a retry of several files that lands
                        // one and fails on the next is no recovery.
                        if (failed.Count == 0 && failure != null)
                        {
                            failure = null;
                            notes.Enqueue(new KeyValuePair<LogSeverity, string>(LogSeverity.Info, "Saving works again: everything is on the disk"));
                        }
                        running = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    path = order[0];
                    order.RemoveAt(0);
                    job = pending[path];
                    pending.Remove(path);
                    backup = good.Contains(path);
                    if (job.after != null && (failed.ContainsKey(job.after) || pending.ContainsKey(job.after))) waitingFor = job.after;
                }
                try
                {
                    if (waitingFor != null) throw new IOException("'" + waitingFor + "' is not on the disk yet");
                    job = job.Made();
                    StoreFile.WriteAtomic(path, job.content, job.ownerOnly, backup ? path + BackupSuffix : null);
                    lock (gate)
                    {
                        good.Add(path);
                        logged.Remove(path);
                    }
                }
                catch (Exception e)
                {
                    lock (gate)
                    {
                        if (waitingFor != null)
                        {
                            // Kept for the next try, quietly: the file it waits for has told its own failure.
                            if (!pending.ContainsKey(path))
                            {
                                if (!failed.ContainsKey(path)) failedOrder.Add(path);
                                failed[path] = job;
                            }
                        }
                        else Fail(path, job, e);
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
                failedOrder.Clear();
                good.Clear();
                notes.Clear();
                failure = null;
                logged.Clear();
                blocked = null;
                nextRetry = 0;
            }
        }
    }
}
