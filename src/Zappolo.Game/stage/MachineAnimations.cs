using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The clips and animator graphs of the conveyor machinery, authored in code.</summary>
    public static class MachineAnimations
    {
        public const string FORWARD = "forward";
        public const string BACKWARD = "backward";

        /// <summary>
        /// Puts a belt animator in the state of its new direction at the mirrored point of its cycle,
        /// so a wheel or the stripes turn back from where they are instead of jumping.
        /// </summary>
        public static void FollowDirection(Animator a, float direction)
        {
            string target = direction < 0f ? BACKWARD : FORWARD;
            if (a.GetState(FORWARD) == null || a.GetState(BACKWARD) == null || a.IsInState(target)) return;
            float n = a.normalizedTime;
            float phase = n - System.MathF.Floor(n);
            a.Play(target, 0, phase > 0f ? 1f - phase : 0f);
        }
    }
}
