using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, Headless }

    /// <summary>Process-level queries and requests: quit, open an address, platform, frame rate.</summary>
    public static class Application
    {
        internal const string DefaultProductName = "app";
        static readonly List<string> opened = new List<string>();

        /// <summary>The frame rate the window aims for (the desktop caps its loop to it; -1: uncapped).</summary>
        public static int targetFrameRate { get; set; } = 60;
        public static RuntimePlatform platform { get; internal set; } = RuntimePlatform.Headless;
        public static bool isMobilePlatform => platform == RuntimePlatform.Android;
        public static bool isFocused { get; internal set; } = true;
        public static string version { get; internal set; } = "1.0.0";
        /// <summary>The application's name as the game registers it (the log file and web requests carry it).</summary>
        public static string productName { get; internal set; } = DefaultProductName;
        /// <summary>The application's store identifier as the game registers it; empty until then.</summary>
        public static string identifier { get; internal set; } = "";
        /// <summary>The folder that holds the player's data (preferences, caches, logs).</summary>
        public static string persistentDataPath => Engine.current?.options.DataDirectory;
        /// <summary>Whether the player has asked to quit (the host stops after this frame).</summary>
        public static bool isQuitting => Engine.current != null && Engine.current.quitRequested;

        /// <summary>Addresses handed to the browser in this process (tests read them).</summary>
        public static IReadOnlyList<string> openedUrls => opened;

        /// <summary>Asks the host to stop after this frame; components get their quit call first.</summary>
        public static void Quit() { Engine.current?.RequestQuit(); }

        /// <summary>
        /// Opens an address in the browser or store. Only http, https and market addresses are accepted,
        /// and the address is handed over as one argument, never through a shell.
        /// </summary>
        public static bool OpenURL(string url)
        {
            if (!IsOpenable(url))
            {
                Log.Error("Refused to open address: " + (url ?? "(null)"));
                return false;
            }
            opened.Add(url);
            Engine e = Engine.current;
            if (e?.openUrlHandler != null)
            {
                try { return e.openUrlHandler(url); }
                catch (Exception ex) { Log.Error("Could not open " + url + ": " + ex.Message); return false; }
            }
            Log.Info("Open address: " + url);
            return true;
        }

        /// <summary>True for a well-formed absolute http, https or market address without control characters.</summary>
        public static bool IsOpenable(string url)
        {
            if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
            foreach (char ch in url) if (char.IsControl(ch) || ch == ' ') return false;
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri u)) return false;
            string s = u.Scheme.ToLowerInvariant();
            if (s == "http" || s == "https") return !string.IsNullOrEmpty(u.Host);
            return s == "market";
        }

        [ResetStatics]
        internal static void Reset()
        {
            opened.Clear();
            targetFrameRate = 60;
            isFocused = true;
            productName = DefaultProductName;
            identifier = "";
        }
    }
}
