using System;
using System.Collections.Generic;
using System.IO;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo.Gdpr.Localization
{
    /// <summary>
    /// The consent window's translation table: a CSV text whose first row names the languages (each
    /// header holds its code in square brackets, "German [de]", "Portuguese (Brazil) [pt-BR]") and
    /// whose other rows hold an id and its text in every language. The device's language picks the
    /// column: the exact code, else the language without its region, else the first language.
    /// </summary>
    public class LocalizationSettings : Behaviour
    {
        public const string Tag = "[GdprLocalization]";
        /// <summary>The first language column, used when the device's language is not in the table.</summary>
        public const int FallbackColumn = 1;

        /// <summary>The table's text.</summary>
        public string LocalizationCsv;
        public FontOverride[] FontOverrides = Array.Empty<FontOverride>();
        /// <summary>The language code last set, as it was given.</summary>
        public string CurrentLanguageCode;
        /// <summary>The header of the column chosen for it.</summary>
        public string CurrentTranslatedLanguage;
        public List<string> csvHeaders = new List<string>(50);
        public List<List<string>> csvRows = new List<List<string>>(50);
        public Dictionary<string, string> currentTranslations = new Dictionary<string, string>();

        protected override void Awake() => ReadCsv();

        /// <summary>Reads the table: the header row, then every further non-empty line.</summary>
        public void ReadCsv()
        {
            // Fresh lists: a window copied from its template must not fill the template's.
            csvHeaders = new List<string>(50);
            csvRows = new List<List<string>>(50);
            currentTranslations = new Dictionary<string, string>();
            if (LocalizationCsv == null)
            {
                Log.Error(Tag + " No translations file; the consent window's texts stay empty");
                return;
            }
            using (var reader = new CsvFileReader(new StringReader(LocalizationCsv), EmptyLineBehavior.Ignore))
            {
                if (reader.ReadRow(csvHeaders)) reader.ReadAll(csvRows);
            }
        }

        /// <summary>Chooses the column for a language code (none or empty: the device's language) and gathers its texts.</summary>
        public void SetLanguage(string languageCode)
        {
            if (string.IsNullOrEmpty(languageCode)) languageCode = LocalePlugin.Current.GetLanguageIdentifier();
            CurrentLanguageCode = languageCode;
            currentTranslations.Clear();
            int column = FindIndexOfClosestLanguageMatch(CurrentLanguageCode);
            CurrentTranslatedLanguage = column < csvHeaders.Count ? csvHeaders[column] : null;
            foreach (List<string> row in csvRows)
            {
                if (row.Count == 0 || string.IsNullOrEmpty(row[0])) continue;
                // A row shorter than the header has no text in this language; asking for it logs.
                if (column >= row.Count) continue;
                if (currentTranslations.ContainsKey(row[0]))
                {
                    Log.Warning(Tag + " Id (" + row[0] + ") appears more than once; the first is used");
                    continue;
                }
                currentTranslations.Add(row[0], row[column]);
            }
        }

        /// <summary>The column whose header holds [code] ("_" read as "-"), else [language] without the region, else the first language.</summary>
        public int FindIndexOfClosestLanguageMatch(string code)
        {
            code = (code ?? "").Replace('_', '-');
            int found = FindHeader(code);
            if (found >= 0) return found;
            if (code.Contains('-'))
            {
                string[] parts = code.Split('-');
                if (parts.Length > 1)
                {
                    found = FindHeader(string.Join("-", parts, 0, parts.Length - 1));
                    if (found >= 0) return found;
                }
            }
            Log.Info(Tag + " Locale header [" + code + "] not found in translations file. Fallback to first language.");
            return FallbackColumn;
        }

        int FindHeader(string code)
        {
            string bracketed = "[" + code + "]";
            for (int i = 0; i < csvHeaders.Count; i++)
                if (csvHeaders[i] != null && csvHeaders[i].Contains(bracketed, StringComparison.Ordinal)) return i;
            return -1;
        }

        /// <summary>The text of an id in the chosen language; null, with an error, when there is none.</summary>
        public string Get(string id)
        {
            if (id != null && currentTranslations.TryGetValue(id, out string text)) return text;
            Log.Error(Tag + " Failed to get translations for id (" + id + "), CurrentLocale (" + CurrentLanguageCode + ")");
            return null;
        }

        /// <summary>The first override whose list names the current language code exactly, or null.</summary>
        public FontOverride GetFontOverride()
        {
            if (FontOverrides == null) return null;
            foreach (FontOverride o in FontOverrides)
                if (o != null && o.Covers(CurrentLanguageCode)) return o;
            return null;
        }

        /// <summary>Shows an id's text on a label, in the override font when the language has one.</summary>
        public void SetLabel(Text label, string id)
        {
            if (!label) return;
            label.text = Get(id);
            FontOverride o = GetFontOverride();
            if (o != null) label.font = o.Font;
        }
    }
}
