using System;
using System.Runtime.CompilerServices;
using Vorlo;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// The ads facade's start leaves its creation warning in the log (and, with no network installed, removes
    /// itself). Tests that hold a screen to "no warning lines" run without it; a test of the facade turns it
    /// back on for its own host with <see cref="FacadeOn"/>. The music still hears the facade's static events.
    /// </summary>
    internal static class AdsPreset
    {
#pragma warning disable CA2255 // in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => VorloAds.autoInitializeInThisProcess = false;

        /// <summary>The facade starts in the hosts booted until the result is disposed.</summary>
        internal static IDisposable FacadeOn()
        {
            VorloAds.autoInitializeInThisProcess = true;
            return new Off();
        }

        sealed class Off : IDisposable
        {
            public void Dispose() => VorloAds.autoInitializeInThisProcess = false;
        }
    }
}
