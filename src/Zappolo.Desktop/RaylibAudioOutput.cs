using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The software mixer's output on the default audio device: a 44.1 kHz stereo float stream topped up
    /// from the main thread each frame. Without a device the game runs silently after one warning.
    /// </summary>
    public sealed unsafe class RaylibAudioOutput : IDisposable
    {
        /// <summary>Frames per stream buffer: about 46 ms, which rides out a slow frame without a gap.</summary>
        public const int BufferFrames = 2048;
        const int Channels = 2;
        // Raylib keeps two buffers; more than that per frame means it is asking for nothing new.
        const int MaxFillsPerFrame = 4;

        readonly float[] buffer = new float[BufferFrames * Channels];
        AudioStream stream;
        bool deviceOpen;
        bool streaming;

        public bool isActive => streaming;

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
            Pump();
            Raylib.PlayAudioStream(stream);
        }

        /// <summary>Refills every stream buffer the device has finished with. Main thread, once per frame.</summary>
        public void Pump()
        {
            if (!streaming) return;
            for (int i = 0; i < MaxFillsPerFrame && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                AudioMixer.Read(buffer);
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
            }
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
