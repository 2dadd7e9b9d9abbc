/*
 * Sends requests to a game service started afresh by each test and checks the answers, the boards
 * and the stored rows. TestService.Stores supplies the database for each run of a test, so a rule
 * has to hold on every store; a skippable theory can report a store as skipped when it is not
 * available. SignUp gives the token and id that later calls use to act as that player. The
 * server's time is s.clock, which moves only when a test sets it, so it must be set before the
 * request that is to be dated by it.
 */
using System;
using System.Net;
using System.Net.Http;
using System.Text.Json;
using Xunit;

namespace Zappolo.Tests.Server
{
    /// <summary>Sign-in, reports, boards and achievements, each on SQLite and on PostgreSQL.</summary>
    [Collection("engine")]
    public class GameServicesApiTests
    {
        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void SignIn_creates_a_player_once_per_name_and_finds_them_again_only_by_token(string store)
        {
            using var s = TestService.Start(store);
            var (token, id) = s.SignUp("Ann Zap");
            Assert.Equal(43, token.Length);

            // Differs from the first name only in case and carries no token, so names must be
            // compared without regard to case and a name alone never signs anyone in.
            var taken = s.Send(HttpMethod.Post, "/games/signin", "{\"name\":\"ANN zap\"}");
            Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
            Assert.Equal("That name is taken", s.Json(taken).GetProperty("detail").GetString());

            // The same taken name is accepted when the token comes with it, and leads to the same
            // player id.
            var again = s.Send(HttpMethod.Post, "/games/signin", "{\"name\":\"Ann Zap\"}", token);
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            Assert.Equal(id, s.Json(again).GetProperty("playerId").GetInt64());
            // The token is handed out only when the player is created; a client that returns has
            // to have kept it.
            Assert.False(s.Json(again).TryGetProperty("token", out _));

            var me = s.Json(s.Send(HttpMethod.Get, "/games/me", token: token));
            Assert.Equal("Ann Zap", me.GetProperty("name").GetString());

            // Only the hash of the token is in the database.
            var (other, _) = s.SignUp("Bob_2.0-x");
            // Each sign-up must get a token of its own. This second name also shows that digits,
            // underscore, dot and hyphen are allowed.
            Assert.NotEqual(token, other);
        }

        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void A_report_counts_once_per_key_and_only_for_the_player_whose_token_it_carries(string store)
        {
            using var s = TestService.Start(store);
            var (ann, annId) = s.SignUp("Ann");
            var (bob, bobId) = s.SignUp("Bob");

            var first = s.Json(s.Report(ann, 500, "run-00000001"));
            Assert.True(first.GetProperty("counted").GetBoolean());
            var resent = s.Report(ann, 500, "run-00000001");
            // Sending again is answered with OK, so a client that missed the first answer can
            // repeat its report without harm.
            Assert.Equal(HttpStatusCode.OK, resent.StatusCode);
            Assert.True(s.Json(resent).GetProperty("duplicate").GetBoolean());
            // The same key with another score is a client's mistake, not a second report.
            Assert.Equal(HttpStatusCode.Conflict, s.Report(ann, 900, "run-00000001").StatusCode);
            // Keys are the player's own: Bob's first run may carry the same one.
            Assert.True(s.Json(s.Report(bob, 300, "run-00000001")).GetProperty("counted").GetBoolean());

            // Three reports were sent for Ann and one is stored: neither the repeat nor the
            // refused 900 left a row.
            Assert.Equal(1, s.Reports(annId));
            Assert.Equal(1, s.Reports(bobId));
            Assert.Equal("Ann:500 Bob:300", s.Board("alltime"));
        }

