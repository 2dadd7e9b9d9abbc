/*
 * Drives the HTTP service from outside through TestService and checks status codes, JSON bodies
 * and the rows left in the store. The tests but the last start their own service on SQLite, so
 * players, counters and limits do not carry over from one case to the next. The table in
 * BadRequests feeds a single theory: a token marker in the row is turned into a real or made-up
 * token after a player has signed up, the request is sent, and the store is then counted for side
 * effects. The last test builds the app itself, because it has to put BrokenStore in place of a
 * working store.
 */
using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;
using Zappolo.Server;

namespace Zappolo.Tests.Server
{
    /// <summary>The GDPR answer by address, the news, refused requests, rate limits and hidden failures.</summary>
    [Collection("engine")]
    public class ServerEdgeTests
    {
        [Theory]
        [InlineData("192.0.2.5", null, true)]            // Germany
        [InlineData("198.51.100.7", null, false)]        // United States
        [InlineData("198.51.100.200", null, true)]       // Norway: the more specific range wins
        [InlineData("203.0.113.9", null, true)]          // Switzerland
        [InlineData("2001:db8:e0::5", null, true)]       // United Kingdom
        [InlineData("2001:db8:a0::1", null, false)]      // Japan
        [InlineData("::ffff:198.51.100.7", null, false)] // an IPv4 peer on a dual-stack socket
        [InlineData("10.1.2.3", null, true)]             // in no range: unknown counts as applicable
        [InlineData("198.51.100.7", "192.0.2.1", false)] // not a proxy: its forwarded address is ignored
        [InlineData("127.0.0.1", "198.51.100.7", true)]  // loopback is no proxy unless configured
        [InlineData("10.0.0.4", "198.51.100.7", false)]  // a configured proxy: the forwarded client counts
        [InlineData("10.0.0.4", "198.51.100.7, 10.0.0.9", false)] // through two configured proxies
        [InlineData("10.0.0.4", "198.51.100.7, 192.0.2.1", true)] // the last untrusted hop is the client
        public void Isgdpr_answers_by_the_country_of_the_clients_address(string peer, string forwarded, bool expected)
        {
            using var s = TestService.Start("sqlite", "--proxies", "10.0.0.0/24");
            // A null leaves the header out altogether, which is a different request from one with
            // an empty X-Forwarded-For.
            var headers = forwarded == null ? null : new Dictionary<string, string> { ["X-Forwarded-For"] = forwarded };
            // The peer travels in a test header that TestService turns into the connection's
            // remote address before the service sees the request.
            var r = s.Send(HttpMethod.Get, "/isgdpr", peer: peer, headers: headers);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(expected, s.Json(r).GetProperty("isgdpr").GetBoolean());
        }

