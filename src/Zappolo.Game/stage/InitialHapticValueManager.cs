using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Once per installation, on the first launch: devices without amplitude control (API level 25 or
    /// lower) can only buzz at full strength, so haptics start switched off there.
    /// </summary>
    public class InitialHapticValueManager : Behaviour
    {
        public const string InitializedKey = "HapticsInitialized";
        /// <summary>The last API level without amplitude control.</summary>
        public const int LastLevelWithoutAmplitude = 25;

        protected override void Awake()
        {
            if (Preferences.GetInt(InitializedKey, 1) != 1) return;
            Preferences.SetInt(InitializedKey, 0);
            if (Vibration.AndroidVersion <= LastLevelWithoutAmplitude)
                Preferences.SetFloat(Haptic.hapticMultiplier, 0f);
            Preferences.Save();
        }
    }
}
