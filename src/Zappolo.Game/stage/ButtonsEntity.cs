using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The machine's three indicator lamps; each lamp's animator lights it for the tiers it shows.</summary>
    public class ButtonsEntity : Behaviour
    {
        public Animator green, yellow, red;

        /// <summary>Fires the tier's trigger ("slow", "med" or "fast") on the three lamps, the last one set winning; the rate is not used.</summary>
        public void setSpeed(string speed, float inRate = 1f)
        {
            MachineAnimations.SetTier(green, speed);
            MachineAnimations.SetTier(yellow, speed);
            MachineAnimations.SetTier(red, speed);
        }

        public void pause() => SetEnabled(false);

        public void unpause() => SetEnabled(true);

        void SetEnabled(bool on)
        {
            if (green) green.enabled = on;
            if (yellow) yellow.enabled = on;
            if (red) red.enabled = on;
        }
    }
}
