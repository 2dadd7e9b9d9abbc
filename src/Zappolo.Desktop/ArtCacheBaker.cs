using System;
using System.Collections.Generic;
using System.IO;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Rasterises all the art into a folder shipped beside the program (the Release build does it), with
    /// the list of what the title draws in its first frame, so a first start reads rasters as a warm one does
    /// instead of drawing them. The list comes from booting the game headless on a scratch data folder.
    /// </summary>
    public static class ArtCacheBaker
    {
        /// <summary>The shipped cache's folder beside the program.</summary>
        public const string FolderName = "artcache";

        public static int Bake(string assetsDirectory, string outDirectory)
        {
            string art = Path.Combine(assetsDirectory, "art");
            if (!Directory.Exists(art))
            {
                Console.Error.WriteLine("Zappolo: no art under " + assetsDirectory);
                return 1;
            }
            string scratch = Path.Combine(Path.GetTempPath(), "zappolo-bake-" + Environment.ProcessId);
            try
            {
                List<string> first = FirstSceneArt(assetsDirectory, scratch);
                int failed = 0;
                using (var cache = SvgRasterCache.InFolder(outDirectory))
                {
                    cache.Prefetch(art);
                    foreach (string svg in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories))
                    {
                        SvgRaster r = cache.Get(svg);
                        if (!r.ok || !r.cached) { failed++; Console.Error.WriteLine("Zappolo: " + svg + ": " + (r.error ?? r.warning)); }
                        r.Free();
                    }
                    cache.RecordFirstScene("default", first);
                }
                Console.Out.WriteLine("Art cache: " + outDirectory + " (" + first.Count + " rasters drawn first" + (failed > 0 ? ", " + failed + " failed" : "") + ")");
                return failed > 0 ? 1 : 0;
            }
            finally
            {
                try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        static List<string> FirstSceneArt(string assetsDirectory, string dataDirectory)
        {
            var found = new List<string>();
            Directory.CreateDirectory(dataDirectory);
            var options = new HostOptions { DataDirectory = dataDirectory, AssetsDirectory = assetsDirectory, Seed = 1, EchoLog = false };
            using (var host = ZappoloApp.CreateHeadless(options))
            {
                host.Boot();
                host.Step(1);
                foreach (Texture t in Resources.loadedTextures)
                    if (t.valid) found.Add(Resources.PathOf("art/" + t.name + ".svg"));
            }
            return found;
        }
    }
}
