using System;
using System.Runtime.CompilerServices;
using Vorlo;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// The news facade and the game's news handler stay off in the screens' tests (no session, no
    /// creative over a screen under test); a news test turns them on for its own host with <see cref="On"/>.
    /// </summary>
    internal static class NewsPreset
    {
#pragma warning disable CA2255 // in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => Set(false);

        static void Set(bool on)
        {
            VorloNews.autoInitializeInThisProcess = on;
            VorlonewsHandler.startInThisProcess = on;
        }

        /// <summary>The facade and the handler start in the hosts booted until the result is disposed.</summary>
        internal static IDisposable On()
        {
            Set(true);
            return new Off();
        }

        sealed class Off : IDisposable
        {
            public void Dispose() => Set(false);
        }
    }
}
