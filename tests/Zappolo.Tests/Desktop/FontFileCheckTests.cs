/*
 * Checks that FontFileCheck accepts a whole font, gives a reason for a damaged one and rejects
 * truncations, and that FontAtlasBuilder moves on to the next candidate file. Damaged alters fresh
 * TinyFont bytes in one way per name, and the Damage table pairs each name with a piece of the
 * expected reason. Offsets follow the TrueType layout: a 12-byte header, then 16-byte records of
 * tag, checksum, offset and length, all big-endian.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class FontFileCheckTests
    {
        static void Put32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);

        /// <summary>Ways a font file gets damaged, each with a word the reason must contain.</summary>
        public static TheoryData<string, string> Damage => new TheoryData<string, string>
        {
            { "empty", "too short" },
            { "cut inside the directory", "directory" },
            { "cut inside the last table", "cut short" },
            { "a collection", "collection" },
            { "not a font", "not a TrueType" },
            { "no tables", "table count" },
            { "a table past the end", "cut short" },
            { "a glyph damaged", "glyf table is damaged" },
            { "no hmtx", "hmtx" },
            { "a glyph outside glyf", "loca" },
            { "head without its magic", "head" },
        };

        /// <summary>
        /// The names must match the keys of Damage; an unknown one throws, so a misspelt row cannot
        /// pass unnoticed.
        /// </summary>
        static byte[] Damaged(string how)
        {
            byte[] f = TinyFont.Bytes();
            int glyf = TinyFont.TableOffset(f, "glyf");
            switch (how)
            {
                case "empty": return Array.Empty<byte>();
                // Keeps the header and three whole records, 12 + 48 = 60 bytes, while the header
                // still announces more tables.
                case "cut inside the directory": return f.AsSpan(0, 12 + 16 * 3).ToArray();
                case "cut inside the last table": return f.AsSpan(0, f.Length - 10).ToArray();
                case "a collection": Put32(f, 0, 0x74746366); break;
                case "not a font": Put32(f, 0, 0x3C737667); break;
                case "no tables": f[4] = 0; f[5] = 0; break;
                // Offset 8 in a record is the table's start. Only 8 bytes remain from there to the
                // end of the file, fewer than hhea needs.
                case "a table past the end": Put32(f, TinyFont.Record(f, "hhea") + 8, (uint)f.Length - 8); break;
                // Flips one bit and leaves the recorded checksum alone, so the table no longer
                // adds up to it.
                case "a glyph damaged": f[glyf + 20] ^= 0x40; break;
                // Turns the tag into hmtz: the data is still there but cannot be found by name.
                case "no hmtx": f[TinyFont.Record(f, "hmtx") + 3] = (byte)'z'; break;
                case "a glyph outside glyf":
                {
                    // The last loca entry points past glyf; its checksum is fixed up so only the offset is wrong.
                    int loca = TinyFont.TableOffset(f, "loca"), rec = TinyFont.Record(f, "loca");
                    f[loca + 5] = 200;
                    // Byte 5 is the second byte of its big-endian word, so raising it from 18 to
                    // 200 adds 182 << 16 to the table's sum of 32-bit words.
                    Put32(f, rec + 4, BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4)) + ((200u - 18u) << 16));
                    break;
                }
                case "head without its magic":
                {
                    int head = TinyFont.TableOffset(f, "head"), rec = TinyFont.Record(f, "head");
                    Put32(f, head + 12, 0x12345678);
                    // Replacing one word shifts the sum by new minus old. Unsigned arithmetic
                    // wraps as the checksum does, so the missing magic is the only fault left.
                    Put32(f, rec + 4, BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4)) - 0x5F0F3CF5 + 0x12345678);
                    break;
                }
                default: throw new ArgumentException(how);
            }
            return f;
        }

        [Fact]
        public void AWholeFontPasses()
        {
            Assert.True(FontFileCheck.IsValid(TinyFont.Bytes(), out string reason), reason);
        }

        [Theory]
        [MemberData(nameof(Damage))]
        public void ADamagedFontIsRefusedWithAReason(string how, string reasonPart)
        {
            Assert.False(FontFileCheck.IsValid(Damaged(how), out string reason));
            Assert.Contains(reasonPart, reason);
        }

        [Fact]
        public void EveryCutOfAFontIsRefused()
        {
            // The loader reads by offsets from the file itself; any truncation must be caught first.
            byte[] f = TinyFont.Bytes();
            // n stops one short of the full length, since the whole file is valid.
            for (int n = 0; n < f.Length; n++)
                Assert.False(FontFileCheck.IsValid(f.AsSpan(0, n), out _), "accepted the first " + n + " bytes");
        }

        [Fact]
        public void ADamagedFontGivesWayToTheNextWithANoteAndTheNextIsLoaded()
        {
            using var dir = new TempDir();
            string cut = Path.Combine(dir.path, "cut.ttf"), bad = Path.Combine(dir.path, "bad.ttf"), good = Path.Combine(dir.path, "good.ttf");
            File.WriteAllBytes(cut, Damaged("cut inside the last table"));
            File.WriteAllBytes(bad, Damaged("a glyph damaged"));
            File.WriteAllBytes(good, TinyFont.Bytes());

            FontAtlasBuilder b = FontAtlasBuilder.BuildFrom(new[] { cut, bad, good });
            try
            {
                Assert.True(b.ok, string.Join("; ", b.notes));
                Assert.Equal(good, b.path);
                Assert.Equal(2, b.skipped.Count);
                // Skipped files are listed in the order they were tried.
                Assert.StartsWith(cut + " is damaged (cut short", b.skipped[0]);
                Assert.StartsWith(bad + " is damaged (its glyf table", b.skipped[1]);
            }
            finally { b.Discard(); }
        }

        [Fact]
        public void OnlyDamagedFontsLeaveNoFontAndSayWhy()
        {
            using var dir = new TempDir();
            string cut = Path.Combine(dir.path, "cut.ttf");
            File.WriteAllBytes(cut, Damaged("cut inside the last table"));
            FontAtlasBuilder b = FontAtlasBuilder.BuildFrom(new[] { cut });
            // With no usable candidate, BuildFrom returns a builder whose ok is false instead of
            // throwing.
            Assert.False(b.ok);
            Assert.Single(b.notes, n => n.StartsWith(cut + " is damaged", StringComparison.Ordinal));
        }
    }
}
