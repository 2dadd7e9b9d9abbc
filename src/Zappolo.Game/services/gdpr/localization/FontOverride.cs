using System;

namespace Vorlo.Gdpr.Localization
{
    /// <summary>The font for labels in the given languages, for scripts the default font lacks.</summary>
    [Serializable]
    public class FontOverride
    {
        /// <summary>One or more language codes, separated by commas; spaces are ignored ("ja, ko").</summary>
        public string LanguageCode;
        /// <summary>The font to use for those languages.</summary>
        public string Font;

        /// <summary>Whether the list names this code exactly.</summary>
        public bool Covers(string code)
        {
            if (string.IsNullOrEmpty(LanguageCode) || code == null) return false;
            foreach (string c in LanguageCode.Replace(" ", "").Split(','))
                if (c == code) return true;
            return false;
        }
    }
}
