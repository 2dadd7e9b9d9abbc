/*
 * Puts HTTP load on the game server with many concurrent players and gathers what happened. Run
 * starts one task per player and blocks until they have all ended; each task stays in Player's
 * loop until the shared time limit cancels it, and makes its requests one at a time through Send.
 * Send turns any outcome it handles into a status and a body and records it in the one LoadStats
 * that the tasks share. The players also share one HttpClient, and they read reportsOnly at each
 * step, so set it before calling Run.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Bench
{
    /// <summary>
    /// Simulated players: each signs in once, then reports a run and reads a board in turn (now and then the
    /// players' names), with a pause between requests. Every player comes from an address of its own through
    /// the loopback proxy. A request without an answer within 5 s counts as "no answer".
    /// </summary>
    internal sealed class LoadRun
    {
        static readonly string[] Spans = { "daily", "weekly", "alltime" };
        readonly HttpClient http;
        readonly string baseUrl;

        public LoadRun(string baseUrl)
        {
            this.baseUrl = baseUrl;
            // Players share this pool; over HTTP/1.1 a request beyond 4096 open connections waits
            // for a free one, and that wait counts in its latency and its timeout.
            http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                Timeout = TimeSpan.FromSeconds(5),
            };
        }

        /// <summary>When set, the players only report (no board or name reads): the database's writer alone.</summary>
        public bool reportsOnly;

        /// <summary>
        /// Ids run from firstPlayer upwards and decide each player's name, address and random
        /// choices, so a later stretch needs a range of its own to get new players. The call can
        /// outlast length, because a request already sent is not cancelled.
        /// </summary>
        public LoadStats Run(int players, TimeSpan length, TimeSpan pause, int firstPlayer)
        {
            var stats = new LoadStats();
            using var stop = new CancellationTokenSource(length);
            var tasks = new Task[players];
            for (int i = 0; i < players; i++)
            {
                int id = firstPlayer + i;
                // The token goes to Player and not to Task.Run: a task cancelled before it started
                // would make WaitAll throw.
                tasks[i] = Task.Run(() => Player(id, stats, pause, stop.Token));
            }
            Task.WaitAll(tasks);
            return stats;
        }

        async Task Player(int id, LoadStats stats, TimeSpan pause, CancellationToken stop)
        {
            var random = new Random(id);
            // Splits the low 24 bits of the id into three bytes: id 70000 gives 100.1.17.112.
            string address = "100." + (id >> 16 & 255) + "." + (id >> 8 & 255) + "." + (id & 255);
            string token = null;
            // Players start spread over the first pause, not all at once.
            try { await Task.Delay(random.Next((int)Math.Max(1, pause.TotalMilliseconds)), stop); } catch (TaskCanceledException) { return; }
            int step = 0;
            while (!stop.IsCancellationRequested)
            {
                if (token == null)
                {
                    var (status, body) = await Send(HttpMethod.Post, "/games/signin", "{\"name\":\"Player " + id + "\"}", null, address, stats);
                    // Any status but 201 and 409 leaves token null, so the player tries to sign in
                    // again after the pause; a 409 ends this player for the stretch.
                    if (status == 201) token = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString();
                    else if (status == 409) return;
                }
                else if (reportsOnly || step % 2 == 0)
                {
                    string json = "{\"board\":\"Scores\",\"score\":" + random.Next(0, 20000) + ",\"key\":\"" + Guid.NewGuid().ToString("N") + "\"}";
                    await Send(HttpMethod.Post, "/games/scores", json, token, address, stats);
                }
                else if (step % 10 == 5) await Send(HttpMethod.Get, "/games/players?ids=1," + (1 + random.Next(50)), null, null, address, stats);
                else await Send(HttpMethod.Get, "/games/boards/Scores?span=" + Spans[random.Next(3)], null, token, address, stats);
                step++;
                // Waits 0.5 to 1.5 times the pause, so 1000 ms becomes 500 to 1500 ms and the
                // players do not fall into step.
                try { await Task.Delay(TimeSpan.FromMilliseconds(pause.TotalMilliseconds * (0.5 + random.NextDouble())), stop); }
                catch (TaskCanceledException) { return; }
            }
        }

        async Task<(int, string)> Send(HttpMethod method, string path, string json, string token, string address, LoadStats stats)
        {
            var watch = Stopwatch.StartNew();
            int status = 0;
            string body = "";
            try
            {
                using var m = new HttpRequestMessage(method, baseUrl + path);
                if (json != null) m.Content = new StringContent(json, Encoding.UTF8, "application/json");
                if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                m.Headers.Add("X-Forwarded-For", address);
                using HttpResponseMessage r = await http.SendAsync(m);
                body = await r.Content.ReadAsStringAsync();
                // Set last, so a refused connection or a timeout leaves 0, which LoadStats counts
                // as no answer.
                status = (int)r.StatusCode;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            stats.Record(watch.Elapsed.TotalMilliseconds, status);
            return (status, body);
        }
    }
}
