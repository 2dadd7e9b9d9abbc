using System;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The score screen's request for a store rating. It is paced by finished runs, the score of the run
    /// just ended and whole days since the last request; it never follows a run that ended with an
    /// interstitial, and never comes again once the player has opted out. Its board shows one of four
    /// joke titles and a button that opens the game's store page.
    /// </summary>
    public class RateGamePopup : Overlay
    {
        public const string DontShowKey = "dontShowRate";
        public const string GamesUntilKey = "gamesUntilRate";
        public const string TimeLastKey = "TimeLastRatePopup";
        public const string InitialGamesKey = "INITIAL_GAMES_UNTIL_RATE_POPUP";
        public const string GamesBetweenKey = "GAMES_BETWEEN_RATE_POPUP";
        public const string MinimumScoreKey = "MINIMUM_RATE_POPUP_SCORE";
        public const string DaysBetweenKey = "DAYS_BETWEEN_RATE_POPUP";
        public const int INITIAL_GAMES_UNTIL_RATE_POPUP = 5;
        public const int GAMES_BETWEEN_RATE_POPUP = 10;
        public const int MINIMUM_RATE_POPUP_SCORE = 300;
        public const int DAYS_BETWEEN_RATE_POPUP = 1;
        /// <summary>The game setting holding the store page's address.</summary>
        public const string StoreUrlKey = "storeUrl";
        public const string DefaultStoreUrl = "market://details?id=com.vorlostudio.zappolo";

        public static readonly string[] headers =
        {
            "Workplace Scent Sensitivity Survey",
            "Radiation Injury Waiver",
            "Further Suffering Comittee Sign Up",
            "How To Not Eat Your Coworkers Workbook",
        };

        /// <summary>Where local time comes from; tests hand in their own. Null: the device clock.</summary>
        public static Func<DateTime> clock;

        /// <summary>The board's title.</summary>
        public Text header;
        /// <summary>Picked for the keyboard and gamepad while the board is up.</summary>
        public Selectable rateButton;
        /// <summary>The score screen's own controls, resting while the board is up.</summary>
        public Selectable[] covered;
        /// <summary>The title picked for this showing, or -1.</summary>
        public int picked = -1;

        [LiveInstance] static RateGamePopup live;
        [LiveInstance] static System.Random random;

        /// <summary>The popup on the score screen now, or null.</summary>
        public static RateGamePopup Current => live;

        static DateTime Now => clock != null ? clock() : DateTime.Now;

        protected override void Awake() { live = this; }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(live, this)) live = null;
        }

        // Built after the table, so the run has been merged (and GivenScore published) when this runs.
        protected override void Start() => Decide();

        /// <summary>Counts the run just ended and shows the prompt when it is due.</summary>
        public void Decide()
        {
            if (Preferences.GetInt(DontShowKey, 1) == 0) return;
            int given = HighScores.GivenScore;
            HighScores.GivenScore = 0;
            if (given == 0) return; // a visit without a run: nothing counts

            int left = Preferences.GetInt(GamesUntilKey, RemoteSettings.GetInt(InitialGamesKey, INITIAL_GAMES_UNTIL_RATE_POPUP)) - 1;
            Preferences.SetInt(GamesUntilKey, left);

            DateTime now = Now;
            bool dayPassed = true;
            // The text is the device's culture's own; after a change of language it may not read back,
            // which counts as no earlier prompt.
            if (DateTime.TryParse(Preferences.GetString(TimeLastKey, ""), CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime last))
                dayPassed = (now - last).Days >= RemoteSettings.GetInt(DaysBetweenKey, DAYS_BETWEEN_RATE_POPUP);

            bool due = left <= 0
                && given >= RemoteSettings.GetInt(MinimumScoreKey, MINIMUM_RATE_POPUP_SCORE)
                && !ReviveManager.interstitialShownLastRun
                && dayPassed;
            if (due)
            {
                Preferences.SetInt(GamesUntilKey, RemoteSettings.GetInt(GamesBetweenKey, GAMES_BETWEEN_RATE_POPUP));
                Preferences.SetString(TimeLastKey, now.ToString(CultureInfo.CurrentCulture));
                setHeader();
                Show();
            }
            Preferences.Save();
        }

        public void setHeader()
        {
            random ??= RandomSource.Independent(0x52415445);
            picked = random.Next(headers.Length);
            if (header) header.text = headers[picked];
        }

        public override void Show()
        {
            Log.Info("Show rate popup");
            SetInteractable(covered, false);
            base.Show();
        }

        public override void Hide()
        {
            if (!showing) return;
            bool byKeys = EventSystem.currentSelected != null;
            base.Hide();
            SetInteractable(covered, true);
            // A player on the keys carries on from the screen's first control rather than from nothing.
            if (byKeys && covered != null && covered.Length > 0 && covered[0]) covered[0].Select();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            if (rateButton && showing) rateButton.Select();
        }

        protected override void Update()
        {
            // The wipe empties the selection while it plays: once the board is up and the wipe is done,
            // the keyboard and gamepad start on the rate button rather than on nothing.
            if (!showing || animating || !rateButton) return;
            if (Transition.i && Transition.i.playing) return;
            if (EventSystem.currentSelected == null) rateButton.Select();
        }

        /// <summary>Opens the game's page in the store.</summary>
        public void Review()
        {
            string url = GameSettings.GetString(StoreUrlKey, DefaultStoreUrl);
            if (string.IsNullOrWhiteSpace(url)) url = DefaultStoreUrl;
            Application.OpenURL(url.Trim());
        }

        /// <summary>The player has opted out: no prompt comes again.</summary>
        public void disableRate()
        {
            Preferences.SetInt(DontShowKey, 0);
            Preferences.Save();
        }

        [ResetStatics]
        internal static void Reset() => clock = null;
    }
}
