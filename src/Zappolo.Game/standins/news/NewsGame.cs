using System;
using System.Collections.Generic;
using System.Text.Json;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>One of the maker's games as the news client promotes it: its poster, its texts and its page.</summary>
    public sealed class NewsGame
    {
        public readonly string id, title, tagline, poster, url;
        public readonly Color accent;

        public NewsGame(string id, string title, string tagline, string poster, string url, Color accent)
        {
            this.id = id;
            this.title = title;
            this.tagline = tagline;
            this.poster = poster;
            this.url = url;
            this.accent = accent;
        }

        public const string PageBase = "https://vorlostudio.example/games/";

        /// <summary>The packaged games: the same three the house ads promote, with their posters and lines.</summary>
        public static List<NewsGame> Packaged()
        {
            var list = new List<NewsGame>();
            foreach (HouseAd ad in HouseAd.Catalogue) list.Add(new NewsGame(ad.id, ad.title, ad.tagline, ad.poster, PageBase + ad.id, ad.accent));
            return list;
        }

        /// <summary>
        /// Reads the service's list: a JSON array of objects with "id", "title", "tagline", "url" and
        /// optionally "poster" (a packaged poster name; a known id lends its own). Entries without an id,
        /// a title or an http(s) page are left out. Throws <see cref="JsonException"/> on a malformed body.
        /// </summary>
        public static List<NewsGame> Parse(string json)
        {
            var list = new List<NewsGame>();
            using JsonDocument doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the news list is not an array");
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                string id = Str(e, "id"), title = Str(e, "title"), url = Str(e, "url");
                if (id.Length == 0 || title.Length == 0) continue;
                if (!url.StartsWith("https://", StringComparison.Ordinal) && !url.StartsWith("http://", StringComparison.Ordinal)) continue;
                HouseAd known = Array.Find(HouseAd.Catalogue, a => a.id == id);
                string poster = Str(e, "poster");
                if (poster.Length == 0) poster = known?.poster ?? HouseAd.Catalogue[0].poster;
                list.Add(new NewsGame(id, title, Str(e, "tagline"), poster, url, known?.accent ?? new Color(0.20f, 0.62f, 0.95f)));
            }
            return list;
        }

        static string Str(JsonElement e, string name) =>
            e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString().Trim() : "";
    }
}
