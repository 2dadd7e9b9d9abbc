using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The player's timing and comfort preferences, in one place: every reader and writer of these keys
    /// goes through here. Each default plays exactly as the game does without them; each change is
    /// written to disk at once, so a crash right after choosing cannot lose it.
    /// </summary>
    public static class ComfortSettings
    {
        public const string HitErrorMeterKey = "HitErrorMeter";
        public const string InputOffsetMsKey = "InputOffsetMs";
        public const string FramePacingKey = "FramePacing";
        public const string ReducedMotionKey = "ReducedMotion";
        public const string LargerTextKey = "LargerText";
        public const string StrongerMarksKey = "StrongerMarks";

        /// <summary>The offset's range: more than this is a broken setup, not a lag to tune away.</summary>
        public const int MinInputOffsetMs = -150;
        public const int MaxInputOffsetMs = 150;

        /// <summary>The frame pacing choices, in the order the settings screen offers them.</summary>
        public static readonly string[] FramePacingChoices = { "vsync", "uncapped", "60", "120", "144", "240" };
        /// <summary>The desktop's pacing before the choice existed: its own loop capped at 60 frames a second.</summary>
        public const string DefaultFramePacing = "60";

        /// <summary>Raised after any of these settings changed, with its key; the main thread only.</summary>
        public static event Action<string> changed;

        /// <summary>The HUD's hit-error meter is shown.</summary>
        public static bool HitErrorMeter
        {
            get => Preferences.GetInt(HitErrorMeterKey, 0) != 0;
            set => SetFlag(HitErrorMeterKey, value);
        }

        /// <summary>
        /// Milliseconds the player's taps arrive late (display, audio or input lag); a tap is judged
        /// against the pizzas as they were this long before. Negative: judged that much later. Clamped to
        /// <see cref="MinInputOffsetMs"/>..<see cref="MaxInputOffsetMs"/>.
        /// </summary>
        public static int InputOffsetMs
        {
            get => ClampOffset(Preferences.GetInt(InputOffsetMsKey, 0));
            set
            {
                int v = ClampOffset(value);
                if (Preferences.HasKey(InputOffsetMsKey) && Preferences.GetInt(InputOffsetMsKey, 0) == v) return;
                Preferences.SetInt(InputOffsetMsKey, v);
                Saved(InputOffsetMsKey);
            }
        }

        /// <summary>"vsync", "uncapped", "60", "120", "144" or "240"; anything else reads as the default.</summary>
        public static string FramePacing
        {
            get
            {
                string v = Preferences.GetString(FramePacingKey, DefaultFramePacing);
                return IndexOfPacing(v) >= 0 ? FramePacingChoices[IndexOfPacing(v)] : DefaultFramePacing;
            }
            set
            {
                int i = IndexOfPacing(value);
                if (i < 0) return;
                if (Preferences.GetString(FramePacingKey, "") == FramePacingChoices[i]) return;
                Preferences.SetString(FramePacingKey, FramePacingChoices[i]);
                Saved(FramePacingKey);
            }
        }

        /// <summary>Whether the player has chosen a frame pacing; until then the desktop keeps its own.</summary>
        public static bool FramePacingChosen => Preferences.HasKey(FramePacingKey);

        /// <summary>Softer camera shake, lights' dimming and sign blinking; judgements are unchanged.</summary>
        public static bool ReducedMotion
        {
            get => Preferences.GetInt(ReducedMotionKey, 0) != 0;
            set => SetFlag(ReducedMotionKey, value);
        }

        /// <summary>Larger HUD and menu text.</summary>
        public static bool LargerText
        {
            get => Preferences.GetInt(LargerTextKey, 0) != 0;
            set => SetFlag(LargerTextKey, value);
        }

        /// <summary>The defects' marks drawn stronger on defective pizzas.</summary>
        public static bool StrongerMarks
        {
            get => Preferences.GetInt(StrongerMarksKey, 0) != 0;
            set => SetFlag(StrongerMarksKey, value);
        }

        /// <summary>The frame rate a pacing choice caps at: 0 for vsync and uncapped.</summary>
        public static int FrameCapOf(string pacing)
        {
            switch (pacing)
            {
                case "60": return 60;
                case "120": return 120;
                case "144": return 144;
                case "240": return 240;
                default: return 0;
            }
        }

        public static int IndexOfPacing(string pacing)
        {
            for (int i = 0; i < FramePacingChoices.Length; i++)
                if (string.Equals(FramePacingChoices[i], pacing, StringComparison.Ordinal)) return i;
            return -1;
        }

        static int ClampOffset(int v) => Math.Clamp(v, MinInputOffsetMs, MaxInputOffsetMs);

        /// <summary>An on/off setting by its key (one of the four flags).</summary>
        public static bool GetFlag(string key) => Preferences.GetInt(key, 0) != 0;

        /// <summary>Sets an on/off setting by its key and saves it.</summary>
        public static void SetFlag(string key, bool on)
        {
            int v = on ? 1 : 0;
            if (Preferences.HasKey(key) && Preferences.GetInt(key, 0) == v) return;
            Preferences.SetInt(key, v);
            Saved(key);
        }

        static void Saved(string key)
        {
            Preferences.Save();
            changed?.Invoke(key);
            ComfortLabel.SettingChanged(key);
        }

        [ResetStatics]
        static void ResetStatics() => changed = null;
    }
}
