using System;
using System.Buffers.Binary;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Checks a TrueType or OpenType file before the glyph loader sees it: that loader trusts every offset
    /// in the file, so a truncated or damaged font would read past its end and take the process down with
    /// nothing logged. Checked here: the table directory, that every table lies inside the file, and that
    /// the tables the loader reads (head, hhea, maxp, cmap, hmtx, and glyf with loca or CFF) are there,
    /// match their checksums and agree with each other.
    /// </summary>
    public static class FontFileCheck
    {
        const uint TrueTypeVersion = 0x00010000;
        const uint AppleTrueType = 0x74727565; // "true"
        const uint OpenTypeCff = 0x4F54544F;   // "OTTO"
        const uint Collection = 0x74746366;    // "ttcf"
        const uint HeadMagic = 0x5F0F3CF5;
        const int MaxTables = 256;

        /// <summary>True when the loader can read the font; otherwise false with a short reason.</summary>
        public static bool IsValid(ReadOnlySpan<byte> font, out string reason)
        {
            reason = Check(font);
            return reason == null;
        }

        static string Check(ReadOnlySpan<byte> f)
        {
            if (f.Length < 12) return "too short for a font (" + f.Length + " bytes)";
            uint version = U32(f, 0);
            if (version == Collection) return "a font collection, not a single font";
            if (version != TrueTypeVersion && version != AppleTrueType && version != OpenTypeCff) return "not a TrueType or OpenType font";
            int count = U16(f, 4);
            if (count == 0 || count > MaxTables) return "a table count of " + count;
            if (12 + 16L * count > f.Length) return "cut short inside its table directory";

            Table head = default, hhea = default, maxp = default, cmap = default, hmtx = default, glyf = default, loca = default, cff = default;
            for (int i = 0; i < count; i++)
            {
                int r = 12 + 16 * i;
                var t = new Table(U32(f, r + 4), U32(f, r + 8), U32(f, r + 12));
                string tag = Tag(f, r);
                if ((long)t.offset + t.length > f.Length) return "cut short: its " + tag + " table ends past the end of the file";
                // Only the tables the loader reads: a wrong sum in one it never opens harms nothing, and
                // fonts in the wild do carry such sums.
                if (IsRead(tag) && Checksum(f.Slice((int)t.offset, (int)t.length), tag == "head") != t.checksum)
                    return "its " + tag + " table is damaged (checksum mismatch)";
                switch (tag)
                {
                    case "head": head = t; break;
                    case "hhea": hhea = t; break;
                    case "maxp": maxp = t; break;
                    case "cmap": cmap = t; break;
                    case "hmtx": hmtx = t; break;
                    case "glyf": glyf = t; break;
                    case "loca": loca = t; break;
                    case "CFF ": case "CFF2": cff = t; break;
                }
            }
            if (!head.present || head.length < 54) return "no usable head table";
            if (U32(f, head.offset + 12) != HeadMagic) return "its head table is damaged";
            int unitsPerEm = U16(f, head.offset + 18);
            if (unitsPerEm < 16 || unitsPerEm > 16384) return "a size of " + unitsPerEm + " units per em";
            if (!maxp.present || maxp.length < 6) return "no usable maxp table";
            int glyphs = U16(f, maxp.offset + 4);
            if (glyphs == 0) return "no glyphs";
            if (!hhea.present || hhea.length < 36) return "no usable hhea table";
            int metrics = U16(f, hhea.offset + 34);
            if (metrics == 0 || metrics > glyphs) return "its hhea table is damaged";
            if (!hmtx.present || hmtx.length < 4L * metrics + 2L * (glyphs - metrics)) return "no hmtx table for its " + glyphs + " glyphs";
            string outlines = glyf.present ? CheckOutlines(f, head, loca, glyf, glyphs) : cff.present ? null : "no glyf or CFF table";
            if (outlines != null) return outlines;
            return CheckCmap(f, cmap);
        }

        static bool IsRead(string tag) => tag switch
        {
            "head" or "hhea" or "maxp" or "cmap" or "hmtx" or "glyf" or "loca" or "CFF " or "CFF2" => true,
            _ => false,
        };

        static string CheckOutlines(ReadOnlySpan<byte> f, Table head, Table loca, Table glyf, int glyphs)
        {
            int format = (short)U16(f, head.offset + 50);
            if (format != 0 && format != 1) return "its head table is damaged (glyph index format " + format + ")";
            int entry = format == 0 ? 2 : 4;
            if (!loca.present || loca.length < (long)(glyphs + 1) * entry) return "no loca table for its " + glyphs + " glyphs";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                long at = format == 0 ? U16(f, loca.offset + g * 2) * 2L : U32(f, loca.offset + g * 4);
                if (at < previous || at > glyf.length) return "its loca table is damaged (glyph " + g + " lies outside glyf)";
                previous = at;
            }
            return null;
        }

        static string CheckCmap(ReadOnlySpan<byte> f, Table cmap)
        {
            if (!cmap.present || cmap.length < 4) return "no usable cmap table";
            int n = U16(f, cmap.offset + 2);
            if (4 + 8L * n > cmap.length) return "its cmap table is damaged";
            bool unicode = false;
            for (int i = 0; i < n; i++)
            {
                uint r = cmap.offset + 4 + 8u * (uint)i;
                int platform = U16(f, r), encoding = U16(f, r + 2);
                uint sub = U32(f, r + 4);
                if ((long)sub + 4 > cmap.length) return "its cmap table is damaged";
                int subFormat = U16(f, cmap.offset + sub);
                // Formats 0 to 6 give their length in 16 bits; 8 and above in 32 bits after a reserved field.
                long subLength = subFormat < 8 ? U16(f, cmap.offset + sub + 2)
                    : sub + 8 <= cmap.length ? U32(f, cmap.offset + sub + 4) : long.MaxValue;
                if (sub + subLength > cmap.length) return "its cmap table is damaged";
                if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10))) unicode = true;
            }
            return unicode ? null : "no Unicode character map";
        }

        /// <summary>The table checksum: big-endian 32-bit words summed, the last padded with zeros; head's adjustment word counts as zero.</summary>
        static uint Checksum(ReadOnlySpan<byte> t, bool isHead)
        {
            uint sum = 0;
            int whole = t.Length & ~3;
            for (int i = 0; i < whole; i += 4)
            {
                if (isHead && i == 8) continue;
                sum += BinaryPrimitives.ReadUInt32BigEndian(t.Slice(i));
            }
            if (whole < t.Length)
            {
                uint last = 0;
                for (int i = whole; i < t.Length; i++) last |= (uint)t[i] << (24 - 8 * (i - whole));
                sum += last;
            }
            return sum;
        }

        readonly struct Table
        {
            public readonly uint checksum, offset, length;
            public Table(uint checksum, uint offset, uint length) { this.checksum = checksum; this.offset = offset; this.length = length; }
            public bool present => length > 0;
        }

        static string Tag(ReadOnlySpan<byte> f, int at)
        {
            Span<char> c = stackalloc char[4];
            for (int i = 0; i < 4; i++) c[i] = f[at + i] >= 32 && f[at + i] < 127 ? (char)f[at + i] : '?';
            return new string(c);
        }

        static int U16(ReadOnlySpan<byte> f, long at) => at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f.Slice((int)at)) : 0;
        static uint U32(ReadOnlySpan<byte> f, long at) => at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f.Slice((int)at)) : 0;
    }
}
