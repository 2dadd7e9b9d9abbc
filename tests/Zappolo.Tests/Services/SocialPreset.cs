using System;
using System.Runtime.CompilerServices;
using Vorlo;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// The social facade's start signs a fresh install in by itself, and the desktop's game service asks the
    /// player on its own sheet over the screen. Screen tests run without that start; a test of the facade
    /// turns it on for the hosts it boots with <see cref="FacadeOn"/>.
    /// </summary>
    internal static class SocialPreset
    {
#pragma warning disable CA2255 // in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => VorloSocial.autoInitializeInThisProcess = false;

        /// <summary>The facade starts in the hosts booted until the result is disposed.</summary>
        internal static IDisposable FacadeOn()
        {
            VorloSocial.autoInitializeInThisProcess = true;
            return new Off();
        }

        sealed class Off : IDisposable
        {
            public void Dispose() => VorloSocial.autoInitializeInThisProcess = false;
        }
    }
}
