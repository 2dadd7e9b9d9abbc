/*
 * Holds the colours and the canvas order that the board's builder and view share. The builder
 * applies them once, and the view picks from the same values again when it repaints tabs and rows,
 * so a change here reaches both.
 */
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>The Arcade Hall's own colours: a night-blue sheet with violet and cyan, nothing of the game's kitchen look.</summary>
    public static class HallLook
    {
        /// <summary>
        /// Derived from the consent window's order, so the board stays one step beneath it even if
        /// that number changes.
        /// </summary>
        public const int CanvasOrder = ConsentWindowBuilder.CanvasOrder - 1;

        /// <summary>
        /// An alpha of 0.72 lets 28% of the game show through.
        /// </summary>
        public static readonly Color Dim = new Color(0.02f, 0.02f, 0.08f, 0.72f);
        public static readonly Color Ink = new Color(0.91f, 0.93f, 1f);
        public static readonly Color Quiet = new Color(0.60f, 0.64f, 0.80f);
        public static readonly Color Section = new Color(0.45f, 0.83f, 0.93f);
        public static readonly Color Error = new Color(1f, 0.45f, 0.52f);
        /// <summary>
        /// Caption colour of the chosen tab, which is filled with Cyan.
        /// </summary>
        public static readonly Color Dark = new Color(0.05f, 0.05f, 0.14f);
        public static readonly Color Row = new Color(0.15f, 0.17f, 0.34f);
        public static readonly Color RowFocus = new Color(0.29f, 0.34f, 0.64f);
        public static readonly Color Cyan = new Color(0.13f, 0.83f, 0.93f);
        public static readonly Color CyanFocus = new Color(0.48f, 0.92f, 0.98f);
        public static readonly Color Violet = new Color(0.49f, 0.36f, 1f);
        public static readonly Color VioletFocus = new Color(0.64f, 0.54f, 1f);
        public static readonly Color FieldRing = new Color(0.25f, 0.28f, 0.48f);
        /// <summary>
        /// The same red, green and blue as Cyan at 22% opacity; keep the two in step.
        /// </summary>
        public static readonly Color Mine = new Color(0.13f, 0.83f, 0.93f, 0.22f);

        /// <summary>Multipliers only for pressing: focus and choice are drawn by the sheet's own colours.</summary>
        public static ColorBlock Press => new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = Color.white,
            pressedColor = new Color(0.78f, 0.78f, 0.82f),
            selectedColor = Color.white,
            disabledColor = new Color(1f, 1f, 1f, 0.4f),
            colorMultiplier = 1f,
            fadeDuration = 0.06f,
        };
    }
}
