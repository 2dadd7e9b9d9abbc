using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Vorlo.Gdpr.Localization
{
    /// <summary>
    /// Reads comma-separated rows. A cell starting with a quote runs to the closing quote, across line
    /// ends (each kept as one line feed), with two quotes standing for one; text after the closing quote
    /// up to the next delimiter is appended to the cell. Any other cell runs to the next delimiter,
    /// untrimmed. A line ending in a delimiter has one more, empty, cell.
    /// </summary>
    public class CsvFileReader : CsvFileCommon, IDisposable
    {
        /// <summary>The input; owned, and closed with the reader.</summary>
        public TextReader Reader;
        /// <summary>The line being parsed; null at the end of the input.</summary>
        public string CurrLine;
        /// <summary>Where in <see cref="CurrLine"/> parsing stands.</summary>
        public int CurrPos;
        public EmptyLineBehavior EmptyLineBehavior;

        readonly StringBuilder cell = new StringBuilder();

        public CsvFileReader(TextReader reader, EmptyLineBehavior behavior = EmptyLineBehavior.NoColumns)
        {
            Reader = reader ?? throw new ArgumentNullException(nameof(reader));
            EmptyLineBehavior = behavior;
        }

        /// <summary>Reads a byte stream as UTF-8, or in the encoding its byte-order mark names.</summary>
        public CsvFileReader(Stream stream, EmptyLineBehavior behavior = EmptyLineBehavior.NoColumns)
            : this(new StreamReader(stream ?? throw new ArgumentNullException(nameof(stream)), Encoding.UTF8, true), behavior)
        {
        }

        public CsvFileReader(string path, EmptyLineBehavior behavior = EmptyLineBehavior.NoColumns)
            : this(new StreamReader(path ?? throw new ArgumentNullException(nameof(path)), Encoding.UTF8, true), behavior)
        {
        }

        /// <summary>
        /// Reads the next row into <paramref name="columns"/> in place: cells at existing positions are
        /// replaced, new ones appended, any beyond the row's last removed. False at the end of the input.
        /// </summary>
        public bool ReadRow(List<string> columns)
        {
            if (columns == null) throw new ArgumentNullException(nameof(columns));
            while (true)
            {
                CurrLine = Reader.ReadLine();
                CurrPos = 0;
                if (CurrLine == null) return false;
                if (CurrLine.Length > 0) break;
                switch (EmptyLineBehavior)
                {
                    case EmptyLineBehavior.NoColumns:
                        columns.Clear();
                        return true;
                    case EmptyLineBehavior.Ignore:
                        continue;
                    case EmptyLineBehavior.EndOfFile:
                        return false;
                }
                break; // EmptyColumn: one empty cell
            }

            int count = 0;
            while (true)
            {
                string column = CurrPos < CurrLine.Length && CurrLine[CurrPos] == Quote ? ReadQuotedColumn() : ReadUnquotedColumn();
                if (count < columns.Count) columns[count] = column;
                else columns.Add(column);
                count++;
                // The input may have ended inside a quoted cell.
                if (CurrLine == null || CurrPos >= CurrLine.Length) break;
                CurrPos++; // the delimiter
            }
            if (count < columns.Count) columns.RemoveRange(count, columns.Count - count);
            return true;
        }

        /// <summary>Appends a copy of every remaining row to <paramref name="dataGrid"/>.</summary>
        public bool ReadAll(List<List<string>> dataGrid)
        {
            if (dataGrid == null) throw new ArgumentNullException(nameof(dataGrid));
            var row = new List<string>();
            while (ReadRow(row)) dataGrid.Add(new List<string>(row));
            return true;
        }

        /// <summary>Every row of a file read in the given encoding, empty lines as rows with no columns.</summary>
        public static List<List<string>> ReadAll(string path, Encoding encoding)
        {
            var grid = new List<List<string>>();
            using (var reader = new CsvFileReader(new StreamReader(path, encoding ?? Encoding.UTF8)))
                reader.ReadAll(grid);
            return grid;
        }

        string ReadQuotedColumn()
        {
            CurrPos++; // the opening quote
            cell.Clear();
            while (true)
            {
                while (CurrPos >= CurrLine.Length)
                {
                    CurrLine = Reader.ReadLine();
                    CurrPos = 0;
                    if (CurrLine == null) return cell.ToString();
                    cell.Append('\n');
                }
                char c = CurrLine[CurrPos];
                if (c == Quote)
                {
                    if (CurrPos + 1 < CurrLine.Length && CurrLine[CurrPos + 1] == Quote)
                    {
                        cell.Append(Quote);
                        CurrPos += 2;
                        continue;
                    }
                    CurrPos++;
                    break;
                }
                cell.Append(c);
                CurrPos++;
            }
            // Text after the closing quote up to the delimiter belongs to the same cell.
            if (CurrPos < CurrLine.Length) cell.Append(ReadUnquotedColumn());
            return cell.ToString();
        }

        string ReadUnquotedColumn()
        {
            int start = CurrPos;
            int end = CurrLine.IndexOf(Delimiter, CurrPos);
            if (end < 0) end = CurrLine.Length;
            CurrPos = end;
            return CurrLine.Substring(start, end - start);
        }

        public void Dispose()
        {
            Dispose(true);
            GC.SuppressFinalize(this);
        }

        protected virtual void Dispose(bool disposing)
        {
            if (disposing && Reader != null)
            {
                Reader.Dispose();
                Reader = null;
            }
        }
    }
}
