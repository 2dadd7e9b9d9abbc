/*
 * Lays out six small tutorial scenes and pairs each with a looping clip that plays when its
 * trigger fires. Build makes the shared backdrop, then one hidden group per page. It passes each
 * group to a page method, which places the art, opens a clip with Loop, adds curves through
 * helpers such as Zaps, Taps and Mistake, and returns the clip. Art and curves meet only through
 * names: a curve finds its target by a path like "Scene3/Tick", so an object's name and its path
 * must change together. Page numbers are also written into the page methods and must match the
 * group index.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The illustrations of the tutorial's text pages: a small factory screen (belt, rollers, laser) and,
    /// for each page, a group of moving parts its looping clip plays. The animator answers the triggers
    /// "Tutorial0" … "Tutorial5"; each clip shows its own group and hides the others.
    /// </summary>
    public static class TutorialPages
    {
        /// <summary>
        /// Sizes the group array and drives the loops that build groups, states and visibility
        /// curves. Raising it also needs another entry in the clips array in Build, or the state
        /// loop there indexes past its end.
        /// </summary>
        public const int PageCount = 6;
        /// <summary>
        /// With a centre origin this gives x from -220 to 220 and y from -170 to 170; the positions
        /// below are chosen inside that range.
        /// </summary>
        public const float Width = 440f, Height = 340f;

        // Where things stand on the little screen (centre origin, y up).
        const float BeltY = -95f;
        const float LensY = 54f;
        /// <summary>
        /// A pizza 66 wide at x = 168 reaches only to 201, still inside the screen edge at 220.
        /// Pizzas therefore fade in and out at these ends, because they would otherwise pop into
        /// view.
        /// </summary>
        const float EnterX = 168f, ExitX = -168f;
        const float PizzaSize = 66f;
        const float HandX = 150f, HandY = -10f;
        static readonly Vector2 IconAt = new Vector2(146f, 96f);
        static readonly Vector2 HeartAt = new Vector2(-158f, 118f);

        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);

        /// <summary>Builds the screen under <paramref name="parent"/> and answers its animator.</summary>
        public static Animator Build(Transform parent, Vector2 offset)
        {
            RectTransform root = SceneKit.Rect("Illustration", parent, Centre, offset, new Vector2(Width, Height));
            Art(root, "Screen", "tutorial/screen", Vector2.Zero, new Vector2(Width, Height));
            Belt(root);
            var groups = new RectTransform[PageCount];
            for (int i = 0; i < PageCount; i++)
            {
                groups[i] = SceneKit.Rect("Scene" + i, root, Centre, Vector2.Zero, new Vector2(Width, Height));
                // Hidden until a page clip turns its group on through the Active curves made in
                // Loop.
                groups[i].gameObject.SetActive(false);
            }
            // The emitter goes over the top of every beam.
            Art(root, "Emitter", "stage/laser_emitter", new Vector2(0, 100), new Vector2(92, 109));

            Animator a = root.gameObject.AddComponent<Animator>();
            // Runs on real time rather than game time, so the loops don't depend on the game
            // clock.
            a.updateMode = AnimatorUpdateMode.RealTime;
            // An empty clip with no curves, so it turns no group on.
            a.AddState("Idle", new AnimationClip("Illustration Idle"));
            // The order is the page number: entry i becomes state "Tutorial" + i and must be built
            // in groups[i] by a method that calls Loop(i). Swapping two entries alone would make a
            // trigger play the wrong page.
            AnimationClip[] clips =
            {
                TapZap(groups[0]), BadZapped(groups[1]), BadThrough(groups[2]),
                GoodThrough(groups[3]), GoodZapped(groups[4]), Timing(groups[5]),
            };
            for (int i = 0; i < PageCount; i++)
            {
                string state = "Tutorial" + i;
                a.AddState(state, clips[i]);
                // Leaving from AnyState lets a trigger switch to its page from whichever page is
                // playing, in any order.
                a.AddTransition(Animator.AnyState, state, AnimatorCondition.Trigger(state));
            }
            return a;
        }

        static void Belt(RectTransform root)
        {
            const float tile = 68f;
            // Six tiles 68 apart have centres from -170 to 170, so the belt covers x from -204 to
            // 204 without gaps and reaches past both pizza end points.
            for (int i = 0; i < 6; i++)
                Art(root, "Belt " + i, "stage/belt_surface", new Vector2(-170 + i * tile, BeltY), new Vector2(tile, 51));
            for (int i = 0; i < 6; i++)
                Art(root, "Roller " + i, "stage/belt_wheel", new Vector2(-170 + i * tile, BeltY - 40), new Vector2(30, 30));
        }

        // ---- page 0: a tap fires the laser, twice ---------------------------------------------------------

        static AnimationClip TapZap(RectTransform g)
        {
            Zapper(g);
            Hand(g);
            // The second zap has faded by 1.2 s, which leaves about a second of rest before the
            // loop repeats.
            var c = Loop(0, 2.2f);
            Taps(c, 0.45f, 0.9f);
            Zaps(c, 0.45f, 0.9f);
            return c;
        }

        // ---- page 1: a burnt pizza rolls under the laser and goes up in smoke ------------------------------

        static AnimationClip BadZapped(RectTransform g)
        {
            // Created before the laser parts so that the beam and spark draw over the pizza.
            Pizza(g, "Pizza", "pizza/pizza_burnt");
            Zapper(g);
            Smoke(g);
            Hand(g);
            Icon(g, "Tick", "tutorial/tick");
            const float zap = 1.3f;
            var c = Loop(1, 3.0f);
            // After the last key the pizza stays at x = 0, under the lens, while the next two
            // curves fade and shrink it over 0.25 s. No Y curve is needed, since Pizza already
            // placed it at belt height.
            c.SetCurve(P(1, "Pizza"), AnimProperty.PositionX, new Keyframe(0f, EnterX), new Keyframe(zap, 0f));
            c.SetCurve(P(1, "Pizza"), AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(zap, 1f), new Keyframe(zap + 0.25f, 0f));
            TutorialAnimations.Scale(c, P(1, "Pizza"), new Keyframe(0f, 1f), new Keyframe(zap, 1f), new Keyframe(zap + 0.25f, 0.6f));
            Taps(c, zap);
            Zaps(c, zap);
            Puff(c, zap);
            Pop(c, P(1, "Tick"), zap + 0.2f, 2.8f);
            return c;
        }

        // ---- page 2: a square pizza rolls past the laser and off the end of the belt: a mistake -----------

        static AnimationClip BadThrough(RectTransform g)
        {
            // No laser or hand is built here, because the point of this page is that nobody fires.
            Pizza(g, "Pizza", "pizza/pizza_square");
            Heart(g);
            Icon(g, "Cross", "tutorial/cross");
            const float off = 2.2f;
            var c = Loop(2, 3.8f);
            c.SetCurve(P(2, "Pizza"), AnimProperty.PositionX, new Keyframe(0f, EnterX), new Keyframe(off, ExitX));
            // The pizza stays level until it reaches the belt's end at 2.2 s, then drops 24 units
            // while it fades, so it seems to tip off the edge.
            c.SetCurve(P(2, "Pizza"), AnimProperty.PositionY, new Keyframe(0f, BeltY), new Keyframe(off, BeltY), new Keyframe(off + 0.3f, BeltY - 24f));
            c.SetCurve(P(2, "Pizza"), AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(off, 1f), new Keyframe(off + 0.3f, 0f));
            Mistake(c, 2, off + 0.1f, 3.6f);
            return c;
        }

        // ---- page 3: good pizzas roll left through, one after another -------------------------------------

        static AnimationClip GoodThrough(RectTransform g)
        {
            const float len = 3.6f;
            for (int i = 0; i < 3; i++) Pizza(g, "Pizza " + i, "pizza/pizza_good");
            Art(g, "Go Left", "tutorial/arrow_left", new Vector2(-110, 10), new Vector2(54, 54));
            Icon(g, "Tick", "tutorial/tick");
            var c = Loop(3, len);
            // Phases 0, 1/3 and 2/3 of a 3.6 s loop make the pizzas leave at 3.6 (the loop's
            // restart), 2.4 and 1.2 s. The tick's bounces below are typed in at 0, 1.2 and 2.4 s,
            // so a change to len or to the number of pizzas must be carried over to them.
            for (int i = 0; i < 3; i++) Conveyor(c, P(3, "Pizza " + i), len, i / 3f);
            // Three sways of 1.2 s fill the loop exactly, and the last key equals the first, so
            // the arrow doesn't jump on repeat.
            c.SetCurve(P(3, "Go Left"), AnimProperty.PositionX, Keyframe.EaseInOut(0f, -90f), Keyframe.EaseInOut(0.6f, -130f), Keyframe.EaseInOut(1.2f, -90f),
                Keyframe.EaseInOut(1.8f, -130f), Keyframe.EaseInOut(2.4f, -90f), Keyframe.EaseInOut(3.0f, -130f), Keyframe.EaseInOut(len, -90f));
            // The tick greets each pizza as it leaves the belt.
            TutorialAnimations.Scale(c, P(3, "Tick"), Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(0.15f, 1.2f), Keyframe.EaseInOut(0.4f, 1f),
                Keyframe.EaseInOut(1.2f, 1f), Keyframe.EaseInOut(1.35f, 1.2f), Keyframe.EaseInOut(1.6f, 1f),
                Keyframe.EaseInOut(2.4f, 1f), Keyframe.EaseInOut(2.55f, 1.2f), Keyframe.EaseInOut(2.8f, 1f));
            return c;
        }

        /// <summary>A pizza crossing the belt once per loop, starting <paramref name="phase"/> of the way along.</summary>
        static void Conveyor(AnimationClip c, string path, float len, float phase)
        {
            // The jump from left to right needs two keys at almost the same time; this gap keeps
            // them distinct and in order.
            const float eps = 0.001f;
            float wrap = (1f - phase) * len; // when it leaves at the left and comes back in at the right
            // For phase 1/3 this is 168 - 336 / 3 = 56, with wrap at 2.4 s. The pizza then covers
            // 224 units in 2.4 s and, after re-entering, 112 in 1.2 s: the same speed on both
            // stretches, ending at 56 where the loop began.
            float startX = EnterX + (ExitX - EnterX) * phase;
            // At phase 0 the wrap falls on the loop's own end, so a single crossing is enough and
            // the general keys below would run past len.
            if (phase <= 0f)
            {
                c.SetCurve(path, AnimProperty.PositionX, new Keyframe(0f, EnterX), new Keyframe(len, ExitX));
                c.SetCurve(path, AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(len - 0.3f, 1f), new Keyframe(len, 0f));
                return;
            }
            c.SetCurve(path, AnimProperty.PositionX, new Keyframe(0f, startX), new Keyframe(wrap - eps, ExitX), new Keyframe(wrap, EnterX), new Keyframe(len, startX));
            // Alpha is 0 on both sides of the jump, which hides it. The 0.3 s fades keep the keys
            // in order only while wrap lies more than 0.3 s from either end of the loop.
            c.SetCurve(path, AnimProperty.ColorA, new Keyframe(0f, 1f), new Keyframe(wrap - 0.3f, 1f), new Keyframe(wrap - eps, 0f), new Keyframe(wrap, 0f),
                new Keyframe(wrap + 0.3f, 1f), new Keyframe(len, 1f));
        }

        // ---- page 4: a good pizza is zapped, charred and counted as a mistake ----------------------------

        static AnimationClip GoodZapped(RectTransform g)
        {
            Image pizza = Pizza(g, "Pizza", "pizza/pizza_good");
            Zapper(g);
            Hand(g);
            Heart(g);
            Icon(g, "Cross", "tutorial/cross");
            const float zap = 1.3f;
            var c = Loop(4, 3.8f);
            // The pizza waits under the lens for half a second after the zap, so the charring can
            // be seen, and then rolls on to the left end.
            c.SetCurve(P(4, "Pizza"), AnimProperty.PositionX, new Keyframe(0f, EnterX), new Keyframe(zap, 0f), new Keyframe(zap + 0.5f, 0f), new Keyframe(3.3f, ExitX));
            c.SetCurve(P(4, "Pizza"), AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(3.0f, 1f), new Keyframe(3.3f, 0f));
            // The swap comes 0.08 s after the beam peaks, while the flash is still bright. The key
            // at 0 puts the good sprite back on each repeat.
            c.SetSpriteCurve(P(4, "Pizza"), (0f, pizza.sprite), (zap + 0.08f, Resources.LoadSprite("pizza/pizza_burnt")));
            Taps(c, zap);
            Zaps(c, zap);
            Mistake(c, 4, zap + 0.2f, 3.6f);
            return c;
        }

        // ---- page 5: two zaps on time, PERFECT then GREAT, and the combo grows ----------------------------

        static AnimationClip Timing(RectTransform g)
        {
            Pizza(g, "Pizza", "pizza/pizza_mpm");
            Zapper(g);
            Hand(g);
            RectTransform sign = Art(g, "Sign", "hud/sign", new Vector2(-112, 36), new Vector2(168, 48));
            Word(sign, "Perfect", "PERFECT", new Color(1f, 0.84f, 0.2f));
            Word(sign, "Great", "GREAT", new Color(0.35f, 0.85f, 0.4f));
            Image meter = Art(g, "Combo", "hud/combo_4", new Vector2(-118, 128), new Vector2(150, 30)).GetComponent<Image>();
            const float first = 1.1f, second = 3.0f;
            var c = Loop(5, 4.4f);
            // The first pizza stops at x = 0, the second at x = 14, just short of the lens, to
            // show a slightly early hit. The Step keys hold it in place until the next key, so the
            // return to the right at 1.9 s is a jump, made while the alpha curve below is at 0.
            c.SetCurve(P(5, "Pizza"), AnimProperty.PositionX, new Keyframe(0f, EnterX), new Keyframe(first, 0f), Keyframe.Step(first + 0.3f, 0f),
                new Keyframe(1.9f, EnterX), new Keyframe(second, 14f), Keyframe.Step(second + 0.3f, 14f), new Keyframe(4.4f, EnterX));
            c.SetCurve(P(5, "Pizza"), AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(first, 1f), new Keyframe(first + 0.25f, 0f),
                new Keyframe(1.9f, 0f), new Keyframe(2.15f, 1f), new Keyframe(second, 1f), new Keyframe(second + 0.25f, 0f));
            Taps(c, first, second);
            Zaps(c, first, second);
            // The sign itself is switched on for 0.8 s after each zap; the two curves below only
            // choose which word it carries. They change over at the second zap, the moment the
            // sign comes back.
            c.SetCurve(P(5, "Sign"), AnimProperty.Active, Keyframe.Step(0f, 0f), Keyframe.Step(first, 1f), Keyframe.Step(first + 0.8f, 0f), Keyframe.Step(second, 1f), Keyframe.Step(second + 0.8f, 0f));
            c.SetCurve(P(5, "Sign/Perfect"), AnimProperty.Active, Keyframe.Step(0f, 1f), Keyframe.Step(second, 0f));
            c.SetCurve(P(5, "Sign/Great"), AnimProperty.Active, Keyframe.Step(0f, 0f), Keyframe.Step(second, 1f));
            c.SetSpriteCurve(P(5, "Combo"), (0f, meter.sprite), (first, Resources.LoadSprite("hud/combo_5")), (second, Resources.LoadSprite("hud/combo_6")));
            return c;
        }

        static void Word(RectTransform sign, string name, string word, Color colour)
        {
            RectTransform rt = SceneKit.Rect(name, sign, Centre, new Vector2(0, 3), new Vector2(140, 34));
            Text t = SceneKit.Label(rt, word, 28, colour);
            t.wrap = false;
        }

        // ---- shared pieces ---------------------------------------------------------------------------------

        /// <summary>A looping clip that shows page <paramref name="page"/>'s group and hides the others.</summary>
        static AnimationClip Loop(int page, float length)
        {
            var c = new AnimationClip("Tutorial" + page, length, true);
            // The clip sets all six groups, not just its own, so switching pages also turns off
            // the one shown before. For page 2, "Scene2" gets 1 and the other five get 0.
            for (int i = 0; i < PageCount; i++) c.SetCurve("Scene" + i, AnimProperty.Active, Keyframe.Step(0f, i == page ? 1f : 0f));
            return c;
        }

        /// <summary>
        /// The path starts below the root that carries the animator, so it holds the group name and
        /// the part name but not "Illustration".
        /// </summary>
        static string P(int page, string part) => "Scene" + page + "/" + part;

        /// <summary>
        /// Reads the page back from the name Loop gave the clip: "Tutorial3" gives "3". Zaps, Taps
        /// and Puff build their paths from it, so a change to that name format must be made here
        /// too.
        /// </summary>
        static string PageOf(AnimationClip c) => c.name.Substring("Tutorial".Length);

        /// <summary>The beam, its impact spark and the lens glow, all dark until a zap.</summary>
        static void Zapper(RectTransform g)
        {
            float top = LensY, bottom = BeltY;
            Image glow = Art(g, "Glow", "fx/glow", new Vector2(0, LensY), new Vector2(70, 70)).GetComponent<Image>();
            glow.color = new Color(1f, 0.45f, 0.6f, 0f);
            // The beam runs from the lens at 54 to the belt at -95, so it is 149 high and centred
            // at -20.5.
            Art(g, "Beam", "machinery/laser_beam", new Vector2(0, (top + bottom) * 0.5f), new Vector2(36, top - bottom)).GetComponent<Image>().color = new Color(1, 1, 1, 0);
            Art(g, "Spark", "machinery/laser_spark", new Vector2(0, BeltY), new Vector2(76, 76)).localScale = new Vector3(0, 0, 1);
        }

        static void Zaps(AnimationClip c, params float[] times)
        {
            string page = PageOf(c);
            // One resting key plus three per zap: still dark just before, peak, dark again 0.3 s
            // later. Without the key at t - 0.01 the beam would brighten slowly from the previous
            // key. Times must ascend, start after 0.01 and lie more than 0.31 s apart for the keys
            // to stay in order.
            var beam = new Keyframe[times.Length * 3 + 1];
            var spark = new Keyframe[times.Length * 3 + 1];
            beam[0] = new Keyframe(0f, 0f);
            spark[0] = new Keyframe(0f, 0f);
            for (int i = 0; i < times.Length; i++)
            {
                float t = times[i];
                beam[i * 3 + 1] = new Keyframe(t - 0.01f, 0f);
                beam[i * 3 + 2] = new Keyframe(t, 1f);
                beam[i * 3 + 3] = new Keyframe(t + 0.3f, 0f);
                spark[i * 3 + 1] = new Keyframe(t - 0.01f, 0f);
                spark[i * 3 + 2] = new Keyframe(t + 0.06f, 1.2f);
                spark[i * 3 + 3] = new Keyframe(t + 0.3f, 0f);
            }
            c.SetCurve("Scene" + page + "/Beam", AnimProperty.ColorA, beam);
            // The glow shares the beam's keys, so the two light and fade together.
            c.SetCurve("Scene" + page + "/Glow", AnimProperty.ColorA, beam);
            TutorialAnimations.Scale(c, "Scene" + page + "/Spark", spark);
        }

        static void Hand(RectTransform g) => Art(g, "Hand", "tutorial/tap_hand", new Vector2(HandX, HandY), new Vector2(60, 72));

        /// <summary>The hand presses down just before each zap and lets go after it.</summary>
        static void Taps(AnimationClip c, params float[] times)
        {
            // Each tap uses t - 0.15, t and t + 0.2, so times must ascend, start after 0.15 and
            // lie more than 0.35 s apart. Page 0, at 0.45 and 0.9, gives keys at 0.3, 0.45, 0.65,
            // 0.75, 0.9 and 1.1.
            var scale = new Keyframe[times.Length * 3 + 1];
            var y = new Keyframe[times.Length * 3 + 1];
            scale[0] = new Keyframe(0f, 1f);
            y[0] = new Keyframe(0f, HandY);
            for (int i = 0; i < times.Length; i++)
            {
                float t = times[i];
                scale[i * 3 + 1] = Keyframe.EaseInOut(t - 0.15f, 1f);
                scale[i * 3 + 2] = Keyframe.EaseInOut(t, 0.82f);
                scale[i * 3 + 3] = Keyframe.EaseInOut(t + 0.2f, 1f);
                y[i * 3 + 1] = Keyframe.EaseInOut(t - 0.15f, HandY);
                y[i * 3 + 2] = Keyframe.EaseInOut(t, HandY - 10f);
                y[i * 3 + 3] = Keyframe.EaseInOut(t + 0.2f, HandY);
            }
            string page = PageOf(c);
            TutorialAnimations.Scale(c, "Scene" + page + "/Hand", scale);
            c.SetCurve("Scene" + page + "/Hand", AnimProperty.PositionY, y);
        }

        static void Smoke(RectTransform g)
        {
            Art(g, "Smoke", "fx/smoke_puff", new Vector2(0, BeltY), new Vector2(70, 70)).GetComponent<Image>().color = new Color(1, 1, 1, 0);
        }

        static void Puff(AnimationClip c, float t)
        {
            string path = "Scene" + PageOf(c) + "/Smoke";
            // The smoke bursts to 0.9 alpha in 0.1 s and thins out over the next second, while the
            // curves below lift it 70 units, drift it right and enlarge it.
            c.SetCurve(path, AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 0.1f, 0.9f), new Keyframe(t + 1.1f, 0f));
            c.SetCurve(path, AnimProperty.PositionY, new Keyframe(0f, BeltY), new Keyframe(t, BeltY), new Keyframe(t + 1.1f, BeltY + 70f));
            c.SetCurve(path, AnimProperty.PositionX, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 1.1f, 24f));
            TutorialAnimations.Scale(c, path, new Keyframe(0f, 0.6f), new Keyframe(t, 0.6f), new Keyframe(t + 1.1f, 1.5f));
        }

        static void Icon(RectTransform g, string name, string art)
        {
            // Scale 0 hides the icon until a scale curve in the page's clip, from Pop or written
            // out by the page, brings it up.
            Art(g, name, art, IconAt, new Vector2(64, 64)).localScale = new Vector3(0, 0, 1);
        }

        /// <summary>Pops an icon in at <paramref name="from"/> and away at <paramref name="to"/>.</summary>
        static void Pop(AnimationClip c, string path, float from, float to)
        {
            // The icon overshoots to 1.25 and settles at 1. For the keys to stay in order, to must
            // be more than 0.34 s after from.
            TutorialAnimations.Scale(c, path, new Keyframe(0f, 0f), new Keyframe(from, 0f), Keyframe.EaseInOut(from + 0.12f, 1.25f), Keyframe.EaseInOut(from + 0.24f, 1f),
                new Keyframe(to - 0.1f, 1f), new Keyframe(to, 0f));
        }

        static void Heart(RectTransform g) => Art(g, "Heart", "hud/life", HeartAt, new Vector2(42, 42));

        /// <summary>A mistake: the red cross pops up and the heart goes grey with a shake.</summary>
        static void Mistake(AnimationClip c, int page, float t, float until)
        {
            Pop(c, P(page, "Cross"), t, until);
            // The heart stays grey for the rest of the loop; the key at 0 fills it again when the
            // clip repeats.
            c.SetSpriteCurve(P(page, "Heart"), (0f, Resources.LoadSprite("hud/life")), (t, Resources.LoadSprite("hud/life_empty")));
            c.SetCurve(P(page, "Heart"), AnimProperty.RotationZ, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 0.06f, 14f),
                new Keyframe(t + 0.12f, -14f), new Keyframe(t + 0.18f, 8f), new Keyframe(t + 0.24f, 0f));
        }

        static Image Pizza(RectTransform g, string name, string art)
        {
            RectTransform rt = Art(g, name, art, new Vector2(EnterX, BeltY), new Vector2(PizzaSize, PizzaSize));
            Image img = rt.GetComponent<Image>();
            // Starts transparent, so a page must give its pizza a ColorA curve for it to appear.
            img.color = new Color(1, 1, 1, 0);
            return img;
        }

        static RectTransform Art(Transform parent, string name, string art, Vector2 at, Vector2 size)
        {
            RectTransform rt = SceneKit.Rect(name, parent, Centre, at, size);
            // The pictures take no pointer hits, so they can't block taps meant for something
            // behind them.
            SceneKit.Image(rt, art, Color.white).raycastTarget = false;
            return rt;
        }
    }
}
