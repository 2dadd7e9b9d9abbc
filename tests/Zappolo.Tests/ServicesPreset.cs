using System.Runtime.CompilerServices;
using Zappolo.Platform;

namespace Zappolo.Tests
{
    /// <summary>
    /// Every host in the tests runs with the GDPR module switched off, as a configuration without it
    /// would: no web request, no consent window taking the title's keys and clicks, and the services
    /// start at once with tracking allowed. A test of the GDPR flow itself turns it back on with
    /// <see cref="UseGdpr"/> on its own host's options.
    /// </summary>
    internal static class ServicesPreset
    {
        internal const string UsesGdprSetting = "VorloConfig.m_UsesVorloGDPR";

#pragma warning disable CA2255 // the preset must be in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => HostOptions.DefaultSettings[UsesGdprSetting] = "false";

        /// <summary>Gives a host the shipped GDPR behaviour back.</summary>
        internal static HostOptions UseGdpr(this HostOptions options)
        {
            options.Settings[UsesGdprSetting] = "true";
            return options;
        }
    }
}
