/*
 * Checks how rich text is parsed into styled spans, laid out as placed runs, and drawn by screen
 * labels and world texts. The first tests drive RichTextLayout directly and compare the strings
 * that Describe and Runs make of it. The later ones build a scene, draw into a UiRecorder and read
 * its calls, with layoutCount telling whether the text was laid out again. Expected positions rest
 * on a default measure of 0.55 of the font size per character, unless a test supplies its own
 * measurer.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// TextMeasure.current and the render pipeline's count are static, so these tests must not
    /// overlap with others that use them; xUnit runs one collection's tests one after another.
    /// </summary>
    [Collection("engine")]
    public class UiTextTests
    {
        /// <summary>"text|RRGGBBAA or -|size" per span, joined by ';'.</summary>
        static string Describe(RichTextLayout layout, string text)
        {
            var parts = new List<string>();
            foreach (TextSpan s in layout.spans)
            {
                string colour = "-";
                if (s.hasColor)
                {
                    s.color.ToBytes(out byte r, out byte g, out byte b, out byte a);
                    colour = r.ToString("X2") + g.ToString("X2") + b.ToString("X2") + a.ToString("X2");
                }
                parts.Add(s.Slice(text) + "|" + colour + "|" + s.size);
            }
            return string.Join(";", parts);
        }

        /// <summary>"text@x,y" per run (rounded), joined by ';'.</summary>
        static string Runs(RichTextLayout layout, string text)
        {
            // A run's start and length index the source with its tags still in it, so pass the
            // same text that was laid out.
            var parts = new List<string>();
            foreach (TextRun r in layout.runs)
                parts.Add(text.Substring(r.start, r.length) + "@" + MathF.Round(r.x, 1) + "," + MathF.Round(r.y, 1));
            return string.Join(";", parts);
        }

        static TextLayoutSettings Box(float w, float h, TextAnchor a = TextAnchor.UpperLeft, bool wrap = true, float size = 20, float spacing = 1)
            => new TextLayoutSettings { fontSize = size, width = w, height = h, wrap = wrap, richText = true, alignment = a, lineSpacing = spacing, pixelScale = 1 };

        /// <summary>
        /// A closing tag brings back the value in force before its opening tag: in the nested case
        /// t returns to red at size 10 when the blue closes, and u to size 20 when the size closes.
        /// Six colour digits get an alpha of FF, and a tag pair around nothing gives no span, hence
        /// the empty string of the last case.
        /// </summary>
        [Theory]
        [InlineData("plain", "plain|-|20")]
        [InlineData("a<color=#ff0000>b</color>c", "a|-|20;b|FF0000FF|20;c|-|20")]
        [InlineData("<color=#00ff0080>half</color>", "half|00FF0080|20")]
        [InlineData("<COLOR=#FF0000>x</Color>", "x|FF0000FF|20")]
        [InlineData("<size=40>big</size>small", "big|-|40;small|-|20")]
        [InlineData("<color=#ff0000>r<size=10>s<color=#0000ff>b</color>t</size>u</color>", "r|FF0000FF|20;s|FF0000FF|10;b|0000FFFF|10;t|FF0000FF|10;u|FF0000FF|20")]
        [InlineData("a<color=#ffffff>b c", "a|-|20;b c|FFFFFFFF|20")]                        // unclosed: to the end
        [InlineData("<size=12.5>x", "x|-|12.5")]
        [InlineData("<b>bold</b>", "<b>bold</b>|-|20")]                                  // unknown tags stay
        [InlineData("<color=red>x</color>", "<color=red>x</color>|-|20")]                // a value it cannot read stays too
        [InlineData("<color=#12345>x", "<color=#12345>x|-|20")]
        [InlineData("<size=0>x<size=-3>y", "<size=0>x<size=-3>y|-|20")]
        [InlineData("a</size>b</color>", "a</size>b</color>|-|20")]                        // nothing open to close
        [InlineData("1 < 2 <size=30>3", "1 < 2 |-|20;3|-|30")]
        [InlineData("<<size=30>>", "<|-|20;>|-|30")]
        [InlineData("<size=30></size>", "")]
        public void Rich_text_tags_become_styled_spans(string text, string expected)
        {
            var layout = new RichTextLayout();
            // The last argument is the size of text outside a size tag, which gives the 20 in the
            // expected spans.
            layout.Parse(text, true, 20);
            Assert.Equal(expected, Describe(layout, text));
        }

        [Fact]
        public void Without_rich_text_tags_are_plain_characters()
        {
            var layout = new RichTextLayout();
            layout.Parse("<color=#ff0000>x</color>", false, 20);
            Assert.Equal("<color=#ff0000>x</color>|-|20", Describe(layout, "<color=#ff0000>x</color>"));
        }

        /// <summary>
        /// The free space is 220 − 22 = 198 across and 100 − 20 = 80 down: left and upper use none
        /// of it, centre and middle half, right and lower all.
        /// </summary>
        [Theory]
        // The default measure: 11 units a character at size 20. "ab" is 22 × 20 in a 220 × 100 box.
        [InlineData(TextAnchor.UpperLeft, 0, 0)]
        [InlineData(TextAnchor.UpperCenter, 99, 0)]
        [InlineData(TextAnchor.UpperRight, 198, 0)]
        [InlineData(TextAnchor.MiddleLeft, 0, 40)]
        [InlineData(TextAnchor.MiddleCenter, 99, 40)]
        [InlineData(TextAnchor.MiddleRight, 198, 40)]
        [InlineData(TextAnchor.LowerLeft, 0, 80)]
        [InlineData(TextAnchor.LowerCenter, 99, 80)]
        [InlineData(TextAnchor.LowerRight, 198, 80)]
        public void Alignment_places_the_block_in_its_box(TextAnchor anchor, float x, float y)
        {
            var layout = new RichTextLayout();
            layout.Ensure("ab", Box(220, 100, anchor), null);
            Assert.Equal("ab@" + x + "," + y, Runs(layout, "ab"));
        }

        /// <summary>
        /// At 11 units a character "hello world" needs 121 of 110 and breaks, while "abc" at
        /// exactly 33 of 33 fits. With spacing 1.5 the lines start 30 apart, so the empty one is at
        /// 60 and c at 90. In the mixed line B is 40 tall, so the size 20 runs start 20 lower to
        /// share its base. "reddish" is three runs but one word of 77 units.
        /// </summary>
        [Theory]
        [InlineData("hello world again", 110f, true, 1f, "hello@0,0;world@0,20;again@0,40")]
        [InlineData("hello world again", 0f, true, 1f, "hello world again@0,0")]                        // no width: no wrap
        [InlineData("hello world again", 110f, false, 1f, "hello world again@0,0")]
        [InlineData("one two", 500f, true, 1.5f, "one two@0,0")]
        [InlineData("a\nb\n\nc", 500f, true, 1.5f, "a@0,0;b@0,30;c@0,90")]                            // an empty line keeps its height
        [InlineData("  lead\n  kept", 500f, true, 1f, "  lead@0,0;  kept@0,20")]                       // leading spaces stay after a newline
        [InlineData("aaa   bbb", 44f, true, 1f, "aaa@0,0;bbb@0,20")]                                    // spaces at the break go
        [InlineData("abcdefg", 33f, true, 1f, "abc@0,0;def@0,20;g@0,40")]                               // too long alone: cut between characters
        [InlineData("x abcdefg", 33f, true, 1f, "x@0,0;abc@0,20;def@0,40;g@0,60")]
        [InlineData("a<size=40>B</size>c d", 500f, true, 1f, "a@0,20;B@11,0;c d@33,20")]              // one base line for mixed sizes
        [InlineData("re<color=#ff0000>d</color>dish wrap", 88f, true, 1f, "re@0,0;d@22,0;dish@33,0;wrap@0,20")] // a word across styles stays whole
        public void Lines_break_between_words_to_fit_the_width(string text, float width, bool wrap, float spacing, string expected)
        {
            var layout = new RichTextLayout();
            // The height can be 0 because upper left text starts at the top of the box whatever
            // its height.
            layout.Ensure(text, Box(width, 0, TextAnchor.UpperLeft, wrap, 20, spacing), null);
            Assert.Equal(expected, Runs(layout, text));
        }

        [Fact]
        public void Preferred_size_covers_the_lines()
        {
            var layout = new RichTextLayout();
            layout.Ensure("ab\nabcd", Box(500, 0, spacing: 1.5f), null);
            Assert.Equal(44, layout.preferredWidth, 3);
            Assert.Equal(50, layout.preferredHeight, 3);   // 20 × 1.5 + 20
            Assert.Equal(2, layout.lineCount);
            // The same layout object is used again, so this also proves that empty text clears the
            // earlier runs and height.
            layout.Ensure("", Box(500, 0), null);
            Assert.Empty(layout.runs);
            Assert.Equal(0, layout.preferredHeight);
        }

        [Fact]
        public void Labels_lay_out_again_only_when_something_changed()
        {
            Text label = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                label = UiFixture.MakeRect("L", c.transform, 0, 0, 110, 100).gameObject.AddComponent<Text>();
                label.fontSize = 20;
                label.text = "hello world";
            });
            var rec = new UiRecorder();
            RichTextLayout layout = label.GetLayout();
            Assert.Equal(2, layout.lineCount);
            int n = layout.layoutCount;
            rec.Frame();
            f.host.Step(3);
            rec.Frame();
            label.text = "hello" + " world";         // equal content, another string
            Assert.Equal(2, label.GetLayout().lineCount);
            Assert.Equal(n + 1, layout.layoutCount);  // one more: the first drawing measured through the backend

            // The 121 units of the text now fit on one line. The test does not call GetLayout
            // here, so the drawing itself must notice the new size and update the layout object
            // already held.
            label.rectTransform.sizeDelta = new Vector2(200, 100);
            rec.Frame();
            Assert.Equal(1, layout.lineCount);
            Assert.Equal(n + 2, layout.layoutCount);
            // Two changes before one frame cost a single layout, and the second frame, with
            // nothing new, costs none.
            label.fontSize = 30;
            label.alignment = TextAnchor.LowerRight;
            rec.Frame();
            rec.Frame();
            Assert.Equal(n + 3, layout.layoutCount);
        }

        [Fact]
        public void A_number_set_as_digits_draws_and_reads_like_its_string_and_lays_out_again_only_when_it_changes()
        {
            Text label = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                label = UiFixture.MakeRect("L", c.transform, 0, 0, 200, 100).gameObject.AddComponent<Text>();
                label.fontSize = 20;
                label.SetNumber(0);
            });
            var rec = new UiRecorder().Frame();
            Assert.Equal("0", rec.calls[0].what);
            RichTextLayout layout = label.GetLayout();
            int n = layout.layoutCount;
            // The label already shows this value, so neither the call nor the next frame may lay
            // out again.
            label.SetNumber(0);
            rec.Frame();
            Assert.Equal(n, layout.layoutCount);
            label.SetNumber(-1234);
            rec.Frame();
            Assert.Equal("-1234", rec.calls[rec.calls.Count - 1].what);
            Assert.Equal(n + 1, layout.layoutCount);
            Assert.Equal("-1234", label.text);
            // A string set afterwards replaces the number; the same number again shows it again.
            label.text = "<color=#ff0000ff>red</color>";
            rec.Frame();
            Assert.Equal("red", rec.calls[rec.calls.Count - 1].what);
            // This equals the last number set, but a string is showing now, so a check against the
            // old number alone would leave "red" on screen.
            label.SetNumber(-1234);
            rec.Frame();
            Assert.Equal("-1234", rec.calls[rec.calls.Count - 1].what);
            Assert.Equal("-1234", label.text);
        }

        [Fact]
        public void Labels_draw_their_runs_with_rich_colours_scaled_to_pixels()
        {
            Text label = null;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                // 2 pixels per canvas unit; the label's box is canvas (540..740, 310..410) → pixels ×2.
                label = UiFixture.MakeRect("L", c.transform, 0, 0, 200, 100).gameObject.AddComponent<Text>();
                label.fontSize = 20;
                label.alignment = TextAnchor.MiddleCenter;
                label.color = new Color(1, 1, 1, 0.5f);
                label.text = "ab <color=#ff0000ff>cd</color>";
            }, 2560, 1440);
            var rec = new UiRecorder().Frame();
            Assert.Equal(2, rec.calls.Count);
            UiRecorder.Call first = rec.calls[0], second = rec.calls[1];
            Assert.Equal("ab ", first.what);
            Assert.Equal("cd", second.what);
            // "ab cd" is 55 units wide: it starts at 100 − 27.5 in the box, 40 units down.
            Assert.Equal(new Vector2((540 + 72.5f) * 2, (310 + 40) * 2), first.position);
            Assert.Equal(40f, first.size.Y);
            // The first run keeps its space: 3 characters × 11 units come before the second run,
            // at 2 pixels a unit.
            Assert.Equal(first.position.X + 33 * 2, second.position.X, 3);
            Assert.Equal(new Color(1, 1, 1, 0.5f), first.color);
            Assert.Equal(new Color(1, 0, 0, 0.5f), second.color);   // the tag's colour, the label's alpha
        }

        /// <summary>
        /// Takes one label through three measurers: the default before drawing, the recorder's once
        /// drawn, then a swapped TextMeasure.current, which wins over the recorder's. The box stays
        /// 90 wide, so the line count tells which one was used.
        /// </summary>
        [Fact]
        public void Measurement_comes_from_the_backend_when_drawing_or_the_swapped_measurer()
        {
            Text label = null;
            TextMeasurer saved = TextMeasure.current;
            using var f = new UiFixture(() =>
            {
                Canvas c = UiFixture.MakeCanvas("C");
                label = UiFixture.MakeRect("L", c.transform, 0, 0, 90, 100).gameObject.AddComponent<Text>();
                label.fontSize = 10;
                label.text = "aa bb cc";
            });
            try
            {
                Assert.Equal(1, label.GetLayout().lineCount);      // 0.55 × 10 × 8 = 44 fits in 90
                // A wide font on the backend: each character is a full size wide.
                var rec = new UiRecorder { measure = (s, size) => new Vector2(size * s.Length * 2, size) };
                // The recorder gives 20 units a character at size 10, so even "aa bb" needs 100 of
                // 90 and each word takes a line.
                rec.Frame();
                Assert.Equal(3, label.GetLayout().lineCount);
                Assert.Equal(3, rec.calls.Count);

                // Eight characters now take 0.1 × 10 × 8 = 8 units. Text and box are untouched, so
                // the changed measurer alone must bring the new layout.
                TextMeasure.current = (s, size) => new Vector2(0.1f * size * s.Length, size);
                rec.Frame();
                Assert.Single(rec.calls);
                Assert.Equal(1, label.GetLayout().lineCount);
            }
            finally { TextMeasure.current = saved; }
        }

        [Fact]
        public void World_texts_draw_around_their_position_and_join_the_render_pipeline()
        {
            TextMesh tm = null;
            using var f = new UiFixture(() =>
            {
                tm = new GameObject("Score").AddComponent<TextMesh>();
                tm.transform.localPosition = new Vector3(1, 2, 0);
                tm.text = "a<size=2>b</size>";
                tm.fontSize = 1;
                tm.color = Color.green;
            });
            Assert.Equal(1, RenderPipeline.registeredCount);
            var rec = new UiRecorder();
            // Ten pixels make a world unit around the screen's middle, and y points up in the
            // world but down on screen, so (1, 2) lands at 640 + 10, 360 − 20.
            var view = new WorldToScreen(0, 0, 10, 1280, 720);
            tm.DrawWorld(rec, view);
            // Centred on (650, 340): "a" (5.5 px) and "b" (11 px) on one base, 20 px tall.
            Assert.Equal(2, rec.calls.Count);
            // The block starts 8.25 left of the point and 10 above it; the smaller "a" sits
            // another 10 lower to share the base of "b".
            Assert.Equal(new Vector2(650 - 8.25f, 340 - 10 + 10), rec.calls[0].position);
            Assert.Equal(10f, rec.calls[0].size.Y);
            Assert.Equal(new Vector2(650 - 8.25f + 5.5f, 330), rec.calls[1].position);
            Assert.Equal(20f, rec.calls[1].size.Y);
            Assert.Equal(Color.green, rec.calls[0].color);

            tm.anchor = TextAnchor.UpperLeft;
            // DrawWorld adds to the list without clearing it, so without this line index 0 would
            // still be the centred drawing.
            rec.calls.Clear();
            tm.DrawWorld(rec, view);
            // The block now hangs from the point: its top is at 340, and "a" starts 10 below that.
            Assert.Equal(new Vector2(650, 350), rec.calls[0].position);

            tm.enabled = false;
            Assert.Equal(0, RenderPipeline.registeredCount);
            // It is enabled again first so that the final count shows the destroy, not the
            // disabling, removing it.
            tm.enabled = true;
            EngineObject.Destroy(tm.gameObject);
            f.host.Step();
            Assert.Equal(0, RenderPipeline.registeredCount);
        }
    }
}
