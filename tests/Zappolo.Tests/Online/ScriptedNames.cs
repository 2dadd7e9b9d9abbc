using System;
using System.Collections.Generic;
using Zappolo.Standins;

namespace Zappolo.Tests.Online
{
    /// <summary>A sign-in prompt that answers the names it was given, in order (null is a cancel), and records what it was asked.</summary>
    public sealed class ScriptedNames : ISignInPrompt
    {
        readonly Queue<string> names;
        public readonly List<string> problems = new List<string>();

        public ScriptedNames(params string[] names) { this.names = new Queue<string>(names); }

        public int asked { get; private set; }

        public void Ask(string problem, Action<string> answer)
        {
            asked++;
            problems.Add(problem);
            answer(names.Count > 0 ? names.Dequeue() : null);
        }
    }
}
