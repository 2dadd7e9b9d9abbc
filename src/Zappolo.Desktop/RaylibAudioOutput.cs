using System;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;
using Raylib_cs;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The software mixer's output on the default audio device: a 44.1 kHz stereo float stream whose
    /// samples the device's own audio thread asks for. Each request mixes just what it needs, so a sound a
    /// frame starts is heard from the next device period on (about 10 ms), and a frame that runs long,
    /// or a busy machine holding up the frame thread, never leaves the device without samples. It keeps
    /// the figures the benchmark prints: how soon each started sound reached the device and how often the
    /// device asked for more than one period at once (it ran dry). Without a device the game runs
    /// silently after one warning.
    /// </summary>
    public sealed unsafe class RaylibAudioOutput : IDisposable
    {
        /// <summary>The stream's buffer in frames; with the device pulling it only bounds one request.</summary>
        public const int BufferFrames = 512;
        /// <summary>The device period asked of the sound server when the environment does not choose one.</summary>
        public const int DevicePeriodMs = 10;
        const int Channels = 2;

        // The one output the device's thread calls back into (the stream callback carries no state).
        static RaylibAudioOutput current;
        static int periodMs = DevicePeriodMs;

        AudioStream stream;
        bool deviceOpen;
        bool streaming;
        volatile bool paused;

        // Latency bookkeeping, written by the frame thread (frame starts) and the device thread (requests).
        long frameStartTicks, previousFrameStartTicks;
        long startsAtFrame, startsAtPreviousFrame;
        long lastStartsSeen;
        long lastRequestTicks;
        long playingSinceTicks;
        long longestGapTicks;
        int restarts;
        long latencyCount, latencySumTicks, latencyWorstTicks;
        long requests, late;
        // Half-millisecond bins up to 250 ms, for the 95th percentile without allocating.
        readonly int[] latencyBins = new int[500];

        public bool isActive => streaming;
        /// <summary>Device requests that came more than three periods after the one before: the device ran dry meanwhile.</summary>
        public long starved => Interlocked.Read(ref late);
        /// <summary>Started sounds timed from their frame to the device (see <see cref="MarkFrame"/>).</summary>
        public long latencySamples => Interlocked.Read(ref latencyCount);
        public double latencyMeanMs => latencyCount == 0 ? 0 : TicksToMs(latencySumTicks) / latencyCount;
        public double latencyMaxMs => TicksToMs(latencyWorstTicks);

        /// <summary>
        /// Opens the device (safe to call on a worker thread, before the window exists). Returns false when
        /// there is none; <see cref="Attach"/> then reports it.
        /// </summary>
        public bool Open()
        {
            try
            {
                QuietAlsa();
                Raylib.InitAudioDevice();
                deviceOpen = Raylib.IsAudioDeviceReady();
                if (!deviceOpen) return false;
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                stream = Raylib.LoadAudioStream((uint)AudioMixer.SampleRate, 32, Channels);
                streaming = Raylib.IsAudioStreamValid(stream);
                AudioSettings.outputLatencySeconds = streaming ? OutputLatencySeconds(BufferFrames, AudioMixer.SampleRate) : 0;
                return streaming;
            }
            catch (DllNotFoundException) { deviceOpen = false; return false; }
            catch (EntryPointNotFoundException) { deviceOpen = false; return false; }
        }

        /// <summary>
        /// The sound server's client library reads PULSE_LATENCY_MSEC for the buffer it sets up; its default
        /// is several times the period a timing game wants. A value the player set is left alone. It has to
        /// be in the process's native environment, which the managed one does not write through to; call it
        /// on the main thread before other threads start, since changing the environment is not safe while
        /// another thread reads it.
        /// </summary>
        public static void AskForShortPeriod()
        {
            if (!OperatingSystem.IsLinux()) return;
            string chosen = Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC");
            if (!string.IsNullOrEmpty(chosen))
            {
                if (int.TryParse(chosen, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) && ms > 0) periodMs = ms;
                return;
            }
            try { SetEnv("PULSE_LATENCY_MSEC", DevicePeriodMs.ToString(CultureInfo.InvariantCulture), 0); }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }

        [DllImport("libc", EntryPoint = "setenv")]
        static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        /// <summary>
        /// On Linux the sound library prints a screenful of errors while it looks for a sound card that is
        /// not there; the one warning in the log says it better. The handler is the library's own hook.
        /// </summary>
        static void QuietAlsa()
        {
            if (!OperatingSystem.IsLinux()) return;
            if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr set)) return;
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&IgnoreAlsaError);
        }

        // Called with more (variadic) arguments than it names; on Linux those only sit in registers it never reads.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* format) { }

        /// <summary>Tells the mixer whether a device listens, starts the stream, and logs the one warning if not. Main thread.</summary>
        public void Attach()
        {
            if (!streaming)
            {
                AudioMixer.deviceAttached = false;
                Log.Warning("No audio device: sound is off");
                return;
            }
            AudioMixer.deviceAttached = true;
            current = this;
            lastStartsSeen = startsAtFrame = startsAtPreviousFrame = AudioMixer.voicesStarted;
            Raylib.SetAudioStreamCallback(stream, &OnDeviceRequest);
            Raylib.PlayAudioStream(stream);
            playingSinceTicks = Stopwatch.GetTimestamp();
        }

        /// <summary>The start of a frame (stopwatch ticks): sounds its update starts are timed from here. Frame thread.</summary>
        public void MarkFrame(long ticks)
        {
            previousFrameStartTicks = Volatile.Read(ref frameStartTicks);
            startsAtPreviousFrame = Volatile.Read(ref startsAtFrame);
            Volatile.Write(ref startsAtFrame, AudioMixer.voicesStarted);
            Volatile.Write(ref frameStartTicks, ticks);
        }

        /// <summary>
        /// Frame thread, after each frame and while waiting: the device pulls by itself, so this only
        /// watches that it still does. A stream the device stopped asking for (a quarter of a second
        /// without a request, or two seconds without the first) is started again, with one warning.
        /// </summary>
        public void Pump()
        {
            if (!streaming || paused) return;
            long now = Stopwatch.GetTimestamp();
            long last = Interlocked.Read(ref lastRequestTicks);
            // A sound server can take a few tenths of a second to ask for the first samples; once it asks,
            // a quarter of a second of silence means it has stopped.
            long since = last != 0 ? last : playingSinceTicks;
            long patience = last != 0 ? Stopwatch.Frequency / 4 : Stopwatch.Frequency * 2;
            if (since == 0 || now - since < patience) return;
            if (restarts == 0) Log.Warning("Audio: the device stopped asking for sound; the stream was started again");
            restarts++;
            Raylib.StopAudioStream(stream);
            Raylib.PlayAudioStream(stream);
            playingSinceTicks = now;
            Interlocked.Exchange(ref lastRequestTicks, 0);
        }

        // The device's audio thread: mix exactly what it asks for.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnDeviceRequest(void* data, uint frames)
        {
            var span = new Span<float>(data, (int)frames * Channels);
            RaylibAudioOutput o = current;
            if (o == null || o.paused) { span.Clear(); return; }
            try { o.Serve(span); }
            catch (Exception) { span.Clear(); }
        }

        void Serve(Span<float> span)
        {
            long now = Stopwatch.GetTimestamp();
            // A request more than three periods after the last: the device went without meanwhile.
            if (lastRequestTicks != 0 && now - lastRequestTicks > Stopwatch.Frequency * 3 * periodMs / 1000) Interlocked.Increment(ref late);
            if (lastRequestTicks != 0 && now - lastRequestTicks > longestGapTicks) longestGapTicks = now - lastRequestTicks;
            Interlocked.Exchange(ref lastRequestTicks, now);
            Interlocked.Increment(ref requests);
            long started = AudioMixer.voicesStarted;
            if (started != lastStartsSeen)
            {
                // Started during the frame now running, or else during the one before it.
                long from = started > Volatile.Read(ref startsAtFrame) ? Volatile.Read(ref frameStartTicks) : previousFrameStartTicks;
                lastStartsSeen = started;
                if (from > 0) Record(now - from);
            }
            AudioMixer.Read(span);
        }

        void Record(long ticks)
        {
            if (ticks < 0) ticks = 0;
            Interlocked.Increment(ref latencyCount);
            Interlocked.Add(ref latencySumTicks, ticks);
            if (ticks > latencyWorstTicks) latencyWorstTicks = ticks;
            latencyBins[Math.Min(latencyBins.Length - 1, (int)(TicksToMs(ticks) * 2))]++;
        }

        static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        /// <summary>
        /// Stops pulling while the window is minimised or hidden, so the game's sound holds its place
        /// while nobody sees it; playback resumes where it stopped.
        /// </summary>
        public void SetPaused(bool pause)
        {
            if (!streaming || pause == paused) return;
            paused = pause;
            if (pause) Raylib.PauseAudioStream(stream);
            else
            {
                Interlocked.Exchange(ref lastRequestTicks, 0);
                playingSinceTicks = Stopwatch.GetTimestamp();
                Raylib.ResumeAudioStream(stream);
            }
        }

        /// <summary>The latency below which the given share (0–1) of started sounds reached the device, to the bin's top.</summary>
        public double LatencyPercentile(double share)
        {
            long count = latencySamples;
            if (count == 0) return 0;
            long need = Math.Max(1, (long)Math.Ceiling(share * count)), seen = 0;
            for (int i = 0; i < latencyBins.Length; i++)
            {
                seen += latencyBins[i];
                if (seen >= need) return (i + 1) * 0.5;
            }
            return latencyBins.Length * 0.5;
        }

        /// <summary>Forgets the figures so far (start-up's are not play's).</summary>
        public void ResetFigures()
        {
            Interlocked.Exchange(ref latencyCount, 0);
            Interlocked.Exchange(ref latencySumTicks, 0);
            Interlocked.Exchange(ref latencyWorstTicks, 0);
            Interlocked.Exchange(ref late, 0);
            Interlocked.Exchange(ref requests, 0);
            longestGapTicks = 0;
            Array.Clear(latencyBins);
        }

        /// <summary>The audio line of the frame figures.</summary>
        public string Summary()
        {
            if (!streaming) return "Audio: no device";
            return string.Format(CultureInfo.InvariantCulture,
                "Audio: the device pulls ({0} requests, {6} restarts); {1} started sounds reached the device mean {2:F1} ms, p95 {3:F1} ms, max {4:F1} ms after their frame began; starved {5} times; longest wait between requests {7:F0} ms",
                Interlocked.Read(ref requests), latencySamples, latencyMeanMs, LatencyPercentile(0.95), latencyMaxMs, starved, restarts, TicksToMs(longestGapTicks));
        }

        /// <summary>
        /// The stream plays one buffer while the next waits: a sound is mixed into the buffer written
        /// once the playing one is used up (half a buffer on average) and is heard after the one queued
        /// ahead of it (a whole buffer).
        /// </summary>
        internal static double OutputLatencySeconds(int bufferFrames, int sampleRate) =>
            sampleRate > 0 ? 1.5 * bufferFrames / sampleRate : 0;

        public void Dispose()
        {
            if (streaming)
            {
                Raylib.StopAudioStream(stream);
                current = null;
                Raylib.UnloadAudioStream(stream);
                streaming = false;
            }
            if (deviceOpen)
            {
                Raylib.CloseAudioDevice();
                deviceOpen = false;
            }
            AudioMixer.deviceAttached = false;
        }
    }
}
