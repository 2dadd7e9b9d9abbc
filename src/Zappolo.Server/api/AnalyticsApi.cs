/*
 * Takes in batches of analytics events over HTTP, one JSON object per line. Map registers the
 * route, and Collect checks the key and content type, reads and decodes the body, then validates
 * it line by line through Field. Events gather in a local list and reach the store in one call
 * after the last line has passed, so a rejection midway leaves nothing behind. Failures are raised
 * as RequestRejected with a status and a text.
 */
using System;
using System.Collections.Generic;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zappolo.Server
{
    /// <summary>
    /// "POST /analytics": a batch of events as JSON lines, each an object with a string "id" and "name".
    /// Every id is stored once however often it comes (an uploader resends a batch whose answer it lost).
    /// A batch with one bad line is refused whole, so nothing of it is stored.
    /// </summary>
    public sealed class AnalyticsApi
    {
        public const int MaxLineBytes = 8 * 1024, MaxIdLength = 128, MaxNameLength = 256;
        readonly IServiceStore store;
        readonly ServerOptions options;
        readonly TimeProvider clock;

        public AnalyticsApi(IServiceStore store, ServerOptions options, TimeProvider clock)
        {
            this.store = store;
            this.options = options;
            this.clock = clock;
        }

        public void Map(IEndpointRouteBuilder app) => app.MapPost("/analytics", ServerApp.Guarded(Collect));

        async Task Collect(HttpContext ctx)
        {
            // An empty key set turns the key check off.
            if (options.AnalyticsKeys.Count > 0 && !options.AnalyticsKeys.Contains(ctx.Request.Headers["X-Api-Key"].ToString()))
                throw new RequestRejected(401, "Unknown analytics key");
            string type = ctx.Request.ContentType;
            // A missing content type is accepted, and the prefix match lets parameters such as ";
            // charset=utf-8" through.
            if (!string.IsNullOrEmpty(type) && !type.StartsWith("application/x-ndjson", StringComparison.OrdinalIgnoreCase)
                && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
                throw new RequestRejected(415, "The body must be application/x-ndjson");
            byte[] body = await JsonBody.ReadAsync(ctx, options.MaxBatchBytes);
            string text;
            // The second argument makes invalid bytes throw; otherwise they would silently become
            // replacement characters in the stored events.
            try { text = new UTF8Encoding(false, true).GetString(body); }
            catch (DecoderFallbackException) { throw new RequestRejected(400, "The body is not UTF-8"); }
            var events = new List<EventRecord>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int lineNo = 0;
            foreach (string raw in text.Split('\n'))
            {
                // Counted before blank lines are skipped, so the number in an error matches the
                // line's place in the body.
                lineNo++;
                string line = raw.TrimEnd('\r');
                if (line.Trim().Length == 0) continue;
                // Counts the distinct ids kept so far, not the lines read.
                if (events.Count >= options.MaxBatchEvents) throw new RequestRejected(413, "At most " + options.MaxBatchEvents + " events in a batch");
                // Measured in bytes, not characters: 3000 characters of three bytes each make
                // 9000, over the 8192 allowed.
                if (Encoding.UTF8.GetByteCount(line) > MaxLineBytes) throw new RequestRejected(400, "Line " + lineNo + " is longer than " + MaxLineBytes + " bytes");
                string id, name;
                try
                {
                    using JsonDocument doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
                    JsonElement o = doc.RootElement;
                    if (o.ValueKind != JsonValueKind.Object) throw new RequestRejected(400, "Line " + lineNo + " is not a JSON object");
                    id = Field(o, "id", MaxIdLength, lineNo);
                    name = Field(o, "name", MaxNameLength, lineNo);
                }
                catch (JsonException) { throw new RequestRejected(400, "Line " + lineNo + " is not valid JSON"); }
                if (id.Length == 0) throw new RequestRejected(400, "Line " + lineNo + ": \"id\" is empty");
                // The first line with an id wins; later ones are still validated but dropped.
                if (seen.Add(id)) events.Add(new EventRecord(id, name, line));
            }
            if (events.Count == 0) throw new RequestRejected(400, "The batch holds no events");
            int added = await store.StoreEventsAsync(events, clock.GetUtcNow().ToUnixTimeMilliseconds(), ctx.RequestAborted);
            // Duplicates are the non-blank lines not added, whether repeated here or already
            // stored: 5 lines with one id twice make 4 events, and if the store adds 3, the answer
            // is 2 duplicates.
            await ctx.Response.WriteAsJsonAsync(new { accepted = added, duplicates = lineNo > 0 ? CountLines(text) - added : 0 });
        }

        /// <summary>
        /// Must skip the same blank lines as Collect, or the duplicate count drifts.
        /// </summary>
        static int CountLines(string text)
        {
            int n = 0;
            foreach (string raw in text.Split('\n')) if (raw.Trim().Length > 0) n++;
            return n;
        }

        /// <summary>
        /// A missing property, a null and a number are refused alike. An empty string passes, so
        /// Collect checks the id for that itself. Length is in UTF-16 units, so an emoji outside
        /// the basic plane counts as two.
        /// </summary>
        static string Field(JsonElement o, string name, int max, int lineNo)
        {
            if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.String)
                throw new RequestRejected(400, "Line " + lineNo + ": \"" + name + "\" must be a string");
            string s = v.GetString();
            if (s.Length > max) throw new RequestRejected(400, "Line " + lineNo + ": \"" + name + "\" is longer than " + max + " characters");
            foreach (char c in s) if (char.IsControl(c)) throw new RequestRejected(400, "Line " + lineNo + ": \"" + name + "\" holds control characters");
            return s;
        }
    }
}
