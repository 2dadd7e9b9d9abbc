using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Sends Raylib's warnings and errors to the engine's log (console, log file and memory), so a driver or
    /// device problem shows next to the game's own lines. Its routine chatter stays off.
    /// </summary>
    public static unsafe class RaylibLog
    {
        /// <summary>Installs the route; safe before the window or the audio device open, from any thread afterwards.</summary>
        public static void Install()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnMessage);
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnMessage(int level, sbyte* text, sbyte* args)
        {
            try
            {
                string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
                // The host says this one itself, once, in the game's words ("No audio device: sound is off").
                if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) Log.Info("Raylib: " + message);
                else if (level >= (int)TraceLogLevel.Error) Log.Error("Raylib: " + message);
                else if (level >= (int)TraceLogLevel.Warning) Log.Warning("Raylib: " + message);
            }
            catch (Exception)
            {
                // A message that cannot be formatted is dropped; an exception must not cross into native code.
            }
        }
    }
}
