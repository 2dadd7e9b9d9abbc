using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the helicopter television that comments on the player's calls: the body with its screen
    /// pictures, the rotor, the flight animation, and the rig it flies in. The rig is placed so that the
    /// TV's mistake spot falls left of the laser above the belt; it hovers in front of the right window.
    /// </summary>
    public static class HeliTVBuilder
    {
        /// <summary>One scale for hovering and for mistakes.</summary>
        public const float Scale = 0.6f;
        /// <summary>World point of a mistake display: left of the beam and the sign, the skids above the belt.</summary>
        public static readonly Vector3 MistakeWorld = new Vector3(-230f, 20f, 0f);
        /// <summary>World point where the TV hovers: in front of the right window, clear of the spouts, pipe slide and lives.</summary>
        public static readonly Vector3 HoverWorld = new Vector3(449f, 115f, 0f);
        /// <summary>The screen rectangle's centre from the body's centre, at scale 1.</summary>
        public static readonly Vector2 ScreenOffset = new Vector2(-20f, 12f);
        /// <summary>The rotor hub sits on the mast, above the body's centre, at scale 1.</summary>
        public const float RotorY = 114f;
        /// <summary>The pizza on the screen: about 104 across, inside the mistake frame's border.</summary>
        public const float PizzaScale = 0.8f;

        // In front of the wall, the machinery, the belt and the laser emitter (30); the HUD canvas draws
        // over every world sprite. On the screen, back to front: idle face, angry face, the blank backdrop,
        // the pizza, the mistake frame, the correct face. The angry face sits under the backdrop, so a
        // defective pizza blinks in the red frame with the angry face between its blinks.
        public const int BodyOrder = 40, FaceOrder = 41, AngryOrder = 42, BackdropOrder = 43,
            PizzaOrder = 44, FrameOrder = 45, CorrectOrder = 46, RotorOrder = 47;

        /// <summary>Rotor frames alternate every this many seconds at playback speed 1 (20 Hz).</summary>
        public const float RotorFrame = 0.05f;
        /// <summary>One slow rock of the cabin, seconds, and its tilt either way in degrees.</summary>
        public const float TiltCycle = 2f, Tilt = 3f;

        public static HeliTVEntity Build(Transform run, PizzaTypes types)
        {
            var rig = new GameObject("Heli TV Rig", run).transform;
            rig.position = MistakeWorld - HeliTVEntity.MISTAKE_SPOT;

            // Asleep until every reference is set, so the TV wakes with its animator and pictures in place.
            var go = new GameObject("Heli TV", rig);
            go.SetActive(false);
            Transform tv = go.transform;
            tv.localScale = new Vector3(Scale, Scale, 1f);
            tv.position = HoverWorld;

            SceneKit.Sprite("Body", tv, "tv/heli_body", 0f, 0f, BodyOrder);
            var screen = new GameObject("Screen", tv).transform;
            screen.localPosition = new Vector3(ScreenOffset.X, ScreenOffset.Y, 0f);

            GameObject face = SceneKit.Sprite("Face", screen, "tv/screen_idle", 0f, 0f, FaceOrder).gameObject;

            var incorrect = new GameObject("Incorrect", screen);
            SceneKit.Sprite("Angry Face", incorrect.transform, "tv/screen_angry", 0f, 0f, AngryOrder);
            SceneKit.Sprite("Mistake Frame", incorrect.transform, "tv/screen_mistake_frame", 0f, 0f, FrameOrder);
            incorrect.SetActive(false);

            GameObject backdrop = SceneKit.Sprite("Backdrop", screen, "tv/screen_blank", 0f, 0f, BackdropOrder).gameObject;
            backdrop.SetActive(false);

            SpriteRenderer pizza = SceneKit.Sprite("Pizza", screen, "pizza/pizza_good", 0f, 0f, PizzaOrder, PizzaScale);
            if (types && types.GetSprite(0) != null) pizza.sprite = types.GetSprite(0);
            pizza.enabled = false;

            GameObject correct = SceneKit.Sprite("Correct", screen, "tv/screen_happy", 0f, 0f, CorrectOrder).gameObject;
            correct.SetActive(false);

            SpriteRenderer rotor = SceneKit.Sprite("Rotor", tv, "tv/heli_rotor_a", 0f, RotorY, RotorOrder);
            Flight(go, rotor.sprite, Resources.LoadSprite("tv/heli_rotor_b"));

            HeliTVEntity entity = go.AddComponent<HeliTVEntity>();
            entity.curPizza = pizza;
            entity.face = face;
            entity.incorrectImg = incorrect;
            entity.incorrectBackground = backdrop;
            entity.CORRECT = correct;
            entity.types = types;
            go.SetActive(true);
            return entity;
        }

        /// <summary>
        /// The helicopter's own animation: the rotor's two frames in turn and a gentle rock of the whole
        /// cabin, in one looping clip whose playback speed follows the belt's tier.
        /// </summary>
        static Animator Flight(GameObject tv, Sprite rotorA, Sprite rotorB)
        {
            int frames = (int)(TiltCycle / RotorFrame + 0.5f);
            var keys = new (float, Sprite)[frames];
            for (int i = 0; i < frames; i++) keys[i] = (i * RotorFrame, (i & 1) == 0 ? rotorA : rotorB);
            var clip = new AnimationClip("heli fly", TiltCycle, true)
                .SetSpriteCurve("Rotor", keys)
                .SetCurve("", AnimProperty.RotationZ, Keyframe.EaseInOut(0f, -Tilt), Keyframe.EaseInOut(TiltCycle * 0.5f, Tilt), Keyframe.EaseInOut(TiltCycle, -Tilt));
            Animator a = tv.AddComponent<Animator>();
            a.AddState("fly", clip);
            return a;
        }
    }
}
