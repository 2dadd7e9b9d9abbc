using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Keeps the whole width of the stage in view: on a narrow screen the play camera backs off.</summary>
    public class CameraSizeManager : Behaviour
    {
        public const float minimumScreenWidth = 1130.397f;

        public Camera orthoCam;

        protected override void Awake()
        {
            Application.targetFrameRate = 60;
            if (!orthoCam) orthoCam = GetComponent<Camera>();
            if (!orthoCam) return;
            float aspect = Screen.aspect;
            if (aspect * orthoCam.orthographicSize * 2f < minimumScreenWidth)
                orthoCam.orthographicSize = minimumScreenWidth / (aspect * 2f);
        }
    }
}
