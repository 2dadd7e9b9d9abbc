/*
 * Turns a JSON news document into two ready-made UTF-8 bodies and serves them, with the SVG art
 * the games name, over GET routes. The constructor does the checking and building: it lists the
 * art folder, then Build parses the document against that list, and a bad document throws a
 * ServerConfigException. Map then ties the routes to the stored bytes and to Art. Nothing is
 * reread after construction, so a changed document or a new art file shows only in a new instance.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zappolo.Server
{
    /// <summary>
    /// The cross-promotion news: "GET /news" gives the creatives and the more-games list, "GET /news/games"
    /// the list alone (what the game's news client reads), each game with the address of its art under
    /// "/news/art/". The document is read once at start; the art only from its own folder.
    /// </summary>
    public sealed class NewsApi
    {
        readonly string artDir;
        readonly byte[] document, games;
        /// <summary>
        /// Bare file names, compared case-sensitively. Build checks the document against this set
        /// and Art checks requests against it, so both accept the same names.
        /// </summary>
        readonly HashSet<string> artFiles = new HashSet<string>(StringComparer.Ordinal);

        public NewsApi(string newsFile)
        {
            if (!File.Exists(newsFile)) throw new ServerConfigException("Server:NewsFile: no file at " + newsFile);
            artDir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(newsFile)), "art");
            // Must be filled before Build runs, which looks up each game's art here. With no art
            // folder the set stays empty, and a document that names any art is refused.
            foreach (string f in Directory.Exists(artDir) ? Directory.GetFiles(artDir, "*.svg") : Array.Empty<string>()) artFiles.Add(Path.GetFileName(f));
            (document, games) = Build(File.ReadAllText(newsFile), newsFile);
        }

        (byte[] doc, byte[] list) Build(string text, string source)
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text); }
            catch (JsonException e) { throw new ServerConfigException(source + ": not valid JSON (" + e.Message + ")"); }
            using (doc)
            {
                JsonElement root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("games", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                    throw new ServerConfigException(source + ": expected an object with a \"games\" array");
                var all = new List<Dictionary<string, object>>();
                foreach (JsonElement g in list.EnumerateArray())
                {
                    var entry = new Dictionary<string, object>();
                    // A missing field, or one that isn't a string, becomes an empty string, so
                    // each entry carries the same keys whatever the document left out.
                    foreach (string field in new[] { "id", "title", "tagline", "url", "poster" })
                        entry[field] = g.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : "";
                    string art = g.TryGetProperty("art", out JsonElement a) && a.ValueKind == JsonValueKind.String ? a.GetString() : "";
                    if (art.Length > 0 && !artFiles.Contains(art)) throw new ServerConfigException(source + ": the art \"" + art + "\" is not in " + artDir);
                    entry["art"] = art.Length > 0 ? "/news/art/" + art : "";
                    all.Add(entry);
                }
                var creatives = new List<Dictionary<string, object>>();
                // Creatives follow the order of the ids, not of the games. An id that matches no
                // game adds nothing, and a missing "creatives" array leaves the list empty.
                if (root.TryGetProperty("creatives", out JsonElement ids) && ids.ValueKind == JsonValueKind.Array)
                    foreach (JsonElement id in ids.EnumerateArray())
                        foreach (var entry in all)
                            if (id.ValueKind == JsonValueKind.String && (string)entry["id"] == id.GetString()) creatives.Add(entry);
                // Serialized before the document is disposed and only once; requests share these
                // bytes, so they must not be changed afterwards.
                return (JsonSerializer.SerializeToUtf8Bytes(new { creatives, moreGames = all }), JsonSerializer.SerializeToUtf8Bytes(all));
            }
        }

        public void Map(IEndpointRouteBuilder app)
        {
            app.MapGet("/news", ServerApp.Guarded(ctx => Json(ctx, document)));
            app.MapGet("/news/games", ServerApp.Guarded(ctx => Json(ctx, games)));
            app.MapGet("/news/art/{file}", ServerApp.Guarded(Art));
        }

        static Task Json(HttpContext ctx, byte[] body)
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            return ctx.Response.Body.WriteAsync(body, 0, body.Length, ctx.RequestAborted);
        }

        Task Art(HttpContext ctx)
        {
            // Only a file the folder listed at start is served: no path from the request reaches the disk.
            string file = (string)ctx.Request.RouteValues["file"];
            if (file == null || !artFiles.Contains(file)) throw new RequestRejected(404, "No such art");
            ctx.Response.ContentType = "image/svg+xml";
            return ctx.Response.SendFileAsync(Path.Combine(artDir, file), ctx.RequestAborted);
        }
    }
}
