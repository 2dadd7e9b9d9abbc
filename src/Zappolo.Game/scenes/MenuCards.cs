using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Menu cards whose tint a <see cref="MenuButton"/> carries: the button sits on an object with no
    /// picture of its own (so it tints nothing twice) above the card, a glow that marks the keyboard
    /// selection, an icon and a caption. The card pops away and back with its "hide" and "show"
    /// animations, on real time.
    /// </summary>
    public static class MenuCards
    {
        /// <summary>Real seconds of the card's hide and show animations.</summary>
        public const float HideSeconds = 0.18f;
        public const float ShowSeconds = 0.3f;

        /// <summary>The card colours: brighter under the pointer, darker pressed, greyed while switched off.</summary>
        public static ColorBlock Colors => new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.22f, 1.22f, 1.22f, 1f),
            pressedColor = new Color(0.76f, 0.76f, 0.76f, 1f),
            selectedColor = new Color(1.22f, 1.22f, 1.22f, 1f),
            disabledColor = new Color(0.58f, 0.58f, 0.62f, 1f),
            colorMultiplier = 1f,
            fadeDuration = 0f,
        };

        /// <param name="captionSize">Font size of the caption.</param>
        /// <param name="pulse">Whether the card breathes while it waits (the card that starts a run).</param>
        public static MenuButton Build(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size,
            Color tint, string icon, string caption, float captionSize, bool pulse = false)
        {
            RectTransform rt = SceneKit.Rect(name, parent, anchor, offset, size);
            float k = size.Y / 110f;

            RectTransform glowRt = SceneKit.Rect(name + " Glow", rt, new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(size.X + 60f * k, size.Y + 60f * k));
            Image glow = SceneKit.HiddenGlow(glowRt);

            Image card = SceneKit.Image(SceneKit.Fill(name + " Card", rt), "ui/button_card", tint);
            // The face is 6 units above the picture's centre at the card's native height.
            var face = new Vector2(0, 6f * k);
            // The caption keeps clear of the rivets on the face's ends and of the icon.
            float rivetInner = RivetInnerEdge(size.X);
            float gap = 8f * k;
            float textLeft = -rivetInner + gap;
            if (icon != null)
            {
                float iconSize = 58f * k;
                var iconAt = new Vector2(-size.X * 0.5f + 30f * k + iconSize * 0.5f, face.Y);
                SceneKit.Image(SceneKit.Rect(name + " Icon", rt, new Vector2(0.5f, 0.5f), iconAt, new Vector2(iconSize, iconSize)), icon, Color.white)
                    .raycastTarget = false;
                textLeft = iconAt.X + iconSize * 0.5f + gap;
            }
            float textRight = rivetInner - gap;
            float textWidth = textRight - textLeft;
            RectTransform lt = SceneKit.Rect(name + " Label", rt, new Vector2(0.5f, 0.5f), new Vector2((textLeft + textRight) * 0.5f, face.Y),
                new Vector2(textWidth, size.Y * 0.7f));
            Text label = SceneKit.Label(lt, caption, FitSize(caption, captionSize, textWidth), Palette.ink);
            label.wrap = false;
            ComfortLabel.Follow(label);

            var button = rt.gameObject.AddComponent<Button>();
            button.colors = Colors;
            var menu = rt.gameObject.AddComponent<MenuButton>();
            menu.card = card;
            menu.anim = Animations(rt.gameObject, pulse);
            SelectionGlow.Attach(rt.gameObject, button, glow);
            return menu;
        }

        // The card picture is 360 wide with a rivet of radius 4 centred 150 from the middle on each side.
        const float ArtWidth = 360f, RivetCentre = 150f, RivetRadius = 4f;

        /// <summary>How far from the card's centre the rivets' inner edges stand on a card this wide.</summary>
        public static float RivetInnerEdge(float width) => (RivetCentre - RivetRadius) / ArtWidth * width;

        /// <summary>The caption's size, made smaller when the font would run it past its room.</summary>
        static float FitSize(string caption, float size, float room)
        {
            TextMeasurer measure = TextMeasure.Resolve();
            float wide = measure(caption.AsSpan(), size).X;
            if (wide <= room || wide <= 0) return size;
            // In half units; a font's width need not scale exactly with its size, so check again.
            float fit = MathF.Floor(size * room / wide * 2f) / 2f;
            while (fit > 1f && measure(caption.AsSpan(), fit).X > room) fit -= 0.5f;
            return fit;
        }

        static Animator Animations(GameObject go, bool pulse)
        {
            var idle = new AnimationClip(pulse ? "Card Pulse" : "Card Idle", pulse ? 1.6f : 0f, pulse);
            if (pulse) Scale(idle, Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(0.8f, 1.045f), Keyframe.EaseInOut(1.6f, 1f));
            else Scale(idle, new Keyframe(0f, 1f));

            var hide = new AnimationClip("Card Hide", HideSeconds);
            Scale(hide, Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(0.06f, 1.08f), Keyframe.EaseInOut(HideSeconds, 0f));

            var show = new AnimationClip("Card Show", ShowSeconds);
            Scale(show, Keyframe.EaseInOut(0f, 0f), Keyframe.EaseInOut(0.2f, 1.1f), Keyframe.EaseInOut(ShowSeconds, 1f));

            Animator a = go.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.RealTime;
            a.AddState("Idle", idle);
            a.AddState(MenuButton.HideTrigger, hide);
            a.AddState(MenuButton.ShowTrigger, show);
            a.AddTransition(Animator.AnyState, MenuButton.HideTrigger, AnimatorCondition.Trigger(MenuButton.HideTrigger));
            a.AddTransition(Animator.AnyState, MenuButton.ShowTrigger, AnimatorCondition.Trigger(MenuButton.ShowTrigger));
            a.AddExitTransition(MenuButton.ShowTrigger, "Idle");
            return a;
        }

        static void Scale(AnimationClip clip, params Keyframe[] keys)
        {
            clip.SetCurve("", AnimProperty.ScaleX, keys);
            clip.SetCurve("", AnimProperty.ScaleY, keys);
        }
    }
}
