using System;
using System.Collections.Generic;
using System.Globalization;

namespace Zappolo.Platform
{
    /// <summary>
    /// Parses a label's rich text and lays it out in lines, shared by screen and world texts. Tags:
    /// &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; … &lt;/color&gt; and &lt;size=N&gt; … &lt;/size&gt;, nestable; an
    /// unclosed tag lasts to the end, and anything else in angle brackets is ordinary text. The work
    /// is redone only when the text, the settings or the measure change; the lists are reused. The text
    /// may come as a string or as characters (a label writing its number into a buffer of its own): the
    /// layout keeps a copy of the characters it laid out, so a changed buffer is noticed without a string.
    /// </summary>
    public sealed class RichTextLayout
    {
        enum PieceKind : byte { Word, Space, Newline }

        /// <summary>
        /// A stretch of one kind inside one span. A style change within a word gives several Word
        /// pieces, which Layout measures together so that the change is not a place to break.
        /// </summary>
        struct Piece
        {
            public int span;
            public int start, length;
            public float width;
            public PieceKind kind;
        }

        /// <summary>
        /// The size is the largest run size on the line and sets its height; a blank line has a
        /// runCount of 0 but still has a size.
        /// </summary>
        struct Line
        {
            public int firstRun, runCount;
            public float width, size;
        }

        readonly List<TextSpan> _spans = new List<TextSpan>(4);
        /// <summary>
        /// Cleared and refilled in place, so a caller that holds on to this list sees it change at
        /// the next layout.
        /// </summary>
        readonly List<TextRun> _runs = new List<TextRun>(4);
        readonly List<Piece> pieces = new List<Piece>(16);
        readonly List<Line> lines = new List<Line>(2);
        /// <summary>
        /// The open tags, innermost last. Colour and size have separate stacks, so the two kinds
        /// may overlap and close in either order.
        /// </summary>
        readonly List<Color> colorStack = new List<Color>(2);
        readonly List<float> sizeStack = new List<float>(2);

        string lastText;
        // The characters of the last layout (the runs index into them); grown only for a longer text.
        char[] laidOut = new char[16];
        int laidOutLength;
        TextLayoutSettings lastSettings;
        TextMeasurer lastMeasurer;
        bool valid;

        // Layout in progress.
        TextMeasurer measurer;
        /// <summary>
        /// Applied only to the font size handed to the measurer and divided out again; stored
        /// widths and positions stay in layout units.
        /// </summary>
        float scale;
        /// <summary>
        /// The pen, counted from the line's own left edge; the shift for alignment is added in
        /// Align, once the line's width is known.
        /// </summary>
        float x;
        float lineSize;
        int lineFirstRun;
        float defaultSize;

        /// <summary>The styled stretches of the last parse, in order.</summary>
        public List<TextSpan> spans => _spans;
        /// <summary>The draw calls of the last layout, line by line.</summary>
        public List<TextRun> runs => _runs;
        public int lineCount => lines.Count;
        /// <summary>The widest line.</summary>
        public float preferredWidth { get; private set; }
        /// <summary>The height of all lines.</summary>
        public float preferredHeight { get; private set; }
        /// <summary>How many times it has laid out (to check caching).</summary>
        public int layoutCount { get; private set; }

        /// <summary>
        /// Lays out again only if the text, settings or measure differ from the last time; true if it did.
        /// With <paramref name="anyMeasure"/>, a layout made with another measure still counts (queries
        /// between frames keep the one the last drawing made).
        /// </summary>
        public bool Ensure(string text, in TextLayoutSettings settings, TextMeasurer measure, bool anyMeasure = false)
        {
            text ??= "";
            measure ??= TextMeasure.defaultMeasurer;
            if (valid && ReferenceEquals(text, lastText) && (anyMeasure || ReferenceEquals(measure, lastMeasurer)) && settings.Equals(lastSettings))
                return false;
            bool redone = Ensure(text.AsSpan(), settings, measure, anyMeasure);
            lastText = text;
            return redone;
        }

