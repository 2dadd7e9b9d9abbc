/*
 * Checks what Resources gives back for assets on disk: the size of an SVG texture, the answer for
 * a missing, damaged or refused name, and the cut of an overlong text. A test first writes its
 * files into a temporary folder, then boots a HeadlessHost whose AssetsDirectory points there, and
 * then calls the static Resources methods. Texture and sprite names resolve to art/<name>.svg,
 * while text names carry their own folder and extension.
 */
using System;
using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// Classes in one xUnit collection do not run in parallel with each other, which matters
    /// because Resources is reached through static members.
    /// </summary>
    [Collection("engine")]
    public class ResourcesTests
    {
        /// <summary>
        /// The cases cover plain numbers, a stroke-width that must not pass for a width,
        /// percentages that give way to the viewBox, and a px suffix that is dropped.
        /// </summary>
        [Theory]
        [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\" viewBox=\"0 0 40 20\">", 40, 20)]
        [InlineData("<svg stroke-width=\"3\" viewBox=\"0 0 40 20\">", 40, 20)]
        [InlineData("<svg viewBox=\"0 0 40 20\" width=\"100%\" height=\"100%\">", 40, 20)]
        [InlineData("<svg width=\"64px\" height=\"32px\">", 64, 32)]
        public void Svg_size_comes_from_the_root_element(string root, float w, float h)
        {
            using var dir = new TempDir();
            Directory.CreateDirectory(Path.Combine(dir.path, "assets", "art"));
            // The inner rect has a size of its own, so a reader that searched past the root tag
            // could answer 5 by 5 instead of, say, 40 by 20.
            File.WriteAllText(Path.Combine(dir.path, "assets", "art", "a.svg"), root + "<rect width=\"5\" height=\"5\"/></svg>");
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, AssetsDirectory = Path.Combine(dir.path, "assets") }, e => e.RegisterScene("s", () => { }), "s");
            host.Boot();
            Texture t = Resources.LoadTexture("a");
            Assert.True(t.valid);
            Assert.Equal(w, t.width);
            Assert.Equal(h, t.height);
        }

        [Fact]
        public void A_missing_or_unsafe_asset_is_named_in_an_error_and_the_rest_runs()
        {
            using var dir = new TempDir();
            Directory.CreateDirectory(Path.Combine(dir.path, "assets", "art"));
            File.WriteAllText(Path.Combine(dir.path, "assets", "art", "broken.svg"), "not an svg at all");
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, AssetsDirectory = Path.Combine(dir.path, "assets") }, e => e.RegisterScene("s", () => { }), "s");
            host.Boot();
            // A failed sprite load still returns a sprite, so its texture can be asked for
            // validity without a null check.
            Assert.False(Resources.LoadSprite("nowhere/gone").texture.valid);
            Assert.False(Resources.LoadTexture("broken").valid);
            // No such file is created here, so the null alone would not tell a refusal from a
            // missing file; the log line checked below does.
            Assert.Null(Resources.LoadText("../secret.txt"));
            Assert.Contains(host.Log, l => l.StartsWith("Error: Asset missing or damaged: art/nowhere/gone.svg", StringComparison.Ordinal));
            Assert.Contains(host.Log, l => l.StartsWith("Error: Asset missing or damaged: art/broken.svg", StringComparison.Ordinal));
            Assert.Contains(host.Log, l => l == "Error: Asset name refused: ../secret.txt");
            host.Step(3);
        }
    
        [Fact]
        public void A_text_asset_past_the_limit_is_cut_there_with_a_warning_and_a_short_one_is_read_whole()
        {
            using var dir = new TempDir();
            string assets = Path.Combine(dir.path, "assets");
            Directory.CreateDirectory(Path.Combine(assets, "config"));
            // The letter x takes one byte in UTF-8, so characters and bytes count the same here.
            File.WriteAllText(Path.Combine(assets, "config", "long.txt"), new string('x', Resources.MaxTextLength + 5000));
            File.WriteAllText(Path.Combine(assets, "config", "short.txt"), "one\ntwo\n");
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, AssetsDirectory = assets }, e => e.RegisterScene("s", () => { }), "s");
            host.Boot();
            Assert.Equal(Resources.MaxTextLength, Resources.LoadText("config/long.txt").Length);
            Assert.Equal("one\ntwo\n", Resources.LoadText("config/short.txt"));
            Assert.Single(host.Log, l => l.Contains("Asset cut: config/long.txt is longer than", StringComparison.Ordinal));
        }
    }
}
