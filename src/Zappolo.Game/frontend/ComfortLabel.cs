using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A label that grows with the larger-text setting, as far as its rectangle allows: it never grows
    /// past the width its text has room for (the widest text it is expected to show, when given). It
    /// follows the setting at once, so the settings screen's own labels change as it is switched.
    /// </summary>
    public class ComfortLabel : Behaviour
    {
        public const float LargerScale = 1.25f;

        public Text label;
        /// <summary>The size at normal text.</summary>
        public float baseSize;
        /// <summary>The longest text the label shows (a number's widest); its current text when not set.</summary>
        public string widest;

        // The labels awake now, told of a change by ComfortSettings itself: a label first shown in play
        // joins this list (room made ahead) rather than subscribing a delegate of its own.
        static readonly List<ComfortLabel> following = new List<ComfortLabel>(128);

        /// <summary>Makes <paramref name="label"/> follow the setting; returns the label.</summary>
        public static Text Follow(Text label, string widest = null)
        {
            if (!label) return label;
            var c = label.gameObject.AddComponent<ComfortLabel>();
            c.label = label;
            c.baseSize = label.fontSize;
            c.widest = widest;
            c.Apply();
            return label;
        }

        protected override void Awake() => following.Add(this);

        protected override void OnEnable() => Apply();

        protected override void OnDestroy()
        {
            for (int i = following.Count - 1; i >= 0; i--)
                if (ReferenceEquals(following[i], this)) { following.RemoveAt(i); break; }
        }

        /// <summary>Called by <see cref="ComfortSettings"/> after a setting changed.</summary>
        internal static void SettingChanged(string key)
        {
            if (key != ComfortSettings.LargerTextKey) return;
            for (int i = 0; i < following.Count; i++) following[i].Apply();
        }

        [ResetStatics]
        static void ResetStatics() => following.Clear();

        public void Apply()
        {
            if (!label || baseSize <= 0f) return;
            float size = ComfortSettings.LargerText ? SizeThatFits() : baseSize;
            if (label.fontSize != size) label.fontSize = size;
        }

        float SizeThatFits()
        {
            float want = MathF.Round(baseSize * LargerScale);
            RectTransform rt = label.rectTransform;
            float room = rt != null ? rt.rect.width : 0f;
            if (room <= 0f) return want;
            string shown = label.text;
            if (widest != null) label.text = widest;
            float size = want;
            label.fontSize = size;
            // Text width grows with its size: scale down to the room, then make sure in whole steps.
            float w = label.preferredWidth;
            if (w > room && w > 0f) size = MathF.Max(baseSize, MathF.Floor(size * room / w));
            label.fontSize = size;
            while (size > baseSize && label.preferredWidth > room)
            {
                size -= 1f;
                label.fontSize = size;
            }
            label.text = shown;
            return size;
        }
    }
}
