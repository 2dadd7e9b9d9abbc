using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>The camera's mapping from world units (y up) to screen pixels (origin top-left, y down) for one frame.</summary>
    public readonly struct WorldToScreen
    {
        public readonly float centerX, centerY;
        public readonly float pixelsPerUnit;
        public readonly int screenWidth, screenHeight;

        public WorldToScreen(float centerX, float centerY, float pixelsPerUnit, int screenWidth, int screenHeight)
        {
            this.centerX = centerX; this.centerY = centerY; this.pixelsPerUnit = pixelsPerUnit;
            this.screenWidth = screenWidth; this.screenHeight = screenHeight;
        }

        public Vector2 ToScreen(Vector3 world) => new Vector2(
            screenWidth * 0.5f + (world.X - centerX) * pixelsPerUnit,
            screenHeight * 0.5f - (world.Y - centerY) * pixelsPerUnit);

        public Vector2 ToScreen(float x, float y) => ToScreen(new Vector3(x, y, 0));

        /// <summary>The world point under a screen pixel.</summary>
        public Vector3 ToWorld(Vector2 screen) => new Vector3(
            centerX + (screen.X - screenWidth * 0.5f) / pixelsPerUnit,
            centerY - (screen.Y - screenHeight * 0.5f) / pixelsPerUnit, 0);
    }

    /// <summary>Something drawn in world space in sorting order: sprites, particles, world texts.</summary>
    public interface IWorldDrawable
    {
        /// <summary>Lower draws first; equal orders draw in the order they were enabled.</summary>
        int sortingOrder { get; }
        void DrawWorld(IRenderBackend backend, in WorldToScreen view);
    }
}
