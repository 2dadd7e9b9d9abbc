/*
 * Builds the server and runs it until shutdown, returning 0; a configuration error raised while
 * building is printed to stderr and returns 2.
 */
using System;
using Microsoft.AspNetCore.Builder;

namespace Zappolo.Server
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            WebApplication app;
            try { app = ServerApp.Build(args); }
            catch (ServerConfigException e)
            {
                Console.Error.WriteLine("zappolo-server: " + e.Message);
                return 2;
            }
            app.Run();
            return 0;
        }
    }
}
