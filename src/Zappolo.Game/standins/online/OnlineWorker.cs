using System;
using System.Collections.Concurrent;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading;

namespace Zappolo.Standins
{
    /// <summary>
    /// The remote client's thread: jobs run one after another, off the frame thread, each exchange with a
    /// time-out over the whole of it (answer and body); what a job has to say to the game is queued and
    /// delivered on the main thread by <see cref="Deliver"/>.
    /// </summary>
    internal sealed class OnlineWorker : IDisposable
    {
        const int MaxBodyBytes = 256 * 1024;
        readonly BlockingCollection<Action> jobs = new BlockingCollection<Action>();
        readonly ConcurrentQueue<Action> answers = new ConcurrentQueue<Action>();
        readonly HttpClient client;
        readonly string baseUrl;
        readonly TimeSpan timeout;
        readonly Thread thread;
        int busy;

        public OnlineWorker(string baseUrl, TimeSpan timeout, HttpMessageHandler handler = null)
        {
            this.baseUrl = baseUrl;
            this.timeout = timeout;
            // A redirect is not followed: a POST repeated as a GET would read as an acknowledgement.
            client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) }, true)
            {
                Timeout = Timeout.InfiniteTimeSpan,
                MaxResponseContentBufferSize = MaxBodyBytes,
            };
            thread = new Thread(Run) { IsBackground = true, Name = "online services" };
            thread.Start();
        }

        /// <summary>Jobs queued or running and answers not yet delivered (tests wait for 0).</summary>
        public int inFlight => Volatile.Read(ref busy);

        /// <summary>Queues a job; main thread.</summary>
        public void Post(Action job)
        {
            Interlocked.Increment(ref busy);
            try { jobs.Add(job); }
            catch (InvalidOperationException) { Interlocked.Decrement(ref busy); }
        }

        /// <summary>Queues something for the main thread; any thread.</summary>
        public void Answer(Action onMain)
        {
            Interlocked.Increment(ref busy);
            answers.Enqueue(onMain);
        }

        /// <summary>Runs what the jobs queued for the main thread; main thread, once a frame.</summary>
        public void Deliver()
        {
            while (answers.TryDequeue(out Action a))
            {
                try { a(); }
                finally { Interlocked.Decrement(ref busy); }
            }
        }

        void Run()
        {
            foreach (Action job in jobs.GetConsumingEnumerable())
            {
                try { job(); }
                catch (Exception e) { Answer(() => Zappolo.Platform.Log.Error("[Online] A request failed inside the client: " + e.Message)); }
                finally { Interlocked.Decrement(ref busy); }
            }
        }

        /// <summary>One exchange; worker thread.</summary>
        public OnlineAnswer Exchange(HttpMethod method, string path, string json, string token)
        {
            var a = new OnlineAnswer();
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                using var m = new HttpRequestMessage(method, baseUrl + path);
                if (json != null) m.Content = new StringContent(json, Encoding.UTF8, "application/json");
                if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using HttpResponseMessage r = client.SendAsync(m, cancel.Token).GetAwaiter().GetResult();
                a.body = r.Content.ReadAsStringAsync(cancel.Token).GetAwaiter().GetResult();
                a.status = (int)r.StatusCode;
                if (!a.ok) a.error = "HTTP " + a.status + " " + Detail(a.body);
            }
            catch (OperationCanceledException) { a.error = "no complete answer within " + timeout.TotalSeconds + " s"; }
            catch (HttpRequestException e) { a.error = e.Message; }
            // Whatever else goes wrong in an exchange is a failed exchange too, so every caller still gets its answer.
            catch (Exception e) when (e is InvalidOperationException || e is UriFormatException || e is System.IO.IOException) { a.error = e.Message; }
            return a;
        }

        /// <summary>The service's short problem text, when the body is one.</summary>
        static string Detail(string body)
        {
            try
            {
                using var d = System.Text.Json.JsonDocument.Parse(body);
                if (d.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && d.RootElement.TryGetProperty("detail", out var v)
                    && v.ValueKind == System.Text.Json.JsonValueKind.String) return v.GetString();
            }
            catch (System.Text.Json.JsonException) { }
            return "";
        }

        public static string ProblemOf(OnlineAnswer a) => Detail(a.body);

        public void Dispose()
        {
            jobs.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(2));
            client.Dispose();
        }
    }
}
