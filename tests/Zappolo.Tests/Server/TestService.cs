/*
 * Runs the whole service inside the test process and gives tests short blocking calls for requests
 * and for looking into the store. Start checks that the wanted database is available, then the
 * constructor writes a small country range file, builds the app with the test's clock and peer
 * filter, starts it and creates the client. Requests go through Send and the same pipeline as real
 * ones, while the counting helpers ask the store directly. Dispose has to run, since it stops the
 * app before removing the schema and the folder beneath it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;
using Zappolo.Server;

namespace Zappolo.Tests.Server
{
    /// <summary>
    /// The service in process on the test host, on SQLite in a temporary folder or on a fresh PostgreSQL
    /// schema, with a clock the test moves. A request's peer address is the "X-Test-Peer" header (the
    /// test host has no sockets); without it the peer is 10.9.9.9.
    /// </summary>
    public sealed class TestService : IDisposable
    {
        public const string PeerHeader = "X-Test-Peer";
        /// <summary>
        /// Registered as the app's TimeProvider, so moving it changes the time for services that
        /// take theirs from there.
        /// </summary>
        public readonly ManualClock clock = new ManualClock();
        public readonly WebApplication app;
        public readonly HttpClient client;
        public readonly string kind;
        /// <summary>
        /// Field initializers run before the constructor body, which already needs the folder's
        /// path.
        /// </summary>
        readonly TempDir dir = new TempDir();
        /// <summary>
        /// Set only for PostgreSQL; null tells Dispose that there is no schema to drop.
        /// </summary>
        readonly string schema;

        /// <summary>
        /// One row per store kind, in the shape that MemberData expects, so a theory runs once on
        /// each.
        /// </summary>
        public static IEnumerable<object[]> Stores => new[] { new object[] { "sqlite" }, new object[] { "postgres" } };

        /// <summary>Starts the service on the named store; a PostgreSQL one skips the test when no server answers.</summary>
        public static TestService Start(string kind, params string[] extraArgs)
        {
            if (kind == "postgres")
            {
                // Checked before the constructor runs, so a skipped test has no folder or app to
                // clean up. The skip is an exception, and only tests marked as skippable report it
                // as a skip; in a plain Fact it counts as a failure.
                bool ok = PostgresForTests.Available(out string reason);
                Skip.IfNot(ok, reason);
            }
            return new TestService(kind, extraArgs);
        }

        TestService(string kind, string[] extraArgs)
        {
            this.kind = kind;
            string ranges = Path.Combine(dir.path, "ranges.csv");
            // The /25 for NO lies inside the /24 for US on purpose, so that a lookup has two
            // matches to choose from.
            File.WriteAllText(ranges, "192.0.2.0/24,DE\n198.51.100.0/24,US\n198.51.100.128/25,NO\n203.0.113.0/24,CH\n2001:db8:e0::/48,GB\n2001:db8:a0::/48,JP\n");
            var args = new List<string> { "--gdpr-ranges", ranges, "--data-dir", Path.Combine(dir.path, "data") };
            if (kind == "postgres") args.AddRange(new[] { "--postgres", PostgresForTests.NewSchema(out schema) });
            // The test's own arguments come after the standard ones.
            args.AddRange(extraArgs);
            app = ServerApp.Build(args.ToArray(), b =>
            {
                b.WebHost.UseTestServer();
                b.Logging.ClearProviders();
                b.Services.AddSingleton<TimeProvider>(clock);
                // A startup filter wraps the app's own pipeline, which lets the test set the peer
                // address ahead of it without changing the app.
                b.Services.AddSingleton<IStartupFilter>(new PeerFromHeader());
            });
            app.StartAsync().GetAwaiter().GetResult();
            client = app.GetTestServer().CreateClient();
        }

        /// <summary>
        /// Resolved from the running app, so the counts below come from the store registered there.
        /// </summary>
        public IServiceStore store => app.Services.GetRequiredService<IServiceStore>();

        public HttpResponseMessage Send(HttpMethod method, string path, string body = null, string token = null,
            string contentType = "application/json", string peer = null, IDictionary<string, string> headers = null)
        {
            var m = new HttpRequestMessage(method, path);
            // StringContent adds the charset to the header, so the service receives
            // "application/json; charset=utf-8" and not the bare type.
            if (body != null) m.Content = new StringContent(body, Encoding.UTF8, contentType);
            // Given a null type, StringContent fills in one of its own; clearing the header sends
            // a body with no Content-Type at all.
            if (body != null && contentType == null) m.Content.Headers.ContentType = null;
            if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (peer != null) m.Headers.Add(PeerHeader, peer);
            // Added without validation, so that odd or malformed values reach the service as the
            // test wrote them.
            if (headers != null) foreach (var h in headers) m.Headers.TryAddWithoutValidation(h.Key, h.Value);
            return client.SendAsync(m).GetAwaiter().GetResult();
        }

        public JsonElement Json(HttpResponseMessage r)
        {
            string text = r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            using JsonDocument d = JsonDocument.Parse(text);
            // The clone stays usable after the document is disposed at the end of this method; the
            // root element itself would not.
            return d.RootElement.Clone();
        }

        /// <summary>Signs a new player in and answers their token and id.</summary>
        public (string token, long id) SignUp(string name)
        {
            // The name is serialized, so quotes and control characters in it are escaped. No token
            // is sent, which makes this a new player.
            var r = Send(HttpMethod.Post, "/games/signin", "{\"name\":" + JsonSerializer.Serialize(name) + "}");
            Assert.Equal(HttpStatusCode.Created, r.StatusCode);
            JsonElement j = Json(r);
            return (j.GetProperty("token").GetString(), j.GetProperty("playerId").GetInt64());
        }

        /// <summary>
        /// The board name is escaped but the key is put in as it is, so a key with a quote or
        /// backslash would break the JSON.
        /// </summary>
        public HttpResponseMessage Report(string token, long score, string key, string board = "Scores") =>
            Send(HttpMethod.Post, "/games/scores", "{\"board\":" + JsonSerializer.Serialize(board) + ",\"score\":" + score + ",\"key\":\"" + key + "\"}", token);

        /// <summary>The board's entries as "name:score" in rank order.</summary>
        public string Board(string span, string token = null, string query = "")
        {
            // The query is appended after the span, so it has to start with '&', as in "&count=5".
            var r = Send(HttpMethod.Get, "/games/boards/Scores?span=" + span + query, token: token);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var parts = new List<string>();
            foreach (JsonElement e in Json(r).GetProperty("entries").EnumerateArray())
                parts.Add(e.GetProperty("name").GetString() + ":" + e.GetProperty("score").GetInt64());
            return string.Join(" ", parts);
        }

        public string Text(HttpResponseMessage r) => r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        /// <summary>
        /// Counts reports on the board "Scores" only; a report made to another board does not show
        /// here.
        /// </summary>
        public long Reports(long playerId) => store.CountReportsAsync(playerId, "Scores", default).GetAwaiter().GetResult();
        public long Events() => store.CountEventsAsync(default).GetAwaiter().GetResult();
        public int Achievements(long playerId) => store.LoadAchievementsAsync(playerId, default).GetAwaiter().GetResult().Count;
        public void Migrate() => store.MigrateAsync(default).GetAwaiter().GetResult();

        /// <summary>
        /// The order matters: the app stops before its database goes, and the SQLite pools are
        /// emptied before the folder is deleted, because a pooled connection still holds the file
        /// open.
        /// </summary>
        public void Dispose()
        {
            client.Dispose();
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (schema != null) PostgresForTests.DropSchema(schema);
            dir.Dispose();
        }

        sealed class PeerFromHeader : IStartupFilter
        {
            public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
            {
                // Added before next(app), so the address is in place before any middleware of the
                // service reads it. An unparsable peer makes Parse throw, so a typing error in a
                // test shows up as a failing request.
                app.Use((ctx, nextStep) =>
                {
                    string peer = ctx.Request.Headers[PeerHeader];
                    ctx.Connection.RemoteIpAddress = IPAddress.Parse(string.IsNullOrEmpty(peer) ? "10.9.9.9" : peer);
                    return nextStep(ctx);
                });
                next(app);
            };
        }
    }
}
