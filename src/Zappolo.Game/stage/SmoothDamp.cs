using System;
using System.Numerics;

namespace Zappolo
{
    /// <summary>
    /// A critically damped spring towards a target: fast at first, easing in without overshoot. The
    /// velocity lives with the caller so the motion carries on smoothly from frame to frame.
    /// </summary>
    public static class SmoothDamp
    {
        /// <summary>
        /// One step of <paramref name="deltaTime"/> seconds from <paramref name="current"/> towards
        /// <paramref name="target"/>, reaching it in roughly <paramref name="smoothTime"/> seconds.
        /// </summary>
        public static Vector3 Towards(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            // A frame without time (a stopped clock) neither moves nor may divide by its length.
            if (!(deltaTime > 0f)) return current;
            smoothTime = MathF.Max(0.0001f, smoothTime);
            float omega = 2f / smoothTime;
            float x = omega * deltaTime;
            // The usual polynomial stand-in for e^-x, accurate for the small steps of a frame.
            float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            Vector3 change = current - target;
            Vector3 temp = (velocity + omega * change) * deltaTime;
            velocity = (velocity - omega * temp) * decay;
            Vector3 output = target + (change + temp) * decay;
            // Past the target: stop on it rather than swing back.
            if (Vector3.Dot(target - current, output - target) > 0f)
            {
                output = target;
                velocity = Vector3.Zero;
            }
            return output;
        }
    }
}
