using System;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zappolo.Desktop;

namespace Zappolo.Bench
{
    /// <summary>
    /// The bare Raylib programs the desktop is measured against, run as child processes of the benchmark:
    /// "--bare-window" opens a window and draws one frame; "--bare-quads N FRAMES [GLYPHS]" draws N textured
    /// quads and GLYPHS glyphs of text in the built-in font a frame. Both report in the same words and with
    /// the same clocks as the desktop program (frame CPU, process CPU per frame, peak memory).
    /// </summary>
    public static class DesktopBareModes
    {
        /// <summary>Runs a bare mode when the arguments ask for one; false leaves the arguments to the benchmark.</summary>
        public static bool TryRunBareMode(string[] args, out int exitCode)
        {
            exitCode = 0;
            if (args == null || args.Length == 0) return false;
            if (args[0] == "--bare-window")
            {
                exitCode = BareWindow();
                return true;
            }
            if (args[0] == "--bare-quads")
            {
                if (args.Length < 3
                    || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int quads)
                    || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int frames)
                    || frames < 2)
                {
                    Console.Error.WriteLine("usage: --bare-quads QUADS FRAMES (FRAMES at least 2)");
                    exitCode = 2;
                    return true;
                }
                int glyphs = 0;
                if (args.Length > 3 && !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out glyphs))
                {
                    Console.Error.WriteLine("usage: --bare-quads QUADS FRAMES [GLYPHS]");
                    exitCode = 2;
                    return true;
                }
                exitCode = BareQuads(quads, frames, glyphs);
                return true;
            }
            return false;
        }

        static void OpenWindow(string title)
        {
            // The same window set-up as the desktop program.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(1280, 720, title);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
        }

        static int BareWindow()
        {
            OpenWindow("bare window");
            if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            Raylib.EndDrawing();
            double ms;
            using (Process self = Process.GetCurrentProcess()) ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Console.Out.WriteLine("Info: First frame drawn after " + ((long)Math.Round(ms)).ToString(CultureInfo.InvariantCulture) + " ms");
            Raylib.CloseWindow();
            return 0;
        }

        static unsafe int BareQuads(int quads, int frames, int glyphs)
        {
            // The glyphs as lines of 40 letters, made before the loop (the loop allocates nothing).
            var lines = new System.Collections.Generic.List<byte[]>();
            for (int left = glyphs; left > 0; left -= 40)
            {
                var line = new byte[Math.Min(40, left) + 1];
                for (int k = 0; k < line.Length - 1; k++) line[k] = (byte)'A';
                lines.Add(line);
            }
            Font font = Raylib.GetFontDefault();
            OpenWindow("bare quads");
            if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
            // A mipmapped RGBA texture drawn trilinear, as the desktop draws its art.
            Image img = Raylib.GenImageChecked(512, 512, 32, 32, new Color(230, 120, 40, 255), new Color(40, 60, 120, 200));
            Raylib.ImageMipmaps(ref img);
            Texture2D tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);

            var stats = new FrameStats();
            TimeSpan cpuFrom = TimeSpan.Zero;
            double threadFrom = double.NaN;
            double tickMs = 1000.0 / Stopwatch.Frequency;
            var src = new Rectangle(0, 0, 512, 512);
            var tint = new Color(255, 255, 255, 255);
            for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                for (int i = 0; i < quads; i++)
                {
                    float x = 40 + (i * 97) % 1200, y = 40 + (i * 57) % 640;
                    float s = 60 + (i % 7) * 20;
                    Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, s, s), new Vector2(s * 0.5f, s * 0.5f), (f + i) % 360, tint);
                }
                for (int i = 0; i < lines.Count; i++)
                    fixed (byte* p = lines[i]) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(20, 20 + 24 * (i % 28)), 20, 2, tint);
                long cpu = Stopwatch.GetTimestamp() - t0;
                // Like the desktop: the batch submission, swap and frame cap are the driver's time.
                Raylib.EndDrawing();
                if (f == 0) { cpuFrom = FrameStats.ProcessCpu(); threadFrom = FrameStats.ThreadCpuMs(); }
                if (f > 0) stats.Record(cpu * tickMs, quads, 0, glyphs);
            }
            Console.Out.WriteLine("Info: " + stats.Summary());
            foreach (string line in FrameStats.ProcessSummary(cpuFrom, stats.frames, threadFrom).Split('\n')) Console.Out.WriteLine("Info: " + line);
            Raylib.UnloadTexture(tex);
            Raylib.CloseWindow();
            return 0;
        }
    }
}
