/*
 * Takes and compares the pictures through one table of shots, which both commands walk. Shoot
 * starts the desktop program as a child once per entry, each with its own data folder, and counts
 * a shot as done when the child gave text back and the picture exists. Compare looks up the same
 * file names in two folders and hands each pair to Diff, which works on raylib's unmanaged images
 * and reports through its out parameters. In both commands args[0] is the switch itself, so
 * folders start at args[1], and the exit code is 2 for bad usage.
 */
using System;
using System.Globalization;
using System.IO;
using Raylib_cs;

namespace Zappolo.Bench
{
    /// <summary>
    /// Pictures to check that a change to the drawing changed nothing the player sees. "--screens DIR"
    /// has the desktop program (as built) save the title and a seeded, self-played frame of play as
    /// title.png and play.png; "--compare-screens A B [TOLERANCE]" compares two such folders pixel by
    /// pixel and prints, for each picture, how many pixels differ by more than the tolerance (0–255 in
    /// any channel; default 0), the largest difference and the box they lie in. The play screen's wall
    /// clock shows the time the picture was taken, so pictures taken at different minutes differ there.
    /// </summary>
    public static class ScreenCompare
    {
        /// <summary>
        /// The file name is both what Shoot saves and what Compare looks for, so renaming an entry
        /// makes folders taken earlier count as missing. Changing the arguments changes the picture
        /// itself, so both folders must then be taken again.
        /// </summary>
        static readonly (string file, string[] args)[] shots =
        {
            ("title.png", new[] { "--scene", "title", "--seed", "1", "--fixed-step", "--autoplay", "--frames", "120" }),
            ("play.png", new[] { "--scene", "game", "--seed", "1", "--fixed-step", "--autoplay", "--frames", "1500" }),
        };

        /// <summary>
        /// Gives 1 when the desktop program isn't found or a shot failed, and 0 when both pictures
        /// were saved.
        /// </summary>
        public static int Shoot(string[] args, TextWriter output)
        {
            if (args.Length < 2) { Console.Error.WriteLine("usage: --screens DIR"); return 2; }
            string desktop = DesktopBench.FindDesktopDll();
            if (desktop == null) { output.WriteLine("Zappolo.Desktop.dll not found (build src/Zappolo.Desktop first)"); return 1; }
            Directory.CreateDirectory(args[1]);
            int failed = 0;
            foreach (var (file, shotArgs) in shots)
            {
                string dir = DesktopBench.FreshDir();
                // Made absolute so the child writes to the file checked below, whatever its
                // working directory.
                string path = Path.GetFullPath(Path.Combine(args[1], file));
                // Four extra places hold two switches with their values: the title's 8 arguments
                // grow to 12, with the additions at indexes 8 to 11.
                var all = new string[shotArgs.Length + 4];
                shotArgs.CopyTo(all, 0);
                all[shotArgs.Length] = "--data-dir";
                all[shotArgs.Length + 1] = dir;
                all[shotArgs.Length + 2] = "--screenshot";
                all[shotArgs.Length + 3] = path;
                string text = DesktopBench.RunChild(desktop, output, file, all);
                DesktopBench.TryDelete(dir);
                // A failed shot is counted and the loop goes on, so one bad picture doesn't stop
                // the other from being taken.
                if (text == null || !File.Exists(path)) { failed++; continue; }
                output.WriteLine("Saved " + path);
            }
            return failed == 0 ? 0 : 1;
        }

        public static int Compare(string[] args, TextWriter output)
        {
            if (args.Length < 3) { Console.Error.WriteLine("usage: --compare-screens DIR_A DIR_B [TOLERANCE]"); return 2; }
            int tolerance = 0;
            // NumberStyles.None accepts digits only, so "-1", "+5" and "2.5" end here. Without a
            // fourth argument the tolerance stays 0 and a difference of 1 in one channel already
            // counts.
            if (args.Length > 3 && !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out tolerance)) { Console.Error.WriteLine("TOLERANCE: 0 to 255"); return 2; }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Becomes 1 when a picture is missing or a pair can't be compared. Differing pixels
            // are only printed and leave it at 0.
            int worst = 0;
            foreach (var (file, _) in shots)
            {
                string a = Path.Combine(args[1], file), b = Path.Combine(args[2], file);
                if (!File.Exists(a) || !File.Exists(b)) { output.WriteLine(file + ": missing in one folder"); worst = 1; continue; }
                if (!Diff(a, b, tolerance, out long differing, out int largest, out long total, out string problem, out string box))
                {
                    output.WriteLine(file + ": " + problem);
                    worst = 1;
                    continue;
                }
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} of {2} pixels differ by more than {3} ({4:F3}%), largest difference {5}{6}",
                    file, differing, total, tolerance, 100.0 * differing / Math.Max(1, total), largest, box));
            }
            return worst;
        }

        /// <summary>
        /// Gives false, with the reason in problem, when the sizes differ. Otherwise problem stays
        /// null, and box stays empty if no pixel exceeds the tolerance.
        /// </summary>
        static unsafe bool Diff(string a, string b, int tolerance, out long differing, out int largest, out long total, out string problem, out string box)
        {
            differing = 0; largest = 0; total = 0; problem = null; box = "";
            // The box starts inside out, so the first differing pixel sets all four edges, and x1
            // still at -1 afterwards means there was none.
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            Image ia = Raylib.LoadImage(a), ib = Raylib.LoadImage(b);
            try
            {
                if (ia.Width != ib.Width || ia.Height != ib.Height)
                {
                    problem = "sizes differ (" + ia.Width + "x" + ia.Height + " and " + ib.Width + "x" + ib.Height + ")";
                    return false;
                }
                Color* ca = Raylib.LoadImageColors(ia), cb = Raylib.LoadImageColors(ib);
                // The cast comes before the multiplication, so the product is worked out in 64
                // bits.
                total = (long)ia.Width * ia.Height;
                for (long i = 0; i < total; i++)
                {
                    // The largest of the four channel differences, not their sum: (10, 20, 30,
                    // 255) against (12, 20, 25, 255) gives 2, 0, 5 and 0, so d is 5.
                    int d = Math.Max(Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Abs(ca[i].G - cb[i].G)), Math.Max(Math.Abs(ca[i].B - cb[i].B), Math.Abs(ca[i].A - cb[i].A)));
                    // Taken before the tolerance test, so the printed line can say 0 pixels differ
                    // and still show a largest difference of 3.
                    if (d > largest) largest = d;
                    if (d > tolerance)
                    {
                        differing++;
                        // Pixels lie row by row: at width 100, index 250 is x 50, y 2.
                        int x = (int)(i % ia.Width), y = (int)(i / ia.Width);
                        x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                    }
                }
                if (x1 >= 0) box = ", all within x " + x0 + "–" + x1 + ", y " + y0 + "–" + y1;
                // These arrays are unmanaged memory that the garbage collector doesn't see, so
                // they are given back by hand.
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
                return true;
            }
            finally
            {
                // In the finally block so that the early return for differing sizes releases both
                // images too.
                Raylib.UnloadImage(ia);
                Raylib.UnloadImage(ib);
            }
        }
    }
}
