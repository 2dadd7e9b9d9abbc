using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// One on/off row of the timing and comfort page: a press (click, Return or the gamepad's A) flips
    /// its setting, which is saved at once, and the switch shows where it stands.
    /// </summary>
    public class ComfortToggle : Behaviour
    {
        /// <summary>The setting's preference key (one of <see cref="ComfortSettings"/>' flags).</summary>
        public string key;
        public Button button;
        public Image switchImage;
        public Sprite onSprite, offSprite;

        protected override void Start() => Show();

        protected override void OnEnable() => Show();

        public bool isOn => ComfortSettings.GetFlag(key);

        public void Toggle()
        {
            ComfortSettings.SetFlag(key, !isOn);
            Show();
        }

        public void Show()
        {
            if (switchImage) switchImage.sprite = isOn ? onSprite : offSprite;
        }
    }
}
