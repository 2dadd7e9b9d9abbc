using System.Collections.Generic;
using System.Numerics;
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
        public const string SurfaceName = "Belt Surface";
        public const string DrumName = "End Drum";
        /// <summary>The wheels in the belt frame's recesses, left to right.</summary>
        public static readonly float[] WheelX = { -270, -50, 170, 390, 610 };

        public static string WheelName(int i) => "Wheel " + (i + 1);

        public static Transform Build(Transform parent = null) => Build(parent, null);

        /// <param name="sprites">When given, receives every sprite of the stage's art.</param>
        public static Transform Build(Transform parent, List<SpriteRenderer> sprites)
        {
            var stage = new GameObject("Factory", parent).transform;
            Add(sprites, SceneKit.Sprite("Background", stage, "stage/factory_bg", 0, 0, -100));
            Add(sprites, SceneKit.Sprite("Belt Legs", stage, "stage/belt_legs", 160, -360, -20));
            var surface = SceneKit.Sprite(SurfaceName, stage, "stage/belt_surface", 160, BeltY, -15);
            surface.drawMode = SpriteDrawMode.Tiled;
            surface.size = new Vector2(1000, 120);
            Add(sprites, surface);
            Add(sprites, SceneKit.Sprite("Belt Frame", stage, "stage/belt_frame", 160, -297, -10));
            for (int i = 0; i < WheelX.Length; i++) Add(sprites, SceneKit.Sprite(WheelName(i), stage, "stage/belt_wheel", WheelX[i], -269, -9));
            Add(sprites, SceneKit.Sprite(DrumName, stage, "stage/belt_wheel", -340, BeltY, -8, 1.9f));
            Add(sprites, SceneKit.Sprite("Exit Chute", stage, "stage/exit_chute", -400, -318, 20));
            Add(sprites, SceneKit.Sprite("Feed Pipe", stage, "stage/feed_pipe", 640, -100, 20));
            Add(sprites, SceneKit.Sprite("Laser Emitter", stage, "stage/laser_emitter", LaserX, 240, 30));
            return stage;
        }

        static void Add(List<SpriteRenderer> sprites, SpriteRenderer sr) => sprites?.Add(sr);
    }
}
