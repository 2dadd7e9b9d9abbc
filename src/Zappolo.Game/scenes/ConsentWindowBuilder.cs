using System;
using System.Numerics;
using Vorlo.Gdpr.Localization;
using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The consent window's template, registered under "GdprConsentPopupWindow" so the consent service
    /// finds it by name from any scene: its own canvas above everything (the wipe too), a dark backdrop
    /// that takes every pointer, and the cream board with the title, the message, the privacy page's
    /// address, the age note, ALLOW and DON'T ALLOW side by side at the same size and colour (neither is
    /// the easier one), and the privacy policy below them. The texts come from the translation table.
    /// </summary>
    public static class ConsentWindowBuilder
    {
        /// <summary>Above every other canvas, the wipe included.</summary>
        public const int CanvasOrder = int.MaxValue;
        public const string TableAsset = "text/gdpr_localization.csv";
        public const string PrivacyName = "Consent Privacy";
        public const string AllowName = "Consent Allow";
        public const string DontAllowName = "Consent Dont Allow";

        const float OffTopY = 640f;
        const float BackdropAlpha = 0.78f;
        const float ShowSeconds = 0.32f;
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        static readonly Vector2 BoardSize = new Vector2(900, 620);
        static readonly Vector2 ChoiceSize = new Vector2(340, 88);
        static readonly Vector2 PrivacySize = new Vector2(470, 72);
        const float ChoiceCaption = 30f, PrivacyCaption = 26f, SmallestCaption = 14f;

        public static void Register() => Resources.RegisterTemplate(GdprConsentPopupWindow.TemplateName, Build);

        public static GameObject Build()
        {
            GameObject root = GameObject.Template(GdprConsentPopupWindow.TemplateName);
            root.AddComponent<RectTransform>();
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = CanvasOrder;

            RectTransform backdrop = SceneKit.Fill(OverlayKit.BackdropName, root.transform);
            SceneKit.Image(backdrop, null, new Color(Palette.night.r, Palette.night.g, Palette.night.b, 0f));
            RectTransform board = SceneKit.Rect(OverlayKit.BoardName, root.transform, Middle, new Vector2(0, OffTopY), BoardSize);
            SceneKit.Image(board, "ui/panel", Color.white);

            var table = root.AddComponent<LocalizationSettings>();
            table.LocalizationCsv = Resources.LoadText(TableAsset);

            var w = root.AddComponent<GdprConsentPopupWindow>();
            w.Localization = table;
            w.canvas = canvas;
            w.TitleLabel = Label(board, "Consent Title", new Vector2(0, 232), new Vector2(800, 70), 46, Palette.tomato, false);
            w.Message1Label = Label(board, "Consent Message", new Vector2(0, 128), new Vector2(800, 136), 26, Palette.ink, true);
            // The page the privacy button opens, written out: the same in every language.
            w.Message2Label = Label(board, "Consent Address", new Vector2(0, 40), new Vector2(800, 34), 22, Palette.teal, false);
            w.Message2Label.text = PrivacyPolicyLink.Display;
            w.AgeLabel = Label(board, "Consent Age", new Vector2(0, -16), new Vector2(800, 62), 22, new Color(0.36f, 0.28f, 0.24f), true);

            // DON'T ALLOW first in drawing order: the keys' first pick is the choice that shares nothing.
            w.NoButton = Choice(board, DontAllowName, new Vector2(-188, -118), ChoiceSize, Palette.teal, ChoiceCaption, out w.NoButtonLabel);
            w.YesButton = Choice(board, AllowName, new Vector2(188, -118), ChoiceSize, Palette.teal, ChoiceCaption, out w.YesButtonLabel);
            w.PrivacyButton = Choice(board, PrivacyName, new Vector2(0, -226), PrivacySize, Palette.cheese, PrivacyCaption, out w.PrivacyButtonLabel);
            w.fitCaption = FitCaption;
            // Across the pair and down to the policy, as they stand; the nearest-first walk would take
            // the policy for the pair's neighbour.
            w.NoButton.navigateRight = w.YesButton;
            w.YesButton.navigateLeft = w.NoButton;
            w.NoButton.navigateDown = w.PrivacyButton;
            w.YesButton.navigateDown = w.PrivacyButton;

            root.AddComponent<ConsentWindowFeel>().buttons = new[] { w.NoButton, w.YesButton, w.PrivacyButton };
            w.animator = DropIn(root);
            return root;
        }

        static Text Label(RectTransform board, string name, Vector2 at, Vector2 size, float fontSize, Color color, bool wrap)
        {
            Text t = SceneKit.Label(SceneKit.Rect(name, board, Middle, at, size), "", fontSize, color);
            t.wrap = wrap;
            return t;
        }

        static Button Choice(RectTransform board, string name, Vector2 at, Vector2 size, Color tint, float caption, out Text label)
        {
            MenuButton card = MenuCards.Build(name, board, Middle, at, size, tint, null, "", caption);
            card.btn = card.GetComponent<Button>();
            label = card.GetComponentInChildren<Text>(true);
            return card.btn;
        }

        /// <summary>A caption too wide for its card at its size is made smaller, down to a floor.</summary>
        static void FitCaption(Text label)
        {
            if (!label || label.text.Length == 0) return;
            RectTransform rt = label.rectTransform;
            float room = rt != null ? rt.sizeDelta.X : 0f;
            TextMeasurer measure = TextMeasure.Resolve();
            if (room <= 0 || measure == null) return;
            float size = label.fontSize;
            while (size > SmallestCaption && measure(label.text.AsSpan(), size).X > room) size -= 1f;
            label.fontSize = size;
        }

        /// <summary>The board drops in over the darkening backdrop, on real time; there is no way out but a choice.</summary>
        static Animator DropIn(GameObject root)
        {
            Animator a = OverlayKit.DropIn(root, "Consent", OffTopY, BackdropAlpha, ShowSeconds, ShowSeconds);
            return a;
        }
    }
}
