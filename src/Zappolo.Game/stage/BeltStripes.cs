using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Scrolls the tiled belt surface by the stripe animation: the animator moves a marker along x and the
    /// surface's pattern follows it after animation has run each frame.
    /// </summary>
    public class BeltStripes : Behaviour
    {
        /// <summary>The marker the stripe clip moves.</summary>
        public Transform phase;
        /// <summary>The tiled surface whose pattern moves.</summary>
        public SpriteRenderer surface;

        protected override void LateUpdate()
        {
            if (!phase || !surface) return;
            surface.tileOffset = new Vector2(phase.localPosition.X, 0f);
        }
    }
}
