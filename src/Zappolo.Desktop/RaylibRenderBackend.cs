using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;
using Zappolo.Platform;
using RlColor = Raylib_cs.Color;
using Texture = Zappolo.Platform.Texture;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The engine's drawing through Raylib: textured quads, rectangles, lines, text in the loaded font and
    /// clips. Nothing here allocates per frame: text goes to the card as quads of the font's texture, one
    /// per glyph (<see cref="GlyphQuads"/>), with no encoding and no search through the font. Art arrives
    /// with its mipmaps, so it is drawn trilinear at any size.
    /// </summary>
    public sealed unsafe class RaylibRenderBackend : IRenderBackend
    {
        readonly List<RaylibTextureHandle> uploaded = new List<RaylibTextureHandle>(64);
        byte[] utf8 = new byte[1024];
        readonly GlyphQuads glyphs = new GlyphQuads();
        Font font;
        bool fontLoaded;
        bool clipActive;
        bool scissorOn;
        float clipX0, clipY0, clipX1, clipY1;

        /// <summary>Textured quads drawn since the host last cleared it (once per frame).</summary>
        public int quadsThisFrame;
        /// <summary>Glyphs of text drawn since the host last cleared it (each a quad of the font's texture).</summary>
        public int glyphsThisFrame;

        /// <summary>The font text is drawn in; the built-in one when <paramref name="loaded"/> is false.</summary>
        public void SetFont(Font f, bool loaded)
        {
            font = f;
            fontLoaded = loaded;
            glyphs.Index(f.Texture.Id != 0 ? f : Raylib.GetFontDefault());
        }

        public Font currentFont => font;
        public bool hasLoadedFont => fontLoaded;
        public int textureCount => uploaded.Count;

        // ---- textures --------------------------------------------------------------------------------

        /// <summary>Puts a raster on the graphics card as the texture's handle; a failed raster gets a transparent stand-in.</summary>
        public RaylibTextureHandle Upload(Texture t, SvgRaster raster)
        {
            Texture2D tex = default;
            bool ok = raster != null && raster.ok;
            if (ok)
            {
                var image = new Image
                {
                    Data = raster.data,
                    Width = raster.width,
                    Height = raster.height,
                    Mipmaps = raster.levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // Settled at once, so a texture not drawn yet holds one copy of its pixels (see TextureUpload).
                tex = TextureUpload.Load(image, raster.levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                ok = tex.Id != 0;
            }
            RaylibTextureHandle handle;
            if (ok)
            {
                handle = new RaylibTextureHandle(t.name, tex, raster.width / t.width, raster.height / t.height, false);
            }
            else
            {
                Image blank = Raylib.GenImageColor(1, 1, new RlColor(0, 0, 0, 0));
                tex = Raylib.LoadTextureFromImage(blank);
                Raylib.UnloadImage(blank);
                handle = new RaylibTextureHandle(t.name, tex, 1f / t.width, 1f / t.height, true);
            }
            handle.mipmapped = tex.Mipmaps > 1;
            Raylib.SetTextureFilter(tex, handle.mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            t.nativeHandle = handle;
            uploaded.Add(handle);
            return handle;
        }

        /// <summary>
        /// The texture's handle with nothing on the card yet: its first draw reads the pixels from the raster's
        /// cache file (see <see cref="TextureUploader"/>). For art loaded but not drawn.
        /// </summary>
        public RaylibTextureHandle AdoptPutAway(Texture t, SvgRaster raster)
        {
            var handle = new RaylibTextureHandle(t.name, default, raster.width / t.width, raster.height / t.height, false);
            handle.mipmapped = raster.levels > 1;
            t.nativeHandle = handle;
            uploaded.Add(handle);
            return handle;
        }

        public void UnloadAll()
        {
            for (int i = 0; i < uploaded.Count; i++)
            {
                if (uploaded[i].texture.Id != 0) Raylib.UnloadTexture(uploaded[i].texture);
                uploaded[i].texture = default;
            }
            uploaded.Clear();
        }

        // ---- IRenderBackend ----------------------------------------------------------------------------

        /// <summary>Called as each frame starts drawing (the texture uploader's sweep).</summary>
        public Action frameStarting;

        public void BeginFrame(int screenWidth, int screenHeight, Zappolo.Platform.Color clearColor)
        {
            frameStarting?.Invoke();
            Raylib.ClearBackground(ToRaylib(clearColor));
        }

        public void DrawTexture(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Zappolo.Platform.Color tint)
        {
            if (!(texture?.nativeHandle is RaylibTextureHandle h)) return;
            // Art put away after its scene showed without it comes back the first time it is drawn.
            if (h.texture.Id == 0 && !h.Restore()) return;
            h.drawn = true;
            var src = new Rectangle(source.x * h.scaleX, source.y * h.scaleY, source.width * h.scaleX, source.height * h.scaleY);
            var dst = new Rectangle(position.X, position.Y, size.X, size.Y);
            if (clipActive)
            {
                if (rotationDegrees == 0 && size.X > 0 && size.Y > 0)
                {
                    // Upright quads are cut to the clip here, keeping the batch whole.
                    dst.X -= origin.X;
                    dst.Y -= origin.Y;
                    origin = Vector2.Zero;
                    if (!ClipQuad(ref dst, ref src, clipX0, clipY0, clipX1, clipY1)) return;
                }
                else UseScissor();
            }
            Raylib.DrawTexturePro(h.texture, src, dst, origin, rotationDegrees, ToRaylib(tint));
            quadsThisFrame++;
        }

        public void DrawRect(RectF rect, float rotationDegrees, Zappolo.Platform.Color color)
        {
            if (rotationDegrees == 0)
            {
                var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
                if (clipActive && !ClipRect(ref r, clipX0, clipY0, clipX1, clipY1)) return;
                Raylib.DrawRectangleRec(r, ToRaylib(color));
                return;
            }
            if (clipActive) UseScissor();
            float hw = rect.width * 0.5f, hh = rect.height * 0.5f;
            Raylib.DrawRectanglePro(new Rectangle(rect.x + hw, rect.y + hh, rect.width, rect.height), new Vector2(hw, hh), rotationDegrees, ToRaylib(color));
        }

        public void DrawLine(Vector2 from, Vector2 to, float width, Zappolo.Platform.Color color)
        {
            if (clipActive)
            {
                float pad = width * 0.5f;
                var box = new Rectangle(MathF.Min(from.X, to.X) - pad, MathF.Min(from.Y, to.Y) - pad, MathF.Abs(to.X - from.X) + width, MathF.Abs(to.Y - from.Y) + width);
                int where = Relation(box);
                if (where < 0) return;
                if (where > 0) UseScissor();
            }
            Raylib.DrawLineEx(from, to, width, ToRaylib(color));
        }

        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Zappolo.Platform.Color color)
        {
            if (text.IsEmpty || size <= 0) return;
            if (clipActive || text.IndexOf('\n') >= 0)
            {
                // Clipped text is measured first, and a line break follows the library's own line
                // spacing; both are rare, so they take the library's text call.
                DrawTextThroughLibrary(text, position, size, color);
                return;
            }
            glyphs.Draw(font, text, position, size, Spacing(size), ToRaylib(color));
            for (int i = 0; i < text.Length; i++) if (!char.IsWhiteSpace(text[i])) glyphsThisFrame++;
        }

        void DrawTextThroughLibrary(ReadOnlySpan<char> text, Vector2 position, float size, Zappolo.Platform.Color color)
        {
            Encode(text);
            fixed (byte* p = utf8)
            {
                if (clipActive)
                {
                    Vector2 m = Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
                    int where = Relation(new Rectangle(position.X, position.Y, m.X, m.Y));
                    if (where < 0) return;
                    if (where > 0) UseScissor();
                }
                Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), ToRaylib(color));
            }
            for (int i = 0; i < text.Length; i++) if (!char.IsWhiteSpace(text[i])) glyphsThisFrame++;
        }

        public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
        {
            if (text.IsEmpty || size <= 0) return new Vector2(0, Math.Max(0, size));
            Encode(text);
            fixed (byte* p = utf8)
            {
                return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
            }
        }

        /// <summary>
        /// Clips later draws. Upright quads and rectangles are cut on the CPU; only what cannot be cut
        /// (rotated quads, text and lines across the edge) switches the scissor on, since every scissor
        /// change ends the batch.
        /// </summary>
        public void SetClip(RectF? rect)
        {
            EndScissor();
            if (rect == null) { clipActive = false; return; }
            RectF r = rect.Value;
            clipActive = true;
            clipX0 = r.x; clipY0 = r.y;
            clipX1 = r.x + Math.Max(0, r.width); clipY1 = r.y + Math.Max(0, r.height);
        }

        public void EndFrame()
        {
            EndScissor();
            clipActive = false;
        }

        // ---- clipping ----------------------------------------------------------------------------------

        void UseScissor()
        {
            if (scissorOn) return;
            int x = (int)MathF.Floor(clipX0), y = (int)MathF.Floor(clipY0);
            int w = Math.Max(0, (int)MathF.Ceiling(clipX1) - x), hgt = Math.Max(0, (int)MathF.Ceiling(clipY1) - y);
            Raylib.BeginScissorMode(x, y, w, hgt);
            scissorOn = true;
        }

        void EndScissor()
        {
            if (!scissorOn) return;
            Raylib.EndScissorMode();
            scissorOn = false;
        }

        /// <summary>-1 outside the clip, 0 inside, 1 across its edge.</summary>
        int Relation(Rectangle r)
        {
            if (r.X >= clipX1 || r.Y >= clipY1 || r.X + r.Width <= clipX0 || r.Y + r.Height <= clipY0) return -1;
            if (r.X >= clipX0 && r.Y >= clipY0 && r.X + r.Width <= clipX1 && r.Y + r.Height <= clipY1) return 0;
            return 1;
        }

        internal static bool ClipRect(ref Rectangle r, float cx0, float cy0, float cx1, float cy1)
        {
            float x0 = MathF.Max(r.X, cx0), y0 = MathF.Max(r.Y, cy0);
            float x1 = MathF.Min(r.X + r.Width, cx1), y1 = MathF.Min(r.Y + r.Height, cy1);
            if (x1 <= x0 || y1 <= y0) return false;
            r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            return true;
        }

        /// <summary>
        /// Cuts an upright quad (positive size, origin at its top-left) to the clip, and its source region by
        /// the same fractions; a flipped source keeps its flip. False when nothing is left.
        /// </summary>
        internal static bool ClipQuad(ref Rectangle dst, ref Rectangle src, float cx0, float cy0, float cx1, float cy1)
        {
            float dx0 = dst.X, dy0 = dst.Y, dw = dst.Width, dh = dst.Height;
            Rectangle cut = dst;
            if (!ClipRect(ref cut, cx0, cy0, cx1, cy1)) return false;
            if (cut.Width == dw && cut.Height == dh) return true;
            float f0 = (cut.X - dx0) / dw, f1 = (cut.X + cut.Width - dx0) / dw;
            float g0 = (cut.Y - dy0) / dh, g1 = (cut.Y + cut.Height - dy0) / dh;
            src = new Rectangle(Cut(src.X, src.Width, f0, f1, out float sw), Cut(src.Y, src.Height, g0, g1, out float sh), sw, sh);
            dst = cut;
            return true;
        }

        // A negative extent draws the region [start, start + |extent|] mirrored: its far end meets the quad's near edge.
        static float Cut(float start, float extent, float f0, float f1, out float newExtent)
        {
            if (extent >= 0)
            {
                newExtent = extent * (f1 - f0);
                return start + extent * f0;
            }
            float len = -extent;
            newExtent = -len * (f1 - f0);
            return start + len * (1 - f1);
        }

        // ---- helpers -----------------------------------------------------------------------------------

        /// <summary>Encodes into the reused buffer with a terminating zero; grows it only for a longer text than ever before.</summary>
        void Encode(ReadOnlySpan<char> text)
        {
            int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (max > utf8.Length) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
            int n = Encoding.UTF8.GetBytes(text, utf8);
            utf8[n] = 0;
        }

        // The built-in font's glyphs sit tight without spacing; a TrueType font carries its own.
        float Spacing(float size) => fontLoaded ? 0f : size / 10f;

        internal static RlColor ToRaylib(Zappolo.Platform.Color c)
        {
            c.ToBytes(out byte r, out byte g, out byte b, out byte a);
            return new RlColor(r, g, b, a);
        }
    }
}
