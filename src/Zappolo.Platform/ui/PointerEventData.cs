using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>What a pointer handler is told: where the pointer is and which finger it is.</summary>
    public struct PointerEventData
    {
        /// <summary>Screen pixels, origin top-left, y down.</summary>
        public Vector2 position;
        /// <summary>Where this press began (screen pixels).</summary>
        public Vector2 pressPosition;
        /// <summary>The touch's finger id; -1 for the mouse hover, -2 for a scripted click.</summary>
        public int pointerId;

        public PointerEventData(Vector2 position, int pointerId, Vector2 pressPosition)
        {
            this.position = position;
            this.pointerId = pointerId;
            this.pressPosition = pressPosition;
        }
    }
}
