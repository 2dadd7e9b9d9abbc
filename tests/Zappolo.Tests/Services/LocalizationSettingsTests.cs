/*
 * Checks how LocalizationSettings picks a column of a CSV table for a language code, reads texts
 * from it and chooses a font. Most tests boot a headless host, build a small table through Table
 * and inspect the results and the host's log. The last test needs no host: it reads the CSV under
 * the assets directory and checks that its languages and texts are complete.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Vorlo.Gdpr.Localization;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Platform;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class LocalizationSettingsTests
    {
        /// <summary>
        /// The ids that must have a row in the shipped table, with a text in each language column.
        /// </summary>
        static readonly string[] Ids =
        {
            "gdpr_title", "gdpr_message", "gdpr_age_consent_message", "gdpr_privacy_button", "gdpr_allow_button", "gdpr_dontallow_button",
        };

        /// <summary>
        /// The object stays inactive until both fields are set, so whatever the component does on
        /// activation already finds its table and overrides.
        /// </summary>
        static LocalizationSettings Table(string csv, params FontOverride[] overrides)
        {
            var go = new GameObject("Table");
            go.SetActive(false);
            var t = go.AddComponent<LocalizationSettings>();
            t.LocalizationCsv = csv;
            t.FontOverrides = overrides;
            go.SetActive(true);
            return t;
        }

        /// <summary>
        /// The two tables differ in the second language's header, [pt] against [pt-BR]. Columns
        /// count from the id at 0, so English is 1 and Portuguese is 2.
        /// </summary>
        const string Portuguese = "id,English [en],Português [pt]\ngdpr_title,Privacy,Privacidade\n";
        const string Brazilian = "id,English [en],Português do Brasil [pt-BR]\ngdpr_title,Privacy,Privacidade\n";

        /// <summary>
        /// With [pt], pt_BR finds no exact header and is cut to pt, giving column 2. With [pt-BR],
        /// plain pt does not match the longer code, and PT-br fails because case counts, so both
        /// give column 1 and log the fallback.
        /// </summary>
        [Theory]
        [InlineData(Portuguese, "pt_BR", 2, false)]
        [InlineData(Portuguese, "pt-BR", 2, false)]
        [InlineData(Portuguese, "pt", 2, false)]
        [InlineData(Brazilian, "pt_BR", 2, false)]
        [InlineData(Brazilian, "pt", 1, true)]
        [InlineData(Brazilian, "PT-br", 1, true)]
        [InlineData(Portuguese, "sr_Latn_RS", 1, true)]
        public void The_column_is_the_exact_code_else_the_language_else_the_first(string csv, string code, int column, bool fallback)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ServicesTestHost.Boot(dir.path);
            LocalizationSettings t = Table(csv);
            // Only lines logged after this point are searched, so nothing from booting can count
            // as the fallback message. The message shows the code with dashes: sr_Latn_RS appears
            // as sr-Latn-RS.
            int before = host.Log.Count;
            Assert.Equal(column, t.FindIndexOfClosestLanguageMatch(code));
            string line = "[GdprLocalization] Locale header [" + code.Replace('_', '-') + "] not found in translations file. Fallback to first language.";
            Assert.Equal(fallback, host.Log.Skip(before).Any(l => l.EndsWith(line, StringComparison.Ordinal)));
        }

        [Fact]
        public void Setting_a_language_fills_its_texts_and_a_missing_id_logs_and_gives_none()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ServicesTestHost.Boot(dir.path);
            // The blank line and the row with an empty id must both be skipped, which leaves
            // gdpr_title as the single translation. The code asked for, de_AT, is kept as the
            // current one although the texts come from the [de] column.
            LocalizationSettings t = Table("id,English [en],Deutsch [de]\n\ngdpr_title,Privacy,Datenschutz\n,orphan,Waise\n");
            t.SetLanguage("de_AT");
            Assert.Equal("de_AT", t.CurrentLanguageCode);
            Assert.Equal("Deutsch [de]", t.CurrentTranslatedLanguage);
            Assert.Equal("Datenschutz", t.Get("gdpr_title"));
            Assert.Single(t.currentTranslations);

            var label = new GameObject("Label").AddComponent<Text>();
            // A starting text shows that a missing id overwrites the label with an empty string
            // instead of leaving it as it was.
            label.text = "before";
            t.SetLabel(label, "gdpr_message");
            Assert.Equal("", label.text);
            Assert.Contains(ServicesTestHost.Errors(host), l => l.EndsWith("[GdprLocalization] Failed to get translations for id (gdpr_message), CurrentLocale (de_AT)", StringComparison.Ordinal));
        }

        [Fact]
        public void No_code_means_the_devices_language()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ServicesTestHost.Boot(dir.path, o => o.Language = "de_DE.UTF-8");
            LocalizationSettings t = Table("id,English [en],Deutsch [de]\ngdpr_title,Privacy,Datenschutz\n");
            // Null takes the language given to the host at boot, and the encoding suffix is
            // dropped: de_DE.UTF-8 becomes de_DE, which then finds the [de] column.
            t.SetLanguage(null);
            Assert.Equal("de_DE", t.CurrentLanguageCode);
            Assert.Equal("Datenschutz", t.Get("gdpr_title"));
        }

        [Theory]
        [InlineData("ko", "cjk")]
        [InlineData("ja", "cjk")]
        [InlineData("ko_KR", null)]
        [InlineData("el", null)]
        public void A_font_override_is_for_the_codes_its_list_names_exactly(string code, string font)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ServicesTestHost.Boot(dir.path);
            // The override follows the requested code, not the column found: ja has no column here
            // yet gets cjk, while ko_KR gets no font because the list names only ko. The list "ja,
            // ko" is split at the comma and the space ignored. The zh entry comes first to show
            // that the list is searched.
            LocalizationSettings t = Table("id,English [en],한국어 [ko]\ngdpr_title,Privacy,개인정보\n",
                new FontOverride { LanguageCode = "zh", Font = "han" }, new FontOverride { LanguageCode = "ja, ko", Font = "cjk" });
            t.SetLanguage(code);
            Assert.Equal(font, t.GetFontOverride()?.Font);
            var label = new GameObject("Label").AddComponent<Text>();
            t.SetLabel(label, "gdpr_title");
            Assert.Equal(font, label.font);
        }

        [Fact]
        public void The_shipped_table_speaks_every_language_where_the_rules_apply_with_all_six_texts()
        {
            string path = Path.Combine(AssetsDirectory(), "text", "gdpr_localization.csv");
            List<List<string>> grid = CsvFileReader.ReadAll(path, System.Text.Encoding.UTF8);
            // Blank lines read as rows without cells, and would break the r[0] lookup below.
            grid.RemoveAll(r => r.Count == 0);
            List<string> headers = grid[0];
            Assert.Contains("[en]", headers[1]);
            string[] codes = { "bg", "hr", "cs", "da", "nl", "en", "et", "fi", "fr", "de", "el", "hu", "ga", "it", "lv", "lt", "mt", "pl", "pt", "ro", "sk", "sl", "es", "sv", "is", "nb", "no" };
            foreach (string c in codes) Assert.Contains(headers, h => h.Contains("[" + c + "]"));

            // ToDictionary throws on a repeated key, so a duplicate id in the table fails the test
            // too.
            var rows = grid.Skip(1).ToDictionary(r => r[0]);
            foreach (string id in Ids)
            {
                Assert.True(rows.ContainsKey(id), id);
                // Equal cell counts catch a missing or extra comma, and keep the index in the loop
                // below within the row.
                Assert.Equal(headers.Count, rows[id].Count);
                for (int col = 1; col < headers.Count; col++)
                    Assert.False(string.IsNullOrWhiteSpace(rows[id][col]), id + " is empty in " + headers[col]);
            }
        }

        /// <summary>
        /// Climbs from the test binaries' directory until a parent holds assets/text, so the test
        /// does not depend on the working directory or the build's output depth. GetDirectoryName
        /// gives null above the root, which ends the loop in the exception.
        /// </summary>
        static string AssetsDirectory()
        {
            for (string d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
                if (Directory.Exists(Path.Combine(d, "assets", "text"))) return Path.Combine(d, "assets");
            throw new DirectoryNotFoundException("assets");
        }
    }
}
