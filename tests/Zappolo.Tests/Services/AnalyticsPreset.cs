using System.Runtime.CompilerServices;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// The SDK's analytics facade has no backend in this game: once started it logs an error and removes
    /// itself. Tests that hold a screen to "no error lines" run without it; a test of the facade turns it
    /// back on with <see cref="UseAnalyticsFacade"/>. The game's own analytics (FlurryManager) runs as shipped.
    /// </summary>
    internal static class AnalyticsPreset
    {
        internal const string FacadeSetting = "VorloConfig.m_AutoInitializeVorloAnalytics";

#pragma warning disable CA2255 // in place before any test builds a host
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Apply() => HostOptions.DefaultSettings[FacadeSetting] = "false";

        internal static HostOptions UseAnalyticsFacade(this HostOptions options)
        {
            options.Settings[FacadeSetting] = "true";
            return options;
        }
    }
}
