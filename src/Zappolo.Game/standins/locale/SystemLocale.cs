using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The desktop's locale: the host's language when one is given (the desktop's --language, a test),
    /// else the first of LC_ALL, LC_MESSAGES and LANG that is set, as the C library reads them. "C" and
    /// "POSIX" are English; the encoding and modifier ("de_DE.UTF-8@euro") are dropped.
    /// </summary>
    public sealed class SystemLocale : ILocalePlugin
    {
        public const string English = "en";
        static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

        readonly Func<string, string> environment = Environment.GetEnvironmentVariable;

        public string GetLanguageIdentifier()
        {
            string given = Engine.current?.options.Language;
            if (!string.IsNullOrWhiteSpace(given)) return Normalize(given);
            return FromEnvironment(environment);
        }

        /// <summary>The language the first set locale variable names; English when none is set.</summary>
        public static string FromEnvironment(Func<string, string> environment)
        {
            foreach (string name in Variables)
            {
                string v = environment(name);
                if (!string.IsNullOrEmpty(v)) return Normalize(v);
            }
            return English;
        }

        /// <summary>The language and region of a locale name, without encoding or modifier; English for "C" and "POSIX".</summary>
        public static string Normalize(string locale)
        {
            string s = (locale ?? "").Trim();
            int cut = s.IndexOfAny(new[] { '.', '@' });
            if (cut >= 0) s = s.Substring(0, cut);
            if (s.Length == 0 || s == "C" || s == "POSIX") return English;
            return s;
        }
    }
}
