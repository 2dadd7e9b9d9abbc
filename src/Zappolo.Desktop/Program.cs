using System;

namespace Zappolo.Desktop
{
    /// <summary>Entry point: reads the command line and runs the window.</summary>
    public static class Program
    {
        static int BakeSound(string directory)
        {
            try
            {
                int n = BakedMusic.BakeAll(directory);
                Console.Out.WriteLine("Sound cache: " + directory + " (" + n + " loops)");
                return 0;
            }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Zappolo: cannot bake the music into " + directory + ": " + e.Message);
                return 1;
            }
        }

        public static int Main(string[] args)
        {
            // The build's own step: rasterise the art into the cache shipped beside the program.
            if (args.Length == 2 && args[0] == "--bake-art") return ArtCacheBaker.Bake(DesktopHost.LocateAssets(), args[1]);
            // And the synthesised music loops, so a start reads them instead of synthesising them.
            if (args.Length == 2 && args[0] == "--bake-sound") return BakeSound(args[1]);
            DesktopOptions options;
            try
            {
                options = DesktopOptions.Parse(args);
            }
            catch (DesktopOptionsException e)
            {
                Console.Error.WriteLine("Zappolo: " + e.Message + " (see --help)");
                return 2;
            }
            if (options.helpRequested)
            {
                Console.Out.Write(DesktopOptions.Usage);
                return 0;
            }
            using (var host = new DesktopHost(options))
            {
                return host.Run();
            }
        }
    }
}
