using System;
using System.Threading.Tasks;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Builds an image's mipmap levels on the CPU, weighting colour by alpha so transparent texels never
    /// darken an edge. Done once per raster on a worker thread and cached, instead of asking the graphics
    /// driver on the main thread (which a software driver does slowly, in the middle of a frame).
    /// </summary>
    public static unsafe class MipChain
    {
        const int ParallelTexels = 256 * 1024;

        /// <summary>Levels down to 1×1, halving (rounding down) each side, as the graphics card expects.</summary>
        public static int LevelCount(int w, int h)
        {
            int n = 1;
            while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
            return n;
        }

        /// <summary>Bytes of RGBA for all levels.</summary>
        public static long ByteCount(int w, int h, int levels)
        {
            long total = 0;
            for (int i = 0; i < levels; i++)
            {
                total += (long)w * h * 4;
                w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            }
            return total;
        }

        /// <summary>Fills levels 1.. from level 0, which must already be straight alpha.</summary>
        public static void Build(byte* data, int w, int h, int levels)
        {
            byte* src = data;
            int sw = w, sh = h;
            for (int i = 1; i < levels; i++)
            {
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                byte* dst = src + (long)sw * sh * 4;
                if ((long)dw * dh >= ParallelTexels)
                {
                    byte* s = src, d = dst;
                    int csw = sw, csh = sh, cdw = dw;
                    Parallel.For(0, dh, y => Row(s, csw, csh, d, cdw, y));
                }
                else
                {
                    for (int y = 0; y < dh; y++) Row(src, sw, sh, dst, dw, y);
                }
                src = dst; sw = dw; sh = dh;
            }
        }

        static void Row(byte* src, int sw, int sh, byte* dst, int dw, int y)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            byte* r0 = src + (long)y0 * sw * 4;
            byte* r1 = src + (long)y1 * sw * 4;
            byte* o = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++, o += 4)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                byte* a = r0 + x0, b = r0 + x1, c = r1 + x0, d = r1 + x1;
                int wa = a[3], wb = b[3], wc = c[3], wd = d[3];
                int sum = wa + wb + wc + wd;
                if (sum == 0)
                {
                    // Fully transparent: keep the bled colour so the next level down still blends cleanly.
                    o[0] = (byte)((a[0] + b[0] + c[0] + d[0] + 2) >> 2);
                    o[1] = (byte)((a[1] + b[1] + c[1] + d[1] + 2) >> 2);
                    o[2] = (byte)((a[2] + b[2] + c[2] + d[2] + 2) >> 2);
                    o[3] = 0;
                    continue;
                }
                int half = sum >> 1;
                o[0] = (byte)((a[0] * wa + b[0] * wb + c[0] * wc + d[0] * wd + half) / sum);
                o[1] = (byte)((a[1] * wa + b[1] * wb + c[1] * wc + d[1] * wd + half) / sum);
                o[2] = (byte)((a[2] * wa + b[2] * wb + c[2] * wc + d[2] * wd + half) / sum);
                o[3] = (byte)((sum + 2) >> 2);
            }
        }
    }
}
