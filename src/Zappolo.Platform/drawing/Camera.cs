using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// An orthographic view of the world. The camera's world position is the centre of the screen and
    /// <see cref="orthographicSize"/> world units fit between the centre and the top edge, whatever the
    /// window's shape; a wider window shows more of the world sideways.
    /// </summary>
    public sealed class Camera : Behaviour
    {
        [LiveInstance] static Camera _main;
        // Cameras that are enabled, in the order they were enabled; the first one is the main camera.
        static readonly List<Camera> enabledCameras = new List<Camera>(2);

        /// <summary>Half the visible height in world units.</summary>
        public float orthographicSize = 360f;
        /// <summary>The colour the frame is cleared with.</summary>
        public Color backgroundColor = Color.black;

        /// <summary>The first enabled camera, or null when none is enabled.</summary>
        public static Camera main => _main;

        /// <summary>Width ÷ height of the screen.</summary>
        public float aspect => Screen.aspect;

        /// <summary>
        /// This frame's mapping from world units to screen pixels. It follows the camera's transform, so
        /// moving (shaking) the transform moves the whole view.
        /// </summary>
        public WorldToScreen View()
        {
            Vector3 p = transform.position;
            int w = Screen.width, h = Screen.height;
            // A non-positive size would divide by zero or flip the world; fall back to the default view.
            float size = orthographicSize > 0f ? orthographicSize : 360f;
            return new WorldToScreen(p.X, p.Y, h / (2f * size), w, h);
        }

        /// <summary>The screen pixel (origin top-left, y down) of a world point; z is passed through.</summary>
        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            Vector2 s = View().ToScreen(world);
            return new Vector3(s.X, s.Y, world.Z);
        }

        /// <summary>The world point under a screen pixel (origin top-left, y down); z is passed through.</summary>
        public Vector3 ScreenToWorldPoint(Vector3 screenPx)
        {
            Vector3 w = View().ToWorld(new Vector2(screenPx.X, screenPx.Y));
            w.Z = screenPx.Z;
            return w;
        }

        protected override void OnEnable()
        {
            if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
            if (_main == null) _main = this;
        }

        protected override void OnDisable() { Forget(); }

        protected override void OnDestroy() { Forget(); }

        void Forget()
        {
            enabledCameras.Remove(this);
            if (_main == this) _main = enabledCameras.Count > 0 ? enabledCameras[0] : null;
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Camera)source;
            orthographicSize = s.orthographicSize;
            backgroundColor = s.backgroundColor;
        }

        [ResetStatics]
        internal static void ResetCameras() { enabledCameras.Clear(); }
    }
}
