using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    /// <summary>Text drawn as glyph quads must pick the glyph the library's own text call would, or letters change.</summary>
    public class GlyphQuadsTests
    {
        [Theory]
        // font's codepoints in glyph order | codepoint looked up | glyph expected
        [InlineData(new[] { 32, 63, 65, 65, 0x2019 }, 65, 2)]        // the first of two glyphs for one codepoint
        [InlineData(new[] { 32, 63, 65, 65, 0x2019 }, 0x2019, 4)]    // beyond the direct table
        [InlineData(new[] { 32, 63, 65, 65, 0x2019 }, 'Z', 1)]       // missing: the font's '?'
        [InlineData(new[] { 32, 63, 65, 63 }, 0x1F600, 3)]           // missing with two '?': the last one, as the search leaves it
        [InlineData(new[] { 32, 65 }, 'Z', 0)]                        // no '?' at all: the first glyph
        [InlineData(new[] { 32, 65 }, 32, 0)]
        public void A_character_draws_the_glyph_the_library_would_find(int[] codepoints, int codepoint, int expected)
        {
            var q = new GlyphQuads();
            q.Index(codepoints);
            Assert.Equal(expected, q.GlyphIndex(codepoint));
        }
    }
}
