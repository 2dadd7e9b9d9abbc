/*
 * Assembles the play scene's visible objects in code and collects the parts a run drives in one
 * PlayStageRefs, which BuildStage creates, passes through its helpers and returns. The camera and
 * the factory root come first, because the belt and the machinery hang their objects under that
 * root and look up some of its children by name. World sprites are added to the shared
 * refs.sprites list as they are made, while HUD parts go on a separate canvas. Several components
 * need references before they wake, so their objects are made inactive, wired, and only then
 * activated; keep that order when adding to them.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the visible play stage: the factory and its conveyor with turning wheels and scrolling
    /// stripes, the wall machinery (indicator lamps, speed gauge, pressure gauge, vents, sauce spouts, pipe
    /// slide) with their animators, the HUD canvas and the camera. The machinery keeps to the wall beside
    /// the laser so the belt and the beam stay clear.
    /// </summary>
    public static class PlayStage
    {
        /// <summary>
        /// Radius in stage units, handed to the wheel animation along with each wheel found on the
        /// stage.
        /// </summary>
        public const float WheelRadius = 32f;
        /// <summary>
        /// The drum is 1.9 times a belt wheel, 60.8 units, and gets its own radius in the same
        /// animation call.
        /// </summary>
        public const float DrumRadius = 32f * 1.9f;
        /// <summary>
        /// Height above the centre of the HUD canvas, since the sign is anchored at (0.5, 0.5). The
        /// plate sits at 65 and the word 4.5 higher, at 69.5.
        /// </summary>
        public const float SignY = 65f;

        /// <summary>
        /// Warm white for the values that change: score, combo count, hours and minutes. The combo
        /// caption and the AM/PM mark use Palette.cheese instead.
        /// </summary>
        static readonly Color hudText = new Color(1f, 0.97f, 0.88f);

        /// <summary>
        /// Builds everything once and returns the filled refs. Belt and Machinery read refs.stage,
        /// so they must follow FactoryStage.Build; Hud does not use it and draws on its own canvas.
        /// </summary>
        public static PlayStageRefs BuildStage()
        {
            var refs = new PlayStageRefs();
            refs.camera = SceneKit.MainCamera(Palette.night);
            // Made asleep so that orthoCam is already set when CameraSizeManager wakes, which is
            // also why the camera is created first.
            GameObject sizer = Sleeping("Camera Size", null);
            refs.cameraSize = sizer.AddComponent<CameraSizeManager>();
            refs.cameraSize.orthoCam = refs.camera;
            sizer.SetActive(true);

            // The factory receives the same sprite list that Art adds to later, so its own art and
            // the machinery end up in one collection.
            refs.stage = FactoryStage.Build(null, refs.sprites);
            Belt(refs);
            Machinery(refs);
            Hud(refs);
            return refs;
        }

        // ---- belt -------------------------------------------------------------------------------------

        static void Belt(PlayStageRefs refs)
        {
            Transform stage = refs.stage;
            var belt = new GameObject("Belt", stage).AddComponent<BeltEntity>();
            // The wheels already exist as factory art, so each is looked up by the name
            // FactoryStage gives for its index. A renamed or regrouped wheel must stay reachable
            // by that name directly under the stage.
            for (int i = 0; i < FactoryStage.WheelX.Length; i++)
                belt.wheels.Add(MachineAnimations.Wheel(stage.Find(FactoryStage.WheelName(i)).gameObject, WheelRadius));
            // Joins the same list after the belt wheels, so code that goes through belt.wheels
            // handles the drum too.
            belt.wheels.Add(MachineAnimations.Wheel(stage.Find(FactoryStage.DrumName).gameObject, DrumRadius));

            refs.beltSurface = stage.Find(FactoryStage.SurfaceName).GetComponent<SpriteRenderer>();
            // An empty object that only carries the animated stripe phase. The animator made on it
            // goes to belt.stripes, while BeltStripes gets its transform as the phase and the
            // surface renderer to apply it to, so the belt surface itself is not animated
            // directly.
            var marker = new GameObject("Stripe Phase", refs.beltSurface.transform);
            belt.stripes.Add(MachineAnimations.Stripes(marker));
            var scroll = refs.beltSurface.gameObject.AddComponent<BeltStripes>();
            scroll.phase = marker.transform;
            scroll.surface = refs.beltSurface;
            refs.belt = belt;
        }

        // ---- wall machinery -----------------------------------------------------------------------------

        static void Machinery(PlayStageRefs refs)
        {
            var wall = new GameObject("Machinery", refs.stage).transform;

            // Right of the laser: the speed gauge with the three tier lamps above it.
            SpriteRenderer face = Art(refs, "Speed Gauge", wall, "machinery/gauge", 200, 0, -45, 0.7f);
            // A child of the gauge face, so its position is relative to the face. Order -44 draws
            // it over the face at -45.
            SpriteRenderer needle = Art(refs, "Needle", face.transform, "machinery/gauge_needle", 0, 0, -44);
            // The gauge animation is given this empty object's name, not the visible needle's;
            // NeedleFollow on the needle takes it as its target. The name must match the string
            // passed to MachineAnimations.Gauge below.
            var target = new GameObject("Needle Target", face.transform);
            var follow = needle.gameObject.AddComponent<NeedleFollow>();
            follow.target = target.transform;
            MachineAnimations.Gauge(face.gameObject, "Needle Target");
            refs.machineGauge = face.gameObject.AddComponent<GaugeEntity>(); // finds the animator on its object

            var buttons = new GameObject("Indicators", wall).AddComponent<ButtonsEntity>();
            // Loaded once and shared by the three lamps as their unlit picture.
            Sprite off = Resources.LoadSprite("machinery/indicator_off");
            // The lamps stand 35 units apart, at 165, 200 and 235, which centres them over the
            // speed gauge at x 200. The last argument rises 0, 1, 2 from left to right, in step
            // with the slow, medium and fast art.
            buttons.green = Lamp(refs, "Lamp Green", buttons.transform, 165, off, "machinery/indicator_slow", 0);
            buttons.yellow = Lamp(refs, "Lamp Yellow", buttons.transform, 200, off, "machinery/indicator_med", 1);
            buttons.red = Lamp(refs, "Lamp Red", buttons.transform, 235, off, "machinery/indicator_fast", 2);
            refs.buttons = buttons;

            // Left of the laser: the steam vents and a pressure gauge.
            SpriteRenderer pressure = Art(refs, "Pressure Gauge", wall, "machinery/gauge", -180, 35, -45, 0.5f);
            Art(refs, "Needle", pressure.transform, "machinery/gauge_needle", 0, 0, -44);
            // Here the animation is given the needle itself, with no target object between.
            // refs.gauge is this pressure gauge's animator; the speed gauge is refs.machineGauge.
            refs.gauge = MachineAnimations.PressureGauge(pressure.gameObject, "Needle");

            // The top vent has to be built first, because its animator is passed to the bottom
            // one.
            refs.vent1 = Vent(refs, "Vent Top", wall, 195, ventAspectRatioPos.WhichVent.top, null);
            refs.vent2 = Vent(refs, "Vent Bottom", wall, 125, ventAspectRatioPos.WhichVent.bottom, refs.vent1);

            // Sauce spouts on the ceiling pipe in front of the right window, well above the belt.
            refs.spout1 = Spout(refs, wall, 1, 270, 0f);
            // The three spouts differ in starting phase, 0, 0.35 and 0.7, so they do not drip in
            // unison.
            refs.spout2 = Spout(refs, wall, 2, 310, 0.35f);
            refs.spout3 = Spout(refs, wall, 3, 350, 0.7f);

            // The pipe slide feeding the feed pipe at the right: pizzas roll down its glass channel and
            // its outlet disappears behind the feed pipe's collar.
            SpriteRenderer pipe = Art(refs, "Pipe Slide", wall, "machinery/pipe_slide", 600, 110, -46, 0.6f);
            SpriteRenderer rolling = Art(refs, "Rolling Pizza", pipe.transform, "pizza/pizza_good", 0, 150, -45, 0.5f);
            // White with zero alpha: the pizza is invisible at first, and its picture keeps its
            // own colours once the alpha rises.
            rolling.color = new Color(1f, 1f, 1f, 0f);
            var slide = pipe.gameObject.AddComponent<PipeSlideEntity>();
            // The name must match the child made above. 150 is the local y the pizza was placed
            // at, so keep the two equal; both heights are in the pipe's own units, before its 0.6
            // scale.
            slide.a = MachineAnimations.PipeSlide(pipe.gameObject, "Rolling Pizza", 150f, -160f);
            refs.slide = slide;
        }

        /// <summary>
        /// The lamp starts with the unlit art, and its animation gets both pictures to switch
        /// between. The y of 95 is fixed here so the lamps stay in one row.
        /// </summary>
        static Animator Lamp(PlayStageRefs refs, string name, Transform parent, float x, Sprite off, string lit, int litFrom)
        {
            SpriteRenderer lamp = Art(refs, name, parent, "machinery/indicator_off", x, 95, -45, 0.5f);
            return MachineAnimations.Lamp(lamp.gameObject, off, Resources.LoadSprite(lit), litFrom);
        }

        /// <summary>
        /// Builds its renderer by hand instead of through Art, because the object has to be asleep
        /// before ventAspectRatioPos is added. For the same reason it must add its own sprite to
        /// refs.sprites.
        /// </summary>
        static Animator Vent(PlayStageRefs refs, string name, Transform parent, float y, ventAspectRatioPos.WhichVent type, Animator top)
        {
            GameObject go = Sleeping(name, parent);
            go.transform.localPosition = new Vector3(-178, y, 0);
            go.transform.localScale = new Vector3(0.7f, 0.7f, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Resources.LoadSprite("machinery/vent");
            sr.sortingOrder = -50;
            refs.sprites.Add(sr);
            // Starts transparent, and is drawn one order above the vent's -50 so the steam shows
            // in front of the grille.
            SpriteRenderer puff = Art(refs, "Puff", go.transform, "machinery/vent_puff", 0, 10, -49);
            puff.color = new Color(1f, 1f, 1f, 0f);
            Animator a = MachineAnimations.Vent(go, "Puff", 90f);
            var fit = go.AddComponent<ventAspectRatioPos>();
            fit.t = go.transform;
            fit.ventType = type;
            // Null for the top vent; the bottom vent gets the top one's animator.
            fit.topAnimator = top;
            // Last on purpose: the transform, vent type and top animator are all set before the
            // component wakes.
            go.SetActive(true);
            return a;
        }

        /// <summary>
        /// The centre height is 312 - 0.5 * 70 = 277: at half scale, 70 units of the picture above
        /// its centre take up 35, which puts the top at 312. Change the scale and the 0.5 in that
        /// sum must change with it.
        /// </summary>
        static Animator Spout(PlayStageRefs refs, Transform parent, int n, float x, float phase)
        {
            // Hung from the ceiling pipe: the top of the supply pipe butts against it.
            SpriteRenderer spout = Art(refs, "Spout " + n, parent, "machinery/spout", x, 312 - 0.5f * 70, -48, 0.5f);
            SpriteRenderer drip = Art(refs, "Drip", spout.transform, "machinery/spout_drip", 0, -68, -47);
            // Relative to the spout, which is itself at 0.5, so the drip shows at a tenth of its
            // picture's size.
            drip.transform.localScale = new Vector3(0.2f, 0.2f, 1);
            // -68 repeats the local y the drip was placed at, so move both together.
            Animator a = MachineAnimations.Spout(spout.gameObject, "Drip", -68f, 170f);
            a.Play("drip", 0, phase);
            return a;
        }

        // ---- HUD -----------------------------------------------------------------------------------------

        static void Hud(PlayStageRefs refs)
        {
            // Order 10 keeps the HUD under the pause canvas at 20.
            Canvas hud = SceneKit.Canvas("HUD", 10);
            refs.hud = hud;
            Transform root = hud.transform;

            var rainbowGo = new GameObject("Rainbow", root);
            refs.rainbow = rainbowGo.AddComponent<RainbowText>();
            refs.rainbow.colors = new[] { Palette.tomato, Palette.crust, Palette.cheese, new Color(0.45f, 0.85f, 0.35f), Palette.teal, new Color(0.7f, 0.5f, 1f) };

            // Score panel, top left, with the combo line and the combo bar under it.
            RectTransform panel = SceneKit.Rect("Score Panel", root, new Vector2(0, 1), new Vector2(180, -60), new Vector2(340, 100));
            // The panel, like the other HUD pictures made here, does not take pointers, so it
            // cannot swallow a press meant for something else.
            SceneKit.Image(panel, "hud/score_panel", Color.white).raycastTarget = false;
            var text = panel.gameObject.AddComponent<TextUIEntity>();
            text.scoreText = SceneKit.Label(SceneKit.Rect("Score", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(280, 44)), "0", 38, hudText);
            // A number from the start: the digits' buffer is made now, not at the run's first points.
            text.scoreText.SetNumber(0);
            Text comboCaption = SceneKit.Label(SceneKit.Rect("Combo Caption", panel, new Vector2(0.5f, 0.5f), new Vector2(-38, -16), new Vector2(120, 24)), "COMBO", 16, Palette.cheese, TextAnchor.MiddleRight);
            text.comboText = SceneKit.Label(SceneKit.Rect("Combo", panel, new Vector2(0.5f, 0.5f), new Vector2(60, -16), new Vector2(60, 24)), "0", 16, hudText, TextAnchor.MiddleLeft);
            // Larger text: each as large as its room takes for the widest it shows.
            ComfortLabel.Follow(text.scoreText, "0000000");
            // No sample is passed, since this caption never changes; the score and the count pass
            // the widest text they are expected to show.
            ComfortLabel.Follow(comboCaption);
            ComfortLabel.Follow(text.comboText, "10");
            refs.text = text;

            RectTransform track = SceneKit.Rect("Combo Track", root, new Vector2(0, 1), new Vector2(180, -135), new Vector2(300, 60));
            SceneKit.Image(track, "hud/combo_0", Color.white).raycastTarget = false;
            // Same size as the track and centred on it, so the filled bar covers the empty one
            // exactly. The track stays visible whenever the meter's image is off.
            RectTransform meterRt = SceneKit.Rect("Combo Meter", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            // Asleep until the sprites below are in place, so comboMeter wakes with its pictures
            // ready.
            meterRt.gameObject.SetActive(false);
            Image meterImage = SceneKit.Image(meterRt, "hud/combo_1", Color.white);
            meterImage.raycastTarget = false;
            meterImage.enabled = false;
            var meter = meterRt.gameObject.AddComponent<comboMeter>();
            // Slot 0 holds combo_1 and slot 9 holds combo_10; combo_0 is the empty track drawn
            // behind. comboSprite must already have ten slots, as it is filled by index.
            for (int i = 0; i < 10; i++) meter.comboSprite[i] = Resources.LoadSprite("hud/combo_" + (i + 1));
            meterRt.gameObject.SetActive(true);
            refs.combo = meter;

            Lives(refs, root);
            Sign(refs, root);
            Clock(refs, root);
            Slogan(refs, root);
            refs.hitErrorMeter = HitErrorMeterBuilder.Build(root);
            refs.shiftOver = ShiftOverBuilder.Build();
        }

        static void Lives(PlayStageRefs refs, Transform root)
        {
            // A point of zero size near the top right corner. The hearts are placed from it to the
            // right at 0, 1 and 2 times lives.spacing.
            RectTransform row = SceneKit.Rect("Lives", root, new Vector2(1, 1), new Vector2(-250, -40), Vector2.Zero);
            var lives = row.gameObject.AddComponent<LivesUIEntity>();
            Vector2 icon = new Vector2(45, 45);
            // A loop of its own, so the grey slots all come before the red hearts among the row's
            // children and none is drawn over a heart.
            for (int i = 0; i < 3; i++)
            {
                // A greyed heart stays behind each starting life, so a lost one leaves its mark.
                SceneKit.Image(SceneKit.Rect("Life Slot " + (i + 1), row, new Vector2(0.5f, 0.5f), new Vector2(i * lives.spacing, 0), icon), "hud/life_empty", Color.white).raycastTarget = false;
            }
            for (int i = 0; i < 3; i++)
            {
                RectTransform life = SceneKit.Rect("Life " + (i + 1), row, new Vector2(0.5f, 0.5f), new Vector2(i * lives.spacing, 0), icon);
                SceneKit.Image(life, "hud/life", Color.white).raycastTarget = false;
                // Added from left to right, so the list order matches the order on screen.
                lives.liveObjects.Add(life.gameObject);
            }
            // The pattern for further hearts, with the same size and picture as the three above;
            // keep them alike or added lives will look different.
            GameObject template = GameObject.Template("Life");
            var trt = template.AddComponent<RectTransform>();
            trt.sizeDelta = icon;
            var img = template.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("hud/life");
            img.raycastTarget = false;
            lives.liveTemplate = template;
            // Called only once the template and the starting hearts are set.
            lives.FillSpares();
            refs.lives = lives;
        }

        static void Sign(PlayStageRefs refs, Transform root)
        {
            // Just under the laser's lens, above the beam's meeting point with the pizza. The plate is a
            // sibling drawn first, so the word on the sign's own object prints on its face.
            Vector2 at = new Vector2(FactoryStage.LaserX, SignY);
            RectTransform plateRt = SceneKit.Rect("Sign Plate", root, new Vector2(0.5f, 0.5f), at, new Vector2(273, 78));
            Image plate = SceneKit.Image(plateRt, "hud/sign", Color.white);
            plate.raycastTarget = false;
            // Off until a judgement shows. The plate is a separate object, so deactivating the
            // sign does not hide it; SignText holds the reference for that.
            plate.enabled = false;
            RectTransform rt = SceneKit.Rect("Sign", root, new Vector2(0.5f, 0.5f), at + new Vector2(0, 4.5f), new Vector2(224, 52));
            rt.gameObject.SetActive(false);
            Text word = SceneKit.Label(rt, "", 36, Palette.ink);
            word.wrap = false;
            // The label starts empty, so the sample word gives the size to fit.
            ComfortLabel.Follow(word, "PERFECT");
            var sign = rt.gameObject.AddComponent<SignText>();
            sign.plate = plate;
            sign.perfect = JudgementColours.perfect;
            sign.great = JudgementColours.great;
            sign.good = JudgementColours.good;
            sign.ok = JudgementColours.ok;
            // Awake hides the word and deactivates the sign again until the first judgement.
            rt.gameObject.SetActive(true);
            refs.sign = sign;
        }

        static void Clock(PlayStageRefs refs, Transform root)
        {
            // Bottom right, beside the slogan: the top right belongs to the lives, with the spouts just below.
            RectTransform rt = SceneKit.Rect("Clock", root, new Vector2(1, 0), new Vector2(-110, 26), new Vector2(150, 34));
            // Asleep while the labels are attached, so TimeEntity wakes with its fields filled.
            rt.gameObject.SetActive(false);
            var clock = rt.gameObject.AddComponent<TimeEntity>();
            clock.hours = SceneKit.Label(SceneKit.Rect("Hours", rt, new Vector2(0.5f, 0.5f), new Vector2(-44, 0), new Vector2(40, 34)), "", 28, hudText, TextAnchor.MiddleRight);
            // An object of its own, given to the clock as a GameObject, so it can be switched
            // without touching the digits. Hours align right to an edge at -24 and minutes align
            // left from -15, which keeps the digits tight around the colon at -20.
            RectTransform colon = SceneKit.Rect("Colon", rt, new Vector2(0.5f, 0.5f), new Vector2(-20, 2), new Vector2(10, 34));
            SceneKit.Label(colon, ":", 28, hudText);
            clock.colon = colon.gameObject;
            clock.minutes = SceneKit.Label(SceneKit.Rect("Minutes", rt, new Vector2(0.5f, 0.5f), new Vector2(5, 0), new Vector2(40, 34)), "", 28, hudText, TextAnchor.MiddleLeft);
            clock.ampm = SceneKit.Label(SceneKit.Rect("AmPm", rt, new Vector2(0.5f, 0.5f), new Vector2(48, -3), new Vector2(40, 24)), "", 18, Palette.cheese, TextAnchor.MiddleLeft);
            rt.gameObject.SetActive(true);
            refs.clock = clock;
        }

        static void Slogan(PlayStageRefs refs, Transform root)
        {
            RectTransform strip = SceneKit.Rect("Slogan Strip", root, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(760, 40));
            SceneKit.Image(strip, "ui/panel", new Color(0.16f, 0.12f, 0.2f, 0.82f)).raycastTarget = false;
            // 20 units narrower than the strip, leaving 10 at each end. The text is kept on one
            // line, so long slogans have only this width.
            RectTransform rt = SceneKit.Rect("Slogan", strip, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(740, 34));
            // Asleep until the slogan text is loaded and RainbowThis is added beside the label, so
            // both components wake on a complete object.
            rt.gameObject.SetActive(false);
            Text label = SceneKit.Label(rt, "", 24, Palette.cheese);
            label.wrap = false;
            var slogans = rt.gameObject.AddComponent<Slogans>();
            slogans.sloganText = Resources.LoadText("text/slogans.txt");
            rt.gameObject.AddComponent<RainbowThis>();
            rt.gameObject.SetActive(true);
            refs.slogan = slogans;
        }

        // ---- helpers --------------------------------------------------------------------------------------

        static SpriteRenderer Art(PlayStageRefs refs, string name, Transform parent, string art, float x, float y, int order, float scale = 1f)
        {
            SpriteRenderer sr = SceneKit.Sprite(name, parent, art, x, y, order, scale);
            // Registering here is what brings a sprite into effects that tint the whole factory; a
            // world sprite made another way must be added by hand, as Vent does.
            refs.sprites.Add(sr);
            return sr;
        }

        /// <summary>An inactive object: its components wake once their references are set and it is activated.</summary>
        static GameObject Sleeping(string name, Transform parent)
        {
            var go = new GameObject(name, parent);
            // Switched off before the caller adds components, so none wakes early. The caller must
            // activate the object itself, or it stays dormant.
            go.SetActive(false);
            return go;
        }
    }
}
