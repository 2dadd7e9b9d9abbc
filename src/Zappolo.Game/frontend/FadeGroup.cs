using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Lets an animation fade a whole UI subtree: its colour's alpha is the alpha of the group on the
    /// same object (the other channels are kept only so a curve can read them back).
    /// </summary>
    public class FadeGroup : Behaviour, IColorTarget
    {
        public UIGroup group;

        Color rgb = Color.white;

        public Color color
        {
            get
            {
                Color c = rgb;
                c.a = group ? group.alpha : 1f;
                return c;
            }
            set
            {
                rgb = value;
                if (group) group.alpha = value.a;
            }
        }
    }
}
