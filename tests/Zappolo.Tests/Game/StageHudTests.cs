/*
 * Checks what the player reads on the stage: the judgement sign, score, combo, lives and clock,
 * along with rainbow text, slogans, posters and the growing dots. Stage parts come from
 * StageTestKit.Boot, which hands them over in PlayStageRefs; slogans, posters and dots are built
 * in small scenes of their own. Scripted random draws and a scripted clock make the results exact,
 * and they have to be in place before the component first uses them. Times are counted in frames
 * of 1/60 s.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class StageHudTests
    {
        [Theory]
        [InlineData("Perfect", "PERFECT")]
        [InlineData("Great", "GREAT")]
        [InlineData("Early", "EARLY")]
        [InlineData("Late", "LATE")]
        [InlineData("VeryEarly", "EARLY!")]
        [InlineData("VeryLate", "LATE!")]
        public void Each_judgement_shows_its_word_in_its_colour(string op, string word)
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            SignText sign = refs.sign;
            Assert.False(sign.gameObject.activeSelf); // hidden until the first judgement
            // The judgement is called by its name through reflection, so op has to be the exact
            // name of a public method without parameters; otherwise GetMethod gives null and the
            // row fails with a null reference.
            typeof(SignText).GetMethod(op).Invoke(sign, null);
            // Six judgements share four colours: Early and Late use good, and the two Very ones
            // use ok.
            Color expected = op == "Perfect" ? sign.perfect : op == "Great" ? sign.great : op == "Early" || op == "Late" ? sign.good : sign.ok;
            Assert.Equal(word, sign.sr.text);
            Assert.Equal(expected, sign.sr.color);
            Assert.True(sign.gameObject.activeSelf && sign.sr.enabled && sign.plate.enabled);
        }

        [Fact]
        public void The_sign_blinks_on_off_on_and_a_new_judgement_restarts_the_cycle()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            SignText sign = refs.sign;
            var seen = new List<bool>();
            sign.Great();
            for (int f = 0; f < 66; f++)
            {
                host.Step();
                // seen[f] holds the state after f + 1 frames, so seen[16] is 17 frames in, or
                // 0.283 s. The samples checked below keep clear of the changes at 18, 36 and 54
                // frames.
                seen.Add(sign.sr.enabled);
                // The plate comes and goes with its word: never a blank plate between blinks.
                Assert.Equal(sign.sr.enabled, sign.plate.enabled);
            }
            // Frames of 1/60 s: up to 0.3 s, hidden to 0.6 s, up again to 0.9 s, then gone.
            Assert.True(seen[5] && seen[16]);
            Assert.False(seen[22] || seen[33]);
            Assert.True(seen[40] && seen[52]);
            Assert.False(seen[57] || seen[65]);
            Assert.False(sign.plate.enabled);

            sign.Perfect();
            host.Step(12); // 0.2 s in, a second word replaces the first and gets its full 0.3 s
            sign.Late();
            // This is 29 frames after Perfect, whose word would have been hidden since frame 18,
            // but 17 after Late. A word still showing proves that the cycle began again.
            host.Step(17);
            Assert.True(sign.sr.enabled);
            Assert.Equal("LATE", sign.sr.text);
            // 21 frames after Late, past its first 0.3 s; the 18 frames further on make 39, inside
            // the second showing from 36 to 54.
            host.Step(4);
            Assert.False(sign.sr.enabled || sign.plate.enabled);
            host.Step(18);
            Assert.True(sign.sr.enabled && sign.plate.enabled);

            sign.stop();
            Assert.False(sign.gameObject.activeSelf || sign.sr.enabled || sign.plate.enabled);
            Assert.Equal(31f, sign.frame);
        }

        [Fact]
        public void Score_and_combo_show_their_numbers_and_the_level_is_kept_but_not_shown()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            refs.text.setScore(12345);
            refs.text.setCombo(7);
            refs.text.setLevel(9);
            Assert.Equal("12345", refs.text.scoreText.text);
            Assert.Equal("7", refs.text.comboText.text);
            Assert.Equal(9, refs.text.level);
            // A second call replaces the number instead of adding to it, and a score of zero is
            // written out as "0" rather than left blank.
            refs.text.setCombo(10);
            refs.text.setScore(0);
            Assert.Equal("10", refs.text.comboText.text);
            Assert.Equal("0", refs.text.scoreText.text);
        }

        [Fact]
        public void Lives_count_down_and_up_and_extra_icons_line_up_to_the_right()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            LivesUIEntity lives = refs.lives;
            Assert.Equal(3, lives.live());
            lives.addLive();
            Assert.Equal(4, lives.live());
            GameObject extra = lives.liveObjects[3];
            // Icons stand 45 units apart counted from the first, so the one at index 3 is at 3 *
            // 45 = 135.
            Assert.Equal(135f, extra.transform.localPosition.X, 3);
            Assert.True(extra.activeInHierarchy);
            host.Step();
            lives.loseLive();
            // A destroyed object goes at the end of the frame, so isDestroyed is checked after a
            // step.
            host.Step();
            Assert.Equal(3, lives.live());
            Assert.True(extra.isDestroyed);
            Assert.Equal(3, lives.liveObjects.Count);

            // Two losses more than there are lives: the count must stop at zero and the empty list
            // must not throw.
            for (int i = 0; i < 5; i++) lives.loseLive();
            host.Step();
            Assert.Equal(0, lives.live());
            Assert.Empty(lives.liveObjects);
            lives.addLive(); // a revive from nothing: the icon goes to the first place
            Assert.Equal(1, lives.live());
            Assert.Equal(0f, lives.liveObjects[0].transform.localPosition.X, 3);
        }

        [Fact]
        public void The_combo_meter_shows_one_picture_per_combo_hides_at_zero_and_ignores_the_rest()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            comboMeter meter = comboMeter.instance;
            Assert.Same(refs.combo, meter);
            for (int c = 1; c <= 10; c++)
            {
                meter.setCombo(c);
                Assert.True(meter.sr.enabled);
                // Assert.Same needs LoadSprite to give the same object for the same name, so a
                // picture is recognised by identity.
                Assert.Same(Resources.LoadSprite("hud/combo_" + c), meter.sr.sprite);
            }
            // 11 and -1 have no picture. They must leave the former one showing, neither clearing
            // the sprite nor hiding the meter.
            meter.setCombo(11);
            meter.setCombo(-1);
            Assert.True(meter.sr.enabled);
            Assert.Same(Resources.LoadSprite("hud/combo_10"), meter.sr.sprite);
            meter.setCombo(0);
            Assert.False(meter.sr.enabled);
            // Ignored means untouched in this state too: a number out of range may not bring a
            // hidden meter back.
            meter.setCombo(11);
            Assert.False(meter.sr.enabled);
        }

        [Theory]
        [InlineData(12, 5, "12", "05", "PM")]
        [InlineData(0, 5, "12", "05", "AM")]
        [InlineData(9, 30, "9", "30", "AM")]
        [InlineData(23, 59, "11", "59", "PM")]
        [InlineData(13, 0, "1", "00", "PM")]
        public void The_clock_shows_twelve_hour_time(int hour, int minute, string h, string m, string ampm)
        {
            using var dir = new TempDir();
            // The clock is replaced before the boot because the labels are read straight after it,
            // with no frame stepped. Hours 0 and 12 both show as 12 and 23 shows as 11; minutes
            // are padded to two digits and hours are not.
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs, beforeBoot: () => TimeEntity.clock = () => new DateTime(2024, 5, 1, hour, minute, 0));
            Assert.Equal(h, refs.clock.hours.text);
            Assert.Equal(m, refs.clock.minutes.text);
            Assert.Equal(ampm, refs.clock.ampm.text);
        }

        [Fact]
        public void The_clock_refreshes_every_thirty_frames_and_its_colon_blinks_with_a_sixty_frame_period()
        {
            using var dir = new TempDir();
            var now = new DateTime(2024, 5, 1, 9, 59, 0);
            // The lambda captures the variable and not its value, so changing now later moves the
            // clock that the stage reads.
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs, beforeBoot: () => TimeEntity.clock = () => now);
            now = now.AddMinutes(1);
            // One frame short of the refresh: the minute has already changed, but the label must
            // still show the old one. The next step is the thirtieth and updates the labels and
            // the colon together.
            host.Step(29);
            Assert.Equal("59", refs.clock.minutes.text);
            Assert.True(refs.clock.colon.activeSelf);
            host.Step();
            Assert.Equal("10", refs.clock.hours.text);
            Assert.Equal("00", refs.clock.minutes.text);
            Assert.False(refs.clock.colon.activeSelf);
            host.Step(30);
            Assert.True(refs.clock.colon.activeSelf);
        }

        [Fact]
        public void Rainbow_tags_words_and_letters_and_never_repeats_a_colour_back_to_back()
        {
            using var dir = new TempDir();
            var draws = new Queue<double>();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            RainbowText rainbow = RainbowText.instance;
            // A draw is scaled by the number of colours and cut to an index, so with these two a
            // draw below 0.5 is red and the rest are green. Once the queue is empty, draws fall
            // back to 0.5.
            rainbow.random = new StageTestKit.ScriptedRandom(() => draws.Count > 0 ? draws.Dequeue() : 0.5);
            rainbow.colors = new[] { new Color(1, 0, 0), new Color(0, 1, 0) };
            // Setting prevColor to -1 forgets the last colour, so the first draw of a case is not
            // rejected because of the case before it.
            void Next(params double[] d) { rainbow.prevColor = -1; foreach (double x in d) draws.Enqueue(x); }

            Next(0.1, 0.2, 0.9); // red, red again (drawn anew), green
            Assert.Equal("<color=#FF0000FF>A</color> <color=#00FF00FF>B</color>", rainbow.rainbow("A B"));
            Next(0.1, 0.7, 0.2); // an empty piece is tagged too, and still changes colour
            Assert.Equal("<color=#FF0000FF>A</color> <color=#00FF00FF></color> <color=#FF0000FF>B</color>", rainbow.rainbow("A  B"));
            Assert.Equal("", rainbow.rainbowCharacters(""));
            Next(0.0, 0.99);
            Assert.Equal("<color=#FF0000FF>h</color><color=#00FF00FF>i</color>", rainbow.rainbowCharacters("hi"));
            // The index of the last colour is kept after the call, so the rule against repeats
            // also holds from one call to the next.
            Assert.Equal(1, rainbow.prevColor);
        }

        [Fact]
        public void RainbowThis_colours_its_label_letter_by_letter()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            // The label is read after a frame has run, which gives RainbowThis the chance to
            // rewrite it.
            host.Step();
            string text = refs.slogan.GetComponent<Text>().text;
            Assert.StartsWith("<color=#", text);
            Assert.EndsWith("</color>", text);
            Assert.DoesNotContain("\\n", text);
        }

        [Theory]
        [InlineData(0.0, 0)]
        [InlineData(0.5, 6)]
        [InlineData(0.999, 11)]
        public void Slogans_pick_a_line_of_the_slogans_text_uniformly(double draw, int line)
        {
            using var dir = new TempDir();
            Slogans slogans = null;
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", () =>
            {
                var go = new GameObject("Slogan");
                // The object stays inactive while it is put together, so the component does not
                // start until SetActive(true), when its text and random source are set. Otherwise
                // it would choose a line before either was there.
                go.SetActive(false);
                go.AddComponent<TextMesh>();
                slogans = go.AddComponent<Slogans>();
                slogans.sloganText = Resources.LoadText("text/slogans.txt");
                // The line is the draw times the twelve lines, cut to an index: 0.5 gives 6, and
                // 0.999 gives 11.988, so 11, the last one.
                slogans.random = new StageTestKit.ScriptedRandom(draw);
                go.SetActive(true);
            }), "s");
            host.Boot();
            // The newline at the end is trimmed first; splitting with it would count an empty
            // thirteenth line.
            string[] lines = Resources.LoadText("text/slogans.txt").TrimEnd('\n').Split('\n');
            Assert.Equal(12, lines.Length);
            Assert.Equal(lines[line], slogans.GetComponent<TextMesh>().text);
        }

        [Fact]
        public void A_slogan_with_a_backslash_n_breaks_there_and_a_poster_picks_a_picture()
        {
            using var dir = new TempDir();
            var options = new HostOptions { DataDirectory = dir.path };
            Slogans slogans = null;
            Slogan poster = null;
            Sprite a = Resources.LoadSprite("hud/sign"), b = Resources.LoadSprite("hud/life");
            using var host = new HeadlessHost(options, e => e.RegisterScene("s", () =>
            {
                var go = new GameObject("Slogan");
                go.SetActive(false);
                go.AddComponent<TextMesh>();
                slogans = go.AddComponent<Slogans>();
                // The first break is a real CR LF that separates two slogans. The "\\n" is a
                // backslash and an n in the text itself, which must become a line break inside the
                // one slogan.
                slogans.sloganText = "First line\r\nHot\\nand fresh\n";
                // 0.6 of two lines is 1.2, so the second is taken; the same draw picks the second
                // of the poster's two sprites.
                slogans.random = new StageTestKit.ScriptedRandom(0.6);
                go.SetActive(true);
                var p = new GameObject("Poster");
                p.SetActive(false);
                p.AddComponent<SpriteRenderer>();
                poster = p.AddComponent<Slogan>();
                poster.slogans = new List<Sprite> { a, b };
                poster.random = new StageTestKit.ScriptedRandom(0.6);
                p.SetActive(true);
            }), "s");
            host.Boot();
            Assert.Equal("Hot\nand fresh", slogans.GetComponent<TextMesh>().text);
            Assert.Same(b, poster.GetComponent<SpriteRenderer>().sprite);
        }

        /// <summary>
        /// In the row with the emoji the pair takes up characters 200 and 201, so a cut inside it
        /// has to drop both halves and leaves 199. A tab becomes a space without a warning, whereas
        /// control characters that are removed do give one. A null for the slogan shown means that
        /// the label keeps its text.
        /// </summary>
        public static IEnumerable<object[]> DamagedSlogans => new[]
        {
            // the text, the slogan shown (the first line left), whether it warns
            new object[] { new string('a', 200_000) + "\nShort", new string('a', Slogans.MaxLineLength), true },
            new object[] { "Hot\u0000 pizza\u0007\u001b!\r\n", "Hot pizza!", true },
            new object[] { "\u0000\u0001\uFFFD\u0002PK\u0003\u0004\uFFFD\u0005\nCrust you can trust.", "Crust you can trust.", true }, // binary: dropped whole
            new object[] { new string('b', 199) + "\U0001F355 and more", new string('b', 199), true },                         // a pair is never split
            new object[] { "Cheese\tplease\nCrust\n\n", "Cheese please", false },
            new object[] { "\u0000\u0001\u0002", null, true },                                                                  // nothing left to show
        };

        [Theory]
        [MemberData(nameof(DamagedSlogans))]
        public void Slogan_lines_are_cut_to_a_sane_length_and_cleared_of_control_characters_and_binary(string text, string shown, bool warns)
        {
            using var dir = new TempDir();
            TextMesh mesh = null;
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", () =>
            {
                // Two slogans of the same text, as on two runs: one warning between them.
                for (int i = 0; i < 2; i++)
                {
                    var go = new GameObject("Slogan " + i);
                    go.SetActive(false);
                    TextMesh m = go.AddComponent<TextMesh>();
                    // Starts the label empty, so that a slogan with nothing left to show reads as
                    // "" in the assertion below.
                    m.text = "";
                    Slogans sl = go.AddComponent<Slogans>();
                    sl.sloganText = text;
                    // A draw of zero takes the first line that is left after cleaning, so a
                    // dropped binary line must not count as a choice.
                    sl.random = new StageTestKit.ScriptedRandom(0.0);
                    go.SetActive(true);
                    if (i == 0) mesh = m;
                }
            }), "s");
            host.Boot();
            Assert.Equal(shown ?? "", mesh.text);
            Assert.Equal(warns ? 1 : 0, host.Log.Count(l => l.StartsWith("Warning: Slogans:", StringComparison.Ordinal)));
        }

        [Fact]
        public void The_ellipsis_grows_a_dot_every_three_tenths_of_a_second()
        {
            using var dir = new TempDir();
            ElipsesAnimation dots = null;
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", () =>
            {
                var go = new GameObject("Dots");
                go.AddComponent<TextMesh>();
                dots = go.AddComponent<ElipsesAnimation>();
                dots.sceneText = go.GetComponent<TextMesh>();
                // The first change expected is a single dot, so the animation replaces this word
                // rather than adding to it.
                dots.sceneText.text = "Loading";
            }), "s");
            host.Boot();
            var seen = new List<string>();
            string last = dots.sceneText.text;
            // 150 frames are 2.5 s, time for eight changes 18 frames apart. The seven compared
            // cover a whole round, including the empty step, and the start of the next.
            for (int f = 0; f < 150; f++)
            {
                host.Step();
                // Records changes and not frames, so the check is on the order of the texts, with
                // the length of the loop as the sole limit on how slowly they may come.
                if (dots.sceneText.text != last) { last = dots.sceneText.text; seen.Add(last); }
            }
            Assert.Equal(new[] { ".", "..", "...", "", ".", "..", "..." }, seen.GetRange(0, 7));
        }
    }
}
