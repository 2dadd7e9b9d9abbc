using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>A named state of an animator that plays one clip.</summary>
    public sealed class AnimatorState
    {
        public readonly string name;
        public readonly AnimationClip clip;
        /// <summary>Multiplies the animator's speed in this state.</summary>
        public float speed = 1f;
        internal readonly List<AnimatorTransition> transitions = new List<AnimatorTransition>(2);
        internal ClipBinding binding;

        internal AnimatorState(string name, AnimationClip clip)
        {
            this.name = name;
            this.clip = clip;
        }

        public override string ToString() => name;
    }
}
