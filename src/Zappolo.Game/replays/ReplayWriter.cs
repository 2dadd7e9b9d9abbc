using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The replay folder's disk work, off the frame thread: one job at a time, in the order queued, on the
    /// thread pool with one reused work item. It reads the folder once (the first job of a session), writes
    /// each finished run's file (a temporary file, flushed to the disk, renamed into place) and deletes the
    /// files <see cref="RunRecords"/> no longer keeps. Queuing a job allocates nothing on the caller's
    /// thread; failures are logged and leave everything else as it is.
    /// </summary>
    internal static class ReplayWriter
    {
        enum Kind : byte { Scan, Write, Delete }

        readonly struct Job
        {
            internal readonly Kind kind;
            internal readonly string dir;
            internal readonly string path;
            internal readonly RunRecording rec;

            internal Job(Kind kind, string dir, string path, RunRecording rec)
            {
                this.kind = kind;
                this.dir = dir;
                this.path = path;
                this.rec = rec;
            }
        }

        static readonly object gate = new object();
        // A ring of queued jobs; room for many runs' worth before it grows.
        static Job[] jobs = new Job[64];
        static int head, count;
        static bool running;
        static List<RunRecords.Entry> scanned;

        /// <summary>Called on the writer's thread before each replay file is written (tests hold the writer with it).</summary>
        public static Action<RunRecording> beforeWrite;

        internal static void Scan(string dir) => Enqueue(new Job(Kind.Scan, dir, null, null));

        internal static void Write(string dir, RunRecording rec) => Enqueue(new Job(Kind.Write, dir, null, rec));

        /// <summary>Deletes a file, named or the one a recording was written to (if it was).</summary>
        internal static void Delete(string path, RunRecording rec) => Enqueue(new Job(Kind.Delete, null, path, rec));

        /// <summary>What the folder held when it was read, once; null until then.</summary>
        internal static List<RunRecords.Entry> TakeScan()
        {
            lock (gate)
            {
                List<RunRecords.Entry> s = scanned;
                scanned = null;
                return s;
            }
        }

        static void Enqueue(Job job)
        {
            lock (gate)
            {
                if (count == jobs.Length)
                {
                    var grown = new Job[jobs.Length * 2];
                    for (int i = 0; i < count; i++) grown[i] = jobs[(head + i) % jobs.Length];
                    jobs = grown;
                    head = 0;
                }
                jobs[(head + count) % jobs.Length] = job;
                count++;
                if (running) return;
                running = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(drainItem, preferLocal: false);
        }

        sealed class DrainItem : IThreadPoolWorkItem
        {
            public void Execute() => Drain();
        }

        static readonly DrainItem drainItem = new DrainItem();

        /// <summary>Waits until every queued job is done (or the time is up); false when it is not.</summary>
        internal static bool Flush(int milliseconds = 10000)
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
            if (!idle) Log.Error("Writing the replays took too long: the last run's replay may not be on the disk");
            return idle;
        }

        static void Drain()
        {
            while (true)
            {
                Job job;
                lock (gate)
                {
                    if (count == 0)
                    {
                        running = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    job = jobs[head];
                    jobs[head] = default;
                    head = (head + 1) % jobs.Length;
                    count--;
                }
                try
                {
                    switch (job.kind)
                    {
                        case Kind.Scan: ReadFolder(job.dir); break;
                        case Kind.Write: WriteFile(job.dir, job.rec); break;
                        case Kind.Delete: DeleteFile(job.path ?? job.rec?.writtenPath); break;
                    }
                }
                catch (Exception e)
                {
                    // Nothing may take the writer down: the next job still runs.
                    Log.Error("The replay writer failed: " + e);
                }
            }
        }

        static void ReadFolder(string dir)
        {
            var list = new List<RunRecords.Entry>();
            try
            {
                if (Directory.Exists(dir))
                {
                    foreach (string f in Directory.GetFiles(dir, "*" + RunRecords.Extension))
                    {
                        byte[] bytes;
                        try { bytes = File.ReadAllBytes(f); }
                        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                        {
                            Log.Warning("Replay file '" + f + "' cannot be read (" + e.Message + "); it is left as it is and not listed");
                            continue;
                        }
                        RunRecording rec = RunRecording.FromBytes(bytes, out string problem);
                        if (rec == null)
                        {
                            Log.Warning("Replay file '" + f + "' is damaged (" + problem + "); it is left as it is and not listed");
                            continue;
                        }
                        list.Add(new RunRecords.Entry(f, rec.score, rec.recordedAt, rec.daily));
                    }
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("The replays folder '" + dir + "' cannot be read: " + e.Message);
            }
            lock (gate) scanned = list;
        }

        static void WriteFile(string dir, RunRecording rec)
        {
            try
            {
                beforeWrite?.Invoke(rec);
                Directory.CreateDirectory(dir);
                string stamp = DateTimeOffset.FromUnixTimeMilliseconds(rec.recordedAt).UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
                string name = "run-" + stamp + "-" + ((uint)rec.seed).ToString("x8", CultureInfo.InvariantCulture) + RunRecords.Extension;
                string path = Path.Combine(dir, name);
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, Path.GetFileNameWithoutExtension(name) + "-" + n + RunRecords.Extension);
                WriteAtomic(path, rec.ToBytes());
                rec.path = path;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("The run's replay could not be saved in '" + dir + "': " + e.Message + "; it can be played until the game closes");
            }
            finally
            {
                rec.writing = false;
            }
        }

        static void WriteAtomic(string path, byte[] bytes)
        {
            string tmp = path + ".tmp";
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(true);
                }
                File.Move(tmp, path, true);
            }
            catch
            {
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
        }

        static void DeleteFile(string path)
        {
            if (path == null) return;
            try { File.Delete(path); }
            catch (Exception x) when (x is IOException || x is UnauthorizedAccessException)
            {
                Log.Warning("An old replay '" + path + "' could not be deleted: " + x.Message);
            }
        }

        /// <summary>Everything queued is done; nothing is carried into the next engine.</summary>
        internal static void Reset()
        {
            Flush();
            lock (gate) scanned = null;
        }
    }
}
