using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Finds a bold sans-serif TrueType font on this system: on Linux by asking fontconfig, then the usual
    /// font folders; on Windows and macOS in their system font folders. Only .ttf and .otf files qualify
    /// (the glyph loader reads single fonts, not collections).
    /// </summary>
    public static class FontLocator
    {
        const int FontconfigTimeoutMs = 2000;

        /// <summary>The first usable font file, or null with the reasons in <paramref name="notes"/>.</summary>
        public static string Find(List<string> notes)
        {
            foreach (string candidate in FindAll(notes)) return candidate;
            return null;
        }

        /// <summary>
        /// Every usable font file, best first and each once, so a damaged one can give way to the next; the
        /// reasons for those passed over go to <paramref name="notes"/>.
        /// </summary>
        public static IEnumerable<string> FindAll(List<string> notes)
        {
            string chosen = Environment.GetEnvironmentVariable("ZAPPOLO_FONT");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (string candidate in Candidates(notes))
            {
                if (!seen.Add(candidate)) continue;
                if (IsUsable(candidate)) yield return candidate;
                else if (candidate == chosen) notes?.Add("ZAPPOLO_FONT names " + candidate + ", which is not a readable .ttf or .otf file");
            }
            if (notes != null && notes.Count == 0) notes.Add("none of the usual font files exists");
        }

        static IEnumerable<string> Candidates(List<string> notes)
        {
            // A font chosen by the player (or a test) replaces the search entirely.
            string env = Environment.GetEnvironmentVariable("ZAPPOLO_FONT");
            if (!string.IsNullOrEmpty(env))
            {
                yield return env;
                yield break;
            }

            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                string fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
                yield return Path.Combine(fonts, "arialbd.ttf");
                yield return Path.Combine(fonts, "segoeuib.ttf");
                yield return Path.Combine(fonts, "verdanab.ttf");
                yield return Path.Combine(fonts, "arial.ttf");
                yield break;
            }
            if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            {
                yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
                yield return "/Library/Fonts/Arial Bold.ttf";
                yield return "/System/Library/Fonts/Supplemental/Verdana Bold.ttf";
                yield return "/System/Library/Fonts/Supplemental/Trebuchet MS Bold.ttf";
                yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
                yield break;
            }

            string matched = AskFontconfig(notes);
            if (matched != null) yield return matched;
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
            yield return "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
            yield return "/usr/share/fonts/noto/NotoSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf";
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        }

        /// <summary>fontconfig's best bold sans font, or null when it is missing, slow or answers nothing usable.</summary>
        static string AskFontconfig(List<string> notes)
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:bold");
            try
            {
                using (Process p = Process.Start(psi))
                {
                    if (p == null) return null;
                    var output = p.StandardOutput.ReadToEndAsync();
                    p.StandardError.ReadToEndAsync();
                    if (!p.WaitForExit(FontconfigTimeoutMs))
                    {
                        try { p.Kill(); } catch (InvalidOperationException) { } catch (Win32Exception) { }
                        notes?.Add("fc-match did not answer within 2 s");
                        return null;
                    }
                    if (!output.Wait(FontconfigTimeoutMs)) return null;
                    string file = output.Result.Trim();
                    if (file.Length == 0) { notes?.Add("fc-match found no font"); return null; }
                    if (!IsUsable(file)) notes?.Add("fc-match answered " + file + ", which is not a .ttf or .otf file");
                    return file;
                }
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is IOException)
            {
                notes?.Add("fc-match unavailable (" + e.Message + ")");
                return null;
            }
        }

        static bool IsUsable(string path)
        {
            if (string.IsNullOrEmpty(path)) return false;
            string ext = Path.GetExtension(path);
            if (!string.Equals(ext, ".ttf", StringComparison.OrdinalIgnoreCase) && !string.Equals(ext, ".otf", StringComparison.OrdinalIgnoreCase)) return false;
            try { return File.Exists(path) && new FileInfo(path).Length > 1024; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return false; }
        }
    }
}
