using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The rate prompt on the score screen: the cream board with a joke title, five stars, a line of
    /// text and three cards — RATE (opens the store page and asks no more), LATER and NEVER (asks no
    /// more). It drops in and flies away like the other boards; RATE is picked for the keyboard and
    /// gamepad, Left and Right move along the cards. The prompt's component sits on the active canvas so
    /// it decides when the screen starts; the panel it shows stays hidden until then.
    /// </summary>
    public static class RateGameBuilder
    {
        /// <summary>Above the score screen, below the wipe.</summary>
        public const int CanvasOrder = 40;
        public const string PanelName = "Rate Panel";
        public const string RateName = "Rate Rate";
        public const string LaterName = "Rate Later";
        public const string NeverName = "Rate Never";
        public const string Plea = "Management requires you to rate your shift in the store. Five stars keeps the lasers pointed at the pizzas.";

        const float OffTopY = 600f;
        const float BackdropAlpha = 0.55f;
        const float ShowSeconds = 0.3f;
        const float HideSeconds = 0.2f;
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        static readonly Vector2 ChoiceSize = new Vector2(188, 80);

        /// <summary>The prompt, hidden; the given controls of the score screen rest while it is up.</summary>
        public static RateGamePopup Build(params Selectable[] covered)
        {
            RectTransform board = OverlayKit.Panel("Rate Canvas", CanvasOrder, PanelName, "ui/panel", new Vector2(680, 470), OffTopY, out RectTransform panel);

            RectTransform head = SceneKit.Rect("Rate Title", board, Middle, new Vector2(0, 156), new Vector2(580, 96));
            Text header = SceneKit.Label(head, RateGamePopup.headers[0], 38, Palette.tomato);
            for (int i = 0; i < 5; i++)
            {
                RectTransform star = SceneKit.Rect("Rate Star " + (i + 1), board, Middle, new Vector2(-120 + 60 * i, 86), new Vector2(52, 52));
                SceneKit.Image(star, "ui/icon_star", Color.white).raycastTarget = false;
            }
            RectTransform body = SceneKit.Rect("Rate Text", board, Middle, new Vector2(0, 6), new Vector2(560, 90));
            SceneKit.Label(body, Plea, 24, Palette.ink);

            MenuButton rate = Choice(board, RateName, new Vector2(-200, -110), Palette.cheese, "ui/icon_star", "RATE");
            MenuButton later = Choice(board, LaterName, new Vector2(0, -110), Palette.teal, null, "LATER");
            MenuButton never = Choice(board, NeverName, new Vector2(200, -110), Palette.tomato, null, "NEVER");
            Row(rate.btn, later.btn, never.btn);

            RateGamePopup popup = panel.parent.gameObject.AddComponent<RateGamePopup>();
            popup.panel = panel.gameObject;
            popup.header = header;
            popup.rateButton = rate.btn;
            popup.covered = covered;
            popup.controls = new Selectable[] { rate.btn, later.btn, never.btn };
            rate.btn.onClick.AddListener(popup.Review);
            rate.btn.onClick.AddListener(popup.disableRate);
            rate.btn.onClick.AddListener(popup.Hide);
            later.btn.onClick.AddListener(popup.Hide);
            never.btn.onClick.AddListener(popup.disableRate);
            never.btn.onClick.AddListener(popup.Hide);
            popup.a = OverlayKit.DropIn(panel.gameObject, "Rate", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            panel.gameObject.AddComponent<RateGameEventReceiver>().rgp = popup;
            return popup;
        }

        // The cards only lead to one another, so the keys never wander to the screen underneath.
        static void Row(params Selectable[] row)
        {
            for (int i = 0; i < row.Length; i++)
            {
                row[i].navigateLeft = row[i > 0 ? i - 1 : i];
                row[i].navigateRight = row[i < row.Length - 1 ? i + 1 : i];
                row[i].navigateUp = row[i];
                row[i].navigateDown = row[i];
            }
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
