/*
 * Fixed colours shared by name, each built once at type initialisation and never reassigned, so a
 * change here reaches every user of that field.
 */
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The game's colours, matched to the art.</summary>
    public static class Palette
    {
        /// <summary>
        /// Channels are fractions, not bytes: 43, 29, 22 out of 255 gives these three values.
        /// </summary>
        public static readonly Color ink = new Color(0.169f, 0.114f, 0.086f);        // outlines, dark text
        public static readonly Color cheese = new Color(1f, 0.8f, 0.25f);
        public static readonly Color crust = new Color(0.96f, 0.58f, 0.2f);
        public static readonly Color tomato = new Color(0.9f, 0.25f, 0.2f);
        public static readonly Color teal = new Color(0.2f, 0.7f, 0.72f);
        public static readonly Color cream = new Color(1f, 0.97f, 0.88f);
        public static readonly Color night = new Color(0.09f, 0.07f, 0.13f);          // behind the stage
    }
}
