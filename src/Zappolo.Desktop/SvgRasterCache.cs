using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Rasterises the SVG art on worker threads and keeps the results in the data folder
    /// ("cache/art/HASH.bin": raw RGBA with its mipmaps behind a small header that holds their checksum, so
    /// a file damaged on disk is rasterised again rather than drawn; reading it back is a plain
    /// file read: for the 1800×1000 backdrop, about 6 ms with every mipmap, against about 20 ms to decode
    /// a PNG of the full-size image alone). The hash covers the SVG's bytes, its raster
    /// scale and the cache version, so an edited file or a new rasteriser simply misses.
    /// Thread-safe; results are collected (and uploaded) on the main thread.
    /// </summary>
    public sealed unsafe class SvgRasterCache : IDisposable
    {
        /// <summary>Bump when the rasteriser's output changes, so old cache files stop matching.</summary>
        public const int CacheVersion = 3;
        public const int MaxTexels = 4096;
        internal const uint Magic = 0x5741525A; // "ZRAW"
        internal const int HeaderBytes = 32;

        readonly string cacheDirectory;
        readonly ConcurrentDictionary<string, Job> jobs = new ConcurrentDictionary<string, Job>(StringComparer.Ordinal);
        readonly ConcurrentQueue<Job> queue = new ConcurrentQueue<Job>();
        volatile bool disposed;
        volatile bool prefetched;
        // Every SVG was queued, so the finished jobs name every cache entry still in use.
        volatile bool listedAll;
        // Past the first frame: rasters nobody asked for are freed as soon as they are cached.
        volatile bool evicting;
        string artDirectory;
        string startKey;

        /// <param name="shippedDirectory">A read-only cache made when the program was built, used where the data folder's has no entry.</param>
        public SvgRasterCache(string dataDirectory, string shippedDirectory = null)
        {
            cacheDirectory = Path.Combine(dataDirectory, "cache", "art");
            this.shippedDirectory = shippedDirectory != null && Directory.Exists(shippedDirectory) ? shippedDirectory : null;
        }

        SvgRasterCache(string folder, bool direct)
        {
            cacheDirectory = folder;
        }

        /// <summary>A cache kept straight in the folder (the one the build ships).</summary>
        public static SvgRasterCache InFolder(string folder) => new SvgRasterCache(Path.GetFullPath(folder), true);

        readonly string shippedDirectory;

        public string directory => cacheDirectory;

        /// <summary>Set by <see cref="Prefetch"/>: fewer cached rasters than art files, so some will be drawn now.</summary>
        public bool rasterising { get; private set; }

        /// <summary>Texels per art unit: 2 for art up to 1024 units a side, 1 above, and never over 4096 texels a side.</summary>
        public static float ScaleFor(float artWidth, float artHeight)
        {
            float side = Math.Max(artWidth, artHeight);
            float scale = side <= 1024 ? 2f : 1f;
            if (side * scale > MaxTexels) scale = MaxTexels / side;
            return scale;
        }

        /// <summary>
        /// Queues the art for a few worker threads (leaving cores for the window, the font and the audio
        /// device); later <see cref="Get"/> calls collect the results, or make one at once on the calling
        /// thread if no worker has reached it yet. When every SVG is cached and an earlier start recorded
        /// what its first scene drew (<see cref="FirstSceneDrawn"/>, under the same <paramref name="startKey"/>),
        /// only those rasters are read ahead; the rest are read when asked for. Otherwise every SVG is
        /// queued, the first scene's first and then the largest, so missing entries get rasterised and cached.
        /// </summary>
        public int Prefetch(string artDirectory, string startKey = null)
        {
            if (string.IsNullOrEmpty(artDirectory) || !Directory.Exists(artDirectory)) return 0;
            this.artDirectory = Path.GetFullPath(artDirectory);
            this.startKey = SafeKey(startKey);
            // A list of a class, not of pairs: its code is compiled ahead, where a list of a new value
            // type would be compiled at start-up.
            var found = new List<ArtFile>();
            foreach (string file in Directory.EnumerateFiles(artDirectory, "*.svg", SearchOption.AllDirectories))
                found.Add(new ArtFile(Path.GetFullPath(file)));
            if (found.Count == 0) return 0;
            HashSet<string> first = ReadFirstScene();
            bool allCached = CachedCount() >= found.Count;
            List<ArtFile> queued = allCached && first != null ? found.FindAll(f => first.Contains(f.path)) : found;
            foreach (ArtFile f in queued)
            {
                try { f.size = new FileInfo(f.path).Length; } catch (IOException) { f.size = 0; }
                f.first = first != null && first.Contains(f.path);
            }
            // The first scene's art goes first, then the largest.
            queued.Sort((a, b) => a.first != b.first ? (a.first ? -1 : 1) : b.size.CompareTo(a.size));
            int added = 0;
            foreach (ArtFile f in queued)
            {
                var job = new Job(f.path);
                if (!jobs.TryAdd(f.path, job)) continue;
                queue.Enqueue(job);
                added++;
            }
            if (added == 0) return 0;
            prefetched = true;
            listedAll = added == found.Count;
            // No cache yet (a first start, a new data folder): the SVG code will be needed, so it can
            // start compiling now, before the first file is even read.
            rasterising = !allCached;
            if (rasterising) SvgRasterizer.WarmUp();
            // Reading cached rasters needs few threads; more only crowd the window opening beside them.
            int workers = Math.Clamp(Environment.ProcessorCount - 3, 1, Math.Min(added, rasterising ? 4 : 2));
            var all = new Task[workers];
            for (int i = 0; i < workers; i++)
                all[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // Once everything is in, drop cache files that no current art maps to.
            Task.WhenAll(all).ContinueWith(_ => Prune(), TaskScheduler.Default);
            return added;
        }

        sealed class ArtFile
        {
            public readonly string path;
            public long size;
            public bool first;
            public ArtFile(string path) { this.path = path; }
        }

        /// <summary>Only plain names make a file name; anything else keeps no record.</summary>
        static string SafeKey(string key)
        {
            if (string.IsNullOrEmpty(key) || key.Length > 40) return null;
            foreach (char c in key) if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return null;
            return key;
        }

        string FirstSceneFile => startKey == null ? null : Path.Combine(cacheDirectory, "first-" + startKey + ".txt");

        /// <summary>The art files an earlier start drew in its first frame (paths under the art folder), or null.</summary>
        HashSet<string> ReadFirstScene()
        {
            string file = FirstSceneFile;
            if (file == null) return null;
            if (!File.Exists(file) && shippedDirectory != null) file = Path.Combine(shippedDirectory, Path.GetFileName(file));
            try
            {
                if (!File.Exists(file)) return null;
                var set = new HashSet<string>(StringComparer.Ordinal);
                foreach (string line in File.ReadAllLines(file))
                {
                    if (line.Length == 0 || Path.IsPathRooted(line) || line.Contains("..", StringComparison.Ordinal)) continue;
                    set.Add(Path.GetFullPath(Path.Combine(artDirectory, line)));
                }
                return set.Count > 0 ? set : null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return null; }
        }

        /// <summary>
        /// The first frame is on screen: remembers which art it asked for, so the next start reads only
        /// those ahead, and frees every raster read ahead that nothing asked for (it is on disk; a later
        /// <see cref="Get"/> reads it again). From now on a raster nobody waits for is not kept either.
        /// </summary>
        public void FirstSceneDrawn()
        {
            if (evicting) return;
            evicting = true;
            var wanted = new List<string>();
            foreach (var job in jobs.Values)
            {
                lock (job)
                {
                    if (job.wanted)
                    {
                        if (artDirectory != null && job.path.StartsWith(artDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                            wanted.Add(job.path);
                    }
                    else if (job.finished) job.Evict();
                }
            }
            RecordFirstScene(startKey, wanted);
        }

        /// <summary>Writes the list of art (paths, or paths under the art folder) a start under this key drew first.</summary>
        public void RecordFirstScene(string key, List<string> paths)
        {
            key = SafeKey(key);
            if (key == null || paths == null || paths.Count == 0) return;
            var lines = new List<string>();
            foreach (string p in paths)
            {
                string rel = Path.IsPathRooted(p) && artDirectory != null ? Path.GetRelativePath(artDirectory, Path.GetFullPath(p)) : p;
                if (!Path.IsPathRooted(rel) && !rel.StartsWith("..", StringComparison.Ordinal)) lines.Add(rel);
            }
            if (lines.Count == 0) return;
            lines.Sort(StringComparer.Ordinal);
            string file = Path.Combine(cacheDirectory, "first-" + key + ".txt");
            string temp = file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            try
            {
                Directory.CreateDirectory(cacheDirectory);
                File.WriteAllLines(temp, lines);
                File.Move(temp, file, true);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        int CachedCount() => Math.Max(CountIn(cacheDirectory), CountIn(shippedDirectory));

        static int CountIn(string folder)
        {
            try { return folder != null && Directory.Exists(folder) ? Directory.GetFiles(folder, "*.bin").Length : 0; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return 0; }
        }

        void Work()
        {
            while (!disposed && queue.TryDequeue(out Job job))
            {
                if (!job.TryStart()) continue;
                SvgRaster r = ProduceSafely(job.path);
                lock (job)
                {
                    job.Finish(r);
                    if (evicting && !job.wanted) job.Evict();
                }
            }
        }

        /// <summary>The raster of one SVG: the prefetched one (waiting for it), or made now on this thread.</summary>
        public SvgRaster Get(string svgPath)
        {
            string full = Path.GetFullPath(svgPath);
            Job job = jobs.GetOrAdd(full, p => new Job(p));
            lock (job) job.wanted = true;
            if (job.TryStart()) job.Finish(ProduceSafely(full));
            job.Wait();
            lock (job)
            {
                // Read ahead and freed before anyone asked, or freed by whoever had it: it is in the cache, so read it again.
                if (job.evicted || (job.raster != null && job.raster.freed)) job.Replace(ProduceSafely(full));
                return job.raster;
            }
        }

        /// <summary>One SVG's raster, made by whichever thread gets to it first.</summary>
        sealed class Job
        {
            public readonly string path;
            readonly TaskCompletionSource<bool> done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            int started;
            /// <summary>Someone asked for it (guarded by the job's lock, like the rest below).</summary>
            public bool wanted;
            public bool evicted;
            public SvgRaster raster;

            public Job(string path) { this.path = path; }
            public bool TryStart() => Interlocked.Exchange(ref started, 1) == 0;
            public void Finish(SvgRaster r)
            {
                lock (this) raster = r;
                done.TrySetResult(true);
            }
            public void Wait() => done.Task.GetAwaiter().GetResult();
            public bool finished => done.Task.IsCompletedSuccessfully;
            public SvgRaster result { get { lock (this) return raster; } }

            /// <summary>Frees pixels that are safely on disk; one that could not be cached stays.</summary>
            public void Evict()
            {
                if (raster == null || !raster.ok || !raster.cached) return;
                raster.Free();
                evicted = true;
            }

            public void Replace(SvgRaster r)
            {
                raster = r;
                evicted = false;
            }
        }

        /// <summary>Never throws: whoever waits for the job must get an answer, even out of memory.</summary>
        SvgRaster ProduceSafely(string path)
        {
            try { return Produce(path); }
            catch (Exception e)
            {
                return new SvgRaster(path) { error = "not rasterised (" + e.GetType().Name + ": " + e.Message + ")" };
            }
        }

        SvgRaster Produce(string path)
        {
            var raster = new SvgRaster(path);
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    raster.error = "missing (" + e.Message + ")";
                    return raster;
                }
                if (!SvgSize.TryRead(bytes, out float w, out float h))
                {
                    raster.error = "damaged (no <svg> element with a size)";
                    return raster;
                }
                float scale = ScaleFor(w, h);
                raster.artWidth = w;
                raster.artHeight = h;
                int tw = Math.Clamp((int)Math.Round(w * scale), 1, MaxTexels);
                int th = Math.Clamp((int)Math.Round(h * scale), 1, MaxTexels);
                raster.cacheKey = Key(bytes, scale);
                string file = Path.Combine(cacheDirectory, raster.cacheKey + ".bin");
                int levels = MipChain.LevelCount(tw, th);
                if (TryRead(file, tw, th, levels, raster)
                    || (shippedDirectory != null && TryRead(Path.Combine(shippedDirectory, raster.cacheKey + ".bin"), tw, th, levels, raster)))
                {
                    raster.fromCache = true;
                    raster.cached = true;
                    return raster;
                }
                raster.Allocate(tw, th, levels);
                try { SvgRasterizer.Render(bytes, raster); }
                catch (Exception e)
                {
                    raster.Free();
                    raster.error = "damaged (" + e.Message + ")";
                    return raster;
                }
                MipChain.Build(raster.data, tw, th, levels);
                Write(file, raster);
                return raster;
            }
            finally
            {
                raster.milliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (disposed) raster.Free();
            }
        }

        internal static string Key(byte[] svgBytes, float scale)
        {
            using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
            {
                sha.AppendData(svgBytes);
                sha.AppendData(Encoding.UTF8.GetBytes("|scale=" + scale.ToString("R", CultureInfo.InvariantCulture) + "|v=" + CacheVersion.ToString(CultureInfo.InvariantCulture)));
                return Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant();
            }
        }

        static bool TryRead(string file, int w, int h, int levels, SvgRaster raster)
        {
            try
            {
                using (var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
                {
                    long bytes = MipChain.ByteCount(w, h, levels);
                    if (fs.Length != HeaderBytes + bytes) return false;
                    Span<byte> header = stackalloc byte[HeaderBytes];
                    fs.ReadExactly(header);
                    ulong stored;
                    fixed (byte* hp = header)
                    {
                        uint* u = (uint*)hp;
                        // The name holds the version and the size is right, so a header that disagrees is damage.
                        if (u[0] != Magic || u[1] != CacheVersion || u[2] != (uint)w || u[3] != (uint)h || u[4] != (uint)levels)
                        {
                            raster.warning = "the cached raster's header is damaged; rasterised again";
                            return false;
                        }
                        stored = *(ulong*)(hp + 20);
                    }
                    raster.Allocate(w, h, levels);
                    ReadAll(fs, raster.data, bytes);
                    if (RasterChecksum.Of(raster.data, bytes) != stored)
                    {
                        raster.Free();
                        raster.warning = "the cached raster's pixels are damaged (checksum mismatch); rasterised again";
                        return false;
                    }
                    raster.sourceFile = file;
                    return true;
                }
            }
            catch (FileNotFoundException) { return false; }
            catch (DirectoryNotFoundException) { return false; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                raster.Free();
                raster.warning = "could not read the cached raster (" + e.Message + ")";
                return false;
            }
        }

        void Write(string file, SvgRaster raster)
        {
            // A unique temporary name: two windows starting at once may both write the same entry.
            string temp = file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            try
            {
                Directory.CreateDirectory(cacheDirectory);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    Span<byte> header = stackalloc byte[HeaderBytes];
                    header.Clear();
                    fixed (byte* hp = header)
                    {
                        uint* u = (uint*)hp;
                        u[0] = Magic; u[1] = CacheVersion; u[2] = (uint)raster.width; u[3] = (uint)raster.height; u[4] = (uint)raster.levels;
                        *(ulong*)(hp + 20) = RasterChecksum.Of(raster.data, raster.byteCount);
                    }
                    fs.Write(header);
                    WriteAll(fs, raster.data, raster.byteCount);
                }
                File.Move(temp, file, true);
                raster.cached = true;
                raster.sourceFile = file;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                string note = "could not cache the raster (" + e.Message + ")";
                raster.warning = raster.warning == null ? note : raster.warning + "; " + note;
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        // Spans are limited to 2 GB; a 4096² raster with mipmaps is far below, but read in pieces anyway.
        static void ReadAll(FileStream fs, byte* p, long bytes)
        {
            while (bytes > 0)
            {
                int n = (int)Math.Min(bytes, 1 << 30);
                fs.ReadExactly(new Span<byte>(p, n));
                p += n; bytes -= n;
            }
        }

        static void WriteAll(FileStream fs, byte* p, long bytes)
        {
            while (bytes > 0)
            {
                int n = (int)Math.Min(bytes, 1 << 30);
                fs.Write(new ReadOnlySpan<byte>(p, n));
                p += n; bytes -= n;
            }
        }

        void Prune()
        {
            try
            {
                // Only a run that listed all the art knows which entries are still wanted.
                if (!prefetched || !listedAll || !Directory.Exists(cacheDirectory)) return;
                var keep = new HashSet<string>(StringComparer.Ordinal);
                foreach (var job in jobs.Values)
                {
                    if (!job.finished) return;
                    string key = job.result?.cacheKey;
                    if (key != null) keep.Add(key + ".bin");
                }
                foreach (string f in Directory.EnumerateFiles(cacheDirectory))
                {
                    string name = Path.GetFileName(f);
                    bool stale = name.EndsWith(".tmp", StringComparison.Ordinal)
                        ? File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-10)
                        : name.EndsWith(".bin", StringComparison.Ordinal) && !keep.Contains(name);
                    if (stale) File.Delete(f);
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }

        /// <summary>Frees every raster still held (those never uploaded, and any finishing later).</summary>
        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            // A short run may end before the background prune got to it.
            Prune();
            foreach (var job in jobs.Values)
            {
                if (job.finished) job.result?.Free();
            }
        }
    }
}
