using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The window's size and mode between runs, in "window.json" in the data folder. The size kept is the
    /// windowed one, so leaving fullscreen next time restores it.
    /// </summary>
    public sealed class WindowSettings
    {
        public const string FileName = "window.json";
        public const int DefaultWidth = 1280, DefaultHeight = 720;
        public const int MinimumWidth = 320, MinimumHeight = 180;
        // Anything larger is a damaged file or a monitor wall; the window is also clamped to its monitor.
        public const int MaximumSide = 16384;

        public int width = DefaultWidth;
        public int height = DefaultHeight;
        public bool fullscreen;

        /// <summary>
        /// Reads the file; a missing file gives the defaults, a damaged one is moved aside with an error.
        /// Problems go to <paramref name="report"/> (the log when null), so it can run before the log is open.
        /// </summary>
        public static WindowSettings Load(string dataDirectory, Action<LogSeverity, string> report = null)
        {
            if (report == null) report = Log.Write;
            var s = new WindowSettings();
            string path = Path.Combine(dataDirectory, FileName);
            if (!File.Exists(path)) return s;
            try
            {
                using (JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path)))
                {
                    JsonElement root = doc.RootElement;
                    if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
                    if (root.TryGetProperty("width", out JsonElement w)) s.width = w.GetInt32();
                    if (root.TryGetProperty("height", out JsonElement h)) s.height = h.GetInt32();
                    if (root.TryGetProperty("fullscreen", out JsonElement f)) s.fullscreen = f.GetBoolean();
                }
            }
            catch (Exception e) when (e is JsonException || e is FormatException || e is InvalidOperationException)
            {
                MoveAside(path, e.Message, report);
                return new WindowSettings();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                report(LogSeverity.Warning, "Could not read " + path + " (" + e.Message + "); using the default window size");
                return new WindowSettings();
            }
            s.Clamp();
            return s;
        }

        /// <summary>Keeps the size within what a window can be.</summary>
        public void Clamp()
        {
            width = Math.Clamp(width, MinimumWidth, MaximumSide);
            height = Math.Clamp(height, MinimumHeight, MaximumSide);
        }

        /// <summary>Writes the file atomically: a temporary file, flushed, renamed over the old one.</summary>
        public bool Save(string dataDirectory)
        {
            string path = Path.Combine(dataDirectory, FileName);
            string temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(dataDirectory);
                string json = "{\"width\": " + width.ToString(CultureInfo.InvariantCulture)
                    + ", \"height\": " + height.ToString(CultureInfo.InvariantCulture)
                    + ", \"fullscreen\": " + (fullscreen ? "true" : "false") + "}\n";
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    byte[] bytes = Encoding.UTF8.GetBytes(json);
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(true);
                }
                File.Move(temp, path, true);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("Could not save the window size to " + path + ": " + e.Message);
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                return false;
            }
        }

        static void MoveAside(string path, string reason, Action<LogSeverity, string> report)
        {
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, true);
                report(LogSeverity.Error, "Window settings damaged (" + reason + "); moved to " + aside + ", using the default size");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                report(LogSeverity.Error, "Window settings damaged (" + reason + ") and could not be moved aside: " + e.Message);
            }
        }
    }
}
