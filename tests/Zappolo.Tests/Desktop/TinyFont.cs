using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Zappolo.Tests.Desktop
{
    /// <summary>
    /// A minimal but complete TrueType font made in memory: an empty .notdef and a square for "A", with
    /// correct table checksums. Tests damage it in known places.
    /// </summary>
    static class TinyFont
    {
        public static readonly string[] Tags = { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" };

        public static byte[] Bytes()
        {
            var tables = new Dictionary<string, byte[]>
            {
                ["cmap"] = Cmap(),
                ["glyf"] = Glyf(),
                ["head"] = Head(),
                ["hhea"] = Hhea(),
                ["hmtx"] = Words(600, 0, 600, 0),
                ["loca"] = Words(0, 0, 18),
                ["maxp"] = Maxp(),
            };
            int n = Tags.Length;
            var font = new MemoryStream();
            Write32(font, 0x00010000);
            Words(font, n, 64, 2, n * 16 - 64);
            int offset = 12 + 16 * n;
            foreach (string tag in Tags)
            {
                byte[] t = tables[tag];
                font.Write(Encoding.ASCII.GetBytes(tag));
                Write32(font, Checksum(t));
                Write32(font, (uint)offset);
                Write32(font, (uint)t.Length);
                offset += (t.Length + 3) & ~3;
            }
            foreach (string tag in Tags)
            {
                byte[] t = tables[tag];
                font.Write(t);
                font.Write(new byte[((t.Length + 3) & ~3) - t.Length]);
            }
            byte[] bytes = font.ToArray();
            // The whole font sums to a fixed value through head's adjustment word.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(TableOffset(bytes, "head") + 8), 0xB1B0AFBA - Checksum(bytes));
            return bytes;
        }

        /// <summary>Where a table starts, read from the directory.</summary>
        public static int TableOffset(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, tag) + 8));

        /// <summary>Where a table's directory record starts.</summary>
        public static int Record(byte[] font, string tag) => 12 + 16 * Array.IndexOf(Tags, tag);

        static byte[] Head()
        {
            var s = new MemoryStream();
            Write32(s, 0x00010000); Write32(s, 0x00010000); Write32(s, 0); Write32(s, 0x5F0F3CF5);
            Words(s, 0x000B, 1000);
            s.Write(new byte[16]); // created, modified
            Words(s, 0, 0, 500, 700, 0, 8, 2, 0, 0); // bounds, style, smallest size, direction, short loca, glyph format
            return s.ToArray();
        }

        static byte[] Hhea()
        {
            var s = new MemoryStream();
            Write32(s, 0x00010000);
            Words(s, 800, 0x10000 - 200, 0, 600, 0, 100, 500, 1, 0, 0, 0, 0, 0, 0, 0, 2);
            return s.ToArray();
        }

        static byte[] Maxp()
        {
            var s = new MemoryStream();
            Write32(s, 0x00010000);
            Words(s, 2, 4, 1, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0);
            return s.ToArray();
        }

        static byte[] Cmap()
        {
            var s = new MemoryStream();
            Words(s, 0, 1, 3, 1);
            Write32(s, 12);
            // Format 4, two segments: "A" to glyph 1, and the closing 0xFFFF.
            Words(s, 4, 32, 0, 4, 4, 1, 0, 0x41, 0xFFFF, 0, 0x41, 0xFFFF, 0x10000 - 0x40, 1, 0, 0);
            return s.ToArray();
        }

        static byte[] Glyf()
        {
            var s = new MemoryStream();
            // One contour of four on-curve points with 16-bit deltas: a square 400 wide, 700 high.
            Words(s, 1, 100, 0, 500, 700, 3, 0);
            s.Write(new byte[] { 1, 1, 1, 1 });
            Words(s, 100, 0, 400, 0, 0, 700, 0, 0x10000 - 700);
            s.Write(new byte[2]);
            return s.ToArray();
        }

        static byte[] Words(params int[] values)
        {
            var s = new MemoryStream();
            Words(s, values);
            return s.ToArray();
        }

        static void Words(Stream s, params int[] values)
        {
            foreach (int v in values) { s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)v); }
        }

        static void Write32(Stream s, uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(b, v);
            s.Write(b);
        }

        static uint Checksum(byte[] t)
        {
            uint sum = 0;
            for (int i = 0; i < t.Length; i += 4)
            {
                uint w = 0;
                for (int k = 0; k < 4; k++) w = (w << 8) | (i + k < t.Length ? t[i + k] : 0u);
                sum += w;
            }
            return sum;
        }
    }
}
