using System;
using System.Runtime.CompilerServices;
using Vorlo;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// The SDK's analytics facade has no backend in this game: once started it logs an error and removes
    /// itself. Tests that hold a screen to "no error lines" run without it; a test of the facade turns it
    /// back on for its own host with <see cref="FacadeOn"/>. The game's own analytics (FlurryManager) runs as shipped.
    /// </summary>
    internal static class AnalyticsPreset
    {
#pragma warning disable CA2255 // in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => VorloAnalytics.autoInitializeInThisProcess = false;

        /// <summary>The facade starts in the hosts booted until the result is disposed.</summary>
        internal static IDisposable FacadeOn()
        {
            VorloAnalytics.autoInitializeInThisProcess = true;
            return new Off();
        }

        sealed class Off : IDisposable
        {
            public void Dispose() => VorloAnalytics.autoInitializeInThisProcess = false;
        }
    }
}
