using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The second-chance offer of the play scene, on a canvas above the SHIFT OVER board: the orange
    /// time-clock board with the run's score, the accept card (a video, or free for ad-free players) and the
    /// decline card, worded by <see cref="ReviveRandomText"/>. It drops in and flies away like the other
    /// boards, on real time; the keyboard and gamepad start on the accept card, Up and Down move between them.
    /// Also the interstitial preloader, which belongs with the run that may end in one.
    /// </summary>
    public static class ReviveBuilder
    {
        /// <summary>Above the SHIFT OVER board (15), below the pause panel (20) and the wipe.</summary>
        public const int CanvasOrder = 18;
        public const string ManagerName = "Revive Offer";
        public const string PanelName = "Revive Panel";
        public const string VideoName = "Revive Video";
        public const string PremiumName = "Revive Premium";
        public const string DeclineName = "Revive Decline";
        public const string Title = "CLOCK BACK IN?";
        public const string ScoreCaption = "YOUR SCORE";

        const float OffTopY = 660f;
        const float BackdropAlpha = 0.55f;
        const float ShowSeconds = 0.34f;
        const float HideSeconds = 0.24f;
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        static readonly Vector2 AcceptSize = new Vector2(520, 104);
        static readonly Vector2 DeclineSize = new Vector2(440, 76);
        static readonly Vector2 AcceptAt = new Vector2(0, -62);
        static readonly Vector2 DeclineAt = new Vector2(0, -176);

        public static ReviveManager Build(Transform parent)
        {
            ReviveManager rm = new GameObject(ManagerName, parent).AddComponent<ReviveManager>();
            RectTransform board = OverlayKit.Panel("Revive Canvas", CanvasOrder, PanelName, "revive/revive_panel", new Vector2(640, 560), OffTopY, out RectTransform panel);

            // The top screen, between the time card on its left and the clock on its right.
            RectTransform title = SceneKit.Rect("Title", board, Middle, new Vector2(-4, 200), new Vector2(290, 64));
            SceneKit.Label(title, Title, 33, Palette.cheese).wrap = false;
            SceneKit.Label(SceneKit.Rect("Score Caption", board, Middle, new Vector2(0, 108), new Vector2(300, 26)), ScoreCaption, 22, Palette.crust).wrap = false;
            Text score = SceneKit.Label(SceneKit.Rect("Score", board, Middle, new Vector2(0, 72), new Vector2(400, 52)), "0", 50, Palette.tomato);
            // A number from the start: the offer writes the run's score as digits.
            score.SetNumber(0);
            score.wrap = false;
            Text hint = SceneKit.Label(SceneKit.Rect("Hint", board, Middle, new Vector2(0, 26), new Vector2(540, 30)), ReviveManager.VideoHint, 22, Palette.ink);
            hint.wrap = false;

            // Sized for the longest words; the pick replaces them when the panel first opens.
            MenuButton video = Card(board, VideoName, AcceptAt, AcceptSize, Palette.cheese, "revive/icon_video", Longest(ReviveRandomText.positiveMessages), 34f);
            MenuButton premium = Card(board, PremiumName, AcceptAt, AcceptSize, Palette.cheese, "revive/icon_premium", Longest(ReviveRandomText.positiveMessages), 34f);
            MenuButton decline = Card(board, DeclineName, DeclineAt, DeclineSize, Palette.tomato, null, Longest(ReviveRandomText.negativeMessages), 28f);
            premium.gameObject.SetActive(false);

            video.btn.onClick.AddListener(rm.Revive);
            premium.btn.onClick.AddListener(rm.Hide);
            decline.btn.onClick.AddListener(rm.declineRevive);
            AdButtonLoadedHandler loaded = video.gameObject.AddComponent<AdButtonLoadedHandler>();
            loaded.b = video.btn;
            loaded.rm = rm;

            ReviveRandomText words = panel.gameObject.AddComponent<ReviveRandomText>();
            ReviveRandomText.MakeGenerator();
            words.positiveAdButton = Caption(video, VideoName);
            words.positivePremiumButton = Caption(premium, PremiumName);
            words.negativeButton = Caption(decline, DeclineName);
            panel.gameObject.AddComponent<ReviveUIEventHandler>().rm = rm;

            rm.panel = panel.gameObject;
            rm.adsReviveButton = video.gameObject;
            rm.premiumReviveButton = premium.gameObject;
            rm.declineButton = decline.btn;
            rm.scoreText = score;
            rm.hintText = hint;
            rm.controls = new Selectable[] { video.btn, premium.btn, decline.btn };
            rm.a = OverlayKit.DropIn(panel.gameObject, "Revive", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);

            new GameObject("Interstitial Loader", parent).AddComponent<InterstitialLoader>();
            return rm;
        }

        static MenuButton Card(RectTransform board, string name, Vector2 at, Vector2 size, Color tint, string icon, string caption, float captionSize)
        {
            MenuButton card = MenuCards.Build(name, board, Middle, at, size, tint, icon, caption, captionSize);
            card.btn = card.GetComponent<Button>();
            card.btn.onClick.AddListener(SceneKit.ButtonSound(name + " Button Sound").Play);
            card.btn.onClick.AddListener(card.gameObject.AddComponent<ButtonVibrate>().vibrate);
            return card;
        }

        static Text Caption(MenuButton card, string name) => card.transform.Find(name + " Label").GetComponent<Text>();

        static string Longest(string[] words)
        {
            string longest = words[0];
            for (int i = 1; i < words.Length; i++)
                if (words[i].Length > longest.Length) longest = words[i];
            return longest;
        }
    }
}
