/*
 * Builds the page on its own canvas and returns the OptionsPage that runs it. Build lays out the
 * rows from top to bottom with the shared helpers Caption, SliderAt, Value and Toggle, and
 * connects each control to the page, to an OffsetStepper or to a ComfortToggle. It then links the
 * keyboard path, adds the calibration overlay and the drop-in animation, and calls Refresh last,
 * when the page's references have been filled. Positions are offsets from the board's centre with
 * up positive, so the column and row constants have to be changed together.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The settings screen's TIMING &amp; COMFORT page, on a canvas above the settings board: INPUT
    /// OFFSET (a slider from −150 to +150 ms with its value), the audio output's latency beside
    /// CALIBRATE, FRAME PACING (six choices with the frame time measured), and four switches: the
    /// hit-error meter, reduced motion, larger text and stronger marks. Up and Down move between the
    /// rows; Left and Right change a slider; Return or A flips a switch.
    /// </summary>
    public static class OptionsBuilder
    {
        /// <summary>Above the settings board (30), below its clear-data question (40).</summary>
        public const int CanvasOrder = 34;
        public const string PanelName = "Options Panel";
        public const string Title = "TIMING & COMFORT";
        public const string OffsetName = "Input Offset Slider";
        public const string PacingName = "Frame Pacing Slider";
        public const string CalibrateName = "Calibrate";
        public const string CloseName = "Options Close";
        public const string Hint = "Shift + arrows or LB / RB: 10 ms  \u00b7  Esc or B: back";

        /// <summary>The four switches: key and caption, top to bottom.</summary>
        public static readonly string[] ToggleKeys =
        {
            ComfortSettings.HitErrorMeterKey, ComfortSettings.ReducedMotionKey, ComfortSettings.LargerTextKey, ComfortSettings.StrongerMarksKey,
        };
        /// <summary>
        /// Matched by index with ToggleKeys and ToggleY. The build loop runs over ToggleKeys, so a
        /// new switch needs an entry in all three; a missing caption or height would throw an index
        /// error.
        /// </summary>
        public static readonly string[] ToggleCaptions = { "HIT-ERROR METER", "REDUCED MOTION", "LARGER TEXT", "STRONGER MARKS" };

        /// <summary>
        /// Both OverlayKit.Panel and OverlayKit.DropIn take this, so the built board and its
        /// animation work from the same height.
        /// </summary>
        const float OffTopY = 680f;
        const float BackdropAlpha = 0.5f;
        const float ShowSeconds = 0.3f;
        const float HideSeconds = 0.22f;
        static readonly Vector2 BoardSize = new Vector2(660, 610);
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        static readonly Color Muted = new Color(0.42f, 0.3f, 0.22f);
        // Columns of a row: caption, control, value.
        const float CaptionX = -179f, CaptionW = 186f;
        /// <summary>
        /// Width of the slider's travel, from -46 to 110. The track art adds 20 on each side,
        /// reaching from -66 to 130, and so fits between the caption's right edge at -86 and the
        /// value's left edge at 146.
        /// </summary>
        const float ControlX = 32f, ControlW = 156f;
        const float ValueX = 211f, ValueW = 130f;
        // Rows, from the top of the face.
        const float OffsetY = 150f, CalibrateY = 90f, PacingY = 20f, MeasuredY = -14f, HintY = -250f;
        /// <summary>
        /// Steps of 46 under rows 44 high leave 2 units between neighbours, so no two press areas
        /// overlap. The last row ends at -222, above the hint's top edge at -236.
        /// </summary>
        static readonly float[] ToggleY = { -62f, -108f, -154f, -200f };

        /// <summary>
        /// The page component is created first because listeners bind to its methods, and its
        /// fields are filled as the rows appear. The settings manager and the opener are only
        /// stored on the page here.
        /// </summary>
        public static OptionsPage Build(SettingsManager settings, Selectable opener)
        {
            RectTransform board = OverlayKit.Panel("Options Canvas", CanvasOrder, PanelName, "ui/options_panel", BoardSize, OffTopY, out RectTransform panel);
            TitleBanner(board);

            OptionsPage page = panel.gameObject.AddComponent<OptionsPage>();
            page.settings = settings;
            page.opener = opener;

            // Input offset.
            Caption(board, "Offset", "INPUT OFFSET", OffsetY);
            Slider offset = SliderAt(board, OffsetName, OffsetY, ComfortSettings.MinInputOffsetMs, ComfortSettings.MaxInputOffsetMs);
            // A plain key press moves the offset by 1 ms; the larger step of 10 ms is the one the
            // hint describes.
            offset.keyStep = 1f;
            OffsetStepper stepper = offset.gameObject.AddComponent<OffsetStepper>();
            stepper.slider = offset;
            stepper.value = Value(board, "Offset Value", OffsetY);
            // Attached after the range, slider and value text are set, so that no change can reach
            // a stepper with missing references.
            offset.onValueChanged.AddListener(stepper.OnSliderChanged);
            page.offset = stepper;

            // Audio latency and the calibration.
            RectTransform latRt = SceneKit.Rect("Audio Latency", board, Middle, new Vector2(CaptionX + 10f, CalibrateY), new Vector2(CaptionW + 20f, 40));
            page.latency = ComfortLabel.Follow(Wrapless(SceneKit.Label(latRt, OptionsPage.LatencyText(AudioSettings.outputLatencySeconds), 22, Palette.ink, TextAnchor.MiddleLeft)), "AUDIO OUT 000 ms");
            MenuButton calibrate = MenuCards.Build(CalibrateName, board, Middle, new Vector2(126f, CalibrateY), new Vector2(290, 62), Palette.teal, "ui/icon_timing", "CALIBRATE", 26f);
            // The card builder leaves btn unset; it is needed at once for the listeners and later
            // for navigation.
            calibrate.btn = calibrate.GetComponent<Button>();
            calibrate.btn.onClick.AddListener(SceneKit.ButtonSound(CalibrateName + " Button Sound").Play);
            calibrate.btn.onClick.AddListener(page.Calibrate);

            // Frame pacing.
            Caption(board, "Pacing", "FRAME PACING", PacingY);
            // The slider holds an index into FramePacingChoices, not a frame rate. Six choices
            // give whole values from 0 to 5, and the range follows the array when choices are
            // added.
            Slider pacing = SliderAt(board, PacingName, PacingY, 0, ComfortSettings.FramePacingChoices.Length - 1);
            pacing.keyStep = 1f;
            // Shows the current setting without raising a change, so opening the page is not
            // mistaken for the player choosing a pacing.
            pacing.SetValueWithoutNotify(ComfortSettings.IndexOfPacing(ComfortSettings.FramePacing));
            pacing.onValueChanged.AddListener(page.OnPacingChanged);
            page.pacing = pacing;
            page.pacingValue = Value(board, "Pacing Value", PacingY);
            // The right edge, 96 + 180 = 276, matches that of the value column, so the measured
            // time lines up under the pacing value.
            RectTransform mRt = SceneKit.Rect("Measured Frame Time", board, Middle, new Vector2(96f, MeasuredY), new Vector2(360, 28));
            page.measured = Wrapless(SceneKit.Label(mRt, "", 20, Muted, TextAnchor.MiddleRight));

            // The switches.
            page.toggles = new ComfortToggle[ToggleKeys.Length];
            // Four places besides the switches: 0 offset, 1 calibrate, 2 pacing, then the switches
            // from 3, and close at the end. With four switches that makes 8 entries, with close at
            // index 7.
            var controls = new Selectable[4 + ToggleKeys.Length];
            for (int i = 0; i < ToggleKeys.Length; i++)
            {
                page.toggles[i] = Toggle(board, ToggleKeys[i], ToggleCaptions[i], ToggleY[i]);
                controls[3 + i] = page.toggles[i].button;
            }

            RectTransform hintRt = SceneKit.Rect("Options Hint", board, Middle, new Vector2(0, HintY), new Vector2(576, 28));
            Wrapless(SceneKit.Label(hintRt, Hint, 19, Muted));

            // The calibration's card stands right of the sliders' column: the keys pass through it on the way down.
            offset.navigateDown = calibrate.btn;
            calibrate.btn.navigateUp = offset;
            calibrate.btn.navigateDown = pacing;
            pacing.navigateUp = calibrate.btn;

            DrellsCoolButton close = SettingsBuilder.Close(board, CloseName);
            close.onClick.AddListener(page.Hide);
            // Down from the close button enters the rows at the offset slider, which is also the
            // page's first selection.
            close.navigateDown = offset;

            controls[0] = offset;
            controls[1] = calibrate.btn;
            controls[2] = pacing;
            controls[controls.Length - 1] = close;
            page.controls = controls;
            page.firstSelected = offset;
            // Needs the finished page and its CALIBRATE button, hence its place after the
            // controls.
            page.calibration = CalibrationBuilder.Build(page, calibrate.btn);
            page.a = OverlayKit.DropIn(panel.gameObject, "Options", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            // Comes last because the page can only bring its controls up to date once they have
            // all been handed over.
            page.Refresh();
            return page;
        }

        static void TitleBanner(RectTransform board)
        {
            // Half the board's height less 62: 305 - 62 = 243, so the title keeps its distance
            // from the top edge if the board's height changes.
            float y = BoardSize.Y * 0.5f - 62f;
            // Made before the title so it lies beneath, 2 units right and down. Both labels are
            // handed to ComfortLabel, since a size change on just one would pull the shadow away
            // from the letters.
            RectTransform shadowRt = SceneKit.Rect("Title Shadow", board, Middle, new Vector2(2, y - 2), new Vector2(340, 70));
            Text shadow = Wrapless(SceneKit.Label(shadowRt, Title, 34, new Color(0f, 0f, 0f, 0.55f)));
            RectTransform titleRt = SceneKit.Rect("Title", board, Middle, new Vector2(0, y), new Vector2(340, 70));
            Text title = Wrapless(SceneKit.Label(titleRt, Title, 34, Palette.cheese));
            ComfortLabel.Follow(shadow);
            ComfortLabel.Follow(title);
        }

        static void Caption(RectTransform board, string name, string caption, float y)
        {
            RectTransform rt = SceneKit.Rect(name + " Label", board, Middle, new Vector2(CaptionX, y), new Vector2(CaptionW, 50));
            ComfortLabel.Follow(Wrapless(SceneKit.Label(rt, caption, 25, Palette.ink, TextAnchor.MiddleLeft)));
        }

        /// <summary>
        /// The label starts empty and is filled later, so ComfortLabel is also given a long sample,
        /// UNCAPPED, to go by.
        /// </summary>
        static Text Value(RectTransform board, string name, float y)
        {
            RectTransform rt = SceneKit.Rect(name, board, Middle, new Vector2(ValueX, y), new Vector2(ValueW, 40));
            return ComfortLabel.Follow(Wrapless(SceneKit.Label(rt, "", 24, Palette.ink, TextAnchor.MiddleRight)), "UNCAPPED");
        }

        /// <summary>
        /// Returns the same label it was given, which lets callers turn wrapping off and pass the
        /// label on in a single expression.
        /// </summary>
        static Text Wrapless(Text t)
        {
            t.wrap = false;
            return t;
        }

        /// <summary>A slider in the settings board's look, whole numbers from <paramref name="min"/> to <paramref name="max"/>.</summary>
        static Slider SliderAt(RectTransform board, string name, float y, float min, float max)
        {
            RectTransform rt = SceneKit.Rect(name, board, Middle, new Vector2(ControlX, y), new Vector2(ControlW, 40));
            RectTransform glowRt = SceneKit.Rect(name + " Glow", rt, Middle, Vector2.Zero, new Vector2(ControlW + 100, 88));
            Image glow = SceneKit.HiddenGlow(glowRt);
            // Keeps its default pointer setting, unlike the fill over it, so a press on the
            // coloured part is not caught by the fill.
            SceneKit.Image(SceneKit.Rect(name + " Track", rt, Middle, Vector2.Zero, new Vector2(ControlW + 40, 40)), "ui/slider_track", Color.white);
            Image fill = SceneKit.Image(SceneKit.Rect(name + " Fill", rt, Middle, new Vector2(0, 1), new Vector2(ControlW, 20)), "ui/slider_fill", Color.white);
            fill.type = ImageType.Filled;
            fill.raycastTarget = false;
            // Anchored to the left end of the travel; the slider places it from there through
            // handleRect.
            RectTransform handle = SceneKit.Rect(name + " Knob", rt, new Vector2(0f, 0.5f), new Vector2(0, -2), new Vector2(52, 52));
            Image knob = SceneKit.Image(handle, "ui/slider_knob", Color.white);

            Slider slider = rt.gameObject.AddComponent<Slider>();
            slider.minValue = min;
            slider.maxValue = max;
            slider.wholeNumbers = true;
            slider.handleRect = handle;
            slider.targetGraphic = knob;
            slider.colors = SliderColours;
            // Ties the filled image to the slider, as the Slider itself is given only the knob.
            var show = rt.gameObject.AddComponent<SliderFill>();
            show.slider = slider;
            show.fill = fill;
            SelectionGlow.Attach(rt.gameObject, slider, glow);
            return slider;
        }

        /// <summary>
        /// No channel goes above 1, so the knob warms instead of brightening: blue falls from 1 at
        /// rest to 0.76 under the pointer, 0.6 when selected and 0.5 when pressed.
        /// </summary>
        static readonly ColorBlock SliderColours = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1f, 0.94f, 0.76f, 1f),
            pressedColor = new Color(1f, 0.84f, 0.5f, 1f),
            selectedColor = new Color(1f, 0.9f, 0.6f, 1f),
            disabledColor = new Color(0.82f, 0.8f, 0.78f, 1f),
            colorMultiplier = 1f,
            fadeDuration = 0.08f,
        };

        /// <summary>A switch row: the whole row takes the press; the switch shows the setting and the selection.</summary>
        static ComfortToggle Toggle(RectTransform board, string key, string caption, float y)
        {
            RectTransform row = SceneKit.Rect(key + " Switch", board, Middle, new Vector2(0, y), new Vector2(576, 44));
            // Has no sprite and zero alpha, so nothing is seen, yet it gives the full 576-unit row
            // a surface for the pointer to hit.
            Image hit = SceneKit.Image(row, null, new Color(1f, 1f, 1f, 0f));
            RectTransform labelRt = SceneKit.Rect(key + " Label", row, Middle, new Vector2(-70, 0), new Vector2(420, 44));
            ComfortLabel.Follow(Wrapless(SceneKit.Label(labelRt, caption, 26, Palette.ink, TextAnchor.MiddleLeft)));
            RectTransform glowRt = SceneKit.Rect(key + " Glow", row, Middle, new Vector2(236, 0), new Vector2(140, 76));
            Image glow = SceneKit.HiddenGlow(glowRt);
            RectTransform swRt = SceneKit.Rect(key + " Knob", row, Middle, new Vector2(236, 0), new Vector2(84, 44));
            Image sw = SceneKit.Image(swRt, "ui/toggle_off", Color.white);
            sw.raycastTarget = false;

            Button b = row.gameObject.AddComponent<Button>();
            // State colours go to the switch picture, because tinting the invisible row would show
            // nothing.
            b.targetGraphic = sw;
            b.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = new Color(1.1f, 1.06f, 1f, 1f),
                pressedColor = new Color(0.8f, 0.76f, 0.72f, 1f),
                selectedColor = new Color(1.1f, 1.06f, 1f, 1f),
                disabledColor = new Color(0.85f, 0.82f, 0.8f, 1f),
                colorMultiplier = 1f,
                fadeDuration = 0.06f,
            };
            ComfortToggle t = row.gameObject.AddComponent<ComfortToggle>();
            t.key = key;
            t.button = b;
            t.switchImage = sw;
            t.onSprite = Resources.LoadSprite("ui/toggle_on");
            t.offSprite = Resources.LoadSprite("ui/toggle_off");
            // Called once the key, image and both sprites are set, so the row starts out showing
            // the stored setting instead of the default off picture.
            t.Show();
            b.onClick.AddListener(SceneKit.ButtonSound(key + " Button Sound").Play);
            // Follows the sound listener, so each press starts the click and then flips the
            // setting.
            b.onClick.AddListener(t.Toggle);
            SelectionGlow.Attach(row.gameObject, b, glow);
            hit.raycastTarget = true;
            return t;
        }
    }
}
