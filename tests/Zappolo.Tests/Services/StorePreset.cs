using System;
using System.Runtime.CompilerServices;
using Vorlo;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// The store facade's start leaves its lines in the log of every screen; tests that hold a screen to its
    /// exact lines run without it. A test of the store turns it on for its own hosts with <see cref="FacadeOn"/>.
    /// </summary>
    internal static class StorePreset
    {
#pragma warning disable CA2255 // in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => VorloStore.autoInitializeInThisProcess = false;

        internal static IDisposable FacadeOn()
        {
            VorloStore.autoInitializeInThisProcess = true;
            return new Off();
        }

        sealed class Off : IDisposable
        {
            public void Dispose() => VorloStore.autoInitializeInThisProcess = false;
        }
    }
}
