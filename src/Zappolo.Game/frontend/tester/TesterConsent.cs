/*
 * Steps a tester through the translations of the consent window and arms a reset of the stored
 * consent. The constructor reads the header row of the window's table into two parallel lists, and
 * one index selects from both. ShowPopup opens the window in the selected language, and its answer
 * callback moves the index on. ToggleReset only sets or removes a flag in the preferences; nothing
 * is forgotten at that moment. Summary and Details turn the stored decision, the cached
 * applicability and the window's state into text.
 */
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Vorlo;
using Vorlo.Gdpr;
using Vorlo.Gdpr.Localization;
using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The consent page: the consent window in any language of its table (each answer moves on to the next
    /// column, so every translation can be looked at in turn), and a reset of the decision and the cached
    /// GDPR applicability that takes effect at the next start (now, the services that read them are running).
    /// </summary>
    public sealed class TesterConsent : TesterService
    {
        readonly TesterAction[] buttons;
        /// <summary>
        /// Filled in step with codes: the same index gives a column's full heading here and its
        /// bare code there.
        /// </summary>
        readonly List<string> headers = new List<string>();
        readonly List<string> codes = new List<string>();
        /// <summary>
        /// Index into headers and codes, moved only by Step, which keeps it in range. With an empty
        /// table it stays 0 and points at nothing, so code that indexes the lists checks
        /// codes.Count first.
        /// </summary>
        int column;

        public TesterConsent()
        {
            buttons = new[]
            {
                new TesterAction("← LANGUAGE", PreviousLanguage),
                new TesterAction("LANGUAGE →", NextLanguage),
                new TesterAction("SHOW POPUP", ShowPopup),
                new TesterAction("RESET AT NEXT START", ToggleReset),
            };
            ReadTable();
        }

        public override string title => "CONSENT";
        public override string icon => "tester/icon_consent";
        public override Color colour => new Color(0.74f, 0.64f, 1f);
        public override TesterAction[] actions => buttons;
        public override string help =>
            "SHOW POPUP: the consent window in the language above; the answer counts as the player's, then the next language.\nRESET AT NEXT START: the next start forgets the decision and the cached GDPR applicability (press again: off).";

        /// <summary>The language codes of the table's columns, in order.</summary>
        public IReadOnlyList<string> languages => codes;
        /// <summary>The column the next popup shows (0 = the table's first language).</summary>
        public int languageIndex => column;

        /// <summary>
        /// Needs only the first row. A missing table or one without rows leaves both lists empty,
        /// which Step, ShowPopup and Details each handle.
        /// </summary>
        void ReadTable()
        {
            string csv = Resources.LoadText(ConsentWindowBuilder.TableAsset);
            if (csv == null) return;
            var header = new List<string>();
            using (var reader = new CsvFileReader(new StringReader(csv), EmptyLineBehavior.Ignore))
                if (!reader.ReadRow(header)) return;
            // Starts at 1 because the first column is not offered as a language.
            for (int i = 1; i < header.Count; i++)
            {
                string h = header[i];
                // The code stands between brackets: for "German [de]" open is 7 and close is 10,
                // so Substring(8, 2) gives "de". Without "[" the second search is skipped and
                // close is -1.
                int open = h.IndexOf('['), close = open >= 0 ? h.IndexOf(']', open) : -1;
                // Drops headings with a missing bracket (close is -1) and empty brackets (close is
                // open + 1). Skipped headings take no index, so a list index is not a column
                // number of the table.
                if (close <= open + 1) continue;
                headers.Add(h);
                codes.Add(h.Substring(open + 1, close - open - 1));
            }
        }

        public void PreviousLanguage() => Step(-1);
        public void NextLanguage() => Step(1);

        void Step(int by)
        {
            if (codes.Count == 0) return;
            // Adding the count first keeps the sum from going negative, as % keeps the sign in C#:
            // with 5 languages, back from 0 is (0 - 1 + 5) % 5 = 4.
            column = (column + by + codes.Count) % codes.Count;
        }

        public void ShowPopup()
        {
            if (codes.Count == 0) { TesterBot9000.Say("The consent table has no languages"); return; }
            if (GdprConsentPopupWindow.IsOpen) return;
            // Copied for the callback: the language buttons can move column while the window is
            // open, and the message must name the language that was shown.
            string code = codes[column];
            TesterBot9000.Say("Showing the consent popup in " + headers[column]);
            GdprConsentPopupWindow.ShowAgain(code, allowed =>
            {
                TesterBot9000.Say("Consent answered in " + code + ": tracking " + (allowed ? "allowed" : "not allowed"));
                Step(1);
            });
        }

        public void ToggleReset()
        {
            // Read before the change, so the message below describes the switch: true here means
            // this press turned the reset off.
            bool armed = Preferences.GetInt(TesterBot9000.ResetConsentKey, 0) != 0;
            if (armed) Preferences.DeleteKey(TesterBot9000.ResetConsentKey);
            else Preferences.SetInt(TesterBot9000.ResetConsentKey, 1);
            Preferences.Save();
            TesterBot9000.Say(armed ? "The consent reset is called off" : "At the next start the GDPR decision and the cached applicability are forgotten (the question comes again)");
        }

        /// <summary>
        /// Three states: -1 when nothing is cached, otherwise 1 or 0. HasKey has to be asked first,
        /// since GetInt's default of 1 would pass a missing value off as "applies".
        /// </summary>
        static int Applicability => !Preferences.HasKey(VorloConfig.m_IsGDPRApplicableKey) ? -1 : Preferences.GetInt(VorloConfig.m_IsGDPRApplicableKey, 1) != 0 ? 1 : 0;
        static int Decision => !Preferences.HasKey(VorloConfig.m_GDPRConsentKey) ? -1 : Preferences.GetInt(VorloConfig.m_GDPRConsentKey, 0) != 0 ? 1 : 0;

        public override long StateKey()
        {
            long k = Mix(0, Applicability);
            k = Mix(k, Decision);
            k = Mix(k, VorloGdpr.IsInitialized);
            k = Mix(k, GdprConsentPopupWindow.IsOpen);
            k = Mix(k, Preferences.GetInt(TesterBot9000.ResetConsentKey, 0));
            k = Mix(k, VorloConfig.Instance != null && VorloConfig.Instance.m_UsesVorloGDPR);
            return Mix(k, column);
        }

        static string DecisionText()
        {
            // A configuration with the module off wins over any stored decision. Without a
            // configuration the stored decision is shown.
            if (VorloConfig.Instance != null && !VorloConfig.Instance.m_UsesVorloGDPR) return "not asked (GDPR module off)";
            int d = Decision;
            return d < 0 ? "none yet" : d == 1 ? "tracking allowed" : "tracking not allowed";
        }

        public override string Summary()
        {
            string s = DecisionText();
            if (GdprConsentPopupWindow.IsOpen) s = "popup open · " + s;
            return Preferences.GetInt(TesterBot9000.ResetConsentKey, 0) != 0 ? s + " · reset at next start" : s;
        }

        public override string Details()
        {
            int a = Applicability;
            // A missing value reads as "being asked" until the GDPR service is initialized, and as
            // "unknown" after that.
            string applies = a < 0 ? (VorloGdpr.IsInitialized ? "unknown" : "being asked") : a == 1 ? "applies" : "does not apply";
            string language = codes.Count == 0 ? "no table" : headers[column] + "  (" + (column + 1).ToString(CultureInfo.InvariantCulture)
                + " of " + codes.Count.ToString(CultureInfo.InvariantCulture) + ")";
            return "GDPR: " + applies + "   ·   decision: " + DecisionText() + "   ·   popup: " + (GdprConsentPopupWindow.IsOpen ? "open" : "closed") + "\n"
                + "Next popup's language: " + language + "\n"
                + "At the next start: " + (Preferences.GetInt(TesterBot9000.ResetConsentKey, 0) != 0 ? "decision and applicability forgotten, the question comes again" : "as now");
        }
    }
}
