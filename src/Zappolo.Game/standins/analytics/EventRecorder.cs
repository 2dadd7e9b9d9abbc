/*
 * Carries each event from the caller's thread to a line on disk. startSession checks the key and
 * starts one writer thread; logEvent puts the event in the EventQueue and signals that thread. The
 * writer loop opens the EventLog, drains the queue, gives each event its sequence number, appends
 * it and then nudges the uploader if there is one. The two sides share the queue, the wake signal,
 * the stopping flag and the counters, and WaitWritten uses those counters to wait for the writer.
 * endSession lets the loop make one last pass before the files are closed.
 */
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The desktop's analytics party: every event of the session goes, with the session id, its own id,
    /// the time and its parameters, to the local event log (<see cref="EventLog"/>), and from there to
    /// the collector when one is set (<see cref="EventUploader"/>). The game's calls only copy the event
    /// into a ready slot and wake the writer thread, which opens, writes and rotates the files; nothing
    /// here touches the disk or the network on the caller's thread.
    /// </summary>
    public sealed class EventRecorder : IAnalyticsPlugin
    {
        readonly EventRecorderOptions options;
        readonly EventQueue queue;
        readonly AutoResetEvent wake = new AutoResetEvent(false);
        /// <summary>
        /// Guards written and writerDone, and is pulsed whenever either changes so that WaitWritten
        /// can check again.
        /// </summary>
        readonly object progress = new object();
        string sessionId;
        bool logging;
        Thread writer;
        /// <summary>
        /// Volatile because endSession sets it on the caller's thread and the writer loop polls it
        /// without a lock; ended is its counterpart for the calling side.
        /// </summary>
        volatile bool stopping;
        bool ended;
        bool overflowWarned;
        /// <summary>
        /// Counts attempts, not successes: an event refused by a full queue still uses up its
        /// number, so a gap in the ids of a session marks dropped events. It is raised without a
        /// lock, so the logging calls rely on not running at the same time.
        /// </summary>
        long nextNumber;
        long recorded;
        long written;
        bool writerDone;
        EventUploader uploader;

        public EventRecorder(EventRecorderOptions options)
        {
            this.options = options ?? throw new ArgumentNullException(nameof(options));
            if (string.IsNullOrEmpty(options.Folder)) throw new ArgumentException("The recorder needs a folder for its log");
            // A configured capacity below 16 is raised to 16; for example, 0 gives 16 slots in
            // each of the two banks.
            queue = new EventQueue(Math.Max(16, options.QueueCapacity));
        }

        /// <summary>The session's id (32 hex digits), or null before it starts.</summary>
        public string session => sessionId;

        public bool sessionStarted => sessionId != null && !ended;

        /// <summary>The last sequence number the collector acknowledged in this session (0: none, or no collector).</summary>
        public long acknowledged => uploader?.ackedSeq ?? 0;

        /// <summary>Events taken in this session (handed to the writer).</summary>
        public long recordedCount => Interlocked.Read(ref recorded);

        /// <summary>Events of this session that reached the event log.</summary>
        public long writtenCount
        {
            get { lock (progress) return written; }
        }

        /// <summary>Events the collector acknowledged in this session, whichever session recorded them (0 without a collector).</summary>
        public long uploadedCount => uploader?.uploadedCount ?? 0;

        /// <summary>A collector is set and the upload runs.</summary>
        public bool uploading => uploader != null;

        /// <summary>
        /// The key is checked before anything else, so a malformed one throws even when a session
        /// is already running. With a valid key a second call does nothing, and since endSession
        /// leaves sessionId set, one recorder serves one session only.
        /// </summary>
        public void startSession(string apiKey, bool enableLogging)
        {
            if (!AnalyticsKey.IsWellFormed(apiKey))
                throw new ArgumentException("The analytics API key must be " + AnalyticsKey.Length + " upper-case letters and digits (A-Z, 0-9); the one given has "
                    + (apiKey == null ? "no value" : apiKey.Length + " characters" + (apiKey.Length == AnalyticsKey.Length ? " but others than those" : "")), nameof(apiKey));
            if (sessionId != null) return;
            sessionId = Guid.NewGuid().ToString("N");
            logging = enableLogging;
            string key = apiKey;
            writer = new Thread(() => Write(key)) { IsBackground = true, Name = "analytics writer" };
            writer.Start();
        }

        public void logEvent(string eventName, bool isTimed) => Record(eventName, null);

        public void logEvent(string eventName, Dictionary<string, string> parameters) => Record(eventName, parameters);

        public void logEvent(string eventName, EventParameters parameters)
        {
            if (!Recording(eventName)) return;
            Taken(queue.TryAdd(eventName, DateTime.UtcNow.Ticks, ++nextNumber, parameters));
        }

        void Record(string name, Dictionary<string, string> parameters)
        {
            if (!Recording(name)) return;
            Taken(queue.TryAdd(name, DateTime.UtcNow.Ticks, ++nextNumber, parameters));
        }

        /// <summary>
        /// Events before startSession, after endSession or without a name are ignored silently:
        /// they use no number and count nowhere.
        /// </summary>
        bool Recording(string name) => sessionId != null && !ended && name != null;

        /// <summary>
        /// Only an accepted event raises recorded, because WaitWritten takes that count as its
        /// target and a dropped event would never be matched by the writer.
        /// </summary>
        void Taken(bool taken)
        {
            if (!taken)
            {
                if (!overflowWarned)
                {
                    overflowWarned = true;
                    Log.Warning("[DrellAnalytics] " + queue.capacity + " events are waiting for the event log: later ones are dropped until it catches up");
                }
                return;
            }
            Interlocked.Increment(ref recorded);
            wake.Set();
        }

        /// <summary>Waits until every event recorded so far is in the log file; false when the time ran out.</summary>
        public bool WaitWritten(int milliseconds = 5000)
        {
            // The target is fixed here, so events logged during the wait do not prolong it. With
            // nothing recorded, 0 is compared with 0 and the answer is true at once.
            long target = Interlocked.Read(ref recorded);
            wake.Set();
            long end = Environment.TickCount64 + milliseconds;
            lock (progress)
            {
                while (written < target && !writerDone)
                {
                    int left = (int)(end - Environment.TickCount64);
                    if (left <= 0) return false;
                    // Wait gives up the lock while it sleeps, which the writer needs to raise the
                    // count. The time left is worked out anew on each turn, so several pulses
                    // cannot stretch the total wait.
                    Monitor.Wait(progress, left);
                }
                return written >= target;
            }
        }

        public void endSession()
        {
            if (sessionId == null || ended) return;
            // New events are refused before the writer is told to stop, so the queue no longer
            // grows during its last pass.
            ended = true;
            stopping = true;
            wake.Set();
            // The 8 seconds have to cover the last batch, the uploader's stop, which is given 1500
            // ms, and the closing of the log.
            if (writer != null && !writer.Join(8000))
                Log.Warning("[DrellAnalytics] The event log did not close in time; the last events may be missing from it");
        }

        // ---- the writer thread -------------------------------------------------------------------------

        void Write(string apiKey)
        {
            var log = new EventLog(options.Folder, options.MaxFileBytes, options.MaxFiles);
            var buffer = new ArrayBufferWriter<byte>(1024);
            // The relaxed encoder keeps non-ASCII text readable but still escapes quotes,
            // backslashes and control characters, so a line feed inside a name or value cannot
            // split the event over two lines.
            var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            byte[] line = new byte[1024];
            long seq = 0;
            bool open = false, openWarned = false;
            try
            {
                while (true)
                {
                    // Opening is tried again on each pass until it works, so after a failure the
                    // log is retried at least about once a second. Batches drained in the meantime
                    // are discarded.
                    if (!open)
                    {
                        try
                        {
                            seq = log.Open();
                            var cursor = new UploadCursor(options.Folder);
                            long acked = cursor.Load();
                            // Numbering continues above both the log and the acknowledged
                            // position. If the log was deleted while the cursor says 500, the next
                            // event gets 501; restarting at 1 would put it below the point that
                            // ReadAfter reads from.
                            seq = Math.Max(seq, acked);
                            open = true;
                            // After a reopening the existing uploader is kept, as it holds this
                            // same log object.
                            if (uploader == null) StartUploader(log, cursor, apiKey, acked);
                        }
                        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                        {
                            if (!openWarned) Log.Error("[DrellAnalytics] The event log in '" + options.Folder + "' cannot be opened (" + e.Message + "); events are not kept until it can");
                            openWarned = true;
                        }
                    }
                    // Read before the queue is drained: whatever was queued before the stop is
                    // then sure to be in this pass. Read afterwards, an event added between the
                    // two steps could be left behind when the loop ends.
                    bool last = stopping;
                    EventSlot[] slots = queue.TakeAll(out int n);
                    if (n > 0)
                    {
                        if (open)
                        {
                            try
                            {
                                // The lock spans the whole batch and its flush, so a reader
                                // holding the same gate never meets a half-written batch.
                                lock (log.gate)
                                {
                                    for (int i = 0; i < n; i++)
                                    {
                                        int length = Serialize(slots[i], ++seq, json, buffer, ref line);
                                        log.Append(line, length);
                                    }
                                    log.Flush();
                                }
                            }
                            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                            {
                                Log.Error("[DrellAnalytics] Writing the event log failed (" + e.Message + "); " + n + " events may be lost");
                                // Close disposes the stream even when its flush throws, so the
                                // next pass can open the log afresh. Open then ends any partial
                                // line and reads the last number back from the disk.
                                try { log.Close(); } catch (IOException) { }
                                open = false;
                            }
                            uploader?.Wake();
                        }
                        // The slots must be cleared before the next TakeAll, which turns this bank
                        // back into the one that callers fill.
                        for (int i = 0; i < n; i++)
                        {
                            if (logging) Log.Info("[DrellAnalytics] recorded " + slots[i].name);
                            slots[i].Clear();
                        }
                        lock (progress)
                        {
                            // The whole batch is counted even if the disk refused it, so
                            // WaitWritten returns instead of running out its time.
                            written += n;
                            Monitor.PulseAll(progress);
                        }
                    }
                    if (last) break;
                    // Signals that arrive during a pass merge into one, which is enough because
                    // each pass takes everything waiting. The one-second limit also brings the
                    // loop round when no event comes.
                    wake.WaitOne(1000);
                }
            }
            finally
            {
                // The uploader is stopped before the log it reads is closed. writerDone comes last
                // and releases any waiter whose target will not be reached.
                uploader?.Stop(1500);
                try { log.Close(); }
                catch (IOException e) { Log.Error("[DrellAnalytics] Closing the event log failed: " + e.Message); }
                lock (progress)
                {
                    writerDone = true;
                    Monitor.PulseAll(progress);
                }
            }
        }

        /// <summary>
        /// A null address without a problem means that no collector is set: uploader stays null and
        /// events remain local.
        /// </summary>
        void StartUploader(EventLog log, UploadCursor cursor, string apiKey, long acked)
        {
            Uri url = options.CollectorUri(out string problem);
            if (problem != null) Log.Error("[DrellAnalytics] The setting \"" + EventRecorderOptions.UrlSetting + "\" is ignored: " + problem + "; events are only kept locally");
            if (url == null) return;
            uploader = new EventUploader(log, cursor, url, apiKey, options);
            uploader.Start(acked);
        }

        /// <summary>
        /// One line: {"seq":N,"id":"SESSION-n","session":"SESSION","time":"…Z","name":"…","params":{…}} and a
        /// line feed. The sequence number comes first: the uploader reads it without parsing the rest.
        /// </summary>
        int Serialize(EventSlot s, long seq, Utf8JsonWriter json, ArrayBufferWriter<byte> buffer, ref byte[] line)
        {
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            json.WriteStartObject();
            json.WriteNumber("seq", seq);
            json.WriteString("id", sessionId + "-" + s.number.ToString(CultureInfo.InvariantCulture));
            json.WriteString("session", sessionId);
            json.WriteString("time", new DateTime(s.utcTicks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", s.name);
            json.WriteStartObject("params");
            // 20 characters hold any 64-bit integer, a minus sign and 19 digits at most. Numbers
            // are written as JSON strings, so a parameter is either a string or null.
            Span<char> digits = stackalloc char[20];
            for (int i = 0; i < s.count; i++)
            {
                if (s.isNumber[i])
                {
                    s.numbers[i].TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
                    json.WriteString(s.keys[i], digits[..n]);
                }
                else if (s.values[i] == null) json.WriteNull(s.keys[i]);
                else json.WriteString(s.keys[i], s.values[i]);
            }
            json.WriteEndObject();
            json.WriteEndObject();
            // Until the writer is flushed its last bytes are not in the buffer, and WrittenCount
            // would be too small.
            json.Flush();
            int length = buffer.WrittenCount + 1;
            // Grows to at least double: from 1024, a 1500-byte line gives 2048 and a 3000-byte
            // line gives 3000. The array is reused and may hold older bytes past the end, so the
            // caller must go by the returned length.
            if (line.Length < length) line = new byte[Math.Max(length, line.Length * 2)];
            buffer.WrittenSpan.CopyTo(line);
            line[length - 1] = (byte)'\n';
            return length;
        }
    }
}
