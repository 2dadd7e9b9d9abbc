/*
 * Turns each request under /games into checked values, passes them to the IServiceStore and writes
 * the answer as JSON. Map binds the handlers through ServerApp.Guarded, which is what lets them
 * refuse at any point by throwing RequestRejected. Player settles whose request it is from the
 * bearer token, while JsonBody and the small checks at the end of the class settle the input. The
 * class keeps no state between requests: the store holds it and judges taken names and repeated
 * report keys, so a handler finishes its checks before it calls a store method that writes.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zappolo.Server
{
    /// <summary>
    /// The game services: sign-in, score reports, boards by span, players' names and achievements.
    /// A report counts only for the player whose token it carries, and each idempotency key once.
    /// </summary>
    public sealed class GameServicesApi
    {
        /// <summary>
        /// MaxRows caps one board page and MaxFrom its first rank, both through QueryInt; MaxIds
        /// counts the distinct ids of one players lookup.
        /// </summary>
        public const int MaxRows = 100, MaxFrom = 100_000, MaxIds = 100;
        readonly IServiceStore store;
        readonly ServerOptions options;
        readonly TimeProvider clock;

        public GameServicesApi(IServiceStore store, ServerOptions options, TimeProvider clock)
        {
            this.store = store;
            this.options = options;
            this.clock = clock;
        }

        /// <summary>
        /// A handler mapped without Guarded would have its refusals taken for failures, answered
        /// 500 by the exception handler instead of with their own status.
        /// </summary>
        public void Map(IEndpointRouteBuilder app)
        {
            app.MapPost("/games/signin", ServerApp.Guarded(SignIn));
            app.MapGet("/games/me", ServerApp.Guarded(Me));
            app.MapPost("/games/scores", ServerApp.Guarded(ReportScore));
            app.MapGet("/games/boards/{board}", ServerApp.Guarded(Board));
            app.MapGet("/games/players", ServerApp.Guarded(Players));
            app.MapPost("/games/achievements", ServerApp.Guarded(Achievement));
            app.MapGet("/games/achievements", ServerApp.Guarded(Achievements));
        }

        /// <summary>
        /// Milliseconds since 1970 in UTC, the unit BoardSpan.Start works in. Taken from the
        /// injected clock, so a test's clock moves the daily and weekly boards too.
        /// </summary>
        long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

        /// <summary>The request's player: 401 without a token or with one the server does not know.</summary>
        async Task<PlayerRecord> Player(HttpContext ctx, bool required)
        {
            // Three results are possible: null for no header, "" for a malformed one, or 43
            // characters that still have to match a player.
            string token = PlayerToken.FromRequest(ctx.Request);
            if (token == null)
            {
                if (required) throw new RequestRejected(401, "Sign in first: the request carries no token");
                // Null stands for a guest; a caller that passes false for required must allow for
                // it.
                return null;
            }
            // Refused even where signing in is optional: "Authorization: Basic abc" on a board
            // gets 401, not a guest's view.
            if (token.Length == 0) throw new RequestRejected(401, "The token is not well-formed");
            PlayerRecord p = await store.FindPlayerByTokenAsync(PlayerToken.Hash(token), ctx.RequestAborted);
            if (p == null) throw new RequestRejected(401, "The token is not known");
            return p;
        }

        /// <summary>
        /// The body is read before the token, so a returning player must send a JSON object too,
        /// though {} is enough.
        /// </summary>
        async Task SignIn(HttpContext ctx)
        {
            using JsonDocument doc = await JsonBody.ReadObjectAsync(ctx, options.MaxJsonBytes);
            // A returning player proves who they are with their token; a name alone never hands out someone's account.
            PlayerRecord known = await Player(ctx, false);
            // A known token ends here with 200 and the stored name; a "name" in the body is
            // ignored and no new token is made.
            if (known != null)
            {
                await ctx.Response.WriteAsJsonAsync(new { playerId = known.Id, name = known.Name });
                return;
            }
            // 64 is only a coarse bound. PlayerName.Problem applies the real one, 3 to 16, to the
            // composed form, where "e" plus a combining accent counts as one character.
            string name = JsonBody.String(doc.RootElement, "name", 64);
            string problem = PlayerName.Problem(name);
            if (problem != null) throw new RequestRejected(400, problem);
            // The stored name keeps its case, while Key drops it: "Ann" and "ANN" share the key
            // "ANN", so the store can answer null for the second and the player gets 409.
            name = PlayerName.Clean(name);
            // The plain token leaves only in the 201 answer below; the store gets its hash, so a
            // token the player loses cannot be read back.
            string token = PlayerToken.Create();
            PlayerRecord created = await store.CreatePlayerAsync(name, PlayerName.Key(name), PlayerToken.Hash(token), NowMs, ctx.RequestAborted);
            if (created == null) throw new RequestRejected(409, "That name is taken");
            ctx.Response.StatusCode = 201;
            await ctx.Response.WriteAsJsonAsync(new { playerId = created.Id, name = created.Name, token });
        }

        async Task Me(HttpContext ctx)
        {
            PlayerRecord p = await Player(ctx, true);
            await ctx.Response.WriteAsJsonAsync(new { playerId = p.Id, name = p.Name });
        }

        /// <summary>
        /// The report is checked before the token, so a bad one gets 400 or 404 even when the
        /// request carries no token.
        /// </summary>
        async Task ReportScore(HttpContext ctx)
        {
            using JsonDocument doc = await JsonBody.ReadObjectAsync(ctx, options.MaxJsonBytes);
            JsonElement o = doc.RootElement;
            string board = JsonBody.String(o, "board", 64);
            long score = JsonBody.Integer(o, "score");
            // The client picks the key and should send the same one when it retries a report; a
            // key already used for a different report is answered 409.
            string key = JsonBody.String(o, "key", 64);
            if (!IsKey(key)) throw new RequestRejected(400, "\"key\" must be 8 to 64 letters, digits, '-' or '_'");
            if (score < 0) throw new RequestRejected(400, "A score cannot be negative");
            if (score > options.MaxScore) throw new RequestRejected(400, "The score is higher than any run can make");
            if (!options.Boards.Contains(board)) throw new RequestRejected(404, "No board is called \"" + board + "\"");
            PlayerRecord p = await Player(ctx, true);
            ReportOutcome outcome = await store.ReportScoreAsync(p.Id, board, score, key, NowMs, ctx.RequestAborted);
            if (outcome == ReportOutcome.KeyConflict) throw new RequestRejected(409, "This key was used for another report");
            // A duplicate is a 200 with counted false, so a client that lost the first answer can
            // retry and learn that the report had already arrived.
            await ctx.Response.WriteAsJsonAsync(new { counted = outcome == ReportOutcome.Counted, duplicate = outcome == ReportOutcome.Duplicate });
        }

        async Task Board(HttpContext ctx)
        {
            string board = (string)ctx.Request.RouteValues["board"];
            if (!options.Boards.Contains(board)) throw new RequestRejected(404, "No board is called \"" + board + "\"");
            string span = ctx.Request.Query["span"].ToString();
            if (span.Length == 0) span = "alltime";
            if (!BoardSpan.TryParse(span, out int kind)) throw new RequestRejected(400, "\"span\" is daily, weekly or alltime");
            int from = QueryInt(ctx, "from", 1, 1, MaxFrom);
            int count = QueryInt(ctx, "count", 10, 1, MaxRows);
            PlayerRecord p = await Player(ctx, false);
            // For a weekly board on Wednesday 7 January 1970, day 6, Start takes off (6 + 3) % 7 =
            // 2 days and gives day 4, Monday the 5th. A guest passes a null id.
            BoardPage page = await store.LoadBoardAsync(board, kind, BoardSpan.Start(kind, NowMs), from, count, p?.Id, ctx.RequestAborted);
            var entries = new List<object>(page.Entries.Count);
            foreach (BoardEntry e in page.Entries) entries.Add(Entry(e));
            await ctx.Response.WriteAsJsonAsync(new { board, span, count = page.Count, entries, player = page.Player == null ? null : Entry(page.Player) });
        }

        /// <summary>
        /// The offset is zero, so the literal Z is true; 0 ms becomes "1970-01-01T00:00:00.000Z".
        /// The invariant culture keeps the separators and calendar fixed on every host.
        /// </summary>
        static object Entry(BoardEntry e) => new
        {
            rank = e.Rank,
            playerId = e.PlayerId,
            name = e.Name,
            score = e.Score,
            date = DateTimeOffset.FromUnixTimeMilliseconds(e.ReportedMs).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        };

        async Task Players(HttpContext ctx)
        {
            // Repeated parameters are joined with commas, so ids=1&ids=2 reads as "1,2". A missing
            // one gives an empty list, which goes to the store without an error.
            string text = ctx.Request.Query["ids"].ToString();
            var ids = new List<long>();
            foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // NumberStyles.None admits digits alone, so "-1", "+1" and a number past 64 bits
                // are refused.
                if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long id)) throw new RequestRejected(400, "\"ids\" is a comma-separated list of player ids");
                // Repeats are dropped before the count is checked: "7,7,8" is two ids. The linear
                // search stays cheap because the list stops at MaxIds.
                if (!ids.Contains(id)) ids.Add(id);
                if (ids.Count > MaxIds) throw new RequestRejected(400, "At most " + MaxIds + " ids at once");
            }
            IReadOnlyList<PlayerRecord> found = await store.LoadPlayersAsync(ids, ctx.RequestAborted);
            var list = new List<object>();
            foreach (PlayerRecord r in found) list.Add(new { id = r.Id, name = r.Name });
            await ctx.Response.WriteAsJsonAsync(list);
        }

        async Task Achievement(HttpContext ctx)
        {
            using JsonDocument doc = await JsonBody.ReadObjectAsync(ctx, options.MaxJsonBytes);
            JsonElement o = doc.RootElement;
            string id = JsonBody.String(o, "id", 64);
            if (!IsAchievementId(id)) throw new RequestRejected(400, "\"id\" must be 1 to 64 letters, digits, '-', '_' or '.'");
            double progress = 0;
            long steps = 0;
            // A field sent as null counts as absent. One of the two is enough, and the other then
            // goes to the store as 0, just as if 0 had been sent.
            bool hasProgress = JsonBody.Has(o, "progress"), hasSteps = JsonBody.Has(o, "steps");
            if (!hasProgress && !hasSteps) throw new RequestRejected(400, "Give \"progress\" or \"steps\"");
            if (hasProgress)
            {
                progress = JsonBody.Number(o, "progress");
                if (progress < 0 || progress > 100) throw new RequestRejected(400, "\"progress\" is a percentage from 0 to 100");
            }
            if (hasSteps)
            {
                steps = JsonBody.Integer(o, "steps");
                if (steps < 0 || steps > 1_000_000) throw new RequestRejected(400, "\"steps\" is a whole number from 0 to 1000000");
            }
            PlayerRecord p = await Player(ctx, true);
            // The answer is built from the record the store returns, not from the request, so the
            // client sees what the store holds after the update.
            AchievementRecord a = await store.UpdateAchievementAsync(p.Id, id, progress, steps, NowMs, ctx.RequestAborted);
            await ctx.Response.WriteAsJsonAsync(new { id = a.Id, progress = a.Progress, steps = a.Steps, unlocked = a.Progress >= 100 });
        }

        async Task Achievements(HttpContext ctx)
        {
            PlayerRecord p = await Player(ctx, true);
            var list = new List<object>();
            // The unlocked flag is worked out from progress here as in Achievement, so the two
            // must keep the same threshold: 99.9 is locked, 100 is unlocked.
            foreach (AchievementRecord a in await store.LoadAchievementsAsync(p.Id, ctx.RequestAborted))
                list.Add(new { id = a.Id, progress = a.Progress, steps = a.Steps, unlocked = a.Progress >= 100 });
            await ctx.Response.WriteAsJsonAsync(list);
        }

        /// <summary>
        /// An absent or empty parameter gives the fallback, which is not checked against the range.
        /// Anything else must be plain digits from min to max, both included; "0" for a minimum of
        /// 1, or a number too large for int, is refused with 400.
        /// </summary>
        static int QueryInt(HttpContext ctx, string name, int fallback, int min, int max)
        {
            string v = ctx.Request.Query[name].ToString();
            if (v.Length == 0) return fallback;
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                throw new RequestRejected(400, "\"" + name + "\" is a whole number from " + min + " to " + max);
            return n;
        }

        /// <summary>
        /// Expects a non-null string, which JsonBody.String ensures. The ranges are spelled out
        /// because char.IsLetterOrDigit would let letters beyond ASCII through.
        /// </summary>
        static bool IsKey(string k)
        {
            if (k.Length < 8 || k.Length > 64) return false;
            foreach (char c in k)
                if (!((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z') || (c >= '0' && c <= '9') || c == '-' || c == '_')) return false;
            return true;
        }

        /// <summary>
        /// Differs from IsKey in allowing '.' and a single character; an empty id is refused here,
        /// since JsonBody.String lets it pass.
        /// </summary>
        static bool IsAchievementId(string k)
        {
            if (k.Length < 1 || k.Length > 64) return false;
            foreach (char c in k)
                if (!((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z') || (c >= '0' && c <= '9') || c == '-' || c == '_' || c == '.')) return false;
            return true;
        }
    }
}
