using System;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>What the service may fail at on purpose, for testing a game against a flaky service.</summary>
    [Flags]
    public enum HallFailure { None = 0, SignIn = 1, Report = 2, Load = 4, All = SignIn | Report | Load }

    /// <summary>
    /// How slow and how broken the Arcade Hall is asked to be: the seconds every answer waits, and which
    /// requests fail ("signin", "report", "load", "all", several joined by commas). Read from the remote
    /// settings, else the game's settings ("config/settings.json"), when the service is installed.
    /// </summary>
    public sealed class ArcadeHallSettings
    {
        public const string DelaySecondsSetting = "gameServicesDelaySeconds";
        public const string FailureSetting = "gameServicesFailure";

        public float delaySeconds;
        public HallFailure failures;

        public static ArcadeHallSettings FromSettings()
        {
            var s = new ArcadeHallSettings();
            string delay = Read(DelaySecondsSetting);
            if (delay.Length > 0)
            {
                if (float.TryParse(delay, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f && v <= 600f) s.delaySeconds = v;
                else Log.Warning(LocalGameServices.Tag + " The setting \"" + DelaySecondsSetting + "\" is not a number from 0 to 600 (" + delay + "); answers come at once");
            }
            s.failures = ParseFailures(Read(FailureSetting));
            return s;
        }

        /// <summary>"signin", "report", "load", "all" or "none", several joined by commas; an unknown word is a warning and is skipped.</summary>
        public static HallFailure ParseFailures(string text)
        {
            HallFailure f = HallFailure.None;
            foreach (string part in (text ?? "").Split(','))
            {
                string w = part.Trim().ToLowerInvariant();
                switch (w)
                {
                    case "": case "none": break;
                    case "signin": f |= HallFailure.SignIn; break;
                    case "report": f |= HallFailure.Report; break;
                    case "load": f |= HallFailure.Load; break;
                    case "all": f |= HallFailure.All; break;
                    default:
                        Log.Warning(LocalGameServices.Tag + " The setting \"" + FailureSetting + "\" names no failure (" + part.Trim() + "); it is skipped");
                        break;
                }
            }
            return f;
        }

        static string Read(string key)
        {
            string text = RemoteSettings.HasKey(key) ? RemoteSettings.GetString(key, "") : GameSettings.GetString(key, "");
            return text?.Trim() ?? "";
        }
    }
}
