using System;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>Boots a headless host on a scene that holds only the play stage.</summary>
    internal static class StageTestKit
    {
        public static HeadlessHost Boot(TempDir dir, out PlayStageRefs refs, int width = 1280, int height = 720, Func<double> random = null, Action beforeBoot = null)
        {
            PlayStageRefs built = null;
            var options = new HostOptions { DataDirectory = dir.path, ScreenWidth = width, ScreenHeight = height, Random = random };
            var host = new HeadlessHost(options, e => e.RegisterScene("stage", () => built = PlayStage.BuildStage()), "stage");
            // The host clears the game's statics when it starts; overrides go in after that.
            beforeBoot?.Invoke();
            host.Boot();
            refs = built;
            return host;
        }

        /// <summary>A generator for a component's own draws: the given values in turn, then the last again.</summary>
        internal sealed class ScriptedRandom : Random
        {
            readonly Func<double> next;
            public ScriptedRandom(Func<double> next) { this.next = next; }
            public ScriptedRandom(params double[] values) : this(Script(values)) { }
            protected override double Sample() => next();
            public override double NextDouble() => next();
            public override int Next(int maxValue) => Math.Min((int)(next() * maxValue), maxValue - 1);
        }

        /// <summary>A source that hands out the given values in turn, then repeats the last.</summary>
        public static Func<double> Script(params double[] values)
        {
            int i = 0;
            return () => values[Math.Min(i++, values.Length - 1)];
        }
    }
}
