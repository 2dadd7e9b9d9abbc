using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Forgets everything the game stored: settings, flags and, in the encrypted store, the scores.</summary>
    public class clearData : Behaviour
    {
        public void clear()
        {
            Preferences.DeleteAll();
            EncryptedPreferences.DeleteAll();
            // Writes both stores.
            Preferences.Save();
            Log.Info("clearData: every stored value deleted");
        }
    }
}
