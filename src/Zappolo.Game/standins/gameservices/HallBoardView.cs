using System.Globalization;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The game service's own view of one board (the embedded Arcade Hall's and the online client's), above the game and holding all input: the top ten of the
    /// chosen span (Today, This week, All time) with rank, name and score, the signed-in player's row lit
    /// (and shown below the ten when they rank lower). Left and right (keys, D-pad, shoulders) or the tabs
    /// change the span; Escape, the gamepad's B or the close button close it.
    /// </summary>
    public sealed class HallBoardView : Behaviour
    {
        public const string CloseName = "Hall Board Close";
        public const string TabName = "Hall Board Tab ";
        public const int Rows = 10;
        static readonly LeaderboardTimeSpan[] SpanOfTab = { LeaderboardTimeSpan.Daily, LeaderboardTimeSpan.Weekly, LeaderboardTimeSpan.AllTime };
        static readonly string[] EmptyText = { "No scores today yet", "No scores this week yet", "No scores yet" };

        /// <summary>The view on screen, or null.</summary>
        [LiveInstance] public static HallBoardView open;

        public IHallBoardSource service;
        public Canvas canvas;
        /// <summary>The header: the service's name.</summary>
        public Text title;
        public string board;
        public Button[] tabs;
        public Image[] tabImages;
        public Text[] tabLabels;
        public GameObject[] rows;
        public Image[] rowImages;
        public Text[] ranks;
        public Text[] names;
        public Text[] scores;
        public GameObject ownSeparator;
        public GameObject ownRow;
        public Text ownRank, ownName, ownScore;
        public Text status;
        public Button closeButton;

        int tab;
        int serial;
        bool closed;
        bool loading;

        /// <summary>The span shown.</summary>
        public LeaderboardTimeSpan span => SpanOfTab[tab];
        public bool isLoading => loading;
        /// <summary>The status line (loading, empty, unavailable), or empty when entries show.</summary>
        public string statusText => status && status.gameObject.activeSelf ? status.text : "";

        protected override void Awake() => open = this;

        protected override void OnEnable() => ClaimInput();

        protected override void Start()
        {
            if (closeButton) closeButton.Select();
            Load();
        }

        protected override void OnDisable() => inputClaim.Release(canvas);

        readonly HallInputClaim inputClaim = new HallInputClaim();

        protected override void OnDestroy()
        {
            if (ReferenceEquals(open, this)) open = null;
            closed = true;
        }

        internal void ClaimInput()
        {
            if (!canvas || closed) return;
            if (inputClaim.Claim(canvas) && closeButton) closeButton.Select();
        }

        protected override void Update()
        {
            if (closed) return;
            ClaimInput();
            if (Input.GetKeyDownFor(canvas, KeyCode.Escape) || Input.GetButtonDownFor(canvas, GamepadButton.East)) { Close(); return; }
            if (Input.GetKeyDownFor(canvas, KeyCode.LeftArrow) || Input.GetButtonDownFor(canvas, GamepadButton.DpadLeft)
                || Input.GetButtonDownFor(canvas, GamepadButton.LeftShoulder)) ShowTab((tab + 2) % 3);
            else if (Input.GetKeyDownFor(canvas, KeyCode.RightArrow) || Input.GetButtonDownFor(canvas, GamepadButton.DpadRight)
                || Input.GetButtonDownFor(canvas, GamepadButton.RightShoulder) || Input.GetKeyDownFor(canvas, KeyCode.Tab)) ShowTab((tab + 1) % 3);
        }

        public void ShowTab(int index)
        {
            if (closed || index < 0 || index > 2) return;
            tab = index;
            Load();
        }

        public void Close()
        {
            if (closed) return;
            closed = true;
            Destroy(gameObject);
        }

        void Load()
        {
            loading = true;
            int mine = ++serial;
            for (int i = 0; i < tabs.Length; i++)
            {
                tabImages[i].color = i == tab ? HallLook.Cyan : HallLook.Row;
                tabLabels[i].color = i == tab ? HallLook.Dark : HallLook.Ink;
            }
            ShowStatus("Loading\u2026");
            service.LoadScores(board, LeaderboardStart.TopScores, Rows, LeaderboardCollection.Public, span, data => Loaded(mine, data));
        }

        void Loaded(int request, LeaderboardScoreData data)
        {
            // A span changed again meanwhile, or the view closed: this answer is not the one on screen.
            if (closed || request != serial) return;
            loading = false;
            if (data == null || !data.Valid) { ShowStatus("The boards are unavailable right now"); return; }
            string me = service.LocalUserId;
            int n = System.Math.Min(Rows, data.Scores.Length);
            bool meShown = false;
            for (int i = 0; i < Rows; i++)
            {
                bool on = i < n;
                rows[i].SetActive(on);
                if (!on) continue;
                IScore s = data.Scores[i];
                bool mine = me.Length > 0 && s.userID == me;
                meShown |= mine;
                ranks[i].text = s.rank.ToString(CultureInfo.InvariantCulture);
                names[i].text = s is INamedScore named ? named.userName : s.userID;
                scores[i].text = s.formattedValue;
                rowImages[i].color = mine ? HallLook.Mine : (i % 2 == 0 ? HallLook.Row : new Color(0, 0, 0, 0));
                names[i].color = mine ? HallLook.CyanFocus : HallLook.Ink;
            }
            IScore own = data.PlayerScore;
            bool below = own != null && !meShown;
            ownSeparator.SetActive(below);
            ownRow.SetActive(below);
            if (below)
            {
                ownRank.text = own.rank.ToString(CultureInfo.InvariantCulture);
                ownName.text = service.LocalUserName;
                ownScore.text = own.formattedValue;
            }
            if (n == 0) ShowStatus(EmptyText[tab]);
            else status.gameObject.SetActive(false);
        }

        void ShowStatus(string text)
        {
            status.text = text;
            status.gameObject.SetActive(true);
            if (text.Length > 0 && loading)
            {
                for (int i = 0; i < Rows; i++) rows[i].SetActive(false);
                ownSeparator.SetActive(false);
                ownRow.SetActive(false);
            }
        }
    }
}
