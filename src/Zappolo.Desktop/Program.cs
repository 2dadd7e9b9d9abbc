/*
 * Parses the arguments into options, then either answers on the console or hands control to a
 * host, whose result becomes the exit code.
 */
using System;

namespace Zappolo.Desktop
{
    /// <summary>Entry point: reads the command line and runs the window.</summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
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
            // Created only after both early returns, so a bad argument or help request opens no
            // host; it is disposed after Run yields its result.
            using (var host = new DesktopHost(options))
            {
                return host.Run();
            }
        }
    }
}
