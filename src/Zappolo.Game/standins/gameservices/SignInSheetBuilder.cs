/*
 * Assembles the sign-in sheet in code and hands back a SignInSheet with its controls filled in.
 * Open adds that component midway: canvas and players go in first so it can claim input, then the
 * rows, name field and buttons are built and stored in it, with listeners calling its PickRow,
 * FocusField, Cancel and Confirm. Many colours, texts and links set here are starting values that
 * the sheet's Refresh rewrites from its own state. Open returns before the player has chosen; the
 * answer reaches the service through the sheet.
 */
using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Builds the Arcade Hall's sign-in sheet: the service's night-blue card over a darkened game, its emblem
    /// and name (as the service calls itself), the players of this machine as a list, the new player's name field with its message line,
    /// and Cancel and OK. It shares nothing with the game's own look.
    /// </summary>
    public static class SignInSheetBuilder
    {
        public const string SheetName = "Arcade Hall Sign-In";
        /// <summary>
        /// Anchors to the middle of the parent's top edge, so the card's contents use negative y:
        /// the key hints at -612 lie near the foot of the 650-high card.
        /// </summary>
        static readonly Vector2 Top = new Vector2(0.5f, 1f);
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);

        /// <summary>
        /// Leaves firstMessage null; a caller with a problem to show must set it on the returned
        /// sheet before Start reads it.
        /// </summary>
        public static SignInSheet Open(ISignInSheetService service, List<HallPlayer> players)
        {
            var root = new GameObject(SheetName);
            root.AddComponent<RectTransform>();
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = HallLook.CanvasOrder;
            // Without this a scene load would destroy the sheet, and its OnDestroy would report
            // the unanswered sign-in as cancelled.
            EngineObject.DontDestroyOnLoad(root);

            // Takes every pointer, so nothing of the game under it can be pressed.
            SceneKit.Image(SceneKit.Fill("Hall Sign-In Dim", root.transform), null, HallLook.Dim);
            RectTransform card = SceneKit.Rect("Hall Sign-In Card", root.transform, Middle, new Vector2(0, 0), new Vector2(640, 650));
            SceneKit.Image(card, "gameservices/sheet_panel", Color.white);
            SceneKit.Image(SceneKit.Rect("Hall Sign-In Emblem", card, Top, new Vector2(-262, -50), new Vector2(56, 56)), "gameservices/emblem", Color.white).raycastTarget = false;
            Text title = SceneKit.Label(SceneKit.Rect("Hall Sign-In Title", card, Top, new Vector2(-2, -36), new Vector2(440, 34)), service?.ServiceName ?? LocalGameServices.Name, 28, HallLook.Ink, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("Hall Sign-In Subtitle", card, Top, new Vector2(-2, -68), new Vector2(440, 22)),
                "Sign in to put your scores on the boards", 16, HallLook.Quiet, TextAnchor.MiddleLeft);

            SceneKit.Label(SceneKit.Rect("Hall Sign-In Returning", card, Top, new Vector2(0, -124), new Vector2(520, 20)), "RETURNING PLAYER", 14, HallLook.Section, TextAnchor.MiddleLeft);
            // Shares the heading's rectangle, aligned to the other end. It stays empty until the
            // names outnumber the rows; six players then read "1–4 of 6".
            Text count = SceneKit.Label(SceneKit.Rect("Hall Sign-In Count", card, Top, new Vector2(0, -124), new Vector2(520, 20)), "", 14, HallLook.Quiet, TextAnchor.MiddleRight);

            var component = root.AddComponent<SignInSheet>();
            component.service = service;
            // Must be set before ClaimInput below, which returns without claiming anything while
            // the canvas is missing.
            component.canvas = canvas;
            component.title = title;
            component.countLabel = count;
            // The sheet keeps this very list and indexes it from its scroll position, so it must
            // not shrink while scrolled: with top at 2, the four rows read entries 2 to 5.
            component.players = players ?? new List<HallPlayer>();
            // From this moment, not from the sheet's first frame: the game must not see this frame's keys.
            component.ClaimInput();

            // The rows can come after the input claim because the sheet selects a control only
            // once Start has run.
            int rowCount = SignInSheet.VisibleRows;
            component.rows = new Button[rowCount];
            component.rowImages = new Image[rowCount];
            component.rowLabels = new Text[rowCount];
            for (int i = 0; i < rowCount; i++)
            {
                // A step of 56 leaves 4 units between rows 52 high. Object names count from 1,
                // while PickRow counts from 0.
                RectTransform rt = SceneKit.Rect(SignInSheet.RowName + (i + 1), card, Top, new Vector2(0, -162 - 56 * i), new Vector2(520, 52));
                Image img = SceneKit.Image(rt, "gameservices/pill", HallLook.Row);
                Button b = rt.gameObject.AddComponent<Button>();
                b.targetGraphic = img;
                b.colors = HallLook.Press;
                // A copy for each pass: the lambda would otherwise share the loop variable and
                // every row would pass 4.
                int row = i;
                b.onClick.AddListener(() => component.PickRow(row));
                // Hovering moves the selection, which Refresh paints, so pointer and keys share
                // one highlight.
                b.onPointerEnter.AddListener(b.Select);
                component.rows[i] = b;
                component.rowImages[i] = img;
                component.rowLabels[i] = SceneKit.Label(SceneKit.Rect(SignInSheet.RowName + (i + 1) + " Label", rt, Middle, Vector2.Zero, new Vector2(476, 40)), "", 22, HallLook.Ink, TextAnchor.MiddleLeft);
            }
            for (int i = 0; i < rowCount; i++)
            {
                // The first row leads up to itself, so Up keeps it selected and the sheet can
                // scroll back.
                component.rows[i].navigateUp = i > 0 ? component.rows[i - 1] : component.rows[i];
                // Links only rows that hold a name. With two players the first leads to the
                // second, whose null is replaced by the field below.
                component.rows[i].navigateDown = i + 1 < rowCount && i + 1 < component.players.Count ? component.rows[i + 1] : null;
                component.rows[i].navigateLeft = component.rows[i];
                component.rows[i].navigateRight = component.rows[i];
            }
            // Lies over the rows' space; Refresh shows it only when there are no players and the
            // rows are hidden.
            component.emptyNote = SceneKit.Label(SceneKit.Rect("Hall Sign-In No Players", card, Top, new Vector2(0, -240), new Vector2(520, 60)),
                "No players on this machine yet.\nType a name below to be the first.", 18, HallLook.Quiet);

            SceneKit.Label(SceneKit.Rect("Hall Sign-In New", card, Top, new Vector2(0, -384), new Vector2(520, 20)), "NEW PLAYER", 14, HallLook.Section, TextAnchor.MiddleLeft);
            RectTransform fieldRt = SceneKit.Rect(SignInSheet.FieldName, card, Top, new Vector2(0, -424), new Vector2(520, 56));
            Image fieldImg = SceneKit.Image(fieldRt, "gameservices/field", HallLook.FieldRing);
            Button fieldButton = fieldRt.gameObject.AddComponent<Button>();
            fieldButton.targetGraphic = fieldImg;
            fieldButton.colors = HallLook.Press;
            fieldButton.onClick.AddListener(component.FocusField);
            component.field = fieldButton;
            component.fieldImage = fieldImg;
            // Centred and 476 wide, so its left edge is at -238, the figure Refresh starts from
            // when placing the caret; change both together.
            component.fieldText = SceneKit.Label(SceneKit.Rect(SignInSheet.FieldName + " Text", fieldRt, Middle, Vector2.Zero, new Vector2(476, 40)), "", 22, HallLook.Ink, TextAnchor.MiddleLeft);
            // The caret is placed by the text's preferred width, which marks its end only on a
            // single line.
            component.fieldText.wrap = false;
            RectTransform caretRt = SceneKit.Rect(SignInSheet.FieldName + " Caret", fieldRt, Middle, new Vector2(-235, 0), new Vector2(2, 28));
            // The caret lies over the field and must not take the clicks meant for it.
            SceneKit.Image(caretRt, null, HallLook.Cyan).raycastTarget = false;
            component.caret = caretRt.gameObject;
            component.message = SceneKit.Label(SceneKit.Rect("Hall Sign-In Message", card, Top, new Vector2(0, -474), new Vector2(520, 24)), "", 16, HallLook.Quiet, TextAnchor.MiddleLeft);

            Button cancel = SheetButton(SignInSheet.CancelName, card, new Vector2(-132, -540), HallLook.Row, "Cancel", HallLook.Ink, out Image cancelImg);
            Button ok = SheetButton(SignInSheet.OkName, card, new Vector2(132, -540), HallLook.Violet, "OK", Color.white, out Image okImg);
            cancel.onClick.AddListener(component.Cancel);
            ok.onClick.AddListener(component.Confirm);
            cancel.navigateRight = ok;
            ok.navigateLeft = cancel;
            cancel.navigateUp = fieldButton;
            ok.navigateUp = fieldButton;
            fieldButton.navigateDown = ok;
            fieldButton.navigateLeft = fieldButton;
            fieldButton.navigateRight = fieldButton;
            int shown = System.Math.Min(rowCount, component.players.Count);
            // With no players the field leads up to itself, and Refresh leaves that link alone.
            fieldButton.navigateUp = shown > 0 ? component.rows[shown - 1] : fieldButton;
            // With three players the third row leads to the field. With six, the fourth does so
            // only until Refresh points it at itself for scrolling.
            if (shown > 0) component.rows[shown - 1].navigateDown = fieldButton;
            component.ok = ok;
            component.okImage = okImg;
            component.cancel = cancel;
            component.cancelImage = cancelImg;

            SceneKit.Label(SceneKit.Rect("Hall Sign-In Keys", card, Top, new Vector2(0, -612), new Vector2(560, 22)),
                "Enter  OK      Esc  Cancel      Tab  next      Arrows  choose", 14, HallLook.Quiet);
            return component;
        }

        /// <summary>
        /// Hands the image back because the sheet recolours it by selection; the colour given is
        /// only the first one.
        /// </summary>
        static Button SheetButton(string name, RectTransform parent, Vector2 offset, Color color, string caption, Color ink, out Image image)
        {
            RectTransform rt = SceneKit.Rect(name, parent, Top, offset, new Vector2(240, 52));
            image = SceneKit.Image(rt, "gameservices/button", color);
            Button b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            b.colors = HallLook.Press;
            b.onPointerEnter.AddListener(b.Select);
            SceneKit.Label(SceneKit.Rect(name + " Label", rt, Middle, Vector2.Zero, new Vector2(240, 52)), caption, 21, ink);
            return b;
        }
    }
}
