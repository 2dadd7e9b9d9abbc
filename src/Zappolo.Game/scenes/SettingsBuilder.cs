using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title's settings screen on a canvas of its own above the menu: a dimmed backdrop that takes
    /// every pointer and a board with the MUSIC, SOUND FX and HAPTICS sliders, a row with CLEAR DATA
    /// (which asks first) and SHOP, a row with CONSENT (the tracking question again, to change the
    /// answer) and PRIVACY POLICY, and a close button, hidden until opened. It drops in and flies away
    /// on real time; Up and Down move between the rows, Left and Right change the selected slider.
    /// </summary>
    public static class SettingsBuilder
    {
        /// <summary>Above the title's menu (0), below the wipe.</summary>
        public const int CanvasOrder = 30;
        public const string PanelName = "Settings Panel";
        public const string MusicName = "Music Slider";
        public const string SFXName = "SFX Slider";
        public const string HapticName = "Haptics Slider";
        public const string CloseName = "Settings Close";
        public const string ClearDataName = "Clear Data";
        public const string ShopName = "Shop";
        public const string ConsentName = "Consent";
        public const string PrivacyPolicyName = "Privacy Policy";
        public const string OptionsName = "Timing and Comfort";

        const float ShowSeconds = 0.34f;
        const float HideSeconds = 0.24f;
        const float OffTopY = 680f;
        const float BackdropAlpha = 0.66f;
        // Rows of the board's face, from the top; the board is 660×610.
        static readonly float[] RowY = { 150f, 62f, -26f, -128f, -222f };
        static readonly Vector2 BoardSize = new Vector2(660, 610);
        static readonly Vector2 RowCard = new Vector2(270, 76);
        const float RowCardX = 148f;

        /// <summary>The screen, hidden; the caller sets its background buttons and its opener.</summary>
        public static SettingsManager Build()
        {
            RectTransform board = OverlayKit.Panel("Settings Canvas", CanvasOrder, PanelName, "ui/settings_panel", BoardSize, OffTopY, out RectTransform panel);
            Title(board);

            SettingsManager sm = panel.gameObject.AddComponent<SettingsManager>();
            sm.music = Row(board, "Music", "MUSIC", RowY[0], SettingsManager.MusicKey, MusicName);
            sm.SFX = Row(board, "SFX", "SOUND FX", RowY[1], SettingsManager.SFXKey, SFXName);
            sm.haptic = Row(board, "Haptics", "HAPTICS", RowY[2], SettingsManager.HapticKey, HapticName);
            sm.music.onValueChanged.AddListener(sm.onMusicVolumeChanged);
            sm.SFX.onValueChanged.AddListener(sm.onSFXVolumeChanged);
            sm.haptic.onValueChanged.AddListener(sm.onHapticsChanged);

            DrellsCoolButton close = Close(board);
            close.onClick.AddListener(sm.Hide);
            // From the corner down is the first slider, however close the rows stand.
            close.navigateDown = sm.music;

            MenuButton consent = RowButton(board, ConsentName, new Vector2(-RowCardX, RowY[4]), Palette.teal, null, "CONSENT");
            consent.btn.onClick.AddListener(consent.gameObject.AddComponent<ConsentChoiceButton>().OnClick);
            MenuButton policy = RowButton(board, PrivacyPolicyName, new Vector2(RowCardX, RowY[4]), Palette.teal, null, "PRIVACY POLICY");
            policy.btn.onClick.AddListener(policy.gameObject.AddComponent<PrivacyPolicyButton>().OnClick);
            // The one that deletes on the left, away from the sliders' column the keys come down.
            MenuButton clear = RowButton(board, ClearDataName, new Vector2(-RowCardX, RowY[3]), Palette.tomato, "ui/icon_clear", "CLEAR DATA");
            MenuButton shop = RowButton(board, ShopName, new Vector2(RowCardX, RowY[3]), Palette.cheese, "ui/icon_shop", "SHOP");
            shop.btn.onClick.AddListener(shop.gameObject.AddComponent<ShopButton>().Shop);
            ClearDataPrompt prompt = ClearDataBuilder.Build(sm, clear.btn);
            clear.btn.onClick.AddListener(prompt.Ask);
            sm.clearDataPrompt = prompt;

            sm.sounds = Samples(panel);
            // The second page hangs from the board's bottom edge like a tab.
            MenuButton more = MenuCards.Build(OptionsName, board, new Vector2(0.5f, 0.5f), new Vector2(0, -BoardSize.Y * 0.5f - 16f), new Vector2(330, 60), Palette.cheese, "ui/icon_timing", "TIMING & COMFORT", 24f);
            more.btn = more.GetComponent<Button>();
            more.btn.onClick.AddListener(SceneKit.ButtonSound(OptionsName + " Button Sound").Play);
            more.btn.onClick.AddListener(more.gameObject.AddComponent<ButtonVibrate>().vibrate);
            sm.options = OptionsBuilder.Build(sm, more.btn);
            more.btn.onClick.AddListener(sm.options.Open);
            sm.controls = new Selectable[] { sm.music, sm.SFX, sm.haptic, close, consent.btn, policy.btn, clear.btn, shop.btn, more.btn };
            sm.firstSelected = sm.music;
            sm.a = OverlayKit.DropIn(panel.gameObject, "Settings", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            return sm;
        }

        static void Title(RectTransform board)
        {
            // The title screen of the board is 62 units below its top.
            float y = BoardSize.Y * 0.5f - 62f;
            RectTransform shadowRt = SceneKit.Rect("Title Shadow", board, new Vector2(0.5f, 0.5f), new Vector2(3, y - 3), new Vector2(360, 70));
            Text shadow = SceneKit.Label(shadowRt, "", 54, new Color(0f, 0f, 0f, 0.55f));
            shadow.wrap = false;
            RectTransform titleRt = SceneKit.Rect("Title", board, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(360, 70));
            Text title = SceneKit.Label(titleRt, "SETTINGS", 54, Palette.cheese);
            title.wrap = false;
            shadowRt.gameObject.AddComponent<CopyTextValue>().toCopy = title;
            ComfortLabel.Follow(shadow, "SETTINGS");
            ComfortLabel.Follow(title);
        }

        static Slider Row(RectTransform board, string name, string caption, float y, string key, string sliderName)
        {
            RectTransform labelRt = SceneKit.Rect(name + " Label", board, new Vector2(0.5f, 0.5f), new Vector2(-162, y), new Vector2(230, 60));
            Text label = SceneKit.Label(labelRt, caption, 40, Palette.ink, TextAnchor.MiddleLeft);
            label.wrap = false;
            ComfortLabel.Follow(label);

            RectTransform rt = SceneKit.Rect(sliderName, board, new Vector2(0.5f, 0.5f), new Vector2(112, y), new Vector2(300, 44));
            RectTransform glowRt = SceneKit.Rect(name + " Glow", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 96));
            Image glow = SceneKit.HiddenGlow(glowRt);
            // The track reaches 20 units past both ends of the slider, under the knob's half at 0 and 1.
            SceneKit.Image(SceneKit.Rect(name + " Track", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 44)), "ui/slider_track", Color.white);
            Image fill = SceneKit.Image(SceneKit.Rect(name + " Fill", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(300, 22)), "ui/slider_fill", Color.white);
            fill.type = ImageType.Filled;
            fill.raycastTarget = false;
            RectTransform handle = SceneKit.Rect(name + " Knob", rt, new Vector2(0f, 0.5f), new Vector2(0, -2), new Vector2(60, 60));
            Image knob = SceneKit.Image(handle, "ui/slider_knob", Color.white);

            Slider slider = rt.gameObject.AddComponent<Slider>();
            slider.minValue = 0f;
            slider.maxValue = 1f;
            slider.handleRect = handle;
            slider.targetGraphic = knob;
            slider.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = new Color(1f, 0.94f, 0.76f, 1f),
                pressedColor = new Color(1f, 0.84f, 0.5f, 1f),
                selectedColor = new Color(1f, 0.9f, 0.6f, 1f),
                disabledColor = new Color(0.82f, 0.8f, 0.78f, 1f),
                colorMultiplier = 1f,
                fadeDuration = 0.08f,
            };
            // Built at the stored value, so opening the screen moves nothing and reports nothing.
            slider.SetValueWithoutNotify(Preferences.GetFloat(key, SettingsManager.DefaultValue));
            var show = rt.gameObject.AddComponent<SliderFill>();
            show.slider = slider;
            show.fill = fill;
            SelectionGlow.Attach(rt.gameObject, slider, glow);
            return slider;
        }

        internal static DrellsCoolButton Close(RectTransform board, string name = CloseName)
        {
            // On the board's top right corner.
            RectTransform rt = SceneKit.Rect(name, board, new Vector2(0.5f, 0.5f), new Vector2(292, BoardSize.Y * 0.5f - 36f), new Vector2(84, 84));
            RectTransform glowRt = SceneKit.Rect("Close Glow", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(124, 124));
            Image glow = SceneKit.HiddenGlow(glowRt);
            Image face = SceneKit.Image(SceneKit.Fill("Close Face", rt), "ui/button_close", Color.white);
            DrellsCoolButton close = rt.gameObject.AddComponent<DrellsCoolButton>();
            close.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = new Color(1.2f, 1.14f, 1.1f, 1f),
                pressedColor = new Color(0.74f, 0.68f, 0.66f, 1f),
                selectedColor = new Color(1.2f, 1.14f, 1.1f, 1f),
                disabledColor = new Color(0.8f, 0.74f, 0.72f, 1f),
                colorMultiplier = 1f,
                fadeDuration = 0f,
            };
            close.transitionGraphics = new Graphic[] { face };
            SelectionGlow.Attach(rt.gameObject, close, glow);
            Analytics(rt.gameObject, close, name);
            return close;
        }

        /// <summary>A card of the bottom row, heard and felt when pressed like the title's.</summary>
        internal static MenuButton RowButton(RectTransform board, string name, Vector2 at, Color tint, string icon, string caption)
        {
            MenuButton card = MenuCards.Build(name, board, new Vector2(0.5f, 0.5f), at, RowCard, tint, icon, caption, 28f);
            card.btn = card.GetComponent<Button>();
            card.btn.onClick.AddListener(SceneKit.ButtonSound(name + " Button Sound").Play);
            card.btn.onClick.AddListener(card.gameObject.AddComponent<ButtonVibrate>().vibrate);
            Analytics(card.gameObject, card.btn, name);
            return card;
        }

        /// <summary>The button's press is reported to analytics under its name.</summary>
        static void Analytics(GameObject go, Button button, string eventName)
        {
            LogEvent log = go.AddComponent<LogEvent>();
            log.eventName = eventName;
            button.onClick.AddListener(log.OnClick);
        }

        static AudioSource[] Samples(RectTransform panel)
        {
            var samples = panel.gameObject.AddComponent<SettingsSamples>();
            samples.effect = Source(panel, "Sample Effect", 1f);
            samples.zap = Source(panel, "Sample Zap", 1f);
            samples.chime = Source(panel, "Sample Chime", 1f);
            return new[] { samples.effect, samples.zap, samples.chime };
        }

        static AudioSource Source(Transform parent, string name, float pitch)
        {
            AudioSource s = new GameObject(name, parent).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.pitch = pitch;
            return s;
        }
    }
}
