using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class FrontTitleTests
    {
        // About as wide as the desktop's bold sans in capitals, wider than the stand-in measure.
        static Vector2 BoldCaps(ReadOnlySpan<char> text, float size) => new Vector2(0.66f * size * text.Length, size);

        /// <summary>The title built while text measures as the window's bold font would.</summary>
        static void WithTitle(Action<HeadlessHost> check)
        {
            TextMeasurer saved = TextMeasure.current;
            TextMeasure.current = BoldCaps;
            try
            {
                using var dir = new TempDir();
                using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
                host.Boot();
                host.Step(2);
                check(host);
            }
            finally { TextMeasure.current = saved; }
        }

        /// <summary>The rivets' centres and radius from the card picture itself, as shares of its width from its centre.</summary>
        static (float left, float right, float radius) Rivets()
        {
            string svg = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "art", "ui", "button_card.svg"));
            float width = Num(Regex.Match(svg, "<svg[^>]*width=\"([0-9.]+)\"").Groups[1].Value);
            MatchCollection c = Regex.Matches(svg, "<circle cx=\"([0-9.]+)\" cy=\"[0-9.]+\" r=\"([0-9.]+)\"");
            Assert.Equal(2, c.Count);
            float Share(Match m) => (Num(m.Groups[1].Value) - width / 2) / width;
            return (Share(c[0]), Share(c[1]), Num(c[0].Groups[2].Value) / width);
        }

        static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);

        [Theory]
        [InlineData(TitleScene.PlayName)]
        [InlineData(TitleScene.SettingsName)]
        [InlineData(TitleScene.HighScoresName)]
        [InlineData(TitleScene.RemoveAdsName)]
        [InlineData(TitleScene.LeaderboardName)]
        [InlineData(TitleScene.MoreGamesName)]
        public void Every_caption_stands_between_its_icon_and_the_rivet_without_touching_either(string card)
        {
            var (left, right, radius) = Rivets();
            WithTitle(host =>
            {
                var rt = (RectTransform)host.FindObject(card).transform;
                float w = rt.sizeDelta.X;
                var label = (RectTransform)host.FindObject(card + " Label").transform;
                var icon = (RectTransform)host.FindObject(card + " Icon").transform;
                Text text = label.GetComponent<Text>();
                Assert.Equal(TextAnchor.MiddleCenter, text.alignment);
                Assert.Equal(1, text.GetLayout().lineCount);

                // The caption as drawn, centred in its rectangle, in the card's units from its centre.
                float textWidth = text.preferredWidth;
                Assert.True(textWidth <= label.sizeDelta.X + 0.01f, card + ": caption wider than its room");
                float textLeft = label.anchoredPosition.X - textWidth / 2, textRight = label.anchoredPosition.X + textWidth / 2;
                float iconRight = icon.anchoredPosition.X + icon.sizeDelta.X / 2;
                Assert.True(textRight < (right - radius) * w, card + ": the caption runs to x " + textRight + " into the rivet at " + (right - radius) * w);
                Assert.True(textLeft > iconRight, card + ": the caption runs into the icon");
                Assert.True(iconRight > (left + radius) * w || textLeft > (left + radius) * w);
                // The whole rectangle keeps clear too, so a longer word later cannot reach the rivet either.
                Assert.True(label.anchoredPosition.X + label.sizeDelta.X / 2 < (right - radius) * w);
            });
        }

        [Fact]
        public void The_hint_tells_how_to_work_the_menu_with_keys_pad_and_mouse_and_fits_its_line()
        {
            WithTitle(host =>
            {
                GameObject hint = host.FindObject(TitleScene.HintName);
                Text text = hint.GetComponent<Text>();
                // No laser on this screen.
                Assert.DoesNotContain("laser", text.text, StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain("fire", text.text, StringComparison.OrdinalIgnoreCase);
                foreach (string way in new[] { "Arrows", "D-pad", "Enter", "click", "Esc" })
                    Assert.Contains(way, text.text, StringComparison.Ordinal);
                // Mixed case runs narrower than the window's font in capitals; the stand-in measure is wider than it.
                Assert.True(TextMeasure.Default(text.text.AsSpan(), text.fontSize).X <= ((RectTransform)hint.transform).sizeDelta.X);
            });
        }
    }
}
