using System;

namespace Zappolo.Platform
{
    /// <summary>Everything besides the string that decides a text layout; a change means laying out again.</summary>
    public struct TextLayoutSettings : IEquatable<TextLayoutSettings>
    {
        public float fontSize;
        /// <summary>The box; 0 × 0 lays out around a point (world texts).</summary>
        public float width, height;
        public bool wrap;
        public bool richText;
        public TextAnchor alignment;
        public float lineSpacing;
        /// <summary>Pixels per layout unit, so measuring happens at the size the text is drawn.</summary>
        public float pixelScale;

        public bool Equals(TextLayoutSettings o) =>
            fontSize == o.fontSize && width == o.width && height == o.height && wrap == o.wrap && richText == o.richText &&
            alignment == o.alignment && lineSpacing == o.lineSpacing && pixelScale == o.pixelScale;

        public override bool Equals(object obj) => obj is TextLayoutSettings s && Equals(s);
        public override int GetHashCode() => HashCode.Combine(fontSize, width, height, wrap, richText, alignment, lineSpacing, pixelScale);
    }
}
