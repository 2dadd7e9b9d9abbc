using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The question CLEAR DATA asks, on a canvas above the settings screen: the cream board with what
    /// goes (the preferences and every high score), CANCEL and DELETE. It drops in and flies away like
    /// the other boards; CANCEL is picked when it opens, Left and Right move between the two.
    /// </summary>
    public static class ClearDataBuilder
    {
        /// <summary>Above the settings screen (30), below the wipe.</summary>
        public const int CanvasOrder = 40;
        public const string PanelName = "Clear Data Panel";
        public const string CancelName = "Clear Data Cancel";
        public const string DeleteName = "Clear Data Delete";
        public const string Question = "CLEAR ALL DATA?";
        public const string WhatGoes = "This deletes your preferences (volumes, haptics, timing and comfort, tutorial seen) and all your high scores. It cannot be undone.";

        const float OffTopY = 600f;
        const float BackdropAlpha = 0.5f;
        const float ShowSeconds = 0.3f;
        const float HideSeconds = 0.2f;
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        static readonly Vector2 ChoiceSize = new Vector2(224, 80);

        /// <summary>The prompt, hidden, over the given settings screen; its opener is that screen's CLEAR DATA.</summary>
        public static ClearDataPrompt Build(SettingsManager settings, Selectable opener)
        {
            RectTransform board = OverlayKit.Panel("Clear Data Canvas", CanvasOrder, PanelName, "ui/panel", new Vector2(600, 400), OffTopY, out RectTransform panel);

            RectTransform head = SceneKit.Rect("Clear Data Title", board, Middle, new Vector2(0, 128), new Vector2(520, 64));
            SceneKit.Label(head, Question, 44, Palette.tomato).wrap = false;
            RectTransform body = SceneKit.Rect("Clear Data Text", board, Middle, new Vector2(0, 28), new Vector2(500, 120));
            SceneKit.Label(body, WhatGoes, 25, Palette.ink);

            // CANCEL on the left, first in drawing order as well as picked on opening.
            MenuButton cancel = Choice(board, CancelName, new Vector2(-124, -100), Palette.teal, null, "CANCEL");
            MenuButton delete = Choice(board, DeleteName, new Vector2(124, -100), Palette.tomato, "ui/icon_clear", "DELETE");

            ClearDataPrompt prompt = panel.gameObject.AddComponent<ClearDataPrompt>();
            prompt.settings = settings;
            prompt.opener = opener;
            prompt.cancelButton = cancel.btn;
            prompt.data = panel.gameObject.AddComponent<clearData>();
            prompt.controls = new Selectable[] { cancel.btn, delete.btn };
            cancel.btn.onClick.AddListener(prompt.Hide);
            delete.btn.onClick.AddListener(prompt.Confirm);
            prompt.a = OverlayKit.DropIn(panel.gameObject, "Clear Data", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            return prompt;
        }

        static MenuButton Choice(RectTransform board, string name, Vector2 at, Color tint, string icon, string caption)
        {
            MenuButton card = MenuCards.Build(name, board, Middle, at, ChoiceSize, tint, icon, caption, 32f);
            card.btn = card.GetComponent<Button>();
            card.btn.onClick.AddListener(SceneKit.ButtonSound(name + " Button Sound").Play);
            card.btn.onClick.AddListener(card.gameObject.AddComponent<ButtonVibrate>().vibrate);
            return card;
        }
    }
}
