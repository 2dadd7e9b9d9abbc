using System;

namespace Zappolo.Desktop
{
    /// <summary>Entry point: reads the command line and runs the window.</summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            // The build's own step: rasterise the art into the cache shipped beside the program.
            if (args.Length == 2 && args[0] == "--bake-art") return ArtCacheBaker.Bake(DesktopHost.LocateAssets(), args[1]);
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