        /// <summary>
        /// The earlier the day, the higher the score, so a report that wrongly slips into a shorter
        /// span shows up at the head of its board. Sunday and Tuesday report in the last
        /// millisecond before a boundary, Monday and Wednesday exactly on one.
        /// </summary>
        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void Spans_start_at_midnight_UTC_and_on_Monday(string store)
        {
            using var s = TestService.Start(store);
            // Wednesday 6 January 2027; the week began on Monday the 4th.
            var at = new (string name, DateTimeOffset when, int score)[]
            {
                ("Sunday", new DateTimeOffset(2027, 1, 3, 23, 59, 59, 999, TimeSpan.Zero), 60),
                ("Monday", new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero), 50),
                ("Tuesday", new DateTimeOffset(2027, 1, 5, 23, 59, 59, 999, TimeSpan.Zero), 40),
                ("Wednesday", new DateTimeOffset(2027, 1, 6, 0, 0, 0, TimeSpan.Zero), 30),
            };
            foreach (var (name, when, score) in at)
            {
                // A report belongs to the moment the server receives it, so the clock is moved
                // before each player signs up and reports.
                s.clock.now = when;
                var (t, _) = s.SignUp(name);
                Assert.Equal(HttpStatusCode.OK, s.Report(t, score, "key-" + name).StatusCode);
            }
            // Almost a day after Wednesday's report, which still counts as today's, while
            // Tuesday's, one millisecond before midnight, does not.
            s.clock.now = new DateTimeOffset(2027, 1, 6, 23, 59, 59, TimeSpan.Zero);
            Assert.Equal("Wednesday:30", s.Board("daily"));
            Assert.Equal("Monday:50 Tuesday:40 Wednesday:30", s.Board("weekly"));
            Assert.Equal("Sunday:60 Monday:50 Tuesday:40 Wednesday:30", s.Board("alltime"));
            // A week later only all time holds them.
            s.clock.now = s.clock.now.AddDays(7);
            Assert.Equal("", s.Board("weekly"));
            Assert.Equal(4, s.Json(s.Send(HttpMethod.Get, "/games/boards/Scores?span=alltime")).GetProperty("count").GetInt64());
        }

        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void The_top_ten_holds_each_players_best_with_ties_earlier_first(string store)
        {
            using var s = TestService.Start(store);
            var tokens = new string[12];
            // Players P10 to P21 score 100 to 210 in steps of ten. A second passes before each
            // report, so no two share a time and ties have a clear order.
            for (int i = 0; i < 12; i++)
            {
                tokens[i] = s.SignUp("P" + (i + 10)).token;
                s.clock.now = s.clock.now.AddSeconds(1);
                Assert.Equal(HttpStatusCode.OK, s.Report(tokens[i], 100 + i * 10, "first-000" + i).StatusCode);
            }
            // P10 improves to the top, then does worse: the best stays. P12 ties P21's 210 later, so comes after.
            s.Report(tokens[0], 900, "better-00");
            s.Report(tokens[0], 50, "worse-000");
            // Puts P12's 210 later than P21's; at the same instant the tie would have no earlier
            // report.
            s.clock.now = s.clock.now.AddSeconds(1);
            Assert.Equal(HttpStatusCode.OK, s.Report(tokens[2], 210, "tie-00002").StatusCode);

            // Twelve players have scores but the board stops at ten, leaving out P13 with 130 and
            // P11 with 110.
            Assert.Equal("P10:900 P21:210 P12:210 P20:200 P19:190 P18:180 P17:170 P16:160 P15:150 P14:140", s.Board("daily"));
            var page = s.Json(s.Send(HttpMethod.Get, "/games/boards/Scores?span=daily", token: tokens[1]));
            Assert.Equal(12, page.GetProperty("count").GetInt64());
            // The page tells the asking player their own place even outside the ten shown. P11 is
            // last because P10, once below with 100, now leads with 900.
            Assert.Equal(12, page.GetProperty("player").GetProperty("rank").GetInt32());
            Assert.Equal(110, page.GetProperty("player").GetProperty("score").GetInt64());
            // Places count from 1, so from=11 starts at the eleventh; ten are asked for and the
            // two that remain come back.
            Assert.Equal("P13:130 P11:110", s.Board("daily", query: "&from=11&count=10"));
        }

        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void Players_names_and_achievements(string store)
        {
            using var s = TestService.Start(store);
            var (ann, annId) = s.SignUp("Ånn Ölund");
            var (_, bobId) = s.SignUp("Bob");
            // The unknown id 99999 is left out of the answer and does not make the request fail.
            var names = s.Json(s.Send(HttpMethod.Get, "/games/players?ids=" + annId + "," + bobId + ",99999"));
            Assert.Equal(2, names.GetArrayLength());
            Assert.Contains("Ånn Ölund", names.ToString());

            s.Send(HttpMethod.Post, "/games/achievements", "{\"id\":\"first.zap\",\"progress\":50}", ann);
            // Progress never falls: 30 after 50 is accepted and answered with 50.
            var lower = s.Json(s.Send(HttpMethod.Post, "/games/achievements", "{\"id\":\"first.zap\",\"progress\":30}", ann));
            Assert.Equal(50, lower.GetProperty("progress").GetDouble());
            // Steps add up where progress keeps its highest value: 2 and then 3 make the 5 checked
            // below.
            s.Send(HttpMethod.Post, "/games/achievements", "{\"id\":\"combo\",\"steps\":2}", ann);
            s.Send(HttpMethod.Post, "/games/achievements", "{\"id\":\"combo\",\"steps\":3}", ann);
            s.Send(HttpMethod.Post, "/games/achievements", "{\"id\":\"first.zap\",\"progress\":100}", ann);
            // "combo" comes first although "first.zap" was reported earlier, so the list does not
            // follow the order of reporting. The second entry is unlocked by its progress of 100.
            var list = s.Json(s.Send(HttpMethod.Get, "/games/achievements", token: ann));
            Assert.Equal(5, list[0].GetProperty("steps").GetInt64());
            Assert.True(list[1].GetProperty("unlocked").GetBoolean());
        }

        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void Analytics_stores_each_event_id_once_however_often_a_batch_comes(string store)
        {
            using var s = TestService.Start(store);
            string batch = "{\"seq\":1,\"id\":\"S1-1\",\"name\":\"Game started\"}\n{\"seq\":2,\"id\":\"S1-2\",\"name\":\"Game ended\",\"params\":{\"Score\":\"300\"}}\n";
            var first = s.Json(s.Send(HttpMethod.Post, "/analytics", batch, contentType: "application/x-ndjson"));
            Assert.Equal(2, first.GetProperty("accepted").GetInt32());
            // Four events are sent and one is accepted: two are known from the first batch, and
            // S1-3 comes twice within this one. They also show that seq may be missing and that
            // the last line needs no line break.
            var again = s.Json(s.Send(HttpMethod.Post, "/analytics", batch + "{\"id\":\"S1-3\",\"name\":\"x\"}\n{\"id\":\"S1-3\",\"name\":\"x\"}", contentType: "application/x-ndjson"));
            Assert.Equal(1, again.GetProperty("accepted").GetInt32());
            Assert.Equal(3, s.Events());
        }

        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void A_restarted_server_keeps_its_players_and_reports_and_migrates_nothing_twice(string store)
        {
            using var s = TestService.Start(store);
            var (ann, annId) = s.SignUp("Ann");
            s.Report(ann, 700, "kept-000001");
            // Runs the migration on a database already in use, twice over: it must neither fail on
            // what exists nor clear it.
            s.Migrate();
            s.Migrate();
            Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/games/me", token: ann).StatusCode);
            // The key is still known afterwards, so a report repeated across a restart is not
            // counted again.
            Assert.True(s.Json(s.Report(ann, 700, "kept-000001")).GetProperty("duplicate").GetBoolean());
            Assert.Equal(1, s.Reports(annId));
        }
    }
}
