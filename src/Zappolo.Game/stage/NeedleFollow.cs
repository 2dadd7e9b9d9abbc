using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A gauge needle on a spring: it chases the angle of a marker that the gauge's animation moves, with
    /// a little overshoot, on game time (so it stands still while the run is paused).
    /// </summary>
    public class NeedleFollow : Behaviour
    {
        public Transform target;
        /// <summary>Spring stiffness (1/s²) and damping (1/s): about half a second to settle, a small overshoot.</summary>
        public float stiffness = 90f, damping = 12f;

        float velocity;
        bool placed;

        protected override void LateUpdate()
        {
            if (!target) return;
            float goal = target.localEulerAngles.Z;
            Vector3 e = transform.localEulerAngles;
            if (!placed)
            {
                // The first pose is the tier's own, not a swing from zero.
                placed = true;
                transform.localEulerAngles = new Vector3(e.X, e.Y, goal);
                return;
            }
            float dt = Time.deltaTime;
            if (dt <= 0f) return;
            velocity += (stiffness * (goal - e.Z) - damping * velocity) * dt;
            transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + velocity * dt);
        }
    }
}
