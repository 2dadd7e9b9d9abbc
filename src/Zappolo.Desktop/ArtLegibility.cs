using System;
using System.IO;
using SkiaSharp;

namespace Zappolo.Desktop
{
    /// <summary>
    /// How far apart two sprites look to a player who has a split second, a small screen and maybe no
    /// red/green vision: both are drawn at the size they appear, over the belt, smeared sideways by one
    /// frame of belt travel, reduced to brightness as seen by normal, protan and deutan eyes, and the
    /// share of the sprite whose brightness changes clearly is counted. Hue alone never counts.
    /// </summary>
    internal static unsafe class ArtLegibility
    {
        /// <summary>The belt rubber the pizzas ride on, as the sprite's backdrop.</summary>
        static readonly (byte r, byte g, byte b) Belt = (0x3c, 0x41, 0x53);
        /// <summary>A brightness step (0..1, display-encoded luma) that reads as a change at a glance.</summary>
        public const float ClearStep = 0.25f;

        public enum Vision { Normal, Protan, Deutan }

        // Dichromat views in linear RGB (Viénot, Brettel and Mollon 1999).
        static readonly float[] ProtanMatrix = { 0.11238f, 0.88762f, 0f, 0.11238f, 0.88762f, 0f, 0.00401f, -0.00401f, 1f };
        static readonly float[] DeutanMatrix = { 0.29275f, 0.70725f, 0f, 0.29275f, 0.70725f, 0f, -0.02234f, 0.02234f, 1f };

        /// <summary>A sprite drawn <paramref name="size"/> texels across, composited over the belt, as RGB bytes.</summary>
        public static byte[] Draw(string svgPath, int size) => Draw(svgPath, size, out _);

        /// <summary>As <see cref="Draw(string, int)"/>, also counting the texels the sprite covers at least half.</summary>
        public static byte[] Draw(string svgPath, int size, out int covered)
        {
            byte[] svg = File.ReadAllBytes(svgPath);
            if (!SvgSize.TryRead(svg, out float w, out float h)) throw new InvalidDataException(svgPath + " has no size");
            int height = Math.Max(1, (int)MathF.Round(size * h / w));
            using var raster = new SvgRaster(svgPath) { artWidth = w, artHeight = h };
            raster.Allocate(size, height, 1);
            SvgRasterizer.Render(svg, raster);
            var rgb = new byte[size * height * 3];
            byte* p = raster.data;
            covered = 0;
            for (int i = 0; i < size * height; i++)
            {
                int a = p[i * 4 + 3];
                if (a >= 128) covered++;
                rgb[i * 3] = (byte)((p[i * 4] * a + Belt.r * (255 - a) + 127) / 255);
                rgb[i * 3 + 1] = (byte)((p[i * 4 + 1] * a + Belt.g * (255 - a) + 127) / 255);
                rgb[i * 3 + 2] = (byte)((p[i * 4 + 2] * a + Belt.b * (255 - a) + 127) / 255);
            }
            return rgb;
        }

        /// <summary>Display-encoded luma (0..1) of each texel as <paramref name="vision"/> sees it.</summary>
        public static float[] Luma(byte[] rgb, Vision vision)
        {
            int n = rgb.Length / 3;
            var y = new float[n];
            float[] m = vision == Vision.Protan ? ProtanMatrix : vision == Vision.Deutan ? DeutanMatrix : null;
            for (int i = 0; i < n; i++)
            {
                float r = rgb[i * 3] / 255f, g = rgb[i * 3 + 1] / 255f, b = rgb[i * 3 + 2] / 255f;
                if (m != null)
                {
                    float lr = ToLinear(r), lg = ToLinear(g), lb = ToLinear(b);
                    r = ToDisplay(m[0] * lr + m[1] * lg + m[2] * lb);
                    g = ToDisplay(m[3] * lr + m[4] * lg + m[5] * lb);
                    b = ToDisplay(m[6] * lr + m[7] * lg + m[8] * lb);
                }
                y[i] = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            }
            return y;
        }

        /// <summary>Sideways box blur over <paramref name="width"/> texels: what one frame of belt travel smears.</summary>
        public static float[] Smear(float[] y, int size, int width)
        {
            if (width <= 1) return y;
            int rows = y.Length / size;
            var o = new float[y.Length];
            int lo = -(width / 2), hi = lo + width - 1;
            for (int row = 0; row < rows; row++)
            {
                int b = row * size;
                for (int x = 0; x < size; x++)
                {
                    float s = 0f;
                    for (int k = lo; k <= hi; k++) s += y[b + Math.Clamp(x + k, 0, size - 1)];
                    o[b + x] = s / width;
                }
            }
            return o;
        }

        /// <summary>
        /// The share (0..1) of the reference sprite's area whose brightness differs by more than
        /// <see cref="ClearStep"/>, for the eye that sees the least of it.
        /// </summary>
        public static float Difference(string referenceSvg, string otherSvg, int size, int smear)
        {
            byte[] a = Draw(referenceSvg, size, out int area), b = Draw(otherSvg, size);
            if (a.Length != b.Length) throw new InvalidDataException(otherSvg + " is not the size of " + referenceSvg);
            float least = 1f;
            foreach (Vision v in new[] { Vision.Normal, Vision.Protan, Vision.Deutan })
            {
                float[] ya = Smear(Luma(a, v), size, smear), yb = Smear(Luma(b, v), size, smear);
                int changed = 0;
                for (int i = 0; i < ya.Length; i++) if (MathF.Abs(ya[i] - yb[i]) > ClearStep) changed++;
                least = Math.Min(least, changed / (float)Math.Max(1, area));
            }
            return least;
        }

        /// <summary>Sprites side by side at <paramref name="size"/> over the belt, as a PNG.</summary>
        public static void WriteSheet(string[] svgPaths, int size, int columns, string pngPath)
        {
            int gap = Math.Max(2, size / 10);
            int rows = (svgPaths.Length + columns - 1) / columns;
            int w = columns * (size + gap) + gap, h = rows * (size + gap) + gap;
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.Erase(new SKColor(Belt.r, Belt.g, Belt.b));
            for (int k = 0; k < svgPaths.Length; k++)
            {
                byte[] rgb = Draw(svgPaths[k], size);
                int ox = gap + (k % columns) * (size + gap), oy = gap + (k / columns) * (size + gap);
                int height = rgb.Length / 3 / size;
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < size; x++)
                    {
                        int i = (y * size + x) * 3;
                        bitmap.SetPixel(ox + x, oy + y, new SKColor(rgb[i], rgb[i + 1], rgb[i + 2]));
                    }
            }
            string dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(pngPath);
            data.SaveTo(fs);
        }

        static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

        static float ToDisplay(float c)
        {
            c = Math.Clamp(c, 0f, 1f);
            return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        }
    }
}
