using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The game service's sign-in sheet (the embedded Arcade Hall's and the online client's), above the whole game (only the consent window goes over it), holding
    /// all input while it is up. A returning player picks their name from the list (four at a time, the
    /// arrows scroll it); a new player types a name, checked when OK is pressed. OK signs in, Cancel, the back
    /// key and the gamepad's B fail the sign-in. Keys: typing, Backspace, Enter (OK), Escape, the arrows and
    /// Tab (Shift+Tab back); the gamepad picks a name with the D-pad and A, or cancels with B.
    /// </summary>
    public sealed class SignInSheet : Behaviour
    {
        public const string OkName = "Hall Sign-In OK";
        public const string CancelName = "Hall Sign-In Cancel";
        public const string FieldName = "Hall Sign-In Name Field";
        public const string RowName = "Hall Sign-In Player ";
        public const int VisibleRows = 4;
        const string Placeholder = "Type a name for a new player";
        const string Hint = "3 to 16 letters, digits, spaces or _ - .";

        /// <summary>The sheet on screen, or null.</summary>
        [LiveInstance] public static SignInSheet open;

        public ISignInSheetService service;
        public Canvas canvas;
        /// <summary>The header: the service's name.</summary>
        public Text title;
        public Button[] rows;
        public Image[] rowImages;
        public Text[] rowLabels;
        public Text emptyNote;
        public Text countLabel;
        public Button field;
        public Image fieldImage;
        public Text fieldText;
        public GameObject caret;
        public Text message;
        public Button ok;
        public Image okImage;
        public Button cancel;
        public Image cancelImage;
        public List<HallPlayer> players = new List<HallPlayer>();
        /// <summary>A problem to show from the start (why the service asks again), or null for the hint.</summary>
        public string firstMessage;

        int top;
        int picked = -1;
        string typed = "";
        bool busy;
        bool answered;
        internal bool cancelRequested;
        Selectable lookedSelected;
        // The selection as the last frame left it: the UI may have moved it already in this one.
        Selectable selectedBefore;
        bool lookDirty = true;
        bool isStarted;
        float caretClock;

        /// <summary>The name typed so far.</summary>
        public string typedName => typed;
        /// <summary>The player picked from the list, or null.</summary>
        public HallPlayer pickedPlayer => picked >= 0 && picked < players.Count ? players[picked] : null;
        /// <summary>The message under the name field.</summary>
        public string messageText => message ? message.text : "";
        /// <summary>Waiting for the service to answer OK.</summary>
        public bool isBusy => busy;

        protected override void Awake() => open = this;

        protected override void OnEnable() => ClaimInput();

        protected override void Start()
        {
            isStarted = true;
            SelectFirst();
            SetMessage(firstMessage);
            Refresh();
        }

        void SelectFirst()
        {
            if (players.Count > 0 && rows.Length > 0) rows[0].Select();
            else if (field) field.Select();
        }

        protected override void OnDisable() => inputClaim.Release(canvas);

        readonly HallInputClaim inputClaim = new HallInputClaim();

        protected override void OnDestroy()
        {
            if (ReferenceEquals(open, this)) open = null;
            // Taken away unanswered (the engine going away, a scene's teardown): the sign-in failed.
            if (!answered) { answered = true; service?.SheetCancelled(this); }
        }

        internal void ClaimInput()
        {
            if (!canvas || answered) return;
            if (inputClaim.Claim(canvas) && isStarted) SelectFirst();
        }

        protected override void Update()
        {
            if (answered) return;
            ClaimInput();
            if (Input.GetKeyDownFor(canvas, KeyCode.Escape) || Input.GetButtonDownFor(canvas, GamepadButton.East)) { Cancel(); return; }
            if (!busy)
            {
                Typing();
                Scrolling();
                if (Input.GetKeyDownFor(canvas, KeyCode.Tab)) Tab(Input.GetKeyFor(canvas, KeyCode.LeftShift) || Input.GetKeyFor(canvas, KeyCode.RightShift) ? -1 : 1);
                // OK, Cancel and the names answer Enter themselves (the UI presses the selected one); the field and no selection mean OK.
                Selectable sel = EventSystem.currentSelected;
                if (Input.GetKeyDownFor(canvas, KeyCode.Return) && (sel == null || ReferenceEquals(sel, field))) Confirm();
            }
            caretClock += Time.unscaledDeltaTime;
            if (caretClock >= 1f) caretClock -= 1f;
            bool showCaret = !busy && ReferenceEquals(EventSystem.currentSelected, field) && caretClock < 0.5f;
            if (caret && caret.activeSelf != showCaret) caret.SetActive(showCaret);
            if (!ReferenceEquals(EventSystem.currentSelected, lookedSelected)) lookDirty = true;
            if (lookDirty) Refresh();
            selectedBefore = EventSystem.currentSelected;
        }

        void Typing()
        {
            string chars = Input.GetInputStringFor(canvas);
            bool backspace = Input.GetKeyDownFor(canvas, KeyCode.Backspace);
            if (chars.Length == 0 && !backspace) return;
            if (backspace && typed.Length > 0) typed = typed.Substring(0, typed.Length - 1);
            bool full = false;
            foreach (char c in chars)
            {
                if (typed.Length >= HallNames.MaxLength) { full = true; break; }
                typed += c;
            }
            picked = -1;
            // The caret stays lit while the player types.
            caretClock = 0f;
            SetMessage(full ? "A name can have at most " + HallNames.MaxLength + " characters" : null);
            if (field) field.Select();
            lookDirty = true;
        }

        void Scrolling()
        {
            Selectable sel = EventSystem.currentSelected;
            bool up = Input.GetKeyDownFor(canvas, KeyCode.UpArrow) || Input.GetButtonDownFor(canvas, GamepadButton.DpadUp);
            bool down = Input.GetKeyDownFor(canvas, KeyCode.DownArrow) || Input.GetButtonDownFor(canvas, GamepadButton.DpadDown);
            if (rows.Length == 0) return;
            if (up && ReferenceEquals(sel, rows[0]) && ReferenceEquals(selectedBefore, rows[0]) && top > 0) { top--; lookDirty = true; }
            int last = System.Math.Min(VisibleRows, players.Count) - 1;
            if (down && last >= 0 && ReferenceEquals(sel, rows[last]) && ReferenceEquals(selectedBefore, rows[last]) && top + VisibleRows < players.Count) { top++; lookDirty = true; }
        }

        void Tab(int step)
        {
            var order = new List<Selectable>(VisibleRows + 3);
            for (int i = 0; i < rows.Length && i < players.Count; i++) order.Add(rows[i]);
            order.Add(field);
            order.Add(cancel);
            order.Add(ok);
            int at = order.IndexOf(EventSystem.currentSelected);
            int next = at < 0 ? 0 : (at + step + order.Count) % order.Count;
            order[next].Select();
        }

        /// <summary>A name of the list, by its row on screen.</summary>
        public void PickRow(int row)
        {
            if (busy || answered) return;
            int index = top + row;
            if (index < 0 || index >= players.Count) return;
            picked = index;
            typed = "";
            SetMessage(null);
            if (ok) ok.Select();
            lookDirty = true;
        }

        /// <summary>The name field takes the keyboard.</summary>
        public void FocusField()
        {
            if (busy || answered) return;
            if (field) field.Select();
        }

        /// <summary>OK: signs in the typed new name if there is one, else the picked name.</summary>
        public void Confirm()
        {
            if (busy || answered) return;
            if (typed.Length > 0)
            {
                var taken = new List<string>(players.Count);
                foreach (HallPlayer p in players) taken.Add(p.userName);
                string problem = HallNames.Problem(typed, taken);
                if (problem != null)
                {
                    SetMessage(problem);
                    if (field) field.Select();
                    return;
                }
                Busy("Signing in " + typed + "\u2026");
                service?.SheetChoseNewName(typed);
                return;
            }
            HallPlayer player = pickedPlayer;
            if (player == null)
            {
                SetMessage(players.Count > 0 ? "Pick your name, or type a name for a new player" : "Type a name for the new player");
                return;
            }
            Busy("Signing in " + player.userName + "\u2026");
            service?.SheetChosePlayer(player);
        }

        /// <summary>Cancel: the sign-in fails. While OK's answer is on its way, it fails once that arrives.</summary>
        public void Cancel()
        {
            if (answered) return;
            if (busy) { cancelRequested = true; return; }
            answered = true;
            // The object goes at the end of the frame, holding the input until then, so the press that
            // answered the sheet does not also reach the game.
            Destroy(gameObject);
            service?.SheetCancelled(this);
        }

        /// <summary>The service turned the new name down (taken meanwhile): the sheet asks again.</summary>
        internal void Refused(string why)
        {
            busy = false;
            SetMessage(why);
            // The field was resting while the answer was on its way: it takes the keyboard again, lit.
            if (field) { field.interactable = true; field.Select(); }
            lookDirty = true;
        }

        /// <summary>The service has answered: the sheet goes.</summary>
        internal void Close()
        {
            if (answered) return;
            answered = true;
            Destroy(gameObject);
        }

        void Busy(string text)
        {
            busy = true;
            SetMessage(null);
            if (message) { message.text = text; message.color = HallLook.Section; }
            lookDirty = true;
        }

        void SetMessage(string problem)
        {
            if (!message) return;
            message.text = problem ?? Hint;
            message.color = problem != null ? HallLook.Error : HallLook.Quiet;
        }

        void Refresh()
        {
            lookDirty = false;
            Selectable sel = EventSystem.currentSelected;
            lookedSelected = sel;
            int shown = System.Math.Min(VisibleRows, players.Count);
            for (int i = 0; i < rows.Length; i++)
            {
                bool on = i < shown;
                if (rows[i].gameObject.activeSelf != on) rows[i].gameObject.SetActive(on);
                if (!on) continue;
                int index = top + i;
                bool isPicked = index == picked;
                bool focus = ReferenceEquals(sel, rows[i]);
                rowLabels[i].text = players[index].userName;
                rowLabels[i].color = isPicked ? HallLook.Dark : HallLook.Ink;
                rowImages[i].color = isPicked ? (focus ? HallLook.CyanFocus : HallLook.Cyan) : (focus ? HallLook.RowFocus : HallLook.Row);
            }
            if (shown > 0)
            {
                // The last row shown keeps Down while more names wait below it, so the list can scroll.
                Button last = rows[shown - 1];
                last.navigateDown = top + VisibleRows < players.Count ? last : field;
                if (field) field.navigateUp = last;
            }
            if (emptyNote) emptyNote.gameObject.SetActive(players.Count == 0);
            if (countLabel)
                countLabel.text = players.Count > VisibleRows ? (top + 1) + "\u2013" + (top + shown) + " of " + players.Count : "";
            if (fieldText)
            {
                fieldText.text = typed.Length > 0 ? typed : Placeholder;
                fieldText.color = typed.Length > 0 ? HallLook.Ink : HallLook.Quiet;
            }
            if (caret && fieldText)
            {
                // The caret stands just after the typed text.
                float w = typed.Length > 0 ? fieldText.preferredWidth : 0f;
                var rt = caret.transform as RectTransform;
                if (rt != null) rt.anchoredPosition = new System.Numerics.Vector2(-238f + w + 3f, 0f);
            }
            if (fieldImage) fieldImage.color = ReferenceEquals(sel, field) ? HallLook.Cyan : HallLook.FieldRing;
            if (okImage) okImage.color = ReferenceEquals(sel, ok) ? HallLook.VioletFocus : HallLook.Violet;
            if (cancelImage) cancelImage.color = ReferenceEquals(sel, cancel) ? HallLook.RowFocus : HallLook.Row;
            bool interact = !busy;
            for (int i = 0; i < rows.Length; i++) rows[i].interactable = interact;
            if (field) field.interactable = interact;
            if (ok) ok.interactable = interact;
        }
    }
}
