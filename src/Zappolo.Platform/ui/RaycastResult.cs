namespace Zappolo.Platform
{
    /// <summary>One UI graphic under a screen point.</summary>
    public struct RaycastResult
    {
        public GameObject gameObject;
        public Graphic graphic;
        /// <summary>The sorting order of the graphic's canvas.</summary>
        public int sortingOrder;
        /// <summary>The graphic's place in its canvas's drawing order (higher: drawn later, on top).</summary>
        public int depth;
    }
}
