using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Where the game reaches the locale plug-in; a host or a test may put another in its place.</summary>
    public static class LocalePlugin
    {
        static ILocalePlugin current;

        /// <summary>The plug-in in use; the operating system's locale unless one was set.</summary>
        public static ILocalePlugin Current
        {
            get => current ??= new SystemLocale();
            set => current = value;
        }

        [ResetStatics]
        internal static void Reset() { current = null; }
    }
}
