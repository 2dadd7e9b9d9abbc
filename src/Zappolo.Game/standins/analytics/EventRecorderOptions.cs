using System;
using System.Globalization;
using System.IO;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>Where the recorder keeps its log, how big it may grow, and where and how it sends it.</summary>
    public sealed class EventRecorderOptions
    {
        /// <summary>The setting naming the collector (http or https); empty: events are only kept locally.</summary>
        public const string UrlSetting = "analyticsUrl";
        /// <summary>The setting with the first pause in seconds after a failed upload (doubled up to <see cref="MaxRetrySeconds"/>).</summary>
        public const string RetrySetting = "analyticsRetrySeconds";
        public const string FolderName = "analytics";

        public string Folder { get; set; }
        public long MaxFileBytes { get; set; } = 256 * 1024;
        /// <summary>Files kept, the one being written included.</summary>
        public int MaxFiles { get; set; } = 4;
        public string CollectorUrl { get; set; }
        public double FirstRetrySeconds { get; set; } = 2;
        public double MaxRetrySeconds { get; set; } = 120;
        public double RequestTimeoutSeconds { get; set; } = 10;
        public int BatchEvents { get; set; } = 200;
        public int BatchBytes { get; set; } = 256 * 1024;
        /// <summary>Events that may wait for the writer at once; more are refused with one warning.</summary>
        public int QueueCapacity { get; set; } = 512;

        /// <summary>
        /// The options of the running game: the log in "analytics" in the data folder, the collector and the
        /// retry delay from the remote settings, else from the game's settings. Main thread.
        /// </summary>
        public static EventRecorderOptions FromSettings()
        {
            Engine e = Engine.current;
            var o = new EventRecorderOptions
            {
                Folder = Path.Combine(e?.options.DataDirectory ?? Path.GetTempPath(), FolderName),
                CollectorUrl = OnlineServices.Address(Setting(UrlSetting), OnlineServices.AnalyticsPath),
            };
            string retry = Setting(RetrySetting);
            if (retry.Length > 0)
            {
                if (double.TryParse(retry, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) && r > 0 && r <= 3600) o.FirstRetrySeconds = r;
                else Log.Warning("[DrellAnalytics] The setting \"" + RetrySetting + "\" is not a number of seconds (" + retry + "); " + o.FirstRetrySeconds + " s is used");
            }
            return o;
        }

        static string Setting(string key)
        {
            if (RemoteSettings.HasKey(key)) return RemoteSettings.GetString(key, "") ?? "";
            return GameSettings.GetString(key, "") ?? "";
        }

        /// <summary>The collector's address when it is a usable http or https one; null otherwise.</summary>
        internal Uri CollectorUri(out string problem)
        {
            problem = null;
            if (string.IsNullOrEmpty(CollectorUrl)) return null;
            if (Uri.TryCreate(CollectorUrl, UriKind.Absolute, out Uri u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
                && !string.IsNullOrEmpty(u.Host)) return u;
            problem = "\"" + CollectorUrl + "\" is not an http or https address";
            return null;
        }
    }
}
