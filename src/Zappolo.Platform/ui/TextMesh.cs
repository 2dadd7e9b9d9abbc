using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// A text label in the world: drawn by the camera among the sprites, at the transform's position,
    /// sized in world units, anchored around that point (MiddleCenter: centred on it), with the same
    /// rich-text tags as screen labels.
    /// </summary>
    public sealed class TextMesh : Behaviour, IWorldDrawable, IColorTarget
    {
        string _text = "";
        readonly RichTextLayout layout = new RichTextLayout();
        bool inPipeline;

        public string text { get => _text; set => _text = value ?? ""; }
        /// <summary>The height of a line in world units.</summary>
        public float fontSize = 1f;
        /// <summary>Which point of the text block sits on the position.</summary>
        public TextAnchor anchor = TextAnchor.MiddleCenter;
        public Color color { get; set; } = Color.white;
        public bool richText = true;
        public float lineSpacing = 1f;
        /// <summary>A width in world units to wrap at (0: no wrapping).</summary>
        public float wrapWidth;
        public int sortingOrder { get; set; }

        /// <summary>The layout in world units (as measured for the last drawing scale).</summary>
        public RichTextLayout GetLayout()
        {
            Ensure(TextMeasure.Resolve(), lastScale, true);
            return layout;
        }

        // Pixels per world unit of the last drawing, so a layout asked for between frames matches it.
        float lastScale = 1f;

        void Ensure(TextMeasurer measure, float pixelScale, bool anyMeasure)
        {
            float w = wrapWidth > 0 ? wrapWidth : 0;
            var s = new TextLayoutSettings
            {
                fontSize = fontSize,
                width = 0,
                height = 0,
                wrap = w > 0,
                richText = richText,
                alignment = anchor,
                lineSpacing = lineSpacing,
                pixelScale = pixelScale,
            };
            // Wrapping needs a box: lay out against the wrap width, then shift so the anchor stays on the point.
            if (w > 0) s.width = w;
            layout.Ensure(_text, s, measure, anyMeasure);
        }

        protected override void OnEnable()
        {
            if (!inPipeline) { inPipeline = true; RenderPipeline.Register(this); }
        }

        protected override void OnDisable()
        {
            if (inPipeline) { inPipeline = false; RenderPipeline.Unregister(this); }
        }

        protected override void OnDestroy()
        {
            if (inPipeline) { inPipeline = false; RenderPipeline.Unregister(this); }
        }

        public void DrawWorld(IRenderBackend backend, in WorldToScreen view)
        {
            if (_text.Length == 0 || !isActiveAndEnabled) return;
            Vector3 scale = transform.lossyScale;
            float k = view.pixelsPerUnit * (scale.Y < 0 ? -scale.Y : scale.Y);
            if (k <= 0) return;
            lastScale = k;
            Ensure(TextMeasure.For(backend), k, false);
            Vector2 origin = view.ToScreen(transform.position);
            // With a wrap width the block spans [0, width]; put its anchor column on the point.
            float shift = 0;
            if (wrapWidth > 0)
            {
                int col = (int)anchor % 3;
                shift = col == 0 ? 0 : col == 1 ? -wrapWidth * 0.5f : -wrapWidth;
            }
            List<TextRun> runs = layout.runs;
            for (int i = 0; i < runs.Count; i++)
            {
                TextRun run = runs[i];
                Color c = color;
                if (run.hasColor) { c = run.color; c.a *= color.a; }
                if (c.a <= 0) continue;
                var at = new Vector2(origin.X + (run.x + shift) * k, origin.Y + run.y * k);
                backend.DrawText(_text.AsSpan(run.start, run.length), at, run.size * k, c);
            }
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (TextMesh)source;
            _text = s._text;
            fontSize = s.fontSize;
            anchor = s.anchor;
            color = s.color;
            richText = s.richText;
            lineSpacing = s.lineSpacing;
            wrapWidth = s.wrapWidth;
            sortingOrder = s.sortingOrder;
        }
    }
}
