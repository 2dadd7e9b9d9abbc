using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The base of the SDK's shared data asset: found among the assets loaded in this process, or read
    /// from the packaged asset "config/VorloConfig.json" (the name is the same for every type). The
    /// asset's stored fields can be overridden by settings named "TypeName.m_Field" (a host's
    /// Settings), so tests and tools can switch a service off without another asset.
    /// </summary>
    public abstract class VorloSOSingleton<T> where T : VorloSOSingleton<T>, new()
    {
        /// <summary>The packaged asset's path under the assets folder.</summary>
        public const string AssetPath = "config/VorloConfig.json";

        static T _Instance;
        static readonly List<T> loaded = new List<T>();

        static VorloSOSingleton() => VorloStatics.Register(() => { _Instance = null; loaded.Clear(); });

        /// <summary>The asset, found or loaded; null (with a warning, on every call) when there is none.</summary>
        public static T Instance
        {
            get
            {
                if (_Instance == null && loaded.Count > 0) _Instance = loaded[0];
                if (_Instance == null) _Instance = LoadPackaged();
                if (_Instance == null)
                    Log.Warning("[VorloSOSingleton<" + typeof(T).FullName + ">] not created! Create it and put it in " + Resources.PathOf("config"));
                return _Instance;
            }
        }

        /// <summary>A new asset with the defaults of a newly made one, loaded (its load hook has run) but not stored anywhere.</summary>
        public static T CreateInstance()
        {
            var asset = new T();
            Loaded(asset);
            return asset;
        }

        static T LoadPackaged()
        {
            if (!Resources.Exists(AssetPath)) return null;
            string json = Resources.LoadText(AssetPath);
            if (json == null) return null;
            T asset = JsonReader.FromJson<T>(json);
            if (asset == null) return null;
            ApplySettingOverrides(asset);
            Loaded(asset);
            return asset;
        }

        static void Loaded(T asset)
        {
            loaded.Add(asset);
            asset.OnEnable();
        }

        /// <summary>The asset's load hook, run once each time it is loaded.</summary>
        protected virtual void OnEnable() { }

        static void ApplySettingOverrides(T asset)
        {
            string prefix = typeof(T).Name + ".";
            foreach (FieldInfo f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                string text = GameSettings.GetString(prefix + f.Name, null);
                if (text == null) continue;
                if (TryParse(text.Trim(), f.FieldType, out object value))
                {
                    f.SetValue(asset, value);
                    Log.Info("[" + typeof(T).Name + "] " + f.Name + " = " + Convert.ToString(value, CultureInfo.InvariantCulture) + " (setting " + prefix + f.Name + ")");
                }
                else Log.Warning("[" + typeof(T).Name + "] the setting " + prefix + f.Name + " = '" + text + "' does not fit a " + f.FieldType.Name + "; the asset's value stays");
            }
        }

        static bool TryParse(string text, Type type, out object value)
        {
            value = null;
            CultureInfo inv = CultureInfo.InvariantCulture;
            if (type == typeof(bool))
            {
                if (text == "1" || string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) value = true;
                else if (text == "0" || string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) value = false;
            }
            else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) value = i;
            else if (type == typeof(uint) && uint.TryParse(text, NumberStyles.Integer, inv, out uint u)) value = u;
            else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float x) && float.IsFinite(x)) value = x;
            else if (type == typeof(string)) value = text;
            return value != null;
        }
    }
}
