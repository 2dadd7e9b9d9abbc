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
        const uint Magic = 0x5741525A; // "ZRAW"
        const int HeaderBytes = 32;

        readonly string cacheDirectory;
        readonly ConcurrentDictionary<string, Job> jobs = new ConcurrentDictionary<string, Job>(StringComparer.Ordinal);
        readonly ConcurrentQueue<Job> queue = new ConcurrentQueue<Job>();
        volatile bool disposed;
        volatile bool prefetched;

        public SvgRasterCache(string dataDirectory)
        {
            cacheDirectory = Path.Combine(dataDirectory, "cache", "art");
        }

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
        /// Queues every SVG under the folder, largest first, for a few worker threads (leaving cores for the
        /// window, the font and the audio device); later <see cref="Get"/> calls collect the results, or make
        /// one at once on the calling thread if no worker has reached it yet.
        /// </summary>
        public int Prefetch(string artDirectory)
        {
            if (string.IsNullOrEmpty(artDirectory) || !Directory.Exists(artDirectory)) return 0;
            var found = new List<KeyValuePair<long, string>>();
            foreach (string file in Directory.EnumerateFiles(artDirectory, "*.svg", SearchOption.AllDirectories))
            {
                long size;
                try { size = new FileInfo(file).Length; } catch (IOException) { size = 0; }
                found.Add(new KeyValuePair<long, string>(size, Path.GetFullPath(file)));
            }
            found.Sort((a, b) => b.Key.CompareTo(a.Key));
            int added = 0;
            foreach (var f in found)
            {
                var job = new Job(f.Value);
                if (!jobs.TryAdd(f.Value, job)) continue;
                queue.Enqueue(job);
                added++;
            }
            if (added == 0) return 0;
            prefetched = true;
            // No cache yet (a first start, a new data folder): the SVG code will be needed, so it can
            // start compiling now, before the first file is even read.
            rasterising = CachedCount() < added;
            if (rasterising) SvgRasterizer.WarmUp();
            int workers = Math.Clamp(Environment.ProcessorCount - 3, 1, Math.Min(added, 4));
            var all = new Task[workers];
            for (int i = 0; i < workers; i++)
                all[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // Once everything is in, drop cache files that no current art maps to.
            Task.WhenAll(all).ContinueWith(_ => Prune(), TaskScheduler.Default);
            return added;
        }

        int CachedCount()
        {
            try { return Directory.Exists(cacheDirectory) ? Directory.GetFiles(cacheDirectory, "*.bin").Length : 0; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return 0; }
        }

        void Work()
        {
            while (!disposed && queue.TryDequeue(out Job job))
            {
                if (job.TryStart()) job.Finish(ProduceSafely(job.path));
            }
        }

        /// <summary>The raster of one SVG: the prefetched one (waiting for it), or made now on this thread.</summary>
        public SvgRaster Get(string svgPath)
        {
            string full = Path.GetFullPath(svgPath);
            Job job = jobs.GetOrAdd(full, p => new Job(p));
            if (job.TryStart()) job.Finish(ProduceSafely(full));
            return job.Wait();
        }

        /// <summary>One SVG's raster, made by whichever thread gets to it first.</summary>
        sealed class Job
        {
            public readonly string path;
            readonly TaskCompletionSource<SvgRaster> done = new TaskCompletionSource<SvgRaster>(TaskCreationOptions.RunContinuationsAsynchronously);
            int started;

            public Job(string path) { this.path = path; }
            public bool TryStart() => Interlocked.Exchange(ref started, 1) == 0;
            public void Finish(SvgRaster r) => done.TrySetResult(r);
            public SvgRaster Wait() => done.Task.GetAwaiter().GetResult();
            public bool finished => done.Task.IsCompletedSuccessfully;
            public SvgRaster result => done.Task.Result;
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
                if (TryRead(file, tw, th, levels, raster))
                {
                    raster.fromCache = true;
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
                if (!prefetched || !Directory.Exists(cacheDirectory)) return;
                var keep = new HashSet<string>(StringComparer.Ordinal);
                foreach (var job in jobs.Values)
                {
                    if (!job.finished) return;
                    if (job.result.cacheKey != null) keep.Add(job.result.cacheKey + ".bin");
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
                if (job.finished) job.result.Free();
            }
        }
    }
}
