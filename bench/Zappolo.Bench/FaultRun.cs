/*
 * Drives score reports from many simulated players at a server, kills it under load, restarts it
 * and checks the scores table against what the players saw. Run signs the players in one by one,
 * then gives each a task that reports through Send and notes the outcome in its Player. Meanwhile
 * the calling thread times the kill, the restart and the settling. The database is read once the
 * tasks have ended and the server is killed again, so the tallies no longer move.
 */
using System;
using System.Collections.Generic;
using System.Data.Common;
using System.Diagnostics;
using System.IO;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using Zappolo.Server;

namespace Zappolo.Bench
{
    /// <summary>
    /// Players report under load; the server is killed outright (SIGKILL) and started again on the same data.
    /// Every report the server acknowledged must be in the database, none twice; the players resend every
    /// report they saw no acknowledgement for, with its key, and those must be there once too.
    /// </summary>
    internal static class FaultRun
    {
        sealed class Player
        {
            public string token, address;
            public readonly HashSet<string> acked = new HashSet<string>();
            /// <summary>
            /// Holds at most one entry: a new report is made only while this is empty, so a failed
            /// one holds its player back until the server takes it.
            /// </summary>
            public readonly List<(string key, int score)> unacked = new List<(string, int)>();
            public int resent;
        }

        public static void Run(TextWriter o, string label, ServerProcess server, Func<StoreDialect> dialect, int players)
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { Timeout = TimeSpan.FromSeconds(3) };
            var all = new Player[players];
            for (int i = 0; i < players; i++)
            {
                // Splits the index over the last two parts: player 300 gets 1 and 44. This fits up
                // to 65,536 players.
                var p = all[i] = new Player { address = "100.64." + (i >> 8) + "." + (i & 255) };
                var r = Send(http, server.Address, "/games/signin", "{\"name\":\"Fault " + i + "\"}", null, p.address).GetAwaiter().GetResult();
                // A sign-in without an answer ends the run here, since Parse throws on the empty
                // body that Send returns.
                p.token = JsonDocument.Parse(r.body).RootElement.GetProperty("token").GetString();
            }
            using var stop = new CancellationTokenSource();
            var tasks = new Task[players];
            for (int i = 0; i < players; i++)
            {
                Player p = all[i];
                tasks[i] = Task.Run(async () =>
                {
                    var random = new Random(p.address.GetHashCode());
                    while (!stop.IsCancellationRequested)
                    {
                        // A report without an acknowledgement goes again as it was, key and score, before any new one.
                        bool resend = p.unacked.Count > 0;
                        var (key, score) = resend ? p.unacked[0] : (Guid.NewGuid().ToString("N"), random.Next(20000));
                        var r = await Send(http, server.Address, "/games/scores", "{\"board\":\"Scores\",\"score\":" + score + ",\"key\":\"" + key + "\"}", p.token, p.address);
                        // Anything but 200 counts as unacknowledged, even if the server stored the
                        // report before it died; the resend keeps the key so that both attempts
                        // can be matched to one report.
                        if (r.status == 200)
                        {
                            p.acked.Add(key);
                            if (resend) { p.unacked.RemoveAt(0); p.resent++; }
                        }
                        else if (!resend) p.unacked.Add((key, score));
                        await Task.Delay(r.status == 200 ? 20 + random.Next(40) : 200);
                    }
                });
            }
            Thread.Sleep(4000);
            server.Kill();
            // Runs until Start returns, so the printed down time is the 1 second pause plus
            // whatever Start takes.
            var down = Stopwatch.StartNew();
            Thread.Sleep(1000);
            server.Start();
            double downSeconds = down.Elapsed.TotalSeconds;
            Thread.Sleep(3000);
            // Let the players finish their resends.
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed < TimeSpan.FromSeconds(15))
            {
                bool pending = false;
                foreach (Player p in all) pending |= p.unacked.Count > 0;
                if (!pending) break;
                Thread.Sleep(100);
            }
            // The tasks look at this only at the top of their loop, so each finishes its request
            // and pause first. The server must stay up until they have.
            stop.Cancel();
            Task.WaitAll(tasks);
            server.Kill();

            var keys = new Dictionary<string, int>();
            using (DbConnection c = dialect().OpenAsync(default).GetAwaiter().GetResult())
            using (DbCommand cmd = c.CreateCommand())
            {
                // Takes the whole table, so rows from before this run would count as stored but
                // never acknowledged.
                cmd.CommandText = "SELECT idem_key FROM scores";
                using DbDataReader rd = cmd.ExecuteReader();
                while (rd.Read()) { string k = rd.GetString(0); keys[k] = keys.TryGetValue(k, out int n) ? n + 1 : 1; }
            }
            long acked = 0, missing = 0, twice = 0, resent = 0, stillUnacked = 0;
            foreach (Player p in all)
            {
                acked += p.acked.Count;
                resent += p.resent;
                stillUnacked += p.unacked.Count;
                foreach (string k in p.acked) if (!keys.ContainsKey(k)) missing++;
            }
            // Counts keys, not surplus rows: a key stored three times adds one.
            foreach (var kv in keys) if (kv.Value > 1) twice++;
            // With 1,000 distinct keys and 998 acknowledged, all of them stored, this gives 2.
            // Each acknowledged key that is missing lowers it by one.
            long unknownRows = keys.Count - acked;
            o.WriteLine("  {0}: {1} players, killed after 4 s, down {2:0.0} s; acknowledged {3}, resent after no acknowledgement {4} (still waiting {5});",
                label, players, downSeconds, acked, resent, stillUnacked);
            o.WriteLine("    rows {0}; acknowledged but missing {1}; stored twice {2}; stored but never acknowledged {3}", keys.Count, missing, twice, unknownRows);
        }

        /// <summary>
        /// Turns a refused or broken connection and a timeout into status 0 with an empty body, so
        /// the player loop sees them as one more unacknowledged report. A null token leaves out the
        /// Authorization header, as for sign-in.
        /// </summary>
        static async Task<(int status, string body)> Send(HttpClient http, string baseUrl, string path, string json, string token, string address)
        {
            try
            {
                using var m = new HttpRequestMessage(HttpMethod.Post, baseUrl + path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
                if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                m.Headers.Add("X-Forwarded-For", address);
                using HttpResponseMessage r = await http.SendAsync(m);
                return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
            }
            catch (HttpRequestException) { return (0, ""); }
            catch (TaskCanceledException) { return (0, ""); }
        }
    }
}
