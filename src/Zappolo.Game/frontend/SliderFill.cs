using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Shows a slider's value as the lit share of a filled bar picture, which keeps its rounded end where
    /// a stretched picture would squash it.
    /// </summary>
    public class SliderFill : Behaviour
    {
        public Slider slider;
        /// <summary>A filled image over the slider's width.</summary>
        public Image fill;

        protected override void LateUpdate()
        {
            if (slider && fill) fill.fillAmount = slider.normalizedValue;
        }
    }
}
