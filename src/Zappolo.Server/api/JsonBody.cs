/*
 * Gives handlers a bounded, typed view of a request's JSON body, with each refusal thrown as a
 * RequestRejected that ServerApp.Guarded turns into an answer. ReadObjectAsync checks the content
 * type, reads the bytes through ReadAsync and parses them; the field readers then work on the root
 * element of that document. The caller owns the document and must keep it undisposed while it
 * reads fields.
 */
using System;
using System.IO;
using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;

namespace Zappolo.Server
{
    /// <summary>Reads a request's body within a size limit, and the typed fields of a JSON object, refusing anything else.</summary>
    public static class JsonBody
    {
        /// <summary>The whole body, at most <paramref name="limit"/> bytes (413 past it).</summary>
        public static async Task<byte[]> ReadAsync(HttpContext ctx, int limit)
        {
            // Null when the client declares no length, as with a chunked body; the comparison is
            // then false and the loop does the limiting.
            long? declared = ctx.Request.ContentLength;
            if (declared > limit) throw new RequestRejected(413, "The body is larger than " + limit + " bytes");
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[8192];
            while (true)
            {
                int n = await ctx.Request.Body.ReadAsync(chunk, 0, chunk.Length, ctx.RequestAborted).ConfigureAwait(false);
                if (n == 0) break;
                // Checked before the write, so the buffer never grows past the limit. With a limit
                // of 10000, a full 8192-byte chunk followed by 1809 bytes is refused, while 1808
                // fits exactly.
                if (buffer.Length + n > limit) throw new RequestRejected(413, "The body is larger than " + limit + " bytes");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }

        /// <summary>The body as a JSON object (400 when it is not one, 415 when it says it is something else).</summary>
        public static async Task<JsonDocument> ReadObjectAsync(HttpContext ctx, int limit)
        {
            string type = ctx.Request.ContentType;
            // A missing type is accepted, and the prefix test lets "application/json;
            // charset=utf-8" through.
            if (!string.IsNullOrEmpty(type) && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
                throw new RequestRejected(415, "The body must be application/json");
            byte[] body = await ReadAsync(ctx, limit).ConfigureAwait(false);
            JsonDocument doc;
            // Nesting deeper than 8 levels also raises JsonException, so it is answered as invalid
            // JSON.
            try { doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 }); }
            catch (JsonException) { throw new RequestRejected(400, "The body is not valid JSON"); }
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never receives this document, so it has to be released here to give
                // back its pooled memory.
                doc.Dispose();
                throw new RequestRejected(400, "The body must be a JSON object");
            }
            return doc;
        }

        /// <summary>
        /// The length counts UTF-16 units. An empty string passes, so callers that need content
        /// check for it themselves.
        /// </summary>
        public static string String(JsonElement o, string name, int maxLength)
        {
            if (!o.TryGetProperty(name, out JsonElement v)) throw new RequestRejected(400, "\"" + name + "\" is missing");
            if (v.ValueKind != JsonValueKind.String) throw new RequestRejected(400, "\"" + name + "\" must be a string");
            string s = v.GetString();
            if (s.Length > maxLength) throw new RequestRejected(400, "\"" + name + "\" is longer than " + maxLength + " characters");
            return s;
        }

        /// <summary>A whole number (a JSON number without a fraction, within 64 bits).</summary>
        public static long Integer(JsonElement o, string name)
        {
            if (!o.TryGetProperty(name, out JsonElement v)) throw new RequestRejected(400, "\"" + name + "\" is missing");
            // TryGetInt64 fails on 12.5 and on values outside the 64-bit range, so neither is
            // rounded or wrapped.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw new RequestRejected(400, "\"" + name + "\" must be a whole number");
            return n;
        }

        /// <summary>
        /// A null value counts as absent, so optional fields are tested here before Integer or
        /// Number, which refuse null.
        /// </summary>
        public static bool Has(JsonElement o, string name) => o.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null;

        public static double Number(JsonElement o, string name)
        {
            // A literal such as 1e999 can parse to infinity; the finite check keeps it out of
            // later range tests and stored values.
            if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
                throw new RequestRejected(400, "\"" + name + "\" must be a number");
            return d;
        }
    }
}
