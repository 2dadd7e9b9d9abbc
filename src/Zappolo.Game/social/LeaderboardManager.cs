using System;
using System.Collections.Generic;
using System.Globalization;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The leaderboard screen: the top ten public entries of the board "Scores" for today, this week or
    /// all time. On the first showing in a session it widens the span until one has ten entries (or all
    /// time is reached); once the player picks a span, or a full one is found, the choice holds for the
    /// rest of the session. The player's latest run (<see cref="HighScores.LastScore"/>) is merged in
    /// before drawing, so it shows before the service has counted it. Signed out, the sign-in prompt
    /// shows instead, and the board loads the moment the player has signed in.
    /// </summary>
    public class LeaderboardManager : Behaviour
    {
        public const string BoardId = "Scores";
        public const int RowCount = 10;
        public const string TodayLabel = "Today";
        public const string WeekLabel = "This week";
        public const string AllTimeLabel = "All time";

        /// <summary>The loading indicator.</summary>
        public GameObject loading;
        /// <summary>The board's frame, shown once a board has been drawn.</summary>
        public GameObject leaderboard;
        /// <summary>The sign-in prompt.</summary>
        public GameObject loginText;
        /// <summary>One row per position, top first; a row shows only when it has an entry.</summary>
        public GameObject[] ranks;
        public Text[] names;
        public Text[] scores;
        /// <summary>The span's label.</summary>
        public Text timeScope;
        /// <summary>The rows' container.</summary>
        public GameObject rankView;
        /// <summary>Loads asked for and not answered yet; only the newest answer is drawn.</summary>
        public int numLoading;

        /// <summary>The span label's arrows: they change a board, so they rest while the prompt shows.</summary>
        public GameObject spanControls;
        /// <summary>Per row, the mark that shows the row is the player's own; optional.</summary>
        public GameObject[] playerMarks;

        /// <summary>The span is settled (picked by the player, or found to hold ten entries): no more widening.</summary>
        public static bool timeSpanSet;
        /// <summary>The span to load; daily when the application starts, kept across visits.</summary>
        public static LeaderboardTimeSpan currentTimeSpan = LeaderboardTimeSpan.Daily;

        // The board as it will be drawn, the player's latest run merged in; reused from load to load.
        readonly List<IScore> entries = new List<IScore>(RowCount + 1);
        Action<LeaderboardScoreData> onScores;
        Action<IUserProfile[]> onProfiles;
        // The names' own sizes, before any long name made its row's smaller.
        float[] nameSizes;

        public static string LabelOf(LeaderboardTimeSpan span)
        {
            switch (span)
            {
                case LeaderboardTimeSpan.Daily: return TodayLabel;
                case LeaderboardTimeSpan.Weekly: return WeekLabel;
                default: return AllTimeLabel;
            }
        }

        protected override void Awake()
        {
            onScores = loadedScores;
            onProfiles = loadedProfiles;
        }

        protected override void Start()
        {
            SetLabel();
            if (!SignedIn())
            {
                ShowPrompt(true);
                return;
            }
            ShowPrompt(false);
            loadScores();
            SetActive(loading, true);
        }

        protected override void Update()
        {
            if (!loginText || !loginText.activeSelf || !SignedIn()) return;
            ShowPrompt(false);
            loadScores();
            SetActive(loading, true);
        }

        /// <summary>Asks for the top ten public entries of the current span; <see cref="loadedScores"/> answers.</summary>
        public void loadScores()
        {
            SetLabel();
            IGameServicesPlugin services = GameServicesPlugin.Current;
            if (services == null)
            {
                Log.Warning("Leaderboard: no game service to load the board from");
                return;
            }
            numLoading++;
            string board = VorloSocial.Instance.GetStoreSpecificLeaderboardId(BoardId);
            services.LoadScores(board, LeaderboardStart.TopScores, RowCount, LeaderboardCollection.Public, currentTimeSpan, onScores);
        }

        /// <summary>Bound to the right arrow: the next span, chosen by the player.</summary>
        public void next()
        {
            BeginChange();
            increaseTimeSpan();
        }

        /// <summary>Bound to the left arrow: the previous span, chosen by the player.</summary>
        public void prev()
        {
            BeginChange();
            decreaseTimeSpan();
        }

        /// <summary>Bound to a button: the service's own view of the board (it signs in first when needed).</summary>
        public void showLeaderboard() => VorloSocial.Instance.ShowLeaderboard(BoardId);

        /// <summary>Today → this week → all time → today, and loads it; reaching all time from this week settles the span.</summary>
        public void increaseTimeSpan()
        {
            switch (currentTimeSpan)
            {
                case LeaderboardTimeSpan.Daily:
                    currentTimeSpan = LeaderboardTimeSpan.Weekly;
                    break;
                case LeaderboardTimeSpan.Weekly:
                    currentTimeSpan = LeaderboardTimeSpan.AllTime;
                    timeSpanSet = true;
                    break;
                default:
                    currentTimeSpan = LeaderboardTimeSpan.Daily;
                    break;
            }
            SetLabel();
            loadScores();
        }

        /// <summary>Today → all time → this week → today, and loads it; leaving this week settles the span.</summary>
        public void decreaseTimeSpan()
        {
            switch (currentTimeSpan)
            {
                case LeaderboardTimeSpan.Daily:
                    currentTimeSpan = LeaderboardTimeSpan.AllTime;
                    break;
                case LeaderboardTimeSpan.Weekly:
                    currentTimeSpan = LeaderboardTimeSpan.Daily;
                    timeSpanSet = true;
                    break;
                default:
                    currentTimeSpan = LeaderboardTimeSpan.Weekly;
                    break;
            }
            SetLabel();
            loadScores();
        }

        /// <summary>
        /// A loaded page: dropped when a newer load is out; widened while the span is unsettled and short
        /// of ten entries; otherwise merged with the latest run, sorted and sent for the players' names.
        /// </summary>
        public void loadedScores(LeaderboardScoreData data)
        {
            // The screen may have gone while the service was answering.
            if (!this) return;
            if (numLoading >= 2)
            {
                numLoading--;
                return;
            }
            IScore[] loaded = data?.Scores;
            if (loaded == null)
            {
                // Not an answer a completed load gives; the count is released so later loads still draw.
                numLoading--;
                return;
            }
            if (data.Valid == false) Log.Warning("Leaderboard: the board did not load: " + data.Error);

            if (loaded.Length >= RowCount) timeSpanSet = true;
            else if (!timeSpanSet && currentTimeSpan != LeaderboardTimeSpan.AllTime)
            {
                increaseTimeSpan();
                numLoading--;
                return;
            }

            entries.Clear();
            for (int i = 0; i < loaded.Length; i++) if (loaded[i] != null) entries.Add(loaded[i]);
            IGameServicesPlugin services = GameServicesPlugin.Current;
            string me = services?.LocalUserId ?? "";
            if (MergeLatest(entries, me, HighScores.LastScore)) SortByValue(entries);

            SetActive(rankView, false);
            SetActive(loading, true);
            if (services == null)
            {
                numLoading--;
                return;
            }
            var ids = new string[entries.Count];
            for (int i = 0; i < ids.Length; i++) ids[i] = entries[i].userID;
            services.LoadUsers(ids, onProfiles);
        }

        /// <summary>
        /// Puts the latest run's score into the list: raises the player's own entry to it, or, when the player
        /// is not on the list and the score would make it, adds it (in place of the tenth entry on a full
        /// page). True when the list needs sorting again.
        /// </summary>
        public static bool MergeLatest(List<IScore> list, string localUserId, long latest)
        {
            bool found = false, sort = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].userID != localUserId) continue;
                found = true;
                if (list[i].value < latest)
                {
                    // A copy of the player's own, so the service's entry is left as it answered it.
                    list[i] = new MyScore(localUserId, latest);
                    sort = true;
                }
            }
            if (found) return sort;
            if (list.Count == 0 || list[list.Count - 1].value < latest)
            {
                var mine = new MyScore(localUserId, latest);
                if (list.Count <= RowCount - 1) list.Add(mine);
                else list[list.Count - 1] = mine;
                sort = true;
            }
            return sort;
        }

        /// <summary>Highest first; equal scores keep the service's order (earlier first).</summary>
        static void SortByValue(List<IScore> list)
        {
            for (int i = 1; i < list.Count; i++)
            {
                IScore s = list[i];
                int j = i - 1;
                while (j >= 0 && list[j].value < s.value)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = s;
            }
        }

        void loadedProfiles(IUserProfile[] profiles)
        {
            if (!this) return;
            // A span changed while the names were on their way: that newer load draws instead.
            if (numLoading >= 2)
            {
                numLoading--;
                return;
            }
            int rows = ranks?.Length ?? 0;
            int shown = Math.Min(entries.Count, rows);
            int named = Math.Min(shown, profiles?.Length ?? 0);
            string me = GameServicesPlugin.Current?.LocalUserId ?? "";
            for (int i = 0; i < named; i++)
                if (names != null && i < names.Length && names[i]) SetName(i, profiles[i]?.userName ?? "");
            for (int i = 0; i < rows; i++)
            {
                bool has = i < shown;
                SetActive(ranks[i], has);
                if (has && scores != null && i < scores.Length && scores[i])
                    scores[i].text = entries[i].value.ToString(CultureInfo.InvariantCulture);
                if (playerMarks != null && i < playerMarks.Length)
                    SetActive(playerMarks[i], has && me.Length > 0 && entries[i].userID == me);
            }
            SetActive(leaderboard, true);
            SetActive(rankView, true);
            SetActive(loading, false);
            numLoading--;
        }

        /// <summary>A name in its row, at the row's size or smaller, so a long one keeps clear of the score.</summary>
        void SetName(int i, string name)
        {
            Text t = names[i];
            if (nameSizes == null)
            {
                nameSizes = new float[names.Length];
                for (int k = 0; k < names.Length; k++) nameSizes[k] = names[k] ? names[k].fontSize : 0f;
            }
            t.text = name;
            t.fontSize = nameSizes[i];
            RectTransform rt = t.rectTransform;
            float room = rt != null ? rt.rect.width : 0f;
            float wide = t.preferredWidth;
            if (room > 0 && wide > room) t.fontSize = MathF.Floor(nameSizes[i] * room / wide * 2f) / 2f;
        }

        void BeginChange()
        {
            SetActive(loading, true);
            SetActive(rankView, false);
            timeSpanSet = true;
        }

        void ShowPrompt(bool show)
        {
            SetActive(loginText, show);
            SetActive(spanControls, !show);
        }

        void SetLabel()
        {
            if (timeScope) timeScope.text = LabelOf(currentTimeSpan);
        }

        static bool SignedIn() => VorloSocial.Instance.IsSignedIn();

        static void SetActive(GameObject go, bool on)
        {
            if (go) go.SetActive(on);
        }

        [ResetStatics]
        internal static void Reset()
        {
            timeSpanSet = false;
            currentTimeSpan = LeaderboardTimeSpan.Daily;
        }
    }
}
