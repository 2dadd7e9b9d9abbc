/*
 * Tests how SVG art becomes texels and how those are kept on disk. SvgSize reads the size from the
 * root element, ScaleFor picks the texels per unit, and SvgRasterCache.Get returns a raster,
 * either from a cache file or freshly drawn. Prefetch reads a folder ahead, and FirstSceneDrawn
 * notes which art the first frame used, so that the next start with that scene reads only this.
 * Most tests open a second cache on the same data folder to imitate a restart, because only the
 * files carry over.
 */
using System.IO;
using System.Text;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class SvgRasterCacheTests
    {
        /// <summary>
        /// At two texels per unit this becomes 20×20 texels with the border at x = 10, so the tests
        /// sample x = 2 for the opaque red half and x = 15 for the half-transparent blue one.
        /// </summary>
        const string Halves =
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\">" +
            "<rect x=\"0\" y=\"0\" width=\"5\" height=\"10\" fill=\"#ff0000\"/>" +
            "<rect x=\"5\" y=\"0\" width=\"5\" height=\"10\" fill=\"#0000ff\" opacity=\"0.5\"/></svg>";

        /// <summary>
        /// Writes UTF-8 without a byte order mark. The name may contain a subfolder, which must
        /// already exist.
        /// </summary>
        static string Write(TempDir dir, string name, string text)
        {
            string p = Path.Combine(dir.path, name);
            File.WriteAllText(p, text, new UTF8Encoding(false));
            return p;
        }

        /// <summary>
        /// A plain width and height win over the viewBox, as 130×90 does over 10×10. The viewBox
        /// fills in what is missing or given in percent, with commas or spaces between its numbers:
        /// "64px" without a height takes 32 from it. The stroke-width of 3 must not be mistaken for
        /// a width.
        /// </summary>
        [Theory]
        [InlineData("<svg width=\"130\" height=\"90\" viewBox=\"0 0 10 10\">", 130, 90)]
        [InlineData("<?xml version=\"1.0\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1800,1000\">", 1800, 1000)]
        [InlineData("<svg stroke-width=\"3\" width=\"64px\" viewBox=\"0 0 64 32\">", 64, 32)]
        [InlineData("<svg width=\"100%\" height=\"100%\" viewBox=\"-5 -5 40 20\">", 40, 20)]
        [InlineData("<svg width='12' height='8'>", 12, 8)]
        public void TheSizeComesFromTheRootElement(string head, float w, float h)
        {
            Assert.True(SvgSize.TryRead(Encoding.UTF8.GetBytes(head + "</svg>"), out float width, out float height));
            Assert.Equal(w, width);
            Assert.Equal(h, height);
        }

        /// <summary>
        /// Neither a stroke-width alone nor a root tag that is never closed gives a size, and empty
        /// input is refused without an exception.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("not an svg at all")]
        [InlineData("<svg stroke-width=\"3\">")]
        [InlineData("<svg width=\"10\"")]
        public void ARootWithoutASizeIsRefused(string text)
        {
            Assert.False(SvgSize.TryRead(Encoding.UTF8.GetBytes(text), out _, out _));
        }

        /// <summary>
        /// The longer side decides. 1024 units still get two texels each, 1025 get one, and 8192
        /// units are scaled by 0.5 to stay at 4096 texels.
        /// </summary>
        [Theory]
        [InlineData(130, 130, 2f)]
        [InlineData(1024, 300, 2f)]
        [InlineData(1025, 300, 1f)]
        [InlineData(1800, 1000, 1f)]
        [InlineData(8192, 100, 0.5f)]
        public void RasterScaleIsTwoTexelsPerUnitUpTo1024UnitsThenOneCappedAt4096(float w, float h, float scale)
        {
            Assert.Equal(scale, SvgRasterCache.ScaleFor(w, h));
        }

        [Fact]
        public void RastersAreStraightAlphaAndComeBackFromTheCacheUnchanged()
        {
            using var data = new TempDir();
            using var art = new TempDir();
            string svg = Write(art, "halves.svg", Halves);

            using var cache = new SvgRasterCache(data.path);
            SvgRaster first = cache.Get(svg);
            Assert.True(first.ok, first.error);
            Assert.False(first.fromCache);
            Assert.Equal((20, 20), (first.width, first.height));
            Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), first.PixelAt(2, 10));
            // Half-transparent blue keeps its full colour; premultiplied it would read 128.
            var blue = first.PixelAt(15, 10);
            Assert.InRange(blue.a, 126, 130);
            Assert.InRange(blue.b, 253, 255);
            // The entry is on disk by the time Get returns, which is why the next cache can read
            // it while this one is still open.
            Assert.True(File.Exists(Path.Combine(cache.directory, first.cacheKey + ".bin")));

            // A second start reads the same texels, mipmaps included, from the data folder.
            using (var again = new SvgRasterCache(data.path))
            {
                SvgRaster second = again.Get(svg);
                Assert.True(second.fromCache);
                Assert.Equal(first.cacheKey, second.cacheKey);
                Assert.Equal(first.levels, second.levels);
                // Shifting halves each side and rounds down: 20, 10, 5, 2, 1.
                for (int level = 0; level < first.levels; level++)
                    for (int y = 0; y < 20 >> level; y++)
                        for (int x = 0; x < 20 >> level; x++)
                            Assert.Equal(first.PixelAt(x, y, level), second.PixelAt(x, y, level));
            }

            // Edited art misses the old entry.
            File.WriteAllText(svg, Halves.Replace("#ff0000", "#00ff00"));
            // The art keeps its path, so an entry found by path alone would bring back the red
            // raster.
            using (var edited = new SvgRasterCache(data.path))
            {
                SvgRaster third = edited.Get(svg);
                Assert.False(third.fromCache);
                Assert.Equal((byte)255, third.PixelAt(2, 10).g);
            }
        }

        [Fact]
        public void ADamagedCacheFileIsRasterisedAgain()
        {
            using var data = new TempDir();
            using var art = new TempDir();
            string svg = Write(art, "halves.svg", Halves);
            string key;
            // The first cache is closed before its file is overwritten, so the next one has to go
            // to the disk and meets the damage.
            using (var cache = new SvgRasterCache(data.path)) key = cache.Get(svg).cacheKey;
            string file = Path.Combine(data.path, "cache", "art", key + ".bin");
            // 100 bytes are far too few: the full-size level alone needs 20 × 20 × 4 = 1600.
            File.WriteAllBytes(file, new byte[100]);

            using var again = new SvgRasterCache(data.path);
            SvgRaster r = again.Get(svg);
            Assert.True(r.ok);
            Assert.False(r.fromCache);
            Assert.Equal((byte)255, r.PixelAt(2, 10).r);
        }

        /// <summary>
        /// The first offset is 32 + 800 = 832, halfway through the 1600 bytes of the full-size
        /// level. A negative offset counts back from the end of the file, and 0 hits its first
        /// byte. The second value is the word the warning must contain.
        /// </summary>
        [Theory]
        [InlineData(32 + 20 * 20 * 4 / 2, "pixels")] // the middle of the full-size level
        [InlineData(-1, "pixels")] // the last, 1×1 mipmap
        [InlineData(0, "header")]
        public void ACacheFileDamagedInPlaceIsRasterisedAgainWithAWarning(int offset, string where)
        {
            using var data = new TempDir();
            using var art = new TempDir();
            string svg = Write(art, "halves.svg", Halves);
            SvgRaster good;
            using (var cache = new SvgRasterCache(data.path)) good = cache.Get(svg);
            string file = Path.Combine(data.path, "cache", "art", good.cacheKey + ".bin");
            byte[] bytes = File.ReadAllBytes(file);
            // XOR with a value other than zero is sure to change the byte while the file keeps its
            // length, so a check of the length alone would not notice.
            bytes[offset < 0 ? bytes.Length + offset : offset] ^= 0x5A;
            File.WriteAllBytes(file, bytes);

            using (var again = new SvgRasterCache(data.path))
            {
                SvgRaster r = again.Get(svg);
                Assert.True(r.ok, r.error);
                Assert.False(r.fromCache);
                // Damage to the cache is only a warning: the art itself is intact, so the raster
                // is still ok and has its right colours.
                Assert.Contains("damaged", r.warning);
                Assert.Contains(where, r.warning);
                Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), r.PixelAt(2, 10));
            }
            // The entry was written again and reads back cleanly.
            using (var third = new SvgRasterCache(data.path))
            {
                SvgRaster r = third.Get(svg);
                Assert.True(r.fromCache);
                Assert.Null(r.warning);
            }
        }

        [Fact]
        public void TransparentTexelsBesideTheArtTakeItsColourAndMipmapsWeighByAlpha()
        {
            using var data = new TempDir();
            using var art = new TempDir();
            // Left half opaque red, right half empty: 8×8 texels, mipmaps 4×4, 2×2, 1×1.
            string svg = Write(art, "half.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect x=\"0\" y=\"0\" width=\"2\" height=\"4\" fill=\"#ff0000\"/></svg>");
            using var cache = new SvgRasterCache(data.path);
            SvgRaster r = cache.Get(svg);
            Assert.Equal(4, r.levels);
            // Column 4 is the first empty one. It takes the red of its neighbour with alpha 0, so
            // that smooth scaling across the edge does not mix in black; column 7, farther away,
            // stays black.
            Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)0), r.PixelAt(4, 3));
            Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), r.PixelAt(7, 3));
            // Half covered: half alpha, and still pure red rather than red averaged with black.
            var last = r.PixelAt(0, 0, 3);
            Assert.InRange(last.a, 126, 129);
            Assert.Equal(((byte)255, (byte)0, (byte)0), (last.r, last.g, last.b));
        }

        /// <summary>
        /// The rows are art cut off in the middle of an attribute, a well-formed root without any
        /// size, and text that is no SVG at all.
        /// </summary>
        [Theory]
        [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect x=\"0\" y=\"0\" width=", "damaged")]
        [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"5\" height=\"5\"/></svg>", "damaged")]
        [InlineData("PNG\u0001\u0002 binary junk", "damaged")]
        public void DamagedArtGivesAReasonInsteadOfThrowing(string text, string reason)
        {
            using var data = new TempDir();
            using var art = new TempDir();
            string svg = Write(art, "bad.svg", text);
            using var cache = new SvgRasterCache(data.path);
            SvgRaster r = cache.Get(svg);
            Assert.False(r.ok);
            // Only the start is compared, because callers can tell the kind of failure from the
            // first word: "damaged" here, "missing" for a file that is not there.
            Assert.StartsWith(reason, r.error);
        }

        [Fact]
        public void MissingArtGivesAReasonAndPrefetchSkipsAFolderThatIsNotThere()
        {
            using var data = new TempDir();
            using var cache = new SvgRasterCache(data.path);
            // A folder that does not exist counts as zero files and does not throw.
            Assert.Equal(0, cache.Prefetch(Path.Combine(data.path, "no-such-folder")));
            SvgRaster r = cache.Get(Path.Combine(data.path, "nowhere.svg"));
            Assert.False(r.ok);
            Assert.StartsWith("missing", r.error);
        }

        [Fact]
        public void PrefetchedArtIsCollectedByPath()
        {
            using var data = new TempDir();
            using var art = new TempDir();
            // The folder has to exist before Write can put b.svg in it. The count of 2 below shows
            // that Prefetch goes into subfolders.
            Directory.CreateDirectory(Path.Combine(art.path, "sub"));
            string a = Write(art, "a.svg", Halves);
            string b = Write(art, Path.Combine("sub", "b.svg"), Halves.Replace("#ff0000", "#00ff00"));
            using var cache = new SvgRasterCache(data.path);
            Assert.Equal(2, cache.Prefetch(art.path));
            // The two files differ in colour, so a mix-up between paths would show.
            Assert.Equal((byte)255, cache.Get(a).PixelAt(2, 10).r);
            Assert.Equal((byte)255, cache.Get(b).PixelAt(2, 10).g);
        }

        [Fact]
        public void AWarmStartReadsAheadOnlyWhatTheFirstFrameDrew()
        {
            using var data = new TempDir();
            using var art = new TempDir();
            string a = Write(art, "a.svg", Halves);
            string b = Write(art, "b.svg", Halves.Replace("#ff0000", "#00ff00"));
            using (var cold = new SvgRasterCache(data.path))
            {
                // No list exists yet for "default", so both files are read ahead.
                Assert.Equal(2, cold.Prefetch(art.path, "default"));
                Assert.Equal((byte)255, cold.Get(a).PixelAt(2, 10).r);
                cold.Get(b).Dispose();
                // Writes the list of art asked for so far; calling it before the two Get calls
                // would leave them out.
                cold.FirstSceneDrawn();
            }
            // As if the last start had drawn only a in its first frame.
            File.WriteAllText(Path.Combine(data.path, "cache", "art", "first-default.txt"), "a.svg\n");
            using (var warm = new SvgRasterCache(data.path))
            {
                // Only the listed a.svg is read ahead. Both rasters are already in the cache
                // folder, so nothing has to be drawn, and b.svg still arrives when Get asks for
                // it.
                Assert.Equal(1, warm.Prefetch(art.path, "default"));
                Assert.False(warm.rasterising);
                Assert.Equal((byte)255, warm.Get(b).PixelAt(2, 10).g);
            }
            // Another starting scene has no record yet: everything is read ahead, and what nobody asked
            // for by the first frame is freed, then read again when asked for.
            using (var other = new SvgRasterCache(data.path))
            {
                Assert.Equal(2, other.Prefetch(art.path, "game"));
                Assert.Equal((byte)255, other.Get(a).PixelAt(2, 10).r);
                // Only a.svg has been asked for by now, so b.svg, though read ahead, is freed
                // here. The Get after it must load it afresh and not return the freed raster.
                other.FirstSceneDrawn();
                SvgRaster again = other.Get(b);
                Assert.True(again.ok);
                Assert.Equal((byte)255, again.PixelAt(2, 10).g);
            }
            // b.svg was asked for after the first frame, so it must not appear in the list for
            // this scene.
            Assert.Equal("a.svg", File.ReadAllText(Path.Combine(data.path, "cache", "art", "first-game.txt")).Trim());
        }

        [Fact]
        public void AShippedCacheServesAFirstStartAndItsListGoesAhead()
        {
            using var shipped = new TempDir();
            using var data = new TempDir();
            using var art = new TempDir();
            string a = Write(art, "a.svg", Halves);
            Write(art, "b.svg", Halves.Replace("#ff0000", "#00ff00"));
            // This cache plays the part of the one delivered with the game; its folder is handed
            // to the later cache as the second argument.
            using (var bake = SvgRasterCache.InFolder(shipped.path))
            {
                Assert.Equal(2, bake.Prefetch(art.path));
                // Asking for both files makes sure that both rasters are finished before this
                // cache is closed.
                bake.Get(a);
                bake.Get(Path.Combine(art.path, "b.svg"));
                // Lists only a.svg, which is why the start below reads one file ahead and not two.
                bake.RecordFirstScene("default", new System.Collections.Generic.List<string> { a });
            }
            using (var first = new SvgRasterCache(data.path, shipped.path))
            {
                Assert.Equal(1, first.Prefetch(art.path, "default"));
                SvgRaster r = first.Get(a);
                // The data folder was empty, so the raster can only have come from the shipped
                // folder.
                Assert.True(r.fromCache);
                Assert.Equal((byte)255, r.PixelAt(2, 10).r);
            }
            // Shipped entries are used where they are and not copied into the data folder. The
            // folder may be absent altogether, and GetFiles would throw on that, so its existence
            // is tested first.
            Assert.False(Directory.Exists(Path.Combine(data.path, "cache", "art")) && Directory.GetFiles(Path.Combine(data.path, "cache", "art"), "*.bin").Length > 0);
        }
    }
}
