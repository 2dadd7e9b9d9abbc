using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the play scene: the factory stage with its conveyor and the run's labels.</summary>
    public static class GameScene
    {
        public static void Build()
        {
            SceneKit.MainCamera(Palette.night);
            FactoryStage.Build();

            Canvas hud = SceneKit.Canvas("HUD", 0);
            RectTransform banner = SceneKit.Rect("Banner", hud.transform, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(520, 110));
            SceneKit.Image(banner, "ui/panel", Color.white).raycastTarget = false;
            RectTransform label = SceneKit.Rect("Status", banner, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(480, 80));
            SceneKit.Label(label, "<color=#E2452FFF>BELT</color> WARMING UP", 40, Palette.ink);

            new GameObject("Back Handler").AddComponent<GameBackHandler>();
        }
    }
}
