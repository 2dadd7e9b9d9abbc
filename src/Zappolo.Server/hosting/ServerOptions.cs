using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Zappolo.Server
{
    /// <summary>
    /// The server's settings, read from the "Server" section of the configuration (appsettings, the
    /// environment as Server__Name, or the command line's short options).
    /// </summary>
    public sealed class ServerOptions
    {
        /// <summary>Where the SQLite database lives when no PostgreSQL connection string is given.</summary>
        public string DataDir = "data";
        /// <summary>A PostgreSQL connection string; when set the database is there instead of in the data folder.</summary>
        public string Postgres = "";
        /// <summary>Addresses and networks of the proxies whose X-Forwarded-For is believed; none by default.</summary>
        public List<IPNetwork> Proxies = new List<IPNetwork>();
        public int RatePerAddress = 600;
        public int RatePerToken = 120;
        public TimeSpan RateWindow = TimeSpan.FromMinutes(1);
        /// <summary>The highest score a report may carry; above it a report is refused as implausible.</summary>
        public long MaxScore = 10_000_000;
        /// <summary>The boards that exist: every finished run's, and the daily shift's.</summary>
        public HashSet<string> Boards = new HashSet<string>(StringComparer.Ordinal) { "Scores", "Daily" };
        /// <summary>The table of address ranges behind "/isgdpr" (see content/gdpr_ranges.csv).</summary>
        public string GdprRanges = "";
        /// <summary>The news document (see content/news/news.json) and the folder of its art.</summary>
        public string NewsFile = "";
        /// <summary>Largest request body of the JSON endpoints.</summary>
        public int MaxJsonBytes = 8 * 1024;
        /// <summary>Largest analytics batch, and most events in one.</summary>
        public int MaxBatchBytes = 1024 * 1024;
        public int MaxBatchEvents = 500;
        /// <summary>Analytics keys the collector takes; empty: any.</summary>
        public HashSet<string> AnalyticsKeys = new HashSet<string>(StringComparer.Ordinal);

        public static readonly Dictionary<string, string> SwitchMappings = new Dictionary<string, string>
        {
            ["--data-dir"] = "Server:DataDir",
            ["--postgres"] = "Server:Postgres",
            ["--proxies"] = "Server:Proxies",
            ["--rate-per-address"] = "Server:RatePerAddress",
            ["--rate-per-token"] = "Server:RatePerToken",
            ["--rate-window-seconds"] = "Server:RateWindowSeconds",
            ["--max-score"] = "Server:MaxScore",
            ["--boards"] = "Server:Boards",
            ["--gdpr-ranges"] = "Server:GdprRanges",
            ["--news"] = "Server:NewsFile",
            ["--analytics-keys"] = "Server:AnalyticsKeys",
        };

        /// <summary>Reads the "Server" section; a malformed value is a <see cref="ServerConfigException"/> naming it.</summary>
        public static ServerOptions From(IConfiguration config, string contentRoot)
        {
            IConfigurationSection s = config.GetSection("Server");
            var o = new ServerOptions();
            o.DataDir = s["DataDir"] is string d && d.Length > 0 ? d : o.DataDir;
            o.Postgres = s["Postgres"] ?? config.GetConnectionString("Postgres") ?? "";
            foreach (string p in List(s["Proxies"]))
            {
                string text = p.Contains('/') ? p : p + (p.Contains(':') ? "/128" : "/32");
                if (!IPNetwork.TryParse(text, out IPNetwork net)) throw new ServerConfigException("Server:Proxies: \"" + p + "\" is not an address or network");
                o.Proxies.Add(net);
            }
            o.RatePerAddress = Int(s, "RatePerAddress", o.RatePerAddress, 1, 1_000_000_000);
            o.RatePerToken = Int(s, "RatePerToken", o.RatePerToken, 1, 1_000_000_000);
            o.RateWindow = TimeSpan.FromSeconds(Int(s, "RateWindowSeconds", (int)o.RateWindow.TotalSeconds, 1, 86_400));
            o.MaxScore = Int(s, "MaxScore", (int)Math.Min(int.MaxValue, o.MaxScore), 1, int.MaxValue);
            var boards = List(s["Boards"]);
            if (boards.Count > 0) o.Boards = new HashSet<string>(boards, StringComparer.Ordinal);
            o.GdprRanges = s["GdprRanges"] is string g && g.Length > 0 ? g : Path.Combine(contentRoot, "content", "gdpr_ranges.csv");
            o.NewsFile = s["NewsFile"] is string n && n.Length > 0 ? n : Path.Combine(contentRoot, "content", "news", "news.json");
            o.MaxJsonBytes = Int(s, "MaxJsonBytes", o.MaxJsonBytes, 256, 1 << 20);
            o.MaxBatchBytes = Int(s, "MaxBatchBytes", o.MaxBatchBytes, 1024, 64 << 20);
            o.MaxBatchEvents = Int(s, "MaxBatchEvents", o.MaxBatchEvents, 1, 100_000);
            foreach (string k in List(s["AnalyticsKeys"])) o.AnalyticsKeys.Add(k);
            return o;
        }

        static int Int(IConfigurationSection s, string key, int fallback, int min, int max)
        {
            string v = s[key];
            if (string.IsNullOrWhiteSpace(v)) return fallback;
            if (!int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                throw new ServerConfigException("Server:" + key + ": \"" + v + "\" is not a whole number from " + min + " to " + max);
            return n;
        }

        static List<string> List(string v)
        {
            var list = new List<string>();
            if (string.IsNullOrWhiteSpace(v)) return list;
            foreach (string part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) list.Add(part);
            return list;
        }
    }
}
