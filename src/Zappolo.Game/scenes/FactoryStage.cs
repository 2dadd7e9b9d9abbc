using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The factory backdrop and the conveyor's fixed parts, placed in world units. The belt runs from
    /// the feed pipe at the right (pizzas appear near x 511) to the chute at the left (x −320); pizzas
    /// ride with their centre at y −161 and the laser hangs above x 11.
    /// </summary>
    public static class FactoryStage
    {
        public const float BeltY = -161f;
        public const float LaserX = 11f;

        public static Transform Build(Transform parent = null)
        {
            var stage = new GameObject("Factory", parent).transform;
            SceneKit.Sprite("Background", stage, "stage/factory_bg", 0, 0, -100);
            SceneKit.Sprite("Belt Legs", stage, "stage/belt_legs", 160, -360, -20);
            var surface = SceneKit.Sprite("Belt Surface", stage, "stage/belt_surface", 160, BeltY, -15);
            surface.drawMode = SpriteDrawMode.Tiled;
            surface.size = new System.Numerics.Vector2(1000, 120);
            SceneKit.Sprite("Belt Frame", stage, "stage/belt_frame", 160, -297, -10);
            float[] wheels = { -270, -50, 170, 390, 610 };
            for (int i = 0; i < wheels.Length; i++) SceneKit.Sprite("Wheel " + (i + 1), stage, "stage/belt_wheel", wheels[i], -269, -9);
            SceneKit.Sprite("End Drum", stage, "stage/belt_wheel", -340, BeltY, -8, 1.9f);
            SceneKit.Sprite("Exit Chute", stage, "stage/exit_chute", -400, -318, 20);
            SceneKit.Sprite("Feed Pipe", stage, "stage/feed_pipe", 640, -100, 20);
            SceneKit.Sprite("Laser Emitter", stage, "stage/laser_emitter", LaserX, 240, 30);
            return stage;
        }
    }
}
