/*
 * Holds the tint for each selection state and works out the one to show: ColorFor picks the
 * state's colour and scales it by colorMultiplier, and equality compares all seven fields by
 * value.
 */
using System;

namespace Zappolo.Platform
{
    /// <summary>The tints a selectable gives its target graphic in each state.</summary>
    public struct ColorBlock : IEquatable<ColorBlock>
    {
        public Color normalColor;
        public Color highlightedColor;
        public Color pressedColor;
        public Color selectedColor;
        public Color disabledColor;
        /// <summary>Multiplies the state colour (values above 1 brighten).</summary>
        public float colorMultiplier;
        /// <summary>Real seconds a change of state takes to blend in (0: at once).</summary>
        public float fadeDuration;

        /// <summary>
        /// Builds a new value on each read. A plain default(ColorBlock) would have a multiplier of
        /// 0, so start from this one when only a few fields are to differ.
        /// </summary>
        public static ColorBlock defaultColorBlock => new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
            pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
            selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
            disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
            colorMultiplier = 1f,
            fadeDuration = 0.1f,
        };

        public Color ColorFor(SelectionState state)
        {
            // A state without an arm of its own falls to normalColor.
            Color c = state switch
            {
                SelectionState.Highlighted => highlightedColor,
                SelectionState.Pressed => pressedColor,
                SelectionState.Selected => selectedColor,
                SelectionState.Disabled => disabledColor,
                _ => normalColor,
            };
            return c * colorMultiplier;
        }

        public bool Equals(ColorBlock o) =>
            normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
            selectedColor == o.selectedColor && disabledColor == o.disabledColor &&
            colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

        public override bool Equals(object obj) => obj is ColorBlock c && Equals(c);
        /// <summary>
        /// Takes the same seven fields as Equals, so equal blocks hash alike; a new field belongs
        /// in both.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, selectedColor, disabledColor, colorMultiplier, fadeDuration);
    }
}
