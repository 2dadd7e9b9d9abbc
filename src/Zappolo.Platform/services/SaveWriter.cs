using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Platform
{
    /// <summary>
    /// Writes saved files off the frame thread, one at a time, so flushing to the disk never stalls a
    /// frame. When a file is saved again before its previous content reached the disk, only the newest
    /// content is written. Failures are logged on the main thread (from the frame tick or a wait).
    /// </summary>
    internal static class SaveWriter
    {
        static readonly object gate = new object();
        static readonly Dictionary<string, byte[]> pending = new Dictionary<string, byte[]>();
        static readonly List<string> order = new List<string>();
        static readonly HashSet<string> failed = new HashSet<string>();
        static readonly ConcurrentQueue<string> problems = new ConcurrentQueue<string>();
        static bool running;

        /// <summary>Queues the content of a file; an earlier queued content of the same file is dropped.</summary>
        internal static void Enqueue(string path, byte[] content)
        {
            lock (gate)
            {
                if (!pending.ContainsKey(path)) order.Add(path);
                pending[path] = content;
                failed.Remove(path);
                if (running) return;
                running = true;
            }
            Task.Run(Drain);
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

        /// <summary>True once after the last write of this file failed (so the owner writes it again).</summary>
        internal static bool TakeFailure(string path)
        {
            lock (gate) return failed.Remove(path);
        }

        /// <summary>Logs the failures of the writer thread; main thread only.</summary>
        internal static void ReportProblems()
        {
            while (problems.TryDequeue(out string p)) Log.Error(p);
        }

        static void Drain()
        {
            while (true)
            {
                string path;
                byte[] content;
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
                }
                try
                {
                    StoreFile.WriteAtomic(path, content);
                }
                catch (Exception e)
                {
                    lock (gate) failed.Add(path);
                    problems.Enqueue("Saving '" + path + "' failed: " + e.Message);
                }
            }
        }
    }
}
