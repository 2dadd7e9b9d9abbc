using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Puts the "progress is not being saved" plaque in the scene being built: a canvas of its own above
    /// every other, the plaque hanging from the top edge, hidden until saving fails. Every scene brings a
    /// copy; the first to start stays.
    /// </summary>
    public static class SaveNoticeBuilder
    {
        public const string PlaqueName = "Save Notice";
        static readonly Vector2 Size = new Vector2(520, 100);
        // The plaques' own dark tomato and dark teal.
        static readonly Color ProblemInk = new Color(0.64f, 0.16f, 0.09f);
        static readonly Color SavedInk = new Color(0.08f, 0.33f, 0.38f);
        // A little right of the middle: clear of the play screen's pause button and lives, and of the
        // title's best-score plate.
        static readonly Vector2 ShownAt = new Vector2(72, -62);
        static readonly Vector2 HiddenAt = new Vector2(72, 70);

        public static void Build()
        {
            Canvas canvas = SceneKit.Canvas("Save Notice Canvas", SaveNotice.SortingOrder);
            RectTransform plaque = SceneKit.Rect(PlaqueName, canvas.transform, new Vector2(0.5f, 1f), HiddenAt, Size);
            Image art = SceneKit.Image(plaque, "ui/save_notice", Color.white);
            art.raycastTarget = false;
            // The text sits on the cream panel, right of the disk badge (local x 100–502 of 520).
            RectTransform head = SceneKit.Rect("Save Notice Title", plaque, new Vector2(0.5f, 0.5f), new Vector2(41, 14), new Vector2(384, 28));
            Text title = SceneKit.Label(head, SaveNotice.Title, 23, ProblemInk);
            RectTransform body = SceneKit.Rect("Save Notice Reason", plaque, new Vector2(0.5f, 0.5f), new Vector2(41, -12), new Vector2(384, 24));
            Text reason = SceneKit.Label(body, "", 17, Palette.ink);
            reason.wrap = false;
            plaque.gameObject.SetActive(false);

            SaveNotice notice = canvas.gameObject.AddComponent<SaveNotice>();
            notice.plaque = plaque;
            notice.art = art;
            notice.title = title;
            notice.reason = reason;
            notice.problemArt = art.sprite;
            notice.savedArt = Resources.LoadSprite("ui/save_notice_ok");
            notice.problemInk = ProblemInk;
            notice.savedInk = SavedInk;
            notice.shownAt = ShownAt;
            notice.hiddenAt = HiddenAt;
        }
    }
}
