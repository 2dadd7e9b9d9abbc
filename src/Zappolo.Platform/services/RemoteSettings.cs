using System;
using System.IO;

namespace Zappolo.Platform
{
    /// <summary>
    /// The tunable numbers of the game (reward thresholds, advert and rating pacing). Read once per
    /// engine from the asset "config/remote_settings.json", then "remote_settings.json" in the data
    /// folder over it when present, then <see cref="HostOptions.DefaultSettings"/> and
    /// <see cref="HostOptions.Settings"/> over both. A missing key
    /// answers the default; a value of the wrong type answers the default with a warning.
    /// </summary>
    public static class RemoteSettings
    {
        internal const string AssetName = "config/remote_settings.json";
        internal const string OverrideFileName = "remote_settings.json";

        static SettingsTable table;

        public static int GetInt(string key, int defaultValue = 0) => Table().GetInt(Check(key), defaultValue);
        public static float GetFloat(string key, float defaultValue = 0f) => Table().GetFloat(Check(key), defaultValue);
        public static string GetString(string key, string defaultValue = "") => Table().GetString(Check(key), defaultValue);
        public static bool HasKey(string key) => Table().Has(Check(key));

        static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

        static SettingsTable Table()
        {
            if (table != null) return table;
            var t = new SettingsTable("Remote settings");
            string asset = Resources.LoadText(AssetName);
            if (asset != null && !t.AddJson(asset, out string problem))
                Log.Error("Remote settings asset '" + AssetName + "' is damaged (" + problem + ") and is ignored");
            Engine e = Engine.current;
            string dir = e?.options.DataDirectory;
            if (!string.IsNullOrEmpty(dir))
            {
                string p = Path.Combine(dir, OverrideFileName);
                byte[] bytes = StoreFile.Read(p, out string readError);
                if (readError != null) Log.Error("Remote settings file '" + p + "' could not be read (" + readError + ") and is ignored");
                else if (bytes != null && !t.AddJson(bytes, out string problem2))
                    Log.Error("Remote settings file '" + p + "' is damaged (" + problem2 + ") and is ignored");
            }
            t.AddOverrides(HostOptions.DefaultSettings);
            t.AddOverrides(e?.options.Settings);
            table = t;
            return t;
        }

        [ResetStatics]
        internal static void Reset() { table = null; }
    }
}
