using System;
using Zappolo.Platform;

namespace Vorlo.Gdpr.UI
{
    /// <summary>The maker's privacy-policy page: the game setting "privacyPolicyUrl", opened in the browser.</summary>
    public static class PrivacyPolicyLink
    {
        public const string UrlSetting = "privacyPolicyUrl";
        public const string DefaultUrl = "https://vorlostudio.example/privacy";

        public static string Url => GameSettings.GetString(UrlSetting, DefaultUrl).Trim();

        /// <summary>Opens the page; an address that is not http or https is refused with an error.</summary>
        public static bool Open()
        {
            string url = Url;
            if (!IsWebAddress(url))
            {
                Log.Error("[GdprLocalization] The privacy policy address is not an http or https address; nothing opened");
                return false;
            }
            return Application.OpenURL(url);
        }

        /// <summary>The address as a reader would type it: no scheme, no trailing slash.</summary>
        public static string Display
        {
            get
            {
                string url = Url;
                if (!Uri.TryCreate(url, UriKind.Absolute, out Uri u)) return "";
                return (u.Host + u.AbsolutePath).TrimEnd('/');
            }
        }

        static bool IsWebAddress(string url)
        {
            if (!Application.IsOpenable(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri u)) return false;
            return u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;
        }
    }
}
