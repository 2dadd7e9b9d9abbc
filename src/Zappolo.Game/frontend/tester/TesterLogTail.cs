using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Collects the engine's log lines of the services' tags. Lines may be logged on any thread (saves, web
    /// requests, the analytics writer), so they wait in a locked list until the frame thread takes them.
    /// </summary>
    public sealed class TesterLogTail
    {
        /// <summary>The beginnings of the lines the tester shows: the services' tags, their stand-ins', its own.</summary>
        public static readonly string[] Prefixes =
        {
            "[VorloAds]", "[HouseAds]", "[VorloAnalytics]", "[DrellAnalytics]", "[VorloStore]", "[VorleStore]", "[VorloPurchaseManager]",
            "[LocalStore]", "BuyProductID:", "RestorePurchases FAIL", "[VorloNews]", "[News]", "[VorloGDPR]", "[GdprLocalization]",
            "[VorloConfig]", "[VorloSingleton", "[VorloSocial]", "[ArcadeHall]", "[Online]", "[Tester]",
        };

        public struct Line
        {
            public LogSeverity severity;
            public string message;
        }

        readonly object gate = new object();
        readonly List<Line> pending = new List<Line>(64);
        readonly Action<LogSeverity, string> listener;
        bool listening;

        public TesterLogTail() => listener = OnLine;

        public static bool IsServiceLine(string message)
        {
            if (string.IsNullOrEmpty(message)) return false;
            foreach (string p in Prefixes) if (message.StartsWith(p, StringComparison.Ordinal)) return true;
            return false;
        }

        /// <summary>Starts listening, with the service lines already in memory (the start-up's) first.</summary>
        public void Start(int backlog)
        {
            if (listening) return;
            var earlier = new List<string>(backlog);
            lock (gate)
            {
                Log.lineLogged += listener;
                listening = true;
                Log.CopyLatest(earlier, backlog);
                // Lines logged between subscribing and copying would come twice: the copy is the older part.
                var copy = new List<Line>(pending);
                pending.Clear();
                foreach (string text in earlier) Add(Parse(text));
                foreach (Line l in copy) if (!earlier.Contains(Prefix(l))) pending.Add(l);
            }
        }

        public void Stop()
        {
            if (!listening) return;
            Log.lineLogged -= listener;
            listening = false;
        }

        /// <summary>Moves the lines that came since the last call into <paramref name="into"/>, oldest first.</summary>
        public void Take(List<Line> into)
        {
            lock (gate)
            {
                into.AddRange(pending);
                pending.Clear();
            }
        }

        void OnLine(LogSeverity severity, string message)
        {
            if (!IsServiceLine(message)) return;
            lock (gate) pending.Add(new Line { severity = severity, message = message });
        }

        void Add(Line l)
        {
            if (l.message != null && IsServiceLine(l.message)) pending.Add(l);
        }

        static string Prefix(Line l) => (l.severity == LogSeverity.Warning ? "Warning: " : l.severity == LogSeverity.Error ? "Error: " : "Info: ") + l.message;

        static Line Parse(string text)
        {
            if (text.StartsWith("Warning: ", StringComparison.Ordinal)) return new Line { severity = LogSeverity.Warning, message = text.Substring(9) };
            if (text.StartsWith("Error: ", StringComparison.Ordinal)) return new Line { severity = LogSeverity.Error, message = text.Substring(7) };
            if (text.StartsWith("Info: ", StringComparison.Ordinal)) return new Line { severity = LogSeverity.Info, message = text.Substring(6) };
            return new Line { severity = LogSeverity.Info, message = text };
        }
    }
}
