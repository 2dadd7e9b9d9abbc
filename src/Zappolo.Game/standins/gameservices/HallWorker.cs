using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Microsoft.Data.Sqlite;

namespace Zappolo.Standins
{
    /// <summary>
    /// The service's worker thread: it alone touches the database. Requests queue in; finished ones queue
    /// out with any lines for the log, and the frame thread takes them with <see cref="TakeFinished"/>
    /// (a lock held only to move items between lists, never while the database works). A locked file is
    /// tried again with the next request; a damaged one is renamed aside with an error line and the service
    /// answers failures for the rest of the session (the next start begins a new file).
    /// </summary>
    public sealed class HallWorker
    {
        readonly object gate = new object();
        readonly Queue<HallJob> inbox = new Queue<HallJob>(16);
        readonly List<HallJob> outbox = new List<HallJob>(16);
        readonly List<string> notices = new List<string>(4);
        readonly ArcadeHallDatabase db;
        readonly Thread thread;
        bool stopping;
        string unusable;

        public HallWorker(string path, int busyTimeoutMs)
        {
            db = new ArcadeHallDatabase(path, busyTimeoutMs);
            thread = new Thread(Loop) { IsBackground = true, Name = "Arcade Hall worker" };
            thread.Start();
        }

        public string path => db.path;

        public void Enqueue(HallJob job)
        {
            lock (gate)
            {
                if (stopping) return;
                inbox.Enqueue(job);
                Monitor.Pulse(gate);
            }
        }

        /// <summary>Moves the finished jobs due by <paramref name="now"/> and asked before <paramref name="frame"/> (in order) and the log lines into the caller's lists; allocates nothing.</summary>
        public void TakeFinished(double now, int frame, List<HallJob> jobs, List<string> lines)
        {
            lock (gate)
            {
                if (notices.Count > 0) { lines.AddRange(notices); notices.Clear(); }
                if (outbox.Count == 0) return;
                int n = 0;
                while (n < outbox.Count && outbox[n].due <= now && outbox[n].askedFrame < frame) n++;
                if (n == 0) return;
                for (int i = 0; i < n; i++) jobs.Add(outbox[i]);
                outbox.RemoveRange(0, n);
            }
        }

        /// <summary>Stops the thread after the request in hand and closes the file; requests not yet run are dropped.</summary>
        public void Stop(int waitMs)
        {
            lock (gate)
            {
                stopping = true;
                inbox.Clear();
                Monitor.Pulse(gate);
            }
            if (Thread.CurrentThread != thread) thread.Join(waitMs);
        }

        void Loop()
        {
            try
            {
                while (true)
                {
                    HallJob job;
                    lock (gate)
                    {
                        while (inbox.Count == 0 && !stopping) Monitor.Wait(gate);
                        if (stopping) return;
                        job = inbox.Dequeue();
                    }
                    var watch = Stopwatch.StartNew();
                    Run(job);
                    job.workMicroseconds = watch.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;
                    lock (gate) outbox.Add(job);
                }
            }
            finally
            {
                db.Dispose();
            }
        }

        void Run(HallJob job)
        {
            job.ok = false;
            if (job.failure != null) { job.error = job.failure; return; }
            if (job.kind == HallJob.Kind.Nothing) { job.ok = true; return; }
            if (unusable != null) { job.error = unusable; return; }
            try
            {
                db.Open();
                HallQueries.Run(db, job);
            }
            catch (SqliteException e) when (ArcadeHallDatabase.IsDamage(e))
            {
                SetAside(e.Message);
                job.error = unusable;
            }
            catch (SqliteException e) when (ArcadeHallDatabase.IsLock(e))
            {
                job.error = "the database " + db.path + " is locked by another program";
                Notice(LocalGameServices.Tag + " The database " + db.path + " is locked by another program; the boards are unavailable until it is free");
            }
            catch (Exception e) when (e is SqliteException || e is IOException || e is UnauthorizedAccessException)
            {
                job.error = e.Message;
                Notice(LocalGameServices.Tag + " The database " + db.path + " could not be used (" + e.Message + "); the boards are unavailable");
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request is still answered (as failed) and the thread goes on.
                job.ok = false;
                job.error = e.Message;
                Notice(LocalGameServices.Tag + " A request failed on the worker: " + e);
            }
        }

        void SetAside(string why)
        {
            db.Dispose();
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string dir = Path.GetDirectoryName(db.path);
            string aside = Path.Combine(dir, "hall-damaged-" + stamp + ".db");
            for (int i = 2; File.Exists(aside); i++) aside = Path.Combine(dir, "hall-damaged-" + stamp + "-" + i + ".db");
            try
            {
                File.Move(db.path, aside);
                // The rollback journal belongs to the damaged file and goes with it.
                if (File.Exists(db.path + "-journal")) File.Move(db.path + "-journal", aside + "-journal");
                unusable = "the database is damaged and was set aside";
                Notice(LocalGameServices.Tag + " The database " + db.path + " is damaged (" + why + "); it was set aside as " + aside
                    + ". The boards are unavailable until the next start, which begins a new database");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                unusable = "the database is damaged";
                Notice(LocalGameServices.Tag + " The database " + db.path + " is damaged (" + why + ") and could not be set aside (" + e.Message
                    + "); the boards are unavailable");
            }
        }

        void Notice(string line)
        {
            lock (gate) notices.Add(line);
        }
    }
}
