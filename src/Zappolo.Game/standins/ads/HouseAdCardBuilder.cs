using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Builds a house advertisement's card: the ad network's own plain frame (a dark top bar with the
    /// yellow "Ad" badge, the sponsor, the countdown and a round close button; a bottom bar with the
    /// game's name, whether the ad is personalised and the call to action) round the game's poster, on a
    /// canvas of its own above the wipe and the save notice and below only the consent window. It
    /// deliberately shares nothing with the game's own look.
    /// </summary>
    public static class HouseAdCardBuilder
    {
        /// <summary>Above the wipe and the save notice; the consent window alone is higher.</summary>
        public const int CanvasOrder = ConsentWindowBuilder.CanvasOrder - 1;
        public const string CardName = "House Ad Card";
        public const string PersonalisedText = "Personalised ad";
        public const string NotPersonalisedText = "Non-personalised ad";

        static readonly Color Bar = new Color(0.10f, 0.10f, 0.11f);
        static readonly Color Backdrop = new Color(0.02f, 0.02f, 0.025f);
        static readonly Color Quiet = new Color(0.70f, 0.71f, 0.73f);
        static readonly Color Badge = new Color(0.99f, 0.80f, 0.15f);
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        const float TopHeight = 62f, BottomHeight = 68f, PosterMargin = 12f;

        public static HouseAdCard Build(HouseAd ad, HouseAdCard.Mode mode, float seconds, bool personalised, HouseAdNetwork network)
        {
            var root = new GameObject(CardName);
            root.AddComponent<RectTransform>();
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = CanvasOrder;
            EngineObject.DontDestroyOnLoad(root);

            // Takes every pointer, so nothing of the game under it can be pressed.
            SceneKit.Image(SceneKit.Fill("House Ad Backdrop", root.transform), null, Backdrop);
            // Between the bars at any window shape, the poster's own proportions kept.
            RectTransform poster = Stretch("House Ad Poster", root.transform, Vector2.Zero, Vector2.One, new Vector2(0, (BottomHeight - TopHeight) / 2f),
                new Vector2(-2 * PosterMargin, -(TopHeight + BottomHeight + 2 * PosterMargin)));
            Image posterImage = SceneKit.Image(poster, ad.poster, Color.white);
            posterImage.preserveAspect = true;

            // ---- top bar: badge, sponsor, countdown, close ----
            RectTransform top = Stretch("House Ad Top", root.transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0, -TopHeight / 2f), new Vector2(0, TopHeight));
            SceneKit.Image(top, null, Bar);
            RectTransform badge = SceneKit.Rect("House Ad Badge", top, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(54, 30));
            SceneKit.Image(badge, "ads/ad_badge", Color.white);
            SceneKit.Label(SceneKit.Rect("House Ad Badge Label", badge, Middle, new Vector2(0, 1), new Vector2(54, 30)), "Ad", 20, Bar);
            SceneKit.Label(SceneKit.Rect("House Ad Sponsor", top, new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(480, 30)),
                "Sponsored \u00b7 more games from Vorlo Studio", 18, Quiet, TextAnchor.MiddleLeft);

            var card = root.AddComponent<HouseAdCard>();
            // References before the card's Awake would need them: it is added after, so set them now and wire below.
            card.mode = mode;
            card.ad = ad;
            card.seconds = seconds;
            card.personalised = personalised;
            card.network = network;
            card.canvas = canvas;
            // From this moment, not from the card's first frame: the game must not see this frame's keys.
            card.ClaimInput();

            card.countdownLabel = SceneKit.Label(SceneKit.Rect("House Ad Countdown", top, new Vector2(1f, 0.5f), new Vector2(-250, 0), new Vector2(320, 30)),
                "", 20, Color.white, TextAnchor.MiddleRight);
            card.closeHint = SceneKit.Label(SceneKit.Rect("House Ad Close Hint", top, Middle, new Vector2(140, 0), new Vector2(320, 30)),
                mode == HouseAdCard.Mode.Rewarded ? "Close now and earn no reward" : "", 16, Quiet, TextAnchor.MiddleRight);

            RectTransform close = SceneKit.Rect(HouseAdCard.CloseName, top, new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(46, 46));
            Image closeImage = SceneKit.Image(close, "ads/ad_close", Color.white);
            Button closeButton = close.gameObject.AddComponent<Button>();
            closeButton.targetGraphic = closeImage;
            closeButton.colors = Tints(Color.white);

            // The progress of the video (or of the wait for the close button) along the top bar's foot.
            RectTransform track = Stretch("House Ad Progress", top, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0, 2), new Vector2(0, 4));
            Image progress = SceneKit.Image(track, null, Badge);
            progress.type = ImageType.Filled;
            progress.fillAmount = 0f;
            progress.raycastTarget = false;

            // ---- bottom bar: the game, the consent, the call to action ----
            RectTransform bottom = Stretch("House Ad Bottom", root.transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0, BottomHeight / 2f), new Vector2(0, BottomHeight));
            SceneKit.Image(bottom, null, Bar);
            SceneKit.Label(SceneKit.Rect("House Ad Title", bottom, new Vector2(0f, 0.5f), new Vector2(276, 11), new Vector2(500, 30)), ad.title, 26, Color.white, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("House Ad Tagline", bottom, new Vector2(0f, 0.5f), new Vector2(276, -16), new Vector2(500, 22)), ad.tagline, 15, Quiet, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("House Ad Consent", bottom, Middle, new Vector2(150, 0), new Vector2(300, 24)),
                personalised ? PersonalisedText : NotPersonalisedText, 16, Quiet, TextAnchor.MiddleCenter);
            RectTransform action = SceneKit.Rect(HouseAdCard.ActionName, bottom, new Vector2(1f, 0.5f), new Vector2(-124, 0), new Vector2(200, 46));
            Image actionImage = SceneKit.Image(action, "ads/ad_button", ad.accent);
            Button actionButton = action.gameObject.AddComponent<Button>();
            actionButton.targetGraphic = actionImage;
            actionButton.colors = Tints(ad.accent);
            SceneKit.Label(SceneKit.Rect("House Ad Action Label", action, Middle, Vector2.Zero, new Vector2(200, 46)), "PLAY FREE", 20, Color.white);

            card.closeObject = close.gameObject;
            card.closeButton = closeButton;
            card.actionButton = actionButton;
            card.progress = progress;
            card.jingle = root.AddComponent<AudioSource>();
            closeButton.onClick.AddListener(card.Close);
            actionButton.onClick.AddListener(card.Clicked);
            // An interstitial's close waits for its delay; a rewarded video may be left at any time, unpaid.
            if (mode == HouseAdCard.Mode.Interstitial) close.gameObject.SetActive(false);
            actionButton.navigateUp = closeButton;
            closeButton.navigateDown = actionButton;
            return card;
        }

        /// <summary>A rectangle stretched between two anchor points of its parent, its size the difference from that span.</summary>
        static RectTransform Stretch(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 sizeDelta)
        {
            var go = new GameObject(name, parent);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = Middle;
            rt.anchoredPosition = offset;
            rt.sizeDelta = sizeDelta;
            return rt;
        }

        static ColorBlock Tints(Color normal) => new ColorBlock
        {
            normalColor = normal,
            highlightedColor = Color.Lerp(normal, Color.white, 0.35f),
            pressedColor = Color.Lerp(normal, Color.black, 0.25f),
            selectedColor = Color.Lerp(normal, Color.white, 0.45f),
            disabledColor = new Color(normal.r, normal.g, normal.b, 0.4f),
            colorMultiplier = 1f,
            fadeDuration = 0.08f,
        };
    }
}