        /// <summary>The same for characters that are not a string; allocates nothing unless the text is longer than any before.</summary>
        public bool Ensure(ReadOnlySpan<char> text, in TextLayoutSettings settings, TextMeasurer measure, bool anyMeasure = false)
        {
            measure ??= TextMeasure.defaultMeasurer;
            if (valid && (anyMeasure || ReferenceEquals(measure, lastMeasurer)) && settings.Equals(lastSettings)
                && text.SequenceEqual(laidOut.AsSpan(0, laidOutLength)))
                return false;
            lastText = null;
            if (text.Length > laidOut.Length) laidOut = new char[Math.Max(text.Length, laidOut.Length * 2)];
            text.CopyTo(laidOut);
            laidOutLength = text.Length;
            lastSettings = settings;
            lastMeasurer = measure;
            valid = true;
            ParseChars(settings.richText, settings.fontSize);
            Layout(settings, measure);
            return true;
        }

        /// <summary>
        /// Makes room for a text of up to <paramref name="characters"/> characters (tags included), so that
        /// laying one out later, in play, grows no list. For a label whose long texts are known when it is built.
        /// </summary>
        public void Reserve(int characters)
        {
            if (characters <= 0) return;
            if (characters > laidOut.Length)
            {
                var bigger = new char[characters];
                laidOut.AsSpan(0, laidOutLength).CopyTo(bigger);
                laidOut = bigger;
            }
            // Every character may be a piece, a run or a line of its own; a tag takes at least three characters.
            if (pieces.Capacity < characters) pieces.Capacity = characters;
            if (lines.Capacity < characters) lines.Capacity = characters;
            int tags = characters / 3 + 1;
            if (_spans.Capacity < tags) _spans.Capacity = tags;
            if (_runs.Capacity < characters + tags) _runs.Capacity = characters + tags;
            if (colorStack.Capacity < tags) colorStack.Capacity = tags;
            if (sizeStack.Capacity < tags) sizeStack.Capacity = tags;
        }

        /// <summary>Forgets the cached layout, so the next <see cref="Ensure"/> redoes it.</summary>
        public void Invalidate() { valid = false; }

        // ---- parsing --------------------------------------------------------------------------------

        /// <summary>Splits the text into styled spans (<see cref="spans"/>); without rich text, one span.</summary>
        public void Parse(string text, bool richText, float fontSize)
        {
            text ??= "";
            if (text.Length > laidOut.Length) laidOut = new char[Math.Max(text.Length, laidOut.Length * 2)];
            text.AsSpan().CopyTo(laidOut);
            laidOutLength = text.Length;
            lastText = null;
            valid = false;
            ParseChars(richText, fontSize);
        }

        ReadOnlySpan<char> Chars => laidOut.AsSpan(0, laidOutLength);

        void ParseChars(bool richText, float fontSize)
        {
            _spans.Clear();
            colorStack.Clear();
            sizeStack.Clear();
            ReadOnlySpan<char> text = Chars;
            int n = text.Length;
            int segStart = 0;
            int i = 0;
            while (richText && i < n)
            {
                if (text[i] == '<')
                {
                    int found = text.Slice(i + 1).IndexOf('>');
                    int close = found < 0 ? -1 : i + 1 + found;
                    if (close > i && ApplyTag(text.Slice(i + 1, close - i - 1), out bool push, out bool isColor, out Color c, out float size))
                    {
                        AddSpan(segStart, i - segStart, fontSize);
                        if (push)
                        {
                            if (isColor) colorStack.Add(c);
                            else sizeStack.Add(size);
                        }
                        else if (isColor) colorStack.RemoveAt(colorStack.Count - 1);
                        else sizeStack.RemoveAt(sizeStack.Count - 1);
                        i = close + 1;
                        segStart = i;
                        continue;
                    }
                }
                i++;
            }
            AddSpan(segStart, n - segStart, fontSize);
        }

