using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Raylib_cs;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Builds the text font's glyph atlas off the main thread: finds the system font, rasterises its glyphs
    /// in parallel chunks, packs them and makes the atlas's mipmaps. Only the upload (<see cref="ToFont"/>)
    /// needs the window, so the whole job overlaps the window opening.
    /// </summary>
    public sealed unsafe class FontAtlasBuilder
    {
        public const int BaseSize = 96;
        const int GlyphPadding = 4;
        const int Chunks = 8;

        public string path;
        public readonly List<string> notes = new List<string>();
        GlyphInfo* glyphs;
        Rectangle* recs;
        int glyphCount;
        Image atlas;
        Font measuringFont;
        bool built;

        /// <summary>Damaged fonts passed over for a later one, each a line for the log.</summary>
        public readonly List<string> skipped = new List<string>();

        /// <summary>Runs the whole job on a thread of its own (the pool may be busy with art).</summary>
        public static Task<FontAtlasBuilder> Start()
        {
            return Task.Factory.StartNew(() =>
            {
                var b = new FontAtlasBuilder();
                b.Build(FontLocator.FindAll(b.notes));
                return b;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        /// <summary>The atlas of the first of these fonts that reads and loads (on the calling thread).</summary>
        internal static FontAtlasBuilder BuildFrom(IEnumerable<string> candidates)
        {
            var b = new FontAtlasBuilder();
            b.Build(candidates);
            return b;
        }

        public bool ok => built;

        void Build(IEnumerable<string> candidates)
        {
            foreach (string candidate in candidates)
            {
                byte[] data = ReadChecked(candidate);
                if (data == null) continue;
                path = candidate;
                if (BuildFrom(data)) return;
            }
        }

        /// <summary>The font's bytes when the glyph loader can safely read them; otherwise null and a note.</summary>
        byte[] ReadChecked(string candidate)
        {
            byte[] data;
            try { data = File.ReadAllBytes(candidate); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                notes.Add(candidate + " could not be read (" + e.Message + ")");
                return null;
            }
            if (FontFileCheck.IsValid(data, out string reason)) return data;
            string note = candidate + " is damaged (" + reason + ")";
            notes.Add(note);
            skipped.Add(note);
            return null;
        }

        bool BuildFrom(byte[] data)
        {
            int[] codepoints = Codepoints();
            var parts = new IntPtr[Chunks];
            var counts = new int[Chunks];
            fixed (byte* fontData = data)
            {
                byte* fd = fontData;
                Parallel.For(0, Chunks, c =>
                {
                    int from = codepoints.Length * c / Chunks, to = codepoints.Length * (c + 1) / Chunks;
                    fixed (int* cp = &codepoints[from])
                    {
                        parts[c] = (IntPtr)Raylib.LoadFontData(fd, data.Length, BaseSize, cp, to - from, FontType.Default);
                    }
                    counts[c] = to - from;
                });
            }
            int total = 0;
            for (int c = 0; c < Chunks; c++)
            {
                if (parts[c] == IntPtr.Zero)
                {
                    for (int k = 0; k < Chunks; k++) if (parts[k] != IntPtr.Zero) Raylib.UnloadFontData((GlyphInfo*)parts[k], counts[k]);
                    notes.Add(path + " has no usable glyphs");
                    return false;
                }
                total += counts[c];
            }
            // One array the way Raylib's own font loader would have made it, so UnloadFont frees it all.
            glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
            int at = 0;
            for (int c = 0; c < Chunks; c++)
            {
                Buffer.MemoryCopy((void*)parts[c], glyphs + at, (long)(total - at) * sizeof(GlyphInfo), (long)counts[c] * sizeof(GlyphInfo));
                at += counts[c];
                Raylib.MemFree((void*)parts[c]);
            }
            glyphCount = total;
            Rectangle* r = null;
            atlas = Raylib.GenImageFontAtlas(glyphs, &r, glyphCount, BaseSize, GlyphPadding, 0);
            recs = r;
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, glyphCount);
                glyphs = null;
                notes.Add(path + " could not be packed into an atlas");
                return false;
            }
            // The packer fills rows from the top of a square; the empty rows below the last glyph would
            // only cost upload time and memory. Cut in whole blocks of 256, so the mipmaps that text is drawn
            // with come out as they would from the square.
            Image a = atlas;
            int used = 0;
            for (int i = 0; i < glyphCount; i++) used = Math.Max(used, (int)Math.Ceiling(r[i].Y + r[i].Height) + GlyphPadding);
            int height = Math.Min(a.Height, (used + 255) / 256 * 256);
            if (height < a.Height) Raylib.ImageCrop(&a, new Rectangle(0, 0, a.Width, height));
            // Text is drawn far smaller than the atlas; mipmaps keep it crisp instead of ragged.
            Raylib.ImageMipmaps(&a);
            atlas = a;
            // Made here, not from the fields: the upload hands the glyphs over while a measure may still be asked for.
            measuringFont = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = new Texture2D { Id = uint.MaxValue },
                Recs = recs,
                Glyphs = glyphs,
            };
            built = true;
            return true;
        }

        /// <summary>Frees an atlas that will never be uploaded.</summary>
        public void Discard()
        {
            if (!built) return;
            built = false;
            Raylib.UnloadImage(atlas);
            atlas = default;
            Raylib.UnloadFontData(glyphs, glyphCount);
            Raylib.MemFree(recs);
            glyphs = null; recs = null;
            measuringFont = default;
        }

        /// <summary>
        /// The glyphs as a font that can measure text but not draw it, for laying out before the window
        /// is open (any thread). Raylib's measure only asks that a font have a texture, so it has a stand-in
        /// id; <see cref="ToFont"/> gives the one that draws, with the same glyphs.
        /// </summary>
        /// <summary>Whether <see cref="ForMeasuring"/> has glyphs to give (before and after the upload).</summary>
        public bool canMeasure => measuringFont.Glyphs != null;

        public Font ForMeasuring()
        {
            if (measuringFont.Glyphs == null) throw new InvalidOperationException("no font was built");
            return measuringFont;
        }

        /// <summary>Frees the glyphs of a font whose atlas could not be uploaded, once nothing measures with them.</summary>
        public void ReleaseGlyphs()
        {
            if (built || glyphs == null) return;
            Raylib.UnloadFontData(glyphs, glyphCount);
            Raylib.MemFree(recs);
            glyphs = null; recs = null;
            measuringFont = default;
        }

        /// <summary>Uploads the atlas and hands over the glyphs (main thread, window open). Call once.</summary>
        public Font ToFont()
        {
            if (!built) throw new InvalidOperationException("no font was built");
            built = false;
            Texture2D tex = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            atlas = default;
            if (tex.Id == 0)
            {
                // The glyphs stay until ReleaseGlyphs: another thread may still be measuring with them.
                notes.Add(path + " could not be uploaded");
                return default;
            }
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            // The atlas in one copy from now, not from the first text drawn (see TextureUpload).
            TextureUpload.Settle(tex);
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = tex,
                Recs = recs,
                Glyphs = glyphs,
            };
            glyphs = null; recs = null;
            return font;
        }

        /// <summary>
        /// Printable ASCII, Latin-1, Latin Extended-A with the Romanian comma letters, modern Greek and
        /// the basic Cyrillic letters (the consent window speaks every language of the European Economic
        /// Area), and the few typographic signs the game's texts use.
        /// </summary>
        internal static int[] Codepoints()
        {
            var list = new List<int>(560);
            for (int c = 32; c < 127; c++) list.Add(c);
            for (int c = 160; c < 256; c++) list.Add(c);
            for (int c = 0x100; c < 0x180; c++) list.Add(c);
            for (int c = 0x218; c <= 0x21B; c++) list.Add(c);
            for (int c = 0x384; c <= 0x3CE; c++) if (c != 0x38B && c != 0x38D && c != 0x3A2) list.Add(c);
            for (int c = 0x400; c < 0x460; c++) list.Add(c);
            int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x266A };
            list.AddRange(extra);
            return list.ToArray();
        }
    }
}
