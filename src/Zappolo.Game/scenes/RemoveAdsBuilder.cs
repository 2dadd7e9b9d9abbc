/*
 * Assembles the remove-ads screen in one call to Build, which returns the manager that the buttons
 * and animation are wired to. OverlayKit supplies the canvas, panel and board, and SettingsBuilder
 * supplies the cards and the close button, so changes there reach this screen too. The offer and
 * the thanks are two sibling groups laid over the same board, handed to PurchasedManager as a
 * pair. The restore and close buttons hang on the board itself, outside both groups.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title's remove-ads screen on a canvas of its own above the menu, built like the settings
    /// screen: a dimmed backdrop and a board with the offer and its buy button (not bought) or the thanks
    /// (bought), the restore button (hidden where restoring is not offered) and a close button.
    /// </summary>
    public static class RemoveAdsBuilder
    {
        public const int CanvasOrder = SettingsBuilder.CanvasOrder;
        public const string PanelName = "Remove Ads Panel";
        public const string BuyName = "Remove Ads Buy";
        public const string RestoreName = "Remove Ads Restore";
        public const string PurchasedName = "Remove Ads Purchased";
        public const string NotPurchasedName = "Remove Ads Not Purchased";

        const float ShowSeconds = 0.34f, HideSeconds = 0.24f, OffTopY = 680f, BackdropAlpha = 0.66f;
        /// <summary>
        /// Keep equal to the settings board's size: SettingsBuilder.Close places its button from
        /// that board's height, at (292, 610 / 2 - 36 = 269), whatever is set here.
        /// </summary>
        static readonly Vector2 BoardSize = new Vector2(660, 610);
        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);

        public static RemoveAdsUIManager Build()
        {
            RectTransform board = OverlayKit.Panel("Remove Ads Canvas", CanvasOrder, PanelName, "ui/settings_panel", BoardSize, OffTopY, out RectTransform panel);
            // The board's centre is the origin, so the title's centre is at y = 610 / 2 - 62 =
            // 243.
            Text title = SceneKit.Label(SceneKit.Rect("Title", board, Centre, new Vector2(0, BoardSize.Y * 0.5f - 62f), new Vector2(420, 70)), "REMOVE ADS", 54, Palette.cheese);
            title.wrap = false;
            SceneKit.Image(SceneKit.Rect("Remove Ads Icon", board, Centre, new Vector2(0, 128), new Vector2(120, 120)), "ui/icon_noads", Color.white).raycastTarget = false;

            // Not bought: what it does and the buy button.
            var notBought = new GameObject(NotPurchasedName, board);
            RectTransform nb = notBought.AddComponent<RectTransform>();
            // Stretched over the whole board, so the offsets of the group's children count from
            // the board's centre, like those of the board's own children.
            nb.anchorMin = Vector2.Zero; nb.anchorMax = Vector2.One; nb.sizeDelta = Vector2.Zero;
            SceneKit.Label(SceneKit.Rect("Offer", nb, Centre, new Vector2(0, -4), new Vector2(540, 110)),
                "No more ads between games,\nand every revive is free.", 32, Palette.ink);
            MenuButton buy = SettingsBuilder.RowButton((RectTransform)notBought.transform, BuyName, new Vector2(0, -140), Palette.cheese, null, "Buy 0.00");
            buy.btn.onClick.AddListener(buy.gameObject.AddComponent<Purchase>().onClick);
            Text buyText = null;
            // The caption is the first Text found under the card; the manager receives it as
            // buyText, so a Text placed ahead of it would be taken instead.
            foreach (Text t in buy.GetComponentsInChildren<Text>(true)) { buyText = t; break; }
            // RowButton makes every card 270×76; this one is enlarged afterwards.
            buy.GetComponent<RectTransform>().sizeDelta = new Vector2(360, 86);

            MenuButton restore = SettingsBuilder.RowButton(board, RestoreName, new Vector2(0, -232), Palette.teal, null, "RESTORE");
            RestorePurchasesButton restoreButton = restore.gameObject.AddComponent<RestorePurchasesButton>();
            restore.btn.onClick.AddListener(restoreButton.OnButtonPressed);

            // Bought: the thanks.
            var bought = new GameObject(PurchasedName, board);
            RectTransform b = bought.AddComponent<RectTransform>();
            b.anchorMin = Vector2.Zero; b.anchorMax = Vector2.One; b.sizeDelta = Vector2.Zero;
            SceneKit.Label(SceneKit.Rect("Thanks", b, Centre, new Vector2(0, -40), new Vector2(540, 170)),
                "Thank you!\nAds are off for good,\nand every revive is free.", 34, Palette.ink);

            DrellsCoolButton close = SettingsBuilder.Close(board);

            RemoveAdsUIManager manager = panel.gameObject.AddComponent<RemoveAdsUIManager>();
            close.onClick.AddListener(manager.Hide);
            manager.buyText = buyText;
            manager.firstSelected = buy.btn;
            manager.closeControl = close;
            manager.controls = new Selectable[] { buy.btn, restore.btn, close };
            // Links close and buy directly in both directions, whatever their positions on the
            // board.
            close.navigateDown = buy.btn;
            buy.btn.navigateUp = close;
            PurchasedManager looks = board.gameObject.AddComponent<PurchasedManager>();
            looks.purchased = bought;
            looks.notPurchased = notBought;
            // Called only once both groups are assigned, since it works on the two fields above.
            looks.handlePurchasedState();
            manager.a = OverlayKit.DropIn(panel.gameObject, "Remove Ads", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            return manager;
        }
    }
}
