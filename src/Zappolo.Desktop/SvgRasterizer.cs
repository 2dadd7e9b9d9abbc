using System;
using System.IO;
using System.Threading.Tasks;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Draws an SVG into an RGBA buffer with Svg.Skia. Kept apart from the cache so that a start whose art
    /// is all cached never loads the SVG libraries at all.
    /// </summary>
    internal static unsafe class SvgRasterizer
    {
        // Below this many texels one thread draws the whole image; above it, horizontal bands draw in parallel.
        const int BandThreshold = 512 * 512;
        const int MinBandRows = 96;
        static readonly object retryLock = new object();

        /// <summary>Starts compiling the SVG code on spare threads (once per process).</summary>
        internal static void WarmUp() => SvgWarmUp.Start();

        /// <summary>Fills <paramref name="raster"/> (already allocated to its texel size) from the SVG bytes.</summary>
        internal static void Render(byte[] svgBytes, SvgRaster raster)
        {
            SvgWarmUp.Start();
            try { RenderOnce(svgBytes, raster); }
            catch (Exception e) when (!(e is InvalidDataException))
            {
                // The SVG library builds some shared tables on first use; should parallel first uses
                // trip over each other, one quiet retry on its own settles it.
                lock (retryLock) RenderOnce(svgBytes, raster);
            }
        }

        static void RenderOnce(byte[] svgBytes, SvgRaster raster)
        {
            SvgDocument doc;
            using (var stream = new MemoryStream(svgBytes, false))
            {
                try { doc = SvgDocument.Open<SvgDocument>(stream); }
                catch (Exception e) when (e is System.Xml.XmlException || e is FormatException || e is ArgumentException || e is NullReferenceException || e is InvalidOperationException || e is SvgException)
                {
                    throw new InvalidDataException("the SVG could not be read: " + e.Message);
                }
            }
            if (doc == null) throw new InvalidDataException("the SVG could not be read");
            // The document straight to a picture: the viewer's machinery (scene graph, animation) is not needed.
            var model = new SkiaModel(new SKSvgSettings());
            using (SKPicture picture = SKSvg.ToPicture(doc, model, new SkiaSvgAssetLoader(model)))
            {
                if (picture == null) throw new InvalidDataException("the SVG has nothing to draw");

                int w = raster.width, h = raster.height;
                float sx = w / raster.artWidth, sy = h / raster.artHeight;
                byte* dst = raster.data;
                int bands = 1;
                if ((long)w * h > BandThreshold) bands = Math.Max(1, Math.Min(Math.Min(Environment.ProcessorCount, 8), h / MinBandRows));

                if (bands == 1)
                {
                    DrawBand(picture, dst, w, 0, h, sx, sy);
                    Unpremultiply(dst, w, 0, h);
                    BleedEdges(dst, w, h, 0, h);
                    return;
                }
                Parallel.For(0, bands, b =>
                {
                    int y0 = h * b / bands, y1 = h * (b + 1) / bands;
                    DrawBand(picture, dst, w, y0, y1, sx, sy);
                    Unpremultiply(dst, w, y0, y1);
                });
                // Bleeding reads neighbouring rows, so it starts once every band is straight alpha.
                Parallel.For(0, bands, b => BleedEdges(dst, w, h, h * b / bands, h * (b + 1) / bands));
            }
        }

        static void DrawBand(SKPicture picture, byte* dst, int w, int y0, int y1, float sx, float sy)
        {
            var info = new SKImageInfo(w, y1 - y0, SKColorType.Rgba8888, SKAlphaType.Premul);
            using (var bitmap = new SKBitmap())
            {
                if (!bitmap.InstallPixels(info, (IntPtr)(dst + (long)y0 * w * 4), w * 4))
                    throw new InvalidOperationException("could not prepare a " + w + "x" + (y1 - y0) + " raster");
                using (var canvas = new SKCanvas(bitmap))
                {
                    canvas.Clear(SKColors.Transparent);
                    canvas.Translate(0, -y0);
                    canvas.Scale(sx, sy);
                    canvas.DrawPicture(picture);
                    canvas.Flush();
                }
            }
        }

        /// <summary>Skia draws premultiplied; the window blends straight alpha.</summary>
        internal static void Unpremultiply(byte* p, int w, int y0, int y1)
        {
            byte* end = p + (long)y1 * w * 4;
            for (byte* q = p + (long)y0 * w * 4; q < end; q += 4)
            {
                int a = q[3];
                if (a == 255) continue;
                if (a == 0) { q[0] = q[1] = q[2] = 0; continue; }
                int half = a >> 1;
                q[0] = (byte)Math.Min(255, (q[0] * 255 + half) / a);
                q[1] = (byte)Math.Min(255, (q[1] * 255 + half) / a);
                q[2] = (byte)Math.Min(255, (q[2] * 255 + half) / a);
            }
        }

        /// <summary>
        /// Gives fully transparent texels next to the drawing the colour of their visible neighbours, so
        /// bilinear filtering blends edges towards the art's own colour instead of towards black.
        /// </summary>
        internal static void BleedEdges(byte* p, int w, int h, int y0, int y1)
        {
            int stride = w * 4;
            for (int y = y0; y < y1; y++)
            {
                byte* row = p + (long)y * stride;
                for (int x = 0; x < w; x++)
                {
                    byte* q = row + x * 4;
                    if (q[3] != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    if (x > 0 && q[-1] != 0) { r += q[-4]; g += q[-3]; b += q[-2]; n++; }
                    if (x < w - 1 && q[7] != 0) { r += q[4]; g += q[5]; b += q[6]; n++; }
                    if (y > 0 && q[3 - stride] != 0) { r += q[-stride]; g += q[1 - stride]; b += q[2 - stride]; n++; }
                    if (y < h - 1 && q[3 + stride] != 0) { r += q[stride]; g += q[1 + stride]; b += q[2 + stride]; n++; }
                    if (n == 0) continue;
                    q[0] = (byte)(r / n); q[1] = (byte)(g / n); q[2] = (byte)(b / n);
                }
            }
        }
    }
}
