using System;
using System.Globalization;
using System.IO;
using System.Text;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The sequence number of the last event the collector acknowledged, in "upload.json" beside the
    /// event log: <c>{"acked":N}</c>. Written atomically (temporary file, flushed, renamed over), and only
    /// after a 2xx answer, so a crash can at worst send a batch again, never skip one. A damaged file is
    /// set aside and everything still in the log is sent again (the collector drops what it has by id).
    /// </summary>
    internal sealed class UploadCursor
    {
        public const string FileName = "upload.json";

        readonly string path;

        public UploadCursor(string folder) { path = Path.Combine(folder, FileName); }

        public long Load()
        {
            string text;
            try { text = File.ReadAllText(path, Encoding.UTF8); }
            catch (FileNotFoundException) { return 0; }
            catch (DirectoryNotFoundException) { return 0; }
            long v = Parse(text);
            if (v >= 0) return v;
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, true); }
            catch (IOException) { }
            Log.Error("[DrellAnalytics] The upload position '" + path + "' is damaged; moved aside to '" + aside
                + "', the events still in the log are sent again");
            return 0;
        }

        public void Save(long acked)
        {
            string tmp = path + ".tmp";
            byte[] bytes = Encoding.UTF8.GetBytes("{\"acked\":" + acked.ToString(CultureInfo.InvariantCulture) + "}\n");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }

        /// <summary>The number in <c>{"acked":N}</c>, or −1 when the text is not that.</summary>
        internal static long Parse(string text)
        {
            if (text == null) return -1;
            string t = text.Trim();
            const string Head = "{\"acked\":";
            if (!t.StartsWith(Head, StringComparison.Ordinal) || !t.EndsWith("}", StringComparison.Ordinal)) return -1;
            string n = t.Substring(Head.Length, t.Length - Head.Length - 1).Trim();
            return long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : -1;
        }
    }
}
