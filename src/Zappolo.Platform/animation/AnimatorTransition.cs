namespace Zappolo.Platform
{
    /// <summary>
    /// A move from one state (or from any state) to another, taken when every condition holds and, with
    /// an exit time, once the state has played to that normalized time (1 = the end of the first pass).
    /// The move is a jump: the duration is kept for the record, no crossfade is drawn.
    /// </summary>
    public sealed class AnimatorTransition
    {
        public readonly string from;
        public readonly string to;
        public bool hasExitTime;
        public float exitTime;
        public float duration;
        internal readonly AnimatorCondition[] conditions;
        internal readonly int[] slots;
        internal readonly bool consumesTrigger;
        internal int toIndex = -1;

        internal AnimatorTransition(string from, string to, bool hasExitTime, float exitTime, float duration, AnimatorCondition[] conditions, int[] slots)
        {
            this.from = from;
            this.to = to;
            this.hasExitTime = hasExitTime;
            this.exitTime = exitTime;
            this.duration = duration;
            this.conditions = conditions;
            this.slots = slots;
            for (int i = 0; i < conditions.Length; i++)
                if (conditions[i].kind == AnimatorConditionKind.Trigger) consumesTrigger = true;
        }

        public int conditionCount => conditions.Length;
        public AnimatorCondition GetCondition(int i) => conditions[i];

        internal AnimatorTransition Copy() => new AnimatorTransition(from, to, hasExitTime, exitTime, duration, conditions, slots);

        public override string ToString() => from + " -> " + to;
    }
}
