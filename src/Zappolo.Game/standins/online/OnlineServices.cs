using System;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The maker's online service, when the setting "servicesUrl" names it (the desktop's --services-url):
    /// the GDPR check, the news list and the analytics collector are found under it unless their own
    /// settings name another address, and the game services are its remote client instead of the embedded one.
    /// </summary>
    public static class OnlineServices
    {
        public const string BaseSetting = "servicesUrl";
        public const string NewsPath = "/news/games";
        public const string AnalyticsPath = "/analytics";

        /// <summary>The service's base address without a trailing '/', or "" when none is set.</summary>
        public static string BaseUrl
        {
            get
            {
                string v = RemoteSettings.HasKey(BaseSetting) ? RemoteSettings.GetString(BaseSetting, "") ?? "" : GameSettings.GetString(BaseSetting, "");
                return v.Trim().TrimEnd('/');
            }
        }

        /// <summary>The address a client uses: its own setting's <paramref name="explicitValue"/> when set, else the service's base with <paramref name="path"/>.</summary>
        public static string Address(string explicitValue, string path)
        {
            string own = (explicitValue ?? "").Trim();
            if (own.Length > 0) return own;
            string b = BaseUrl;
            return b.Length == 0 ? "" : b + path;
        }

        /// <summary>
        /// Installs the remote game-services client when a service is set, in place of the embedded one; main
        /// thread, at start-up, after the embedded client's installation.
        /// </summary>
        public static void InstallIfConfigured()
        {
            string b = BaseUrl;
            if (b.Length == 0) return;
            if (!Uri.TryCreate(b, UriKind.Absolute, out Uri u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            {
                Log.Error("[Online] The setting \"" + BaseSetting + "\" is not an http or https address (" + b + "); the embedded services stay");
                return;
            }
            GameServicesPlugin.Current = installed = new RemoteGameServices(b, Engine.current.options.DataDirectory, new SheetSignInPrompt(RemoteGameServices.NameFromSettings()));
            Log.Info("[Online] Game services, GDPR check, news and analytics at " + b);
        }

        /// <summary>The remote client this process installed, or null.</summary>
        [LiveInstance] static RemoteGameServices installed;

        /// <summary>
        /// The last start-up step: puts the remote client back should a later installation have replaced it, so
        /// the order of the installations does not decide which service the game speaks to.
        /// </summary>
        public static void KeepInstalled()
        {
            if (installed != null && GameServicesPlugin.Current != installed) GameServicesPlugin.Current = installed;
        }
    }
}
