using System;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Answers the sign-in with the name in the setting "servicesPlayerName" (remote settings in the data
    /// folder, else the game's settings) until the service's own sign-in sheet asks the player; a refused
    /// name, or none, cancels.
    /// </summary>
    public sealed class SettingNamePrompt : ISignInPrompt
    {
        public const string Setting = "servicesPlayerName";

        public void Ask(string problem, Action<string> answer)
        {
            if (problem != null)
            {
                Log.Warning("[Online] The name in \"" + Setting + "\" was refused: " + problem);
                answer(null);
                return;
            }
            string name = RemoteSettings.HasKey(Setting) ? RemoteSettings.GetString(Setting, "") : GameSettings.GetString(Setting, "");
            if (string.IsNullOrWhiteSpace(name)) Log.Warning("[Online] No name to sign in with: set \"" + Setting + "\"");
            answer(string.IsNullOrWhiteSpace(name) ? null : name);
        }
    }
}
