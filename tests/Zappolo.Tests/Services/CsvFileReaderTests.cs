/*
 * Checks CsvFileReader by feeding it short texts, byte streams and a file, and comparing the rows
 * of strings that come out. The cell, line-end and empty-line tests go through Rows, which wraps a
 * text in a StringReader and gathers its lines with ReadAll; the others call ReadRow or ReadAll
 * themselves. Cells supplies one text and its expected single row per case. Nothing here needs the
 * engine, so the class joins no test collection and keeps no state between tests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Vorlo.Gdpr.Localization;
using Xunit;

namespace Zappolo.Tests.Services
{
    public class CsvFileReaderTests
    {
        static List<List<string>> Rows(string text, EmptyLineBehavior behavior = EmptyLineBehavior.NoColumns)
        {
            var grid = new List<List<string>>();
            using (var r = new CsvFileReader(new StringReader(text), behavior)) r.ReadAll(grid);
            return grid;
        }

        /// <summary>
        /// Doubled quotes inside a quoted cell give one quote, and CR LF inside quotes comes back
        /// as a plain line feed. In "ab"cd,e the closing quote ends just the quoted part, so cd is
        /// appended and the row is abcd and e. A trailing comma adds an empty last cell, and an
        /// unclosed quote runs to the end of the input.
        /// </summary>
        public static IEnumerable<object[]> Cells => new[]
        {
            new object[] { "\"say \"\"hi\"\"\"", new[] { "say \"hi\"" } },
            new object[] { "\"two\r\nlines\",x", new[] { "two\nlines", "x" } },
            new object[] { "\"a\n\nb\"", new[] { "a\n\nb" } },
            new object[] { "a,,b", new[] { "a", "", "b" } },
            new object[] { "\"ab\"cd,e", new[] { "abcd", "e" } },
            new object[] { "a,b,", new[] { "a", "b", "" } },
            new object[] { " a ,b\"c", new[] { " a ", "b\"c" } },
            new object[] { "\"open to the end\nof input", new[] { "open to the end\nof input" } },
            new object[] { "\"\",\"\"", new[] { "", "" } },
        };

        [Theory]
        [MemberData(nameof(Cells))]
        public void A_line_reads_as_the_cells_it_holds(string text, string[] expected)
        {
            List<List<string>> rows = Rows(text);
            Assert.Single(rows);
            Assert.Equal(expected, rows[0]);
        }

        [Fact]
        public void Lines_end_at_a_line_feed_a_carriage_return_or_both()
        {
            // If CR LF counted as two line ends, a row without cells would stand between c and d,
            // and r[0] would throw on it.
            List<List<string>> rows = Rows("a\nb\rc\r\nd");
            Assert.Equal(new[] { "a", "b", "c", "d" }, rows.ConvertAll(r => r[0]));
        }

        [Theory]
        [InlineData(EmptyLineBehavior.NoColumns, "1|0|1")]
        [InlineData(EmptyLineBehavior.EmptyColumn, "1|1|1")]
        [InlineData(EmptyLineBehavior.Ignore, "1|1")]
        [InlineData(EmptyLineBehavior.EndOfFile, "1")]
        public void An_empty_line_is_what_the_reader_was_told(EmptyLineBehavior behavior, string cellsPerRow)
        {
            // The final line feed ends b and starts no further row, so NoColumns gives 1|0|1 and
            // not a fourth count.
            List<List<string>> rows = Rows("a\n\nb\n", behavior);
            Assert.Equal(cellsPerRow, string.Join("|", rows.ConvertAll(r => r.Count)));
            if (behavior == EmptyLineBehavior.EmptyColumn) Assert.Equal("", rows[1][0]);
        }

        [Fact]
        public void A_row_is_read_into_the_list_in_place()
        {
            // Four old cells against a line of two show that surplus entries are removed, not
            // merely overwritten from the front.
            var columns = new List<string> { "old", "old", "old", "old" };
            using var r = new CsvFileReader(new StringReader("x,y\n"));
            Assert.True(r.ReadRow(columns));
            Assert.Equal(new[] { "x", "y" }, columns);
            // The line feed after y was used up with its row, so nothing is left to read and the
            // call answers false.
            Assert.False(r.ReadRow(columns));
        }

        [Fact]
        public void A_byte_stream_is_read_as_utf8_or_as_its_byte_order_mark_says()
        {
            foreach (Encoding e in new Encoding[] { new UTF8Encoding(false), new UTF8Encoding(true), Encoding.Unicode })
            {
                // The preamble is empty for UTF8Encoding(false), so the first round reads UTF-8
                // without a mark; the other two start with one.
                byte[] bytes = e.GetPreamble();
                byte[] body = e.GetBytes("Ελληνικά [el],Čeština [cs]");
                var all = new byte[bytes.Length + body.Length];
                bytes.CopyTo(all, 0);
                body.CopyTo(all, bytes.Length);
                var row = new List<string>();
                using (var r = new CsvFileReader(new MemoryStream(all))) Assert.True(r.ReadRow(row));
                Assert.Equal(new[] { "Ελληνικά [el]", "Čeština [cs]" }, row);
            }
        }

        [Fact]
        public void Missing_lists_are_argument_errors_naming_them()
        {
            using var r = new CsvFileReader(new StringReader("a"));
            Assert.Equal("columns", Assert.Throws<ArgumentNullException>(() => r.ReadRow(null)).ParamName);
            Assert.Equal("dataGrid", Assert.Throws<ArgumentNullException>(() => r.ReadAll(null)).ParamName);
        }

        [Fact]
        public void Reading_a_file_whole_closes_it()
        {
            using var dir = new TempDir();
            string path = Path.Combine(dir.path, "t.csv");
            File.WriteAllText(path, "id,x\n\nk,\"v, w\"\n", Encoding.UTF8);
            List<List<string>> grid = CsvFileReader.ReadAll(path, Encoding.UTF8);
            Assert.Equal(3, grid.Count);
            Assert.Empty(grid[1]);
            Assert.Equal("v, w", grid[2][1]);
            File.Delete(path); // would fail on a platform that locks open files
        }
    }
}
