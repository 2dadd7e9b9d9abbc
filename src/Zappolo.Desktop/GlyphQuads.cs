using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Font = Raylib_cs.Font;
using RlColor = Raylib_cs.Color;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Draws a line of text as textured quads of the font's atlas, placed exactly as the library's own
    /// text call places them (the same float operations in the same order, so the pixels are the same),
    /// without encoding the text to UTF-8 and decoding it again and without the library's linear search
    /// through the font for every glyph: the glyph of a character comes from a table made when the font
    /// is set. Characters the font lacks draw its '?' as the library does.
    /// </summary>
    internal sealed unsafe class GlyphQuads
    {
        // Codepoints below this are looked up in an array, the rest (a few symbols) in a dictionary.
        const int DirectLimit = 0x500;

        readonly int[] direct = new int[DirectLimit];
        readonly Dictionary<int, int> beyond = new Dictionary<int, int>();
        GlyphInfo* indexedGlyphs;
        int indexedCount;
        int fallback;

        /// <summary>Builds the table of a font: for each codepoint the first glyph with it, as the library's search finds.</summary>
        public void Index(Font f)
        {
            Clear(f.Glyphs != null ? f.GlyphCount : 0);
            indexedGlyphs = f.Glyphs;
            for (int i = 0; i < indexedCount; i++) Add(i, f.Glyphs[i].Value);
        }

        /// <summary>The same table for glyphs with these codepoints, in this order (no font behind it; for checking the lookup).</summary>
        internal void Index(ReadOnlySpan<int> codepoints)
        {
            Clear(codepoints.Length);
            indexedGlyphs = null;
            for (int i = 0; i < codepoints.Length; i++) Add(i, codepoints[i]);
        }

        void Clear(int count)
        {
            Array.Clear(direct);
            beyond.Clear();
            indexedCount = count;
            fallback = 0;
        }

        void Add(int i, int codepoint)
        {
            // The library's search remembers the last '?' it passed; a missing character ends up there.
            if (codepoint == '?') fallback = i;
            if (codepoint >= 0 && codepoint < DirectLimit)
            {
                if (direct[codepoint] == 0) direct[codepoint] = i + 1;
            }
            else beyond.TryAdd(codepoint, i);
        }

        /// <summary>The glyph the library's search finds for a codepoint: the first with it, else the last '?', else the first glyph.</summary>
        internal int GlyphIndex(int codepoint)
        {
            int index;
            if (codepoint >= 0 && codepoint < DirectLimit) index = direct[codepoint] - 1;
            else if (!beyond.TryGetValue(codepoint, out index)) index = -1;
            return index >= 0 ? index : fallback;
        }

        /// <summary>One line of text (no line breaks) with its top-left at <paramref name="position"/>.</summary>
        public void Draw(Font f, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, RlColor tint)
        {
            if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
            if (f.Glyphs != indexedGlyphs || f.GlyphCount != indexedCount) Index(f);
            if (indexedCount == 0) return;
            float scale = size / f.BaseSize;
            float pad = f.GlyphPadding;
            float offsetX = 0f;
            for (int i = 0; i < text.Length;)
            {
                char c = text[i];
                // The library reads a zero-terminated string: a NUL ends the text.
                if (c == '\0') break;
                int codepoint;
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(c, text[i + 1]);
                    i += 2;
                }
                else
                {
                    // A lone surrogate becomes U+FFFD, as the UTF-8 encoder would write it.
                    codepoint = char.IsSurrogate(c) ? 0xFFFD : c;
                    i++;
                }
                int index = GlyphIndex(codepoint);
                GlyphInfo* g = f.Glyphs + index;
                Rectangle r = f.Recs[index];
                if (codepoint != ' ' && codepoint != '\t')
                {
                    float x = position.X + offsetX;
                    var dst = new Rectangle(x + g->OffsetX * scale - pad * scale, position.Y + g->OffsetY * scale - pad * scale,
                        (r.Width + 2.0f * pad) * scale, (r.Height + 2.0f * pad) * scale);
                    var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2.0f * pad, r.Height + 2.0f * pad);
                    Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, tint);
                }
                if (g->AdvanceX == 0) offsetX += r.Width * scale + spacing;
                else offsetX += g->AdvanceX * scale + spacing;
            }
        }
    }
}
