using System;
using System.Globalization;
using System.IO;
using Zappolo.Desktop;

namespace Zappolo.Bench
{
    /// <summary>
    /// The child mode "--idle-desktop FRAMES DIR": the desktop window on the title, nobody touching it,
    /// measured once start-up has settled; prints the desktop's frame and process CPU lines.
    /// </summary>
    public static class IdleBench
    {
        /// <summary>Frames before the figures start: start-up's workers and first uploads are done by then.</summary>
        public const int SettleFrames = 180;

        public static int RunDesktopChild(string[] args)
        {
            if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 2)
            {
                Console.Error.WriteLine("usage: --idle-desktop FRAMES [DIR]");
                return 2;
            }
            string dir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            DesktopOptions options = DesktopOptions.Parse(new[]
            {
                "--scene", "title", "--seed", "1", "--data-dir", dir,
                "--frames", (frames + SettleFrames).ToString(CultureInfo.InvariantCulture),
            });
            using var host = new DesktopHost(options) { measureFromFrame = SettleFrames };
            return host.Run();
        }
    }
}
