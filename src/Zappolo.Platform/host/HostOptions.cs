using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>How a host runs the engine.</summary>
    public sealed class HostOptions
    {
        /// <summary>Required: preferences, caches and logs live here.</summary>
        public string DataDirectory { get; set; }
        /// <summary>Seed of the shared random source when <see cref="Random"/> is null.</summary>
        public int Seed { get; set; }
        /// <summary>The shared uniform random source, values in [0, 1); null: a source seeded by <see cref="Seed"/>.</summary>
        public Func<double> Random { get; set; }
        /// <summary>Length of one headless frame in seconds.</summary>
        public double FrameSeconds { get; set; } = 1.0 / 60.0;
        public int ScreenWidth { get; set; } = 1280;
        public int ScreenHeight { get; set; } = 720;
        /// <summary>Overrides of the game's settings by key (remote settings and configuration).</summary>
        public Dictionary<string, string> Settings { get; set; } = new Dictionary<string, string>();
        /// <summary>
        /// Overrides of the game's settings for every host of this process, under each host's own
        /// <see cref="Settings"/>. A test or benchmark program sets them once when it starts (the tests
        /// switch the player's consent question off here); a host that needs the shipped value back
        /// names the key in its own <see cref="Settings"/>. Main thread only.
        /// </summary>
        public static readonly Dictionary<string, string> DefaultSettings = new Dictionary<string, string>();
        /// <summary>Where the assets folder is; null: found next to the program or above the working folder.</summary>
        public string AssetsDirectory { get; set; }
        /// <summary>Whether log lines also go to the console.</summary>
        public bool EchoLog { get; set; }
        /// <summary>Whether the speed-hack detector compares the game clock with the wall clock.</summary>
        public bool SpeedHackDetection { get; set; }
        /// <summary>True for the headless host: no window, no audio device, frames from <see cref="FrameSeconds"/>.</summary>
        public bool Headless { get; set; } = true;
        /// <summary>The operating-system API level the vibration service reports (amplitude control from 26).</summary>
        public int VibrationApiLevel { get; set; } = Vibration.DefaultApiLevel;
        /// <summary>The user-interface language the device reports ("de_DE", "pt-BR"); null: the operating system's.</summary>
        public string Language { get; set; }
        /// <summary>The news notification campaign this launch came from ("notification_campaign_id"); null: an ordinary launch.</summary>
        public string CampaignId { get; set; }
    }
}
