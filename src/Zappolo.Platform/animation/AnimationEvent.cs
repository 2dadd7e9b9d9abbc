/*
 * Holds one immutable event of a clip, which AnimationClip.Add validates and inserts in time
 * order.
 */
namespace Zappolo.Platform
{
    internal enum AnimationEventArg { None, Int, Float, String }

    /// <summary>A call by name at a time of a clip.</summary>
    internal readonly struct AnimationEvent
    {
        internal readonly float time;
        internal readonly string methodName;
        /// <summary>
        /// Tells which argument field counts; AddEvent leaves the others at 0 or null, so an int
        /// event of 3 carries Int, 3, 0 and null.
        /// </summary>
        internal readonly AnimationEventArg argKind;
        internal readonly int intArg;
        internal readonly float floatArg;
        internal readonly string stringArg;

        internal AnimationEvent(float time, string methodName, AnimationEventArg argKind, int i, float f, string s)
        {
            this.time = time;
            this.methodName = methodName;
            this.argKind = argKind;
            intArg = i;
            floatArg = f;
            stringArg = s;
        }
    }
}
