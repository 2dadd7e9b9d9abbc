using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Opens the game's merchandise web shop in the browser.</summary>
    public class ShopButton : Behaviour
    {
        /// <summary>The game setting that holds the shop's address.</summary>
        public const string ShopUrlKey = "shopUrl";
        public const string DefaultShopUrl = "https://shop.vorlostudio.example/zappolo";

        public void Shop()
        {
            string url = GameSettings.GetString(ShopUrlKey, DefaultShopUrl);
            // A shop is a web page: other schemes the platform would open (store links) are refused here.
            if (!IsWebAddress(url))
            {
                Log.Error("ShopButton: the shop address is not an http or https address; nothing opened");
                return;
            }
            Application.OpenURL(url);
        }

        static bool IsWebAddress(string url)
        {
            if (!Application.IsOpenable(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri u)) return false;
            return u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;
        }
    }
}