        /// <summary>
        /// Takes the art address from the served document rather than spelling it out, so the list
        /// and the art route are checked against each other.
        /// </summary>
        [Fact]
        public void News_serves_the_creatives_the_games_and_their_art_and_nothing_else_from_disk()
        {
            using var s = TestService.Start("sqlite");
            var doc = s.Json(s.Send(HttpMethod.Get, "/news"));
            Assert.Equal(3, doc.GetProperty("creatives").GetArrayLength());
            Assert.Equal(3, doc.GetProperty("moreGames").GetArrayLength());
            // Used as the request path as it stands, so the document has to give an address that
            // the service itself answers.
            string art = doc.GetProperty("moreGames")[0].GetProperty("art").GetString();
            var svg = s.Send(HttpMethod.Get, art);
            Assert.Equal("image/svg+xml", svg.Content.Headers.ContentType.MediaType);
            Assert.Contains("<svg", s.Text(svg));
            // The slashes are sent as %2F so that the client does not fold the ".." segments away;
            // the dots reach the art route as part of one name. The plain news.json below covers
            // the other case, a name without any path tricks that is still not art.
            Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Get, "/news/art/..%2F..%2Fnews.json").StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Get, "/news/art/news.json").StatusCode);

            // The game's news client reads the list as it is.
            string list = s.Text(s.Send(HttpMethod.Get, "/news/games"));
            // Parsing with the game's own reader makes a change of field names or shape on the
            // server fail here. The order of the ids is part of the check.
            var games = Zappolo.Standins.NewsGame.Parse(list);
            Assert.Equal(new[] { "sushi", "donut", "taco" }, games.ConvertAll(g => g.id));
            Assert.Equal("ads/poster_sushi", games[0].poster);
        }

        /// <summary>
        /// These three are markers for the token column of BadRequests, not tokens. The rows are
        /// made before a service exists, so the test swaps in the actual text once a player has
        /// signed up.
        /// </summary>
        const string Valid = "valid";
        const string Unknown = "unknown";
        const string Malformed = "malformed";
        /// <summary>
        /// 9000 letters plus 11 characters of JSON around them make 9011 bytes, above the limit of
        /// 8192. The name is far too long as well, so the expected 413 also shows that the size is
        /// checked before the name.
        /// </summary>
        static readonly string Big = "{\"name\":\"" + new string('a', 9000) + "\"}";
        /// <summary>
        /// Well-formed text of 40 nested arrays. The row expects "not valid JSON" and not "must be
        /// a JSON object", the answer for a shallow array, so a nesting limit below 40 has to stop
        /// the parse before the kind of the root is looked at.
        /// </summary>
        static readonly string Deep = new string('[', 40) + new string(']', 40);

        public static IEnumerable<object[]> BadRequests => new[]
        {
            new object[] { "POST", "/games/signin", "{\"name\":", "application/json", null, 400, "The body is not valid JSON" },
            new object[] { "POST", "/games/signin", "[\"Ann\"]", "application/json", null, 400, "The body must be a JSON object" },
            new object[] { "POST", "/games/signin", Deep, "application/json", null, 400, "The body is not valid JSON" },
            new object[] { "POST", "/games/signin", "{\"name\":42}", "application/json", null, 400, "\"name\" must be a string" },
            new object[] { "POST", "/games/signin", "{}", "application/json", null, 400, "\"name\" is missing" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Al\"}", "application/json", null, 400, "A name has 3 to 16 characters" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Seventeen chars!x\"}", "application/json", null, 400, "A name has 3 to 16 characters" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Ann\\u0007Bell\"}", "application/json", null, 400, "A name cannot hold control characters" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Ann\\u200bZ\"}", "application/json", null, 400, "A name cannot hold control characters" },
            new object[] { "POST", "/games/signin", "{\"name\":\" Ann\"}", "application/json", null, 400, "A name cannot start or end with a space" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Ann<script>\"}", "application/json", null, 400, "A name holds only letters, digits, spaces and _ - ." },
            new object[] { "POST", "/games/signin", Big, "application/json", null, 413, "The body is larger than 8192 bytes" },
            new object[] { "POST", "/games/signin", "name=Ann", "application/x-www-form-urlencoded", null, 415, "The body must be application/json" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Ann\"}", "application/json", Malformed, 401, "The token is not well-formed" },
            new object[] { "POST", "/games/signin", "{\"name\":\"Ann\"}", "application/json", Unknown, 401, "The token is not known" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10,\"key\":\"k-00000001\"}", "application/json", null, 401, "Sign in first: the request carries no token" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10,\"key\":\"k-00000001\"}", "application/json", Unknown, 401, "The token is not known" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":-1,\"key\":\"k-00000001\"}", "application/json", Valid, 400, "A score cannot be negative" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10000001,\"key\":\"k-00000001\"}", "application/json", Valid, 400, "The score is higher than any run can make" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":12.5,\"key\":\"k-00000001\"}", "application/json", Valid, 400, "\"score\" must be a whole number" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":\"12\",\"key\":\"k-00000001\"}", "application/json", Valid, 400, "\"score\" must be a whole number" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":1e30,\"key\":\"k-00000001\"}", "application/json", Valid, 400, "\"score\" must be a whole number" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10}", "application/json", Valid, 400, "\"key\" is missing" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10,\"key\":\"k1\"}", "application/json", Valid, 400, "\"key\" must be 8 to 64 letters, digits, '-' or '_'" },
            new object[] { "POST", "/games/scores", "{\"board\":\"Scores'; DROP TABLE scores;--\",\"score\":10,\"key\":\"k-00000001\"}", "application/json", Valid, 404, "No board is called \"Scores'; DROP TABLE scores;--\"" },
            new object[] { "GET", "/games/boards/Nope?span=daily", null, null, null, 404, "No board is called \"Nope\"" },
            new object[] { "GET", "/games/boards/Scores?span=yearly", null, null, null, 400, "\"span\" is daily, weekly or alltime" },
            new object[] { "GET", "/games/boards/Scores?count=1000", null, null, null, 400, "\"count\" is a whole number from 1 to 100" },
            new object[] { "GET", "/games/boards/Scores?from=-1", null, null, null, 400, "\"from\" is a whole number from 1 to 100000" },
            new object[] { "GET", "/games/players?ids=1,x", null, null, null, 400, "\"ids\" is a comma-separated list of player ids" },
            new object[] { "GET", "/games/me", null, null, null, 401, "Sign in first: the request carries no token" },
            new object[] { "POST", "/games/achievements", "{\"id\":\"combo\",\"progress\":150}", "application/json", Valid, 400, "\"progress\" is a percentage from 0 to 100" },
            new object[] { "POST", "/games/achievements", "{\"id\":\"../etc\",\"steps\":1}", "application/json", Valid, 400, "\"id\" must be 1 to 64 letters, digits, '-', '_' or '.'" },
            new object[] { "POST", "/analytics", "{\"id\":\"e1\",\"name\":\"x\"}\n{\"id\":", "application/x-ndjson", null, 400, "Line 2 is not valid JSON" },
            new object[] { "POST", "/analytics", "{\"name\":\"x\"}", "application/x-ndjson", null, 400, "Line 1: \"id\" must be a string" },
            new object[] { "POST", "/analytics", "{\"id\":\"e1\",\"name\":\"x\"}", "text/plain", null, 415, "The body must be application/x-ndjson" },
            new object[] { "POST", "/analytics", "\n\n", "application/x-ndjson", null, 400, "The batch holds no events" },
            new object[] { "GET", "/nowhere", null, null, null, 404, "Not found" },
            new object[] { "DELETE", "/games/scores", null, null, null, 405, "Not allowed" },
        };

        /// <summary>
        /// The detail is compared whole, so rewording a message on the server means changing its
        /// row as well.
        /// </summary>
        [Theory, MemberData(nameof(BadRequests))]
        public void A_bad_request_gets_a_4xx_with_a_short_text_and_changes_nothing(string method, string path, string body, string type, string token, int status, string detail)
        {
            using var s = TestService.Start("sqlite");
            // Keeper supplies the valid token and the id whose scores and achievements are counted
            // afterwards.
            var (valid, id) = s.SignUp("Keeper");
            // The 43 letters must pass the check of the token's form and fail only the lookup,
            // giving "not known"; "short" must already fail on form. A row without a marker gets
            // null, and Send then leaves the Authorization header out.
            string sent = token == Valid ? valid : token == Unknown ? new string('A', 43) : token == Malformed ? "short" : null;
            // The GET and DELETE rows have a null body, so Send attaches no content and their null
            // content type is not used.
            var r = s.Send(new HttpMethod(method), path, body, sent, type);
            Assert.Equal(status, (int)r.StatusCode);
            string text = s.Text(r);
            // The body is read a second time here. That works because the client buffers the whole
            // response before SendAsync completes.
            Assert.Equal(detail, s.Json(r).GetProperty("detail").GetString());
            Assert.DoesNotContain("Exception", text);
            // The refused request must leave no trace: no score for Keeper, no event from any line
            // of a batch, no achievement. In the batch whose second line is broken, the first line
            // is a good event, so zero events shows that a batch is stored whole or not at all.
            Assert.Equal(0, s.Reports(id));
            Assert.Equal(0, s.Events());
            Assert.Equal(0, s.Achievements(id));
            // A good request afterwards shows that the refusal did not leave the service unable to
            // answer.
            Assert.Equal(HttpStatusCode.Created, s.Send(HttpMethod.Post, "/games/signin", "{\"name\":\"Ann\"}").StatusCode);
        }

        /// <summary>
        /// Keeps the two limits apart by varying one thing at a time: first one token from many
        /// addresses, then one address without a token.
        /// </summary>
        [Fact]
        public void Rate_limits_hold_per_token_and_per_address()
        {
            // The limits are small enough to reach by hand, and the address limit is the higher
            // one, so that the token limit can be hit first.
            using var s = TestService.Start("sqlite", "--rate-per-token", "3", "--rate-per-address", "6");
            var (ann, _) = s.SignUp("Ann");                                     // 1 from 10.9.9.9
            for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/games/me", token: ann, peer: "192.0.2." + (i + 1)).StatusCode);
            // The token's fourth request comes from an address not seen before, so the refusal can
            // only be due to the token.
            var limited = s.Send(HttpMethod.Get, "/games/me", token: ann, peer: "192.0.2.9");
            Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
            // Retry-After is given in seconds.
            Assert.Equal("60", limited.Headers.RetryAfter.ToString());
            Assert.Equal("Too many requests; try again later", s.Json(limited).GetProperty("detail").GetString());

            for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/isgdpr").StatusCode);
            Assert.Equal(HttpStatusCode.TooManyRequests, s.Send(HttpMethod.Get, "/isgdpr").StatusCode);
            // Another address still gets its answer at that moment, so the count belongs to the
            // address and not to the service as a whole.
            Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/isgdpr", peer: "198.51.100.1").StatusCode);
        }

        /// <summary>
        /// Sends a well-formed sign-in, so that the request gets past the checks on the body and
        /// fails in the store.
        /// </summary>
        [Fact]
        public async Task A_failing_store_answers_500_with_no_detail_of_the_failure()
        {
            // Declared outside the try block, so the folder is removed only after the finally
            // block has stopped the app.
            using var dir = new TempDir();
            WebApplication app = ServerApp.Build(new[] { "--data-dir", dir.path }, b =>
            {
                b.WebHost.UseTestServer();
                b.Logging.ClearProviders();
                // The service has to resolve this store; with a working one the sign-in would
                // succeed and the status check would fail.
                b.Services.AddSingleton<IServiceStore>(new BrokenStore());
            });
            await app.StartAsync();
            try
            {
                var r = await app.GetTestServer().CreateClient().PostAsync("/games/signin", new StringContent("{\"name\":\"Ann\"}", System.Text.Encoding.UTF8, "application/json"));
                string text = await r.Content.ReadAsStringAsync();
                Assert.Equal(500, (int)r.StatusCode);
                // Comparing the whole body, not searching it for a few words, rules out the
                // exception's type, its message and the path in it all at once.
                Assert.Equal("{\"status\":500,\"detail\":\"The server could not answer\"}", text);
            }
            finally { await app.StopAsync(); }
        }

        /// <summary>
        /// A store on which migration succeeds and every read or write throws, so the app can start
        /// and the failure falls within a request.
        /// </summary>
        sealed class BrokenStore : IServiceStore
        {
            /// <summary>
            /// Returns the exception instead of throwing it, so that "throw Fail()" can be the
            /// whole body of a method with any return type. The message holds a path that would be
            /// easy to spot if it reached the response. The methods are not async, so they throw at
            /// the call itself and not through the returned task.
            /// </summary>
            static Exception Fail() => new InvalidOperationException("disk on fire at /secret/path");
            public string Kind => "broken";
            /// <summary>
            /// Must complete normally: a failure here could stop the app from starting, and then no
            /// request would be answered at all.
            /// </summary>
            public Task MigrateAsync(CancellationToken ct) => Task.CompletedTask;
            public Task<PlayerRecord> CreatePlayerAsync(string n, string k, byte[] h, long t, CancellationToken ct) => throw Fail();
            public Task<PlayerRecord> FindPlayerByTokenAsync(byte[] h, CancellationToken ct) => throw Fail();
            public Task<IReadOnlyList<PlayerRecord>> LoadPlayersAsync(IReadOnlyList<long> ids, CancellationToken ct) => throw Fail();
            public Task<ReportOutcome> ReportScoreAsync(long p, string b, long s, string k, long t, CancellationToken ct) => throw Fail();
            public Task<BoardPage> LoadBoardAsync(string b, int span, long start, int f, int c, long? p, CancellationToken ct) => throw Fail();
            public Task<long> CountReportsAsync(long p, string b, CancellationToken ct) => throw Fail();
            public Task<AchievementRecord> UpdateAchievementAsync(long p, string id, double g, long s, long t, CancellationToken ct) => throw Fail();
            public Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync(long p, CancellationToken ct) => throw Fail();
            public Task<int> StoreEventsAsync(IReadOnlyList<EventRecord> e, long t, CancellationToken ct) => throw Fail();
            public Task<long> CountEventsAsync(CancellationToken ct) => throw Fail();
            public void Dispose() { }
        }
    }
}
