using System;

namespace Zappolo.Platform
{
    /// <summary>Something a routine can wait for. `yield return null` waits for the next frame.</summary>
    public abstract class YieldInstruction { }

    /// <summary>Resumes once this many game seconds have passed (stands still while the time scale is 0).</summary>
    public sealed class WaitForSeconds : YieldInstruction
    {
        public readonly float seconds;
        public WaitForSeconds(float seconds) { this.seconds = seconds; }
    }

    /// <summary>Resumes once this many real seconds have passed, whatever the time scale.</summary>
    public sealed class WaitForSecondsRealtime : YieldInstruction
    {
        public readonly float seconds;
        public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    }

    /// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
    public sealed class WaitForEndOfFrame : YieldInstruction { }

    /// <summary>Resumes after the next fixed step.</summary>
    public sealed class WaitForFixedUpdate : YieldInstruction { }

    /// <summary>Resumes in the first frame in which the condition holds (checked once per frame).</summary>
    public sealed class WaitUntil : YieldInstruction
    {
        public readonly Func<bool> condition;
        public WaitUntil(Func<bool> condition) { this.condition = condition ?? throw new ArgumentNullException(nameof(condition)); }
    }

    /// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
    public sealed class WaitWhile : YieldInstruction
    {
        public readonly Func<bool> condition;
        public WaitWhile(Func<bool> condition) { this.condition = condition ?? throw new ArgumentNullException(nameof(condition)); }
    }

    /// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
    public sealed class Coroutine : YieldInstruction
    {
        internal System.Collections.IEnumerator body;
        internal Behaviour owner;
        internal RoutineWait wait;
        internal double resumeAt;
        internal Func<bool> condition;
        internal Coroutine awaited;
        internal Action invokeAction;
        internal string invokeName;
        internal EngineObject destroyTarget;
        internal bool finished;

        /// <summary>True once the routine has run to its end or was stopped.</summary>
        public bool isDone => finished;
    }

    internal enum RoutineWait { NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Until, While, Routine }
}
