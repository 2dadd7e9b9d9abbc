using System;
using System.Collections.Generic;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Platform
{
    /// <summary>
    /// An HTTP GET that runs on the thread pool. Its outcome is published on the main thread at the
    /// start of a frame: <see cref="isDone"/>, <see cref="result"/> and the rest change only then, and
    /// <see cref="completed"/> is raised then, once. The time-out covers the whole exchange, reading the
    /// body included. Create and use requests on the main thread.
    /// </summary>
    public sealed class WebRequest
    {
        const long MaxBodyBytes = 16L * 1024 * 1024;

        static HttpClient sharedClient;
        // Requests not yet published, or published but whose pool work has not ended yet.
        static readonly List<WebRequest> inFlight = new List<WebRequest>();

        public readonly string url;
        public readonly float timeoutSeconds;

        public bool isDone { get; private set; }
        public WebResult result { get; private set; } = WebResult.InProgress;
        /// <summary>The HTTP status, or 0 when no answer came.</summary>
        public long responseCode { get; private set; }
        /// <summary>The response body ("" until done, or when none came).</summary>
        public string text { get; private set; } = "";
        /// <summary>Why it failed, or null.</summary>
        public string error { get; private set; }

        /// <summary>Whether the pool work has ended (its outcome may still wait for the next frame start).</summary>
        internal bool workFinished => Volatile.Read(ref workEnded) != 0;

        /// <summary>Raised once, on the main thread at a frame start, after the request is done.</summary>
        public event Action<WebRequest> completed;

        readonly Uri uri;
        string userAgent;
        CancellationTokenSource cancel;
        volatile bool abortRequested;
        bool announced;
        int workEnded;
        // Written by the pool thread before workEnded is set; read on the main thread after.
        WebResult poolResult;
        long poolCode;
        string poolText;
        string poolError;

        WebRequest(string url, float timeoutSeconds, Uri uri)
        {
            this.url = url;
            this.timeoutSeconds = timeoutSeconds;
            this.uri = uri;
        }

        static HttpClient client
        {
            get
            {
                if (sharedClient != null) return sharedClient;
                var handler = new SocketsHttpHandler
                {
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    AutomaticDecompression = DecompressionMethods.All,
                };
                var c = new HttpClient(handler, true)
                {
                    // Each request has its own time-out through its cancellation.
                    Timeout = Timeout.InfiniteTimeSpan,
                    MaxResponseContentBufferSize = MaxBodyBytes,
                };
                Interlocked.CompareExchange(ref sharedClient, c, null);
                if (sharedClient != c) c.Dispose();
                return sharedClient;
            }
        }

        /// <summary>
        /// Starts a GET of an http or https address; any other address is done at once with a
        /// connection error. A time-out of 0 or less means none.
        /// </summary>
        public static WebRequest Get(string url, float timeoutSeconds)
        {
            Uri u = null;
            bool ok = url != null && Uri.TryCreate(url, UriKind.Absolute, out u)
                && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
            var r = new WebRequest(url, timeoutSeconds, u);
            // Read here, on the main thread: the application names itself when it registers.
            r.userAgent = Application.productName + "/" + Application.version;
            inFlight.Add(r);
            if (!ok)
            {
                r.result = WebResult.ConnectionError;
                r.error = "Only http and https addresses can be requested: " + (url ?? "(null)");
                r.isDone = true;
                r.workEnded = 1;
                return r;
            }
            r.cancel = new CancellationTokenSource();
            if (timeoutSeconds > 0 && float.IsFinite(timeoutSeconds)) r.cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
            Task.Run(r.Run);
            return r;
        }

        /// <summary>Stops the request; it is published as <see cref="WebResult.Cancelled"/> at the next frame start.</summary>
        public void Abort()
        {
            if (isDone || abortRequested) return;
            abortRequested = true;
            try { cancel?.Cancel(); }
            catch (ObjectDisposedException) { }
            catch (AggregateException) { }
        }

        async Task Run()
        {
            CancellationToken token = cancel.Token;
            HttpResponseMessage response = null;
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                message.Headers.UserAgent.TryParseAdd(userAgent);
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                poolCode = (long)response.StatusCode;
                poolText = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
                if (poolCode >= 400)
                {
                    poolResult = WebResult.ProtocolError;
                    poolError = "HTTP " + poolCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
                }
                else poolResult = WebResult.Success;
            }
            catch (OperationCanceledException)
            {
                poolText = null;
                if (abortRequested) { poolResult = WebResult.Cancelled; poolError = "Aborted"; }
                else
                {
                    poolResult = WebResult.Timeout;
                    poolError = "No complete answer within " + timeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                }
            }
            catch (Exception e)
            {
                poolText = null;
                poolResult = WebResult.ConnectionError;
                poolError = e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message;
            }
            finally
            {
                response?.Dispose();
                Volatile.Write(ref workEnded, 1);
            }
        }

        /// <summary>Publishes what finished since the last frame; called by the frame tick, main thread.</summary>
        internal static void PublishFinished()
        {
            int w = 0;
            for (int i = 0; i < inFlight.Count; i++)
            {
                WebRequest r = inFlight[i];
                bool ended = Volatile.Read(ref r.workEnded) != 0;
                if (!r.isDone && (ended || r.abortRequested)) r.Publish();
                if (!r.announced && r.isDone)
                {
                    r.announced = true;
                    Action<WebRequest> handler = r.completed;
                    r.completed = null;
                    if (handler != null)
                    {
                        try { handler(r); }
                        catch (Exception e) { Log.Error("A web request handler failed for " + r.url + ": " + e); }
                    }
                }
                if (ended && r.announced)
                {
                    r.cancel?.Dispose();
                    continue;
                }
                inFlight[w++] = r;
            }
            // Requests a handler started joined the end of the list and were looked at above too.
            inFlight.RemoveRange(w, inFlight.Count - w);
        }

        void Publish()
        {
            if (abortRequested)
            {
                result = WebResult.Cancelled;
                error = "Aborted";
            }
            else
            {
                result = poolResult;
                responseCode = poolCode;
                text = poolText ?? "";
                error = poolError;
            }
            isDone = true;
        }

        [ResetStatics]
        internal static void Reset()
        {
            for (int i = 0; i < inFlight.Count; i++)
            {
                WebRequest r = inFlight[i];
                r.completed = null;
                if (!r.isDone) r.Abort();
            }
            inFlight.Clear();
        }
    }
}
