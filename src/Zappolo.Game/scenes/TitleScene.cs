using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the title scene: the factory at night, the game's name, the best score and the menu cards
    /// (SETTINGS, PLAY and HIGH SCORES above REMOVE ADS, LEADERBOARD and MORE GAMES, the small DAILY SHIFT
    /// below them, with its BOARD beside it when the maker's online service is set) with the settings screen above them. PLAY holds the keyboard and gamepad selection from the start.
    /// </summary>
    public static class TitleScene
    {
        public const string PlayName = "Play";
        public const string SettingsName = "Settings";
        public const string HighScoresName = "High Scores";
        public const string LeaderboardName = "Leaderboard";
        public const string RemoveAdsName = "Remove Ads";
        public const string MoreGamesName = "More Games";
        public const string DailyName = "Daily Shift";
        public const string DailyBoardName = "Daily Board";
        public const string HintName = "Hint";
        public const string Hint = "Arrows or D-pad to choose a card  ·  Enter, A or a click to press it  ·  Esc to quit";

        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);
        static readonly Vector2 SmallCard = new Vector2(310, 88);
        const float SmallCaption = 29f;
        const float RowA = 0f, RowB = -140f, ColumnX = 385f;
        // Right of the 300-wide DAILY SHIFT card, with a little room between.
        const float DailyBoardX = 150f + 14f + 85f;

        public static void Build()
        {
            // First, before anything reads "Haptic": the first launch may switch haptics off.
            new GameObject("Haptics Setup").AddComponent<InitialHapticValueManager>();

            SceneKit.MainCamera(Palette.night);
            var backdrop = SceneKit.Sprite("Backdrop", null, "stage/factory_bg", 0, 0, -100);
            backdrop.color = new Color(0.62f, 0.6f, 0.7f);
            // A few pizzas waiting on the floor give the screen its subject before the first run.
            SceneKit.Sprite("Pizza Good", null, "pizza/pizza_good", -470, -250, 5, 1.1f);
            SceneKit.Sprite("Pizza Burnt", null, "pizza/pizza_burnt", 480, -262, 5, 1.0f);
            SceneKit.Sprite("Pizza Square", null, "pizza/pizza_square", 585, -215, 4, 0.8f);

            Canvas canvas = SceneKit.Canvas("Title Canvas", 0);
            Transform root = canvas.transform;
            RectTransform logo = SceneKit.Rect("Logo", root, new Vector2(0.5f, 1f), new Vector2(0, -136), new Vector2(680, 196));
            SceneKit.Image(logo, "title/logo", Color.white).raycastTarget = false;

            // A grid of two rows and three columns, so arrows and the D-pad move along rows and columns.
            // PLAY first: the keyboard's first pick is the first card in drawing order.
            MenuButton play = Card(PlayName, root, new Vector2(0, RowA), new Vector2(420, 128), Palette.cheese, "ui/icon_play", "PLAY", 56, true);
            Load(play, "game");
            MenuButton settings = Card(SettingsName, root, new Vector2(-ColumnX, RowA), SmallCard, Palette.teal, "ui/icon_settings", "SETTINGS", SmallCaption);
            MenuButton highScores = Card(HighScoresName, root, new Vector2(ColumnX, RowA), SmallCard, Palette.crust, "ui/icon_highscores", "HIGH SCORES", SmallCaption);
            Load(highScores, "highscores");
            MenuButton removeAds = Card(RemoveAdsName, root, new Vector2(-ColumnX, RowB), SmallCard, Palette.tomato, "ui/icon_noads", "REMOVE ADS", SmallCaption);
            MenuButton leaderboard = Card(LeaderboardName, root, new Vector2(0, RowB), SmallCard, Palette.crust, "ui/icon_leaderboard", "LEADERBOARD", SmallCaption);
            Load(leaderboard, LeaderboardScene.SceneName);
            MenuButton moreGames = Card(MoreGamesName, root, new Vector2(ColumnX, RowB), SmallCard, Palette.teal, "ui/icon_moregames", "MORE GAMES", SmallCaption);
            moreGames.btn.onClick.AddListener(moreGames.gameObject.AddComponent<MoreGamesButton>().OnClick);
            // The daily shift: a small third row under the grid, with today's best beneath it.
            MenuButton daily = Card(DailyName, root, new Vector2(0, -240), new Vector2(300, 66), Palette.tomato, "ui/icon_daily", "DAILY SHIFT", 26f);
            daily.btn.onClick.AddListener(NextRun.Daily);
            Load(daily, "game");
            RectTransform dailyBest = SceneKit.Rect(DailyName + " Best", root, Centre, new Vector2(0, -289), new Vector2(900, 24));
            Text dailyBestText = SceneKit.Label(dailyBest, DailyShiftBest.NoneYet, 18, new Color(1f, 0.95f, 0.85f, 0.85f));
            dailyBestText.wrap = false;
            dailyBest.gameObject.AddComponent<DailyShiftBest>().label = dailyBestText;
            play.btn.onClick.AddListener(NextRun.Ordinary);
            // Beside it, the daily shift's board on the maker's online service, when the game speaks to one.
            MenuButton dailyBoard = null;
            if (DailyBoard.Available)
            {
                dailyBoard = Card(DailyBoardName, root, new Vector2(DailyBoardX, -240), new Vector2(170, 66), Palette.crust, "ui/icon_leaderboard", "BOARD", 26f);
                dailyBoard.btn.onClick.AddListener(DailyBoard.Show);
            }

            BestScore(root);

            // How to work this screen: there is no laser here.
            RectTransform hint = SceneKit.Rect(HintName, root, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(1100, 36));
            SceneKit.Label(hint, Hint, 22, new Color(1f, 0.95f, 0.85f, 0.85f)).wrap = false;

            // Signing in to the game service, in the top left corner (up from SETTINGS for keys and gamepad).
            MenuButton signIn = SignInButtonBuilder.Build(root);

            MenuButton[] cards = dailyBoard
                ? new[] { play, settings, highScores, removeAds, leaderboard, moreGames, signIn, daily, dailyBoard }
                : new[] { play, settings, highScores, removeAds, leaderboard, moreGames, signIn, daily };
            var buttons = new Button[cards.Length];
            for (int i = 0; i < cards.Length; i++) buttons[i] = cards[i].btn;
            new GameObject("Title Menu").AddComponent<TitleMenu>().buttons = buttons;

            SettingsManager sm = SettingsBuilder.Build();
            sm.background = buttons;
            sm.backgroundHighlights = cards;
            sm.settingsButton = settings;
            sm.backgroundHint = hint.gameObject;
            settings.btn.onClick.AddListener(settings.hideButton);
            settings.btn.onClick.AddListener(sm.Show);

            var back = new GameObject("Back Handler").AddComponent<TitleBackHandler>();
            back.settings = sm;
            back.clearData = sm.clearDataPrompt;
            back.options = sm.options;
            back.calibration = sm.options ? sm.options.calibration : null;
            RemoveAdsUIManager removeAdsScreen = RemoveAdsBuilder.Build();
            removeAdsScreen.background = buttons;
            removeAdsScreen.backgroundHighlights = cards;
            removeAdsScreen.settingsButton = removeAds;
            removeAdsScreen.backgroundHint = hint.gameObject;
            removeAds.btn.onClick.AddListener(removeAds.hideButton);
            removeAds.btn.onClick.AddListener(removeAdsScreen.Show);
            back.removeAds = removeAdsScreen;

            // The player first: the theme starter wakes next and plays on whichever player is live.
            MusicPlayer.Build();
            new GameObject("Title Theme").AddComponent<PlayTitleTheme>();
            new GameObject("Analytics").AddComponent<FlurryManager>();
            new GameObject("News").AddComponent<VorlonewsHandler>();
            WipeBuilder.Build();
            SaveNoticeBuilder.Build();
            // A player who has not answered the tracking question yet is asked here.
            new GameObject("Prompt GDPR").AddComponent<promptGDPR>();
        }

        /// <summary>A menu card whose click is heard and felt before whatever else it does.</summary>
        static MenuButton Card(string name, Transform root, Vector2 at, Vector2 size, Color tint, string icon, string caption, float captionSize, bool pulse = false)
        {
            MenuButton card = MenuCards.Build(name, root, Centre, at, size, tint, icon, caption, captionSize, pulse);
            // The scene builder knows the button; the card finds it again when it starts.
            card.btn = card.GetComponent<Button>();
            card.btn.onClick.AddListener(SceneKit.ButtonSound(name + " Button Sound").Play);
            card.btn.onClick.AddListener(card.gameObject.AddComponent<ButtonVibrate>().vibrate);
            LogEvent log = card.gameObject.AddComponent<LogEvent>();
            log.eventName = name;
            card.btn.onClick.AddListener(log.OnClick);
            return card;
        }

        static void Load(MenuButton card, string scene)
        {
            var load = card.gameObject.AddComponent<LoadScene>();
            load.name = scene;
            card.btn.onClick.AddListener(load.Load);
        }

        /// <summary>The best score on a plate in the top right corner.</summary>
        static void BestScore(Transform root)
        {
            RectTransform plate = SceneKit.Rect("Best Plate", root, new Vector2(1f, 1f), new Vector2(-156, -58), new Vector2(280, 78));
            SceneKit.Image(plate, "ui/score_plaque", Color.white).raycastTarget = false;
            RectTransform caption = SceneKit.Rect("Best Caption", plate, Centre, new Vector2(-72, 3), new Vector2(100, 40));
            SceneKit.Label(caption, "BEST", 26, Palette.cheese).wrap = false;
            RectTransform value = SceneKit.Rect("Best Score", plate, Centre, new Vector2(42, 3), new Vector2(150, 44));
            Text best = SceneKit.Label(value, "0", 36, Palette.cream, TextAnchor.MiddleRight);
            best.wrap = false;
            best.gameObject.AddComponent<GameHighScore>();
        }
    }
}
