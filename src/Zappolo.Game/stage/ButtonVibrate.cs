using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A menu button's buzz: wire the button's onClick to <see cref="vibrate"/>.</summary>
    public class ButtonVibrate : Behaviour
    {
        public void vibrate() => Haptic.button();
    }
}
