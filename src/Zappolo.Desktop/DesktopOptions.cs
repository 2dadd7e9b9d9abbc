/*
 * Turns the command line into one checked object and hands the game's share of it to the host.
 * Parse walks the arguments once, and small helpers fetch, check and convert each value; the first
 * bad argument throws, so a caller gets either a complete object or a one-line reason. The data
 * folder is the one option with a computed default, worked out after the walk from the operating
 * system and its environment. ApplyTo comes after Parse and copies values into the host's
 * settings, leaving the host's own where an option was not given. Scene, frame count, screenshot
 * path, fixed step and help are not copied, so the caller reads them from the properties.
 */
using System;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The desktop program's command line. Parsing touches no window or audio device, so a bad option
    /// is reported before anything opens.
    /// </summary>
    public sealed class DesktopOptions
    {
        /// <summary>
        /// Written by hand and not tied to the switch in Parse: an option added, renamed or removed
        /// there must be changed here too.
        /// </summary>
        public const string Usage =
            "Usage: Zappolo.Desktop [options]\n" +
            "  --data-dir DIR        keep preferences, caches and logs in DIR\n" +
            "  --seed N              seed the game's random source (a whole number)\n" +
            "  --scene NAME          start in the scene NAME (\"title\", \"game\", \"highscores\", \"leaderboard\"; \"tester\": the service tester)\n" +
            "  --frames N            quit after N frames\n" +
            "  --screenshot FILE     save a PNG of the last frame drawn\n" +
            "  --fixed-step          every frame is exactly 1/60 s of game time (repeatable runs)\n" +
            "  --autoplay            let the game play itself\n" +
            "  --autoplay-error MS   timing error of the self-playing game, in milliseconds\n" +
            "  --language CODE       speak as if the system's language were CODE (\"de\", \"pt_BR\")\n" +
            "  --campaign ID         launch as if from the news notification of campaign ID\n" +
            "  --services-url URL    use the maker's online service at URL (boards, GDPR check, news, analytics)\n" +
            "  --help                show this list\n";

        /// <summary>Where preferences, caches and logs live.</summary>
        public string dataDirectory { get; private set; }
        /// <summary>The seed given with --seed; null: a fresh seed each run.</summary>
        public int? seed { get; private set; }
        /// <summary>The scene to start in; null: the game's first scene.</summary>
        public string scene { get; private set; }
        /// <summary>How many frames to run before quitting; null: until the window closes.</summary>
        public int? frames { get; private set; }
        /// <summary>
        /// Null when --screenshot was not given. The path is kept as typed; nothing here checks
        /// that it can be written.
        /// </summary>
        public string screenshotPath { get; private set; }
        public bool fixedStep { get; private set; }
        public bool autoplay { get; private set; }
        /// <summary>
        /// Null when not given, which differs from an explicit 0. It is accepted without --autoplay
        /// too.
        /// </summary>
        public int? autoplayErrorMs { get; private set; }
        /// <summary>The language given with --language; null: the operating system's.</summary>
        public string language { get; private set; }
        /// <summary>The news notification campaign given with --campaign; null: an ordinary launch.</summary>
        public string campaign { get; private set; }
        /// <summary>
        /// Only recorded: parsing goes on after --help, so a later bad option still throws. The
        /// caller has to look at this flag.
        /// </summary>
        public bool helpRequested { get; private set; }
        /// <summary>The online service's address given with --services-url (http or https); null: the embedded stand-ins.</summary>
        public string servicesUrl { get; private set; }

        /// <summary>Reads the arguments; throws <see cref="DesktopOptionsException"/> with a one-line reason.</summary>
        public static DesktopOptions Parse(string[] args)
        {
            // Each option overwrites its property, so a repeated one takes its last value: "--seed
            // 1 --seed 2" gives 2.
            var o = new DesktopOptions();
            if (args == null) args = Array.Empty<string>();
            for (int i = 0; i < args.Length; i++)
            {
                // A null element becomes "" and ends in the default case as an unexpected
                // argument.
                string arg = args[i] ?? "";
                string name = arg;
                string inlineValue = null;
                // "--seed=5" reads the same as "--seed 5".
                int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
                // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". An "=" at
                // index 2 means there is no name before it; "--=5" stays whole and is reported as
                // an unknown option.
                if (eq > 2) { name = arg.Substring(0, eq); inlineValue = arg.Substring(eq + 1); }

                switch (name)
                {
                    case "--help":
                    case "-h":
                        NoValue(name, inlineValue);
                        o.helpRequested = true;
                        break;
                    case "--data-dir":
                        o.dataDirectory = Value(args, ref i, name, inlineValue);
                        break;
                    case "--seed":
                        // The lowest int as minimum lets every int through. "--seed -5" works
                        // because Value refuses only a following argument that starts with two
                        // dashes.
                        o.seed = Int(name, Value(args, ref i, name, inlineValue), int.MinValue);
                        break;
                    case "--scene":
                        o.scene = Value(args, ref i, name, inlineValue);
                        break;
                    case "--frames":
                        o.frames = Int(name, Value(args, ref i, name, inlineValue), 1);
                        break;
                    case "--screenshot":
                        o.screenshotPath = Value(args, ref i, name, inlineValue);
                        break;
                    case "--fixed-step":
                        NoValue(name, inlineValue);
                        o.fixedStep = true;
                        break;
                    case "--autoplay":
                        NoValue(name, inlineValue);
                        o.autoplay = true;
                        break;
                    case "--autoplay-error":
                        o.autoplayErrorMs = Int(name, Value(args, ref i, name, inlineValue), 0);
                        break;
                    case "--language":
                        o.language = Language(name, Value(args, ref i, name, inlineValue));
                        break;
                    case "--campaign":
                        o.campaign = Value(args, ref i, name, inlineValue);
                        break;
                    case "--services-url":
                        o.servicesUrl = ServicesUrl(name, Value(args, ref i, name, inlineValue));
                        break;
                    default:
                        // Shows the name without its inline value: "--foo=3" is reported as
                        // '--foo'.
                        if (arg.StartsWith("-", StringComparison.Ordinal)) throw new DesktopOptionsException("unknown option '" + name + "'");
                        throw new DesktopOptionsException("unexpected argument '" + arg + "'");
                }
            }
            // Done after the loop, so the environment is consulted only when no folder was given.
            if (o.dataDirectory == null) o.dataDirectory = DefaultDataDirectory();
            return o;
        }

        /// <summary>Puts what the game reads from the command line into the host's settings.</summary>
        public void ApplyTo(HostOptions host)
        {
            // Copied without a test, because Parse never returns an object with this null. The
            // values below are written only when given.
            host.DataDirectory = dataDirectory;
            if (seed.HasValue) host.Seed = seed.Value;
            if (autoplay) host.Settings["autoplay"] = "1";
            if (language != null) host.Language = language;
            if (campaign != null) host.CampaignId = campaign;
            if (servicesUrl != null) host.Settings["servicesUrl"] = servicesUrl;
            // Invariant culture keeps the text the same whatever the system's regional settings.
            if (autoplayErrorMs.HasValue) host.Settings["autoplayErrorMs"] = autoplayErrorMs.Value.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Accepts an absolute http or https address with a host and no query, and returns the
        /// typed text without its trailing slashes, so a path can be appended with one slash of its
        /// own.
        /// </summary>
        static string ServicesUrl(string name, string text)
        {
            bool ok = Uri.TryCreate(text, UriKind.Absolute, out Uri u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
                && !string.IsNullOrEmpty(u.Host) && string.IsNullOrEmpty(u.Query);
            if (!ok) throw new DesktopOptionsException(name + " needs an http or https address such as http://127.0.0.1:5000, not '" + text + "'");
            return text.TrimEnd('/');
        }

        /// <summary>The usual per-user data folder of this operating system.</summary>
        public static string DefaultDataDirectory()
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
                return DefaultDataDirectory(OSPlatform.Windows, Environment.GetEnvironmentVariable, home);
            if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
                return DefaultDataDirectory(OSPlatform.OSX, Environment.GetEnvironmentVariable, home);
            // Any other system, FreeBSD for example, gets the Linux layout.
            return DefaultDataDirectory(OSPlatform.Linux, Environment.GetEnvironmentVariable, home);
        }

        /// <summary>
        /// System, environment lookup and home folder come in as arguments, so each layout can be
        /// asked for on any machine. The path separator is still that of the machine running it.
        /// </summary>
        internal static string DefaultDataDirectory(OSPlatform os, Func<string, string> environment, string home)
        {
            if (os == OSPlatform.Windows)
            {
                string appData = environment("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "Zappolo");
            }
            if (os == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", "Zappolo");
            // A relative XDG_DATA_HOME is ignored, as the desktops do.
            string xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zappolo");
            return Path.Combine(home, ".local", "share", "zappolo");
        }

        /// <summary>
        /// Returns the option's value, never null or blank. When it comes from the next argument, i
        /// moves onto it so that the loop in Parse does not read it as an option: for "--seed 5
        /// --help", i goes from 0 to 1 and the loop continues at 2.
        /// </summary>
        static string Value(string[] args, ref int i, string name, string inlineValue)
        {
            string v = inlineValue;
            // Null means no "=" was typed. "--seed=" gives "" instead, which skips this block and
            // fails the blank check below rather than taking the next argument.
            if (v == null)
            {
                if (i + 1 >= args.Length) throw new DesktopOptionsException(name + " needs a value");
                v = args[++i];
                // "--data-dir --frames 3" forgot the folder; do not swallow the next option.
                if (v != null && v.StartsWith("--", StringComparison.Ordinal)) throw new DesktopOptionsException(name + " needs a value");
            }
            if (string.IsNullOrWhiteSpace(v)) throw new DesktopOptionsException(name + " needs a value");
            return v;
        }

        /// <summary>A locale name: letters, digits and "_", "-", ".", "@" (as "de", "pt_BR" or "de_DE.UTF-8").</summary>
        static string Language(string name, string text)
        {
            foreach (char c in text)
            {
                // Plain ASCII ranges, so accented letters, spaces and path separators are refused.
                bool ok = (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '_' || c == '-' || c == '.' || c == '@';
                if (!ok) throw new DesktopOptionsException(name + " needs a language code such as de or pt_BR, not '" + text + "'");
            }
            return text;
        }

        /// <summary>
        /// Tests for null, not for empty, so "--help=" is refused as well.
        /// </summary>
        static void NoValue(string name, string inlineValue)
        {
            if (inlineValue != null) throw new DesktopOptionsException(name + " takes no value");
        }

        static int Int(string name, string text, int minimum)
        {
            // Only a leading sign is allowed: "+5" passes, while " 5", "5.0" and "1,000" do not. A
            // number too big for an int, such as 3000000000, fails here with the same message.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw new DesktopOptionsException(name + " needs a whole number, not '" + text + "'");
            // The minimum itself is allowed: --autoplay-error takes 0, while --frames, with
            // minimum 1, refuses it.
            if (v < minimum)
                throw new DesktopOptionsException(name + " must be at least " + minimum.ToString(CultureInfo.InvariantCulture) + ", not " + text);
            return v;
        }
    }
}
