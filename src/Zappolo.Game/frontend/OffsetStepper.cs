using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The input offset's slider: Left and Right move it by 1 ms, with Shift or on the gamepad's
    /// shoulders by 10 ms, a pointer drags it; every value is saved at once and shown beside it.
    /// </summary>
    public class OffsetStepper : Behaviour
    {
        public const int BigStep = 10;

        public Slider slider;
        public Text value;

        protected override void OnEnable() => Refresh();

        /// <summary>Moves the slider to the stored offset without saving it again.</summary>
        public void Refresh()
        {
            int v = ComfortSettings.InputOffsetMs;
            if (slider) slider.SetValueWithoutNotify(v);
            Show(v);
        }

        public void OnSliderChanged(float v)
        {
            int ms = (int)System.MathF.Round(v);
            ComfortSettings.InputOffsetMs = ms;
            Show(ComfortSettings.InputOffsetMs);
        }

        protected override void Update()
        {
            if (!slider || !slider.IsInteractable() || !ReferenceEquals(EventSystem.currentSelected, slider)) return;
            int step = 0;
            bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            // The event system has already moved the slider by its key step this frame; Shift adds the rest.
            if (shift && Input.GetKeyDown(KeyCode.RightArrow)) step = BigStep - 1;
            else if (shift && Input.GetKeyDown(KeyCode.LeftArrow)) step = -(BigStep - 1);
            else if (Input.GetButtonDown(GamepadButton.RightShoulder)) step = BigStep;
            else if (Input.GetButtonDown(GamepadButton.LeftShoulder)) step = -BigStep;
            if (step != 0) slider.value = slider.value + step;
        }

        void Show(int ms)
        {
            if (value) value.text = Format(ms);
        }

        /// <summary>"+12 ms", "0 ms", "−30 ms".</summary>
        public static string Format(int ms) =>
            (ms > 0 ? "+" : ms < 0 ? "\u2212" : "") + System.Math.Abs(ms).ToString(CultureInfo.InvariantCulture) + " ms";
    }
}
