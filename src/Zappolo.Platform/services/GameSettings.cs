using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// The game's own fixed settings (the shop, privacy page, consent service and store addresses):
    /// the asset "config/settings.json", with <see cref="HostOptions.DefaultSettings"/> and
    /// <see cref="HostOptions.Settings"/> over it.
    /// </summary>
    public static class GameSettings
    {
        internal const string AssetName = "config/settings.json";

        static SettingsTable table;

        public static string GetString(string key, string defaultValue = "")
        {
            if (key == null) throw new ArgumentNullException(nameof(key));
            if (table == null)
            {
                var t = new SettingsTable("Game settings");
                string asset = Resources.LoadText(AssetName);
                if (asset != null && !t.AddJson(asset, out string problem))
                    Log.Error("Game settings asset '" + AssetName + "' is damaged (" + problem + ") and is ignored");
                t.AddOverrides(HostOptions.DefaultSettings);
                t.AddOverrides(Engine.current?.options.Settings);
                table = t;
            }
            return table.GetString(key, defaultValue);
        }

        [ResetStatics]
        internal static void Reset() { table = null; }
    }
}
