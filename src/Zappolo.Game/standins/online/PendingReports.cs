using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Zappolo.Standins
{
    /// <summary>
    /// The reports that wait for the service, in "online/pending_reports.json" in the data folder, oldest
    /// first. Every change is written atomically (a temporary file, flushed, renamed over the old one); a
    /// file that cannot be read is set aside. Worker thread only.
    /// </summary>
    internal sealed class PendingReports
    {
        public const string FileName = "pending_reports.json";
        public const int MaxReports = 1000;
        readonly string path;
        readonly List<PendingReport> reports = new List<PendingReport>();

        public PendingReports(string folder)
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }

        public IReadOnlyList<PendingReport> all => reports;

        /// <summary>Reads the file; answers a problem to log when it had to be set aside, else null.</summary>
        public string Load()
        {
            reports.Clear();
            if (!File.Exists(path)) return null;
            try
            {
                using JsonDocument d = JsonDocument.Parse(File.ReadAllBytes(path));
                foreach (JsonElement e in d.RootElement.EnumerateArray())
                    reports.Add(new PendingReport
                    {
                        player = e.GetProperty("player").GetInt64(),
                        board = e.GetProperty("board").GetString(),
                        score = e.GetProperty("score").GetInt64(),
                        key = e.GetProperty("key").GetString(),
                    });
                return null;
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is KeyNotFoundException || e is FormatException)
            {
                reports.Clear();
                string aside = path + "." + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".damaged";
                File.Move(path, aside, true);
                return "The waiting score reports could not be read (" + e.Message + "); the file is set aside as " + Path.GetFileName(aside);
            }
        }

        /// <summary>Adds a report; false when the queue is full (the oldest are kept).</summary>
        public bool Add(PendingReport r)
        {
            if (reports.Count >= MaxReports) return false;
            reports.Add(r);
            Save();
            return true;
        }

        public void Remove(PendingReport r)
        {
            if (reports.Remove(r)) Save();
        }

        void Save()
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartArray();
                foreach (PendingReport r in reports)
                {
                    w.WriteStartObject();
                    w.WriteNumber("player", r.player);
                    w.WriteString("board", r.board);
                    w.WriteNumber("score", r.score);
                    w.WriteString("key", r.key);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            string temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.Position = 0;
                buffer.CopyTo(f);
                f.Flush(true);
            }
            File.Move(temp, path, true);
        }
    }
}
