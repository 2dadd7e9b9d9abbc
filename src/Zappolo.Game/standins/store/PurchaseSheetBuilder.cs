/*
 * Builds the sheet as one object tree in a single call to Open: canvas root, dimming image, paper
 * panel, labels, then the PurchaseSheet component and its two buttons. SheetButton makes each
 * button. Once Open returns, nothing here is kept; PurchaseSheet holds the references, watches the
 * input and passes the answer to the store. The order inside Open matters, because the component
 * needs its canvas before it can claim input and its Buy button before its Start selects it.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Builds the local store's purchase sheet: the store's own plain light sheet rising from the foot of
    /// the window over a dimmed game, with the product's title, description and price and the Cancel and
    /// Buy buttons. It deliberately shares nothing with the game's own look.
    /// </summary>
    public static class PurchaseSheetBuilder
    {
        /// <summary>
        /// One below the consent window, so that window still draws over an open sheet.
        /// </summary>
        public const int CanvasOrder = ConsentWindowBuilder.CanvasOrder - 1;
        public const string SheetName = "Store Purchase Sheet";

        static readonly Color Dim = new Color(0f, 0f, 0f, 0.55f);
        static readonly Color Paper = new Color(0.97f, 0.97f, 0.98f);
        static readonly Color Rule = new Color(0.86f, 0.87f, 0.89f);
        static readonly Color Ink = new Color(0.09f, 0.10f, 0.12f);
        static readonly Color Quiet = new Color(0.42f, 0.44f, 0.48f);
        static readonly Color Accent = new Color(0.10f, 0.45f, 0.91f);
        static readonly Color Plain = new Color(0.90f, 0.91f, 0.93f);
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        /// <summary>
        /// Children take their widths from Width less a margin, so 48 off leaves 24 on either side.
        /// </summary>
        const float Width = 620f, Height = 300f;

        /// <summary>The store's sheet for this product; the store hears the answer.</summary>
        public static void Open(LocalStore store, StoreProduct product)
        {
            var root = new GameObject(SheetName);
            root.AddComponent<RectTransform>();
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = CanvasOrder;
            // The sheet outlives a scene change; being destroyed unanswered would count as a
            // cancelled purchase.
            EngineObject.DontDestroyOnLoad(root);

            // Takes every pointer, so nothing of the game under it can be pressed.
            SceneKit.Image(SceneKit.Fill("Store Sheet Dim", root.transform), null, Dim);
            // Anchored to the middle of the foot: half the height plus 24 puts the centre at 174,
            // which leaves a gap of 24 below the panel.
            RectTransform sheet = SceneKit.Rect("Store Sheet", root.transform, new Vector2(0.5f, 0f), new Vector2(0, Height / 2f + 24f), new Vector2(Width, Height));
            SceneKit.Image(sheet, null, Paper);
            RectTransform header = SceneKit.Rect("Store Sheet Header", sheet, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(Width, 52));
            SceneKit.Image(header, null, Rule);
            SceneKit.Label(SceneKit.Rect("Store Sheet Header Label", header, Middle, Vector2.Zero, new Vector2(Width - 48, 30)),
                "In-app purchase \u00b7 " + ZappoloApp.ProductName, 17, Quiet, TextAnchor.MiddleLeft);

            // The texts are read once, here, so product and its metadata must not be null.
            StoreProductMetadata m = product.metadata;
            // Width 432 centred 70 left of the middle starts at 24, in line with the labels below;
            // the price ends 24 from the right edge.
            SceneKit.Label(SceneKit.Rect("Store Sheet Title", sheet, new Vector2(0.5f, 1f), new Vector2(-70, -88), new Vector2(Width - 188, 34)),
                m.localizedTitle, 26, Ink, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("Store Sheet Price", sheet, new Vector2(1f, 1f), new Vector2(-96, -88), new Vector2(144, 34)),
                m.localizedPriceString, 26, Ink, TextAnchor.MiddleRight);
            SceneKit.Label(SceneKit.Rect("Store Sheet Description", sheet, new Vector2(0.5f, 1f), new Vector2(0, -146), new Vector2(Width - 48, 62)),
                m.localizedDescription, 18, Quiet, TextAnchor.UpperLeft);
            SceneKit.Label(SceneKit.Rect("Store Sheet Note", sheet, new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(Width - 48, 22)),
                "One-time purchase. Charged to your account.", 14, Quiet, TextAnchor.MiddleLeft);

            // ClaimInput does nothing while canvas is null, so the fields are set before it is
            // called.
            var component = root.AddComponent<PurchaseSheet>();
            component.store = store;
            component.canvas = canvas;
            // From this moment, not from the sheet's first frame: the game must not see this frame's keys.
            component.ClaimInput();

            Button cancel = SheetButton(PurchaseSheet.CancelName, sheet, new Vector2(-150, 44), Plain, "Cancel", Ink);
            Button buy = SheetButton(PurchaseSheet.BuyName, sheet, new Vector2(150, 44), Accent, "Buy", Color.white);
            // Both handlers end in the sheet's Finish, which ignores every answer after the first.
            cancel.onClick.AddListener(component.Cancel);
            buy.onClick.AddListener(component.Buy);
            cancel.navigateRight = buy;
            buy.navigateLeft = cancel;
            // PurchaseSheet.Start selects this button, so Return presses Buy unless the player
            // moves first.
            component.buyButton = buy;
            component.cancelButton = cancel;
        }

        static Button SheetButton(string name, RectTransform parent, Vector2 offset, Color color, string caption, Color ink)
        {
            // At offsets of -150 and 150, a width of 270 leaves 30 between the buttons and 25 to
            // each side of the sheet.
            RectTransform rt = SceneKit.Rect(name, parent, new Vector2(0.5f, 0f), offset, new Vector2(270, 52));
            Image image = SceneKit.Image(rt, null, color);
            Button b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            // Every state is derived from the one base colour: a channel of 0.90 goes to 0.92
            // highlighted and 0.72 pressed.
            b.colors = new ColorBlock
            {
                normalColor = color,
                highlightedColor = Color.Lerp(color, Color.white, 0.2f),
                pressedColor = Color.Lerp(color, Color.black, 0.2f),
                selectedColor = Color.Lerp(color, Ink, 0.18f),
                disabledColor = new Color(color.r, color.g, color.b, 0.4f),
                colorMultiplier = 1f,
                fadeDuration = 0.08f,
            };
            SceneKit.Label(SceneKit.Rect(name + " Label", rt, Middle, Vector2.Zero, new Vector2(270, 52)), caption, 21, ink);
            return b;
        }
    }
}
