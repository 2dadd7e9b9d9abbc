using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// One service as the service tester shows it: a tab with a one-line state, a page with the full state
    /// and a row of buttons that call the service the way the game does. The state is read every frame
    /// without logging anything (the facades' own questions log a line each, so only the buttons ask them);
    /// <see cref="StateKey"/> is cheap, and the texts are rebuilt only when it changes.
    /// </summary>
    public abstract class TesterService
    {
        /// <summary>The tester, for routines and its own log lines.</summary>
        public TesterBot9000 bot;

        public abstract string title { get; }
        /// <summary>The tab's icon (art name).</summary>
        public abstract string icon { get; }
        public abstract Color colour { get; }
        public abstract TesterAction[] actions { get; }
        /// <summary>What the less obvious buttons do, two short lines under them.</summary>
        public virtual string help => "";

        /// <summary>A value that changes whenever anything <see cref="Summary"/> or <see cref="Details"/> shows changes.</summary>
        public abstract long StateKey();
        /// <summary>The tab's line under the service's name.</summary>
        public abstract string Summary();
        /// <summary>The page's state, up to three lines.</summary>
        public abstract string Details();

        /// <summary>Every new log line of the services' tags, on the frame thread, oldest first.</summary>
        public virtual void OnLogLine(LogSeverity severity, string message) { }
        /// <summary>Once per frame before the state is read.</summary>
        public virtual void Tick() { }
        /// <summary>The tester goes: anything it changed for testing is put back.</summary>
        public virtual void Shutdown() { }

        protected static string YesNo(bool b) => b ? "yes" : "no";

        /// <summary>Folds a value into a state key.</summary>
        protected static long Mix(long key, long value) => unchecked(key * 1_000_003L ^ value);
        protected static long Mix(long key, bool value) => Mix(key, value ? 1L : 2L);
        protected static long Mix(long key, string value) => Mix(key, value == null ? 7L : value.GetHashCode());
    }
}
