using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// A text label in its rectangle: size in canvas units, alignment, optional word wrap and rich-text
    /// tags (see <see cref="RichTextLayout"/>). The layout is kept and redone only when the text, a
    /// setting, the rectangle's size, the scale or the measure change. A number shown with
    /// <see cref="SetNumber"/> is written into a buffer of the label's own, so a score that changes every
    /// few frames makes no string (one is made only if someone reads <see cref="text"/>).
    /// </summary>
    public sealed class Text : Graphic
    {
        string _text = "";
        float _fontSize = 24f;
        readonly RichTextLayout layout = new RichTextLayout();
        // The number shown by SetNumber, in digits; the string is made only when asked for.
        char[] digits;
        int digitCount;
        int number;
        bool numeric;

        public string text
        {
            get
            {
                if (numeric && _text == null) _text = new string(digits, 0, digitCount);
                return _text;
            }
            set
            {
                numeric = false;
                _text = value ?? "";
            }
        }

        /// <summary>Shows a whole number in invariant digits, like <c>text = value.ToString()</c> but without making a string.</summary>
        public void SetNumber(int value)
        {
            if (numeric && value == number) return;
            digits ??= new char[11];
            value.TryFormat(digits, out digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
            number = value;
            numeric = true;
            _text = null;
        }

        ReadOnlySpan<char> source => numeric ? digits.AsSpan(0, digitCount) : _text.AsSpan();
        /// <summary>The height of a line in canvas units.</summary>
        public float fontSize { get => _fontSize; set => _fontSize = value > 0 ? value : 0; }
        public TextAnchor alignment = TextAnchor.UpperLeft;
        public bool richText = true;
        /// <summary>Line advance as a multiple of the line's size.</summary>
        public float lineSpacing = 1f;
        /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
        public bool wrap = true;
        /// <summary>The font asked for by name, for scripts the default font lacks; null: the default. A host with one font draws every label in it.</summary>
        public string font;

        /// <summary>Makes room in the layout for texts of up to this many characters (tags included), so setting one in play grows nothing.</summary>
        public void ReserveLayout(int characters) => layout.Reserve(characters);

        /// <summary>The runs and sizes laid out for the rectangle as it is now (as the last drawing measured them, if it still fits).</summary>
        public RichTextLayout GetLayout()
        {
            EnsureLayout(TextMeasure.Resolve(), true);
            return layout;
        }

        public float preferredWidth => GetLayout().preferredWidth;
        public float preferredHeight => GetLayout().preferredHeight;

        void EnsureLayout(TextMeasurer measure, bool anyMeasure)
        {
            RectTransform rt = rectTransform;
            EnsureLayout(rt != null ? rt.rect : default, canvas, measure, anyMeasure);
        }

        void EnsureLayout(RectF r, Canvas c, TextMeasurer measure, bool anyMeasure)
        {
            var s = new TextLayoutSettings
            {
                fontSize = _fontSize,
                width = r.width,
                height = r.height,
                wrap = wrap,
                richText = richText,
                alignment = alignment,
                lineSpacing = lineSpacing,
                pixelScale = c != null ? c.scaleFactor : 1f,
            };
            if (numeric) layout.Ensure(source, s, measure, anyMeasure);
            else layout.Ensure(_text, s, measure, anyMeasure);
        }

        internal override void Draw(IRenderBackend backend, in Matrix4x4 world, float alpha)
        {
            RectTransform rt = rectTransform;
            ReadOnlySpan<char> chars = source;
            if (rt == null || chars.Length == 0) return;
            // The rectangle is read once for the layout and the placing; the canvas is the drawn tree's.
            RectF r = rt.rect;
            EnsureLayout(r, UIRenderer.drawingCanvas ?? canvas, TextMeasure.For(backend), false);
            // Only the vertical scale sizes the glyphs.
            float sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
            Color own = color;
            List<TextRun> runs = layout.runs;
            for (int i = 0; i < runs.Count; i++)
            {
                TextRun run = runs[i];
                Color c = own;
                if (run.hasColor) { c = run.color; c.a *= own.a; }
                c = FinalColor(c, alpha);
                if (c.a <= 0) continue;
                Vector2 at = ToScreen(world, r.x + run.x, r.yMax - run.y);
                backend.DrawText(chars.Slice(run.start, run.length), at, run.size * sy, c);
            }
        }

        // A label first shown in play (on a page or panel built inactive) lays out its text without growing a list.
        internal override void EnginePrepare() => layout.Reserve(source.Length);

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Text)source;
            _text = s.text;
            numeric = false;
            _fontSize = s._fontSize;
            alignment = s.alignment;
            richText = s.richText;
            lineSpacing = s.lineSpacing;
            wrap = s.wrap;
            font = s.font;
        }
    }
}
