using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Puts the scene wipe in the scene being built: its own canvas above every other, an invisible
    /// pointer catcher and the panel. Every scene brings a copy; the first to start stays for good and
    /// the later ones remove themselves, so a scene works whether or not it is the first.
    /// </summary>
    public static class WipeBuilder
    {
        /// <summary>Real seconds of cover plus uncover.</summary>
        public const float Length = 0.7f;
        /// <summary>Real seconds the screen stays closed while the new scene settles.</summary>
        public const float Delay = 0.15f;

        public static void Build()
        {
            Canvas canvas = SceneKit.Canvas("Wipe Canvas", Transition.SortingOrder);
            // Both graphics start off, so a copy that is about to remove itself never shows or blocks.
            RectTransform catcher = SceneKit.Fill("Wipe Blocker", canvas.transform);
            Image block = SceneKit.Image(catcher, null, new Color(0f, 0f, 0f, 0f));
            block.enabled = false;
            RectTransform panel = SceneKit.Fill("Wipe", canvas.transform);
            Image image = SceneKit.Image(panel, "ui/wipe", Color.white);
            image.enabled = false;
            Transition wipe = panel.gameObject.AddComponent<Transition>();
            wipe.rect = panel;
            wipe.sr = image;
            wipe.blocker = block;
            wipe.length = Length;
            wipe.delay = Delay;
        }
    }
}