        /// <summary>Recognises a tag's inside; closing tags count only when their kind is open.</summary>
        bool ApplyTag(ReadOnlySpan<char> tag, out bool push, out bool isColor, out Color c, out float size)
        {
            push = false; isColor = false; c = default; size = 0;
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                isColor = true;
                // A stray closing tag answers false and stays as visible text, so Parse removes
                // from a stack only when it has an entry.
                return colorStack.Count > 0;
            }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return sizeStack.Count > 0;
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                ReadOnlySpan<char> v = Unquote(tag.Slice(6));
                if (!Color.TryParseHtml(v, out c)) return false;
                push = true; isColor = true;
                return true;
            }
            if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                ReadOnlySpan<char> v = Unquote(tag.Slice(5));
                // Written as !(size > 0) so that NaN is refused along with zero and negative
                // sizes; a refused tag is shown as text.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !(size > 0) || float.IsInfinity(size)) return false;
                push = true;
                return true;
            }
            return false;
        }

        static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        {
            // Strips one matching pair of quotes; the length check keeps a lone quote from
            // counting as both ends.
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[v.Length - 1] == v[0]) return v.Slice(1, v.Length - 2);
            return v;
        }

        void AddSpan(int start, int length, float fontSize)
        {
            // Adjacent tags, or a tag at either end of the text, leave nothing between them; an
            // empty string therefore has no spans at all.
            if (length <= 0) return;
            var s = new TextSpan { start = start, length = length, size = sizeStack.Count > 0 ? sizeStack[sizeStack.Count - 1] : fontSize };
            if (colorStack.Count > 0) { s.hasColor = true; s.color = colorStack[colorStack.Count - 1]; }
            _spans.Add(s);
        }

        // ---- layout ---------------------------------------------------------------------------------

        void Layout(in TextLayoutSettings s, TextMeasurer measure)
        {
            layoutCount++;
            measurer = measure;
            scale = s.pixelScale > 0 && !float.IsInfinity(s.pixelScale) ? s.pixelScale : 1f;
            defaultSize = s.fontSize;
            _runs.Clear();
            lines.Clear();
            Tokenise();

            float maxW = s.wrap && s.width > 0 ? s.width : float.PositiveInfinity;
            x = 0;
            lineSize = 0;
            lineFirstRun = 0;
            bool lineHasContent = false;
            bool lineFromWrap = false;
            int spaceFrom = -1;
            float spaceWidth = 0;

            int p = 0;
            while (p < pieces.Count)
            {
                Piece pc = pieces[p];
                if (pc.kind == PieceKind.Newline)
                {
                    if (!lineHasContent) lineSize = Math.Max(lineSize, _spans[pc.span].size);
                    EndLine();
                    lineHasContent = false; lineFromWrap = false; spaceFrom = -1; spaceWidth = 0;
                    p++;
                    continue;
                }
                if (pc.kind == PieceKind.Space)
                {
                    if (spaceFrom < 0) spaceFrom = p;
                    spaceWidth += pc.width;
                    p++;
                    continue;
                }
                // A word: consecutive word pieces, which may cross style changes.
                int q = p;
                float wordWidth = 0;
                while (q < pieces.Count && pieces[q].kind == PieceKind.Word) { wordWidth += pieces[q].width; q++; }

                if (lineHasContent && x + spaceWidth + wordWidth > maxW)
                {
                    EndLine();
                    lineHasContent = false; lineFromWrap = true;
                }
                else if (spaceFrom >= 0 && (lineHasContent || !lineFromWrap))
                {
                    for (int k = spaceFrom; k < p; k++) Emit(pieces[k]);
                }
                spaceFrom = -1; spaceWidth = 0;

                if (!lineHasContent && x + wordWidth > maxW)
                {
                    // Longer than the box on its own: break it between characters.
                    for (int k = p; k < q; k++) EmitByCharacters(pieces[k], maxW);
                }
                else
                {
                    for (int k = p; k < q; k++) Emit(pieces[k]);
                }
                lineHasContent = true;
                p = q;
            }
            if (lineHasContent || lines.Count > 0 || pieces.Count > 0) EndLine();

            Align(s);
            measurer = null;
        }

        void Tokenise()
        {
            ReadOnlySpan<char> text = Chars;
            pieces.Clear();
            for (int si = 0; si < _spans.Count; si++)
            {
                TextSpan sp = _spans[si];
                int end = sp.start + sp.length;
                int i = sp.start;
                while (i < end)
                {
                    char ch = text[i];
                    if (ch == '\n') { pieces.Add(new Piece { span = si, start = i, length = 1, kind = PieceKind.Newline }); i++; continue; }
                    if (ch == '\r') { i++; continue; }
                    bool space = ch == ' ' || ch == '\t';
                    int j = i + 1;
                    while (j < end)
                    {
                        char cj = text[j];
                        if (cj == '\n' || cj == '\r') break;
                        bool sj = cj == ' ' || cj == '\t';
                        if (sj != space) break;
                        j++;
                    }
                    pieces.Add(new Piece
                    {
                        span = si, start = i, length = j - i,
                        kind = space ? PieceKind.Space : PieceKind.Word,
                        width = Measure(text.Slice(i, j - i), sp.size),
                    });
                    i = j;
                }
            }
        }

        float Measure(ReadOnlySpan<char> s, float size)
        {
            // Measured at the scaled size, where the glyphs will be drawn, then brought back to
            // layout units; a negative or NaN width counts as 0.
            float w = measurer(s, size * scale).X / scale;
            return w > 0 && !float.IsNaN(w) ? w : 0;
        }

        void Emit(Piece pc)
        {
            TextSpan sp = _spans[pc.span];
            int last = _runs.Count - 1;
            // Merging stops at the open line's first run, so a run never spans two lines.
            if (last >= lineFirstRun && last >= 0)
            {
                TextRun r = _runs[last];
                // The source indexes must touch: a run is one unbroken slice of the string, and
                // merging across a skipped tag would take in the tag's characters.
                if (r.start + r.length == pc.start && r.size == sp.size && r.hasColor == sp.hasColor && (!sp.hasColor || r.color == sp.color))
                {
                    r.length += pc.length;
                    r.width += pc.width;
                    _runs[last] = r;
                    x += pc.width;
                    if (sp.size > lineSize) lineSize = sp.size;
                    return;
                }
            }
            _runs.Add(new TextRun
            {
                start = pc.start, length = pc.length, x = x, width = pc.width,
                size = sp.size, color = sp.color, hasColor = sp.hasColor, line = lines.Count,
            });
            x += pc.width;
            if (sp.size > lineSize) lineSize = sp.size;
        }

        void EmitByCharacters(Piece pc, float maxW)
        {
            ReadOnlySpan<char> text = Chars;
            float size = _spans[pc.span].size;
            int from = pc.start;
            int end = pc.start + pc.length;
            while (from < end)
            {
                // Take as many characters as fit (at least one, so a narrow box still progresses).
                int take = 1;
                float w = Measure(text.Slice(from, 1), size);
                while (from + take < end)
                {
                    float w2 = Measure(text.Slice(from, take + 1), size);
                    if (x + w2 > maxW) break;
                    w = w2;
                    take++;
                }
                if (x > 0 && x + w > maxW) { EndLine(); continue; }
                Emit(new Piece { span = pc.span, start = from, length = take, width = w, kind = PieceKind.Word });
                from += take;
                if (from < end) EndLine();
            }
        }

        void EndLine()
        {
            // Only a line with no runs and no newline of its own gets here without a size, such as
            // the one after a final newline; it takes the label's font size.
            if (lineSize <= 0) lineSize = defaultSize;
            lines.Add(new Line { firstRun = lineFirstRun, runCount = _runs.Count - lineFirstRun, width = x, size = lineSize });
            lineFirstRun = _runs.Count;
            x = 0;
            lineSize = 0;
        }

        void Align(in TextLayoutSettings s)
        {
            float spacing = s.lineSpacing;
            float total = 0;
            float widest = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                Line ln = lines[i];
                // Spacing scales the step to the next line, so the last line adds only its own
                // size: sizes 20 and 10 with spacing 1.5 give 30 + 10 = 40.
                total += i < lines.Count - 1 ? ln.size * spacing : ln.size;
                if (ln.width > widest) widest = ln.width;
            }
            if (total < 0) total = 0;
            preferredWidth = widest;
            preferredHeight = total;

            // Relies on the numeric order of the alignment values: three columns to a row, left to
            // right, with the rows top to bottom.
            int a = (int)s.alignment;
            int col = a % 3, row = a / 3;
            // Text taller than the box gets a negative top when centred or bottom-aligned, and so
            // spills out; left does the same for wide lines.
            float top = row == 0 ? 0 : row == 1 ? (s.height - total) * 0.5f : s.height - total;
            float y = top;
            for (int i = 0; i < lines.Count; i++)
            {
                Line ln = lines[i];
                float left = col == 0 ? 0 : col == 1 ? (s.width - ln.width) * 0.5f : s.width - ln.width;
                for (int r = ln.firstRun; r < ln.firstRun + ln.runCount; r++)
                {
                    TextRun run = _runs[r];
                    run.x += left;
                    // Runs of a line share its bottom, so a big word and small words sit on one base.
                    run.y = y + (ln.size - run.size);
                    _runs[r] = run;
                }
                // Advances by the same step that total was summed from; the two must stay alike or
                // middle and bottom alignment drift.
                y += ln.size * spacing;
            }
        }
    }
}
