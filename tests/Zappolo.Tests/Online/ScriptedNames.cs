using System;
using System.Collections.Generic;
using Zappolo.Standins;

namespace Zappolo.Tests.Online
{
    /// <summary>A sign-in prompt that answers the names it was given, in order (null is a cancel), and records what it was asked and how each sign-in ended.</summary>
    public sealed class ScriptedNames : ISignInPrompt
    {
        readonly Queue<string> names;
        public readonly List<string> problems = new List<string>();
        public readonly List<bool> finished = new List<bool>();
        /// <summary>The players offered at the last ask.</summary>
        public List<string> offered = new List<string>();

        public ScriptedNames(params string[] names) { this.names = new Queue<string>(names); }

        public int asked { get; private set; }

        public void Ask(IReadOnlyList<HallPlayer> players, string problem, Action<string> answer)
        {
            asked++;
            problems.Add(problem);
            offered = new List<string>();
            foreach (HallPlayer p in players) offered.Add(p.userName);
            answer(names.Count > 0 ? names.Dequeue() : null);
        }

        public bool Finished(bool signedIn)
        {
            finished.Add(signedIn);
            return true;
        }
    }
}
