/*
 * Tests one animator parameter against a fixed operand. Each factory method pairs a kind with the
 * operand that kind compares against and leaves the unused numbers at zero; a trigger needs no
 * operand. Holds takes the parameter's current value as a double, the form in which
 * AnimatorParameters keeps bools, triggers, ints and floats alike, and picks the comparison by
 * kind. The struct carries the parameter's name but does no lookup, so the caller must fetch the
 * value first.
 */
namespace Zappolo.Platform
{
    public enum AnimatorConditionKind { Trigger, BoolEquals, FloatGreater, FloatLess, IntEquals, IntNotEquals, IntGreater, IntLess }

    /// <summary>A test of one animator parameter that a transition needs to pass.</summary>
    public readonly struct AnimatorCondition
    {
        public readonly AnimatorConditionKind kind;
        public readonly string parameter;
        public readonly float threshold;
        public readonly int intValue;
        public readonly bool boolValue;

        /// <summary>
        /// Private, so other types go through the factories. A default struct bypasses it and comes
        /// out as a Trigger with a null parameter.
        /// </summary>
        AnimatorCondition(AnimatorConditionKind kind, string parameter, float threshold, int intValue, bool boolValue)
        {
            this.kind = kind;
            this.parameter = parameter;
            this.threshold = threshold;
            this.intValue = intValue;
            this.boolValue = boolValue;
        }

        /// <summary>The trigger is set; taking the transition clears it.</summary>
        public static AnimatorCondition Trigger(string name) => new AnimatorCondition(AnimatorConditionKind.Trigger, name, 0, 0, true);
        public static AnimatorCondition Bool(string name, bool value) => new AnimatorCondition(AnimatorConditionKind.BoolEquals, name, 0, 0, value);
        public static AnimatorCondition FloatGreater(string name, float threshold) => new AnimatorCondition(AnimatorConditionKind.FloatGreater, name, threshold, 0, false);
        public static AnimatorCondition FloatLess(string name, float threshold) => new AnimatorCondition(AnimatorConditionKind.FloatLess, name, threshold, 0, false);
        public static AnimatorCondition IntEquals(string name, int value) => new AnimatorCondition(AnimatorConditionKind.IntEquals, name, 0, value, false);
        public static AnimatorCondition IntNotEquals(string name, int value) => new AnimatorCondition(AnimatorConditionKind.IntNotEquals, name, 0, value, false);
        public static AnimatorCondition IntGreater(string name, int value) => new AnimatorCondition(AnimatorConditionKind.IntGreater, name, 0, value, false);
        public static AnimatorCondition IntLess(string name, int value) => new AnimatorCondition(AnimatorConditionKind.IntLess, name, 0, value, false);

        internal bool Holds(double v)
        {
            switch (kind)
            {
                case AnimatorConditionKind.Trigger: return v != 0;
                // A condition on false holds for 0, which is also what AnimatorParameters.Get
                // returns for a slot of -1.
                case AnimatorConditionKind.BoolEquals: return (v != 0) == boolValue;
                // Strict, as is FloatLess: a value equal to the threshold passes neither, and NaN
                // fails both.
                case AnimatorConditionKind.FloatGreater: return v > threshold;
                case AnimatorConditionKind.FloatLess: return v < threshold;
                // The cast drops any fraction towards zero, so 2.9 equals 2 here.
                case AnimatorConditionKind.IntEquals: return (int)v == intValue;
                case AnimatorConditionKind.IntNotEquals: return (int)v != intValue;
                case AnimatorConditionKind.IntGreater: return (int)v > intValue;
                case AnimatorConditionKind.IntLess: return (int)v < intValue;
                // A kind outside the enum blocks its transition rather than letting it through.
                default: return false;
            }
        }

        public override string ToString() => kind + " " + parameter;
    }
}
