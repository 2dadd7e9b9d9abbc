using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Threading;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Sends the event log to the collector from a thread of its own: each batch is one POST of the
    /// log's lines as they stand (JSON lines, "application/x-ndjson"), oldest first, with the API key
    /// in the "X-Api-Key" header. Only a 2xx answer moves the acknowledged position on (and to disk);
    /// anything else is retried after a pause that doubles from the first retry delay up to its cap.
    /// Every event carries an id, so a collector that saw a batch whose answer was lost drops the copy.
    /// </summary>
    internal sealed class EventUploader
    {
        readonly EventLog log;
        readonly UploadCursor cursor;
        readonly Uri url;
        readonly string apiKey;
        readonly EventRecorderOptions options;
        readonly AutoResetEvent wake = new AutoResetEvent(false);
        readonly ManualResetEvent stop = new ManualResetEvent(false);
        readonly CancellationTokenSource cancel = new CancellationTokenSource();
        readonly List<byte[]> batch = new List<byte[]>();
        readonly HttpClient client;
        Thread thread;
        long acked;
        long uploaded;
        int failures;

        public EventUploader(EventLog log, UploadCursor cursor, Uri url, string apiKey, EventRecorderOptions options)
        {
            this.log = log;
            this.cursor = cursor;
            this.url = url;
            this.apiKey = apiKey;
            this.options = options;
            // A redirect is not followed: the client would repeat a POST as a GET, and that GET's 2xx
            // would count as the events' acknowledgement.
            client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2), AllowAutoRedirect = false }, true)
            {
                Timeout = Timeout.InfiniteTimeSpan,
            };
        }

        /// <summary>The last sequence number the collector acknowledged.</summary>
        public long ackedSeq => Interlocked.Read(ref acked);

        /// <summary>Events acknowledged since this uploader started.</summary>
        public long uploadedCount => Interlocked.Read(ref uploaded);

        public void Start(long ackedAtStart)
        {
            acked = ackedAtStart;
            thread = new Thread(Run) { IsBackground = true, Name = "analytics upload" };
            thread.Start();
        }

        /// <summary>New lines are in the log.</summary>
        public void Wake() => wake.Set();

        /// <summary>Lets a running request finish within the wait, then gives it up; the log keeps what was not acknowledged.</summary>
        public void Stop(int waitMilliseconds)
        {
            stop.Set();
            if (thread != null && !thread.Join(waitMilliseconds))
            {
                cancel.Cancel();
                thread.Join(2000);
            }
            client.Dispose();
        }

        void Run()
        {
            var handles = new WaitHandle[] { stop, wake };
            // Whatever a previous run left unsent goes first.
            bool look = true;
            while (true)
            {
                if (!look && WaitHandle.WaitAny(handles) == 0) return;
                look = false;
                while (!stop.WaitOne(0))
                {
                    batch.Clear();
                    long last;
                    lock (log.gate) last = log.ReadAfter(ackedSeq, options.BatchEvents, options.BatchBytes, batch);
                    if (batch.Count == 0) break;
                    if (Send(out string why))
                    {
                        Interlocked.Exchange(ref acked, last);
                        Interlocked.Add(ref uploaded, batch.Count);
                        try { cursor.Save(last); }
                        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                        {
                            Log.Error("[DrellAnalytics] The upload position could not be saved (" + e.Message + "); these events may be sent again after a restart");
                        }
                        if (failures > 0) Log.Info("[DrellAnalytics] The collector accepts events again after " + failures + " failed attempts");
                        failures = 0;
                        continue;
                    }
                    if (stop.WaitOne(0)) return;
                    failures++;
                    double delay = RetryDelay(failures, options.FirstRetrySeconds, options.MaxRetrySeconds);
                    if (failures == 1)
                        Log.Warning("[DrellAnalytics] Sending events to the collector failed (" + why + "); they stay in the log and are sent again, first in "
                            + delay.ToString("0.###", CultureInfo.InvariantCulture) + " s");
                    if (stop.WaitOne(TimeSpan.FromSeconds(delay))) return;
                }
            }
        }

        /// <summary>The pause after the n-th failure in a row: the first delay, doubled each time, never above the cap.</summary>
        internal static double RetryDelay(int failures, double first, double cap)
        {
            double d = first * Math.Pow(2, Math.Min(failures - 1, 30));
            return Math.Min(d, cap);
        }

        bool Send(out string why)
        {
            int size = 0;
            for (int i = 0; i < batch.Count; i++) size += batch[i].Length + 1;
            var body = new byte[size];
            int at = 0;
            for (int i = 0; i < batch.Count; i++)
            {
                Buffer.BlockCopy(batch[i], 0, body, at, batch[i].Length);
                at += batch[i].Length;
                body[at++] = (byte)'\n';
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(options.RequestTimeoutSeconds));
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, url);
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
                request.Headers.TryAddWithoutValidation("X-Api-Key", apiKey);
                using HttpResponseMessage response = client.Send(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
                int code = (int)response.StatusCode;
                why = "HTTP " + code.ToString(CultureInfo.InvariantCulture);
                return code >= 200 && code < 300;
            }
            catch (OperationCanceledException)
            {
                why = cancel.IsCancellationRequested ? "stopped" : "no answer within " + options.RequestTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                return false;
            }
            catch (Exception e) when (e is HttpRequestException || e is IOException)
            {
                why = e.Message;
                return false;
            }
        }
    }
}
