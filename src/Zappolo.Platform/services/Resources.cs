using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Zappolo.Platform
{
    /// <summary>
    /// Assets loaded by name from the assets folder: "art/stage/belt_wheel" for an SVG sprite,
    /// "config/remote_settings.json" for a text. A missing or damaged asset logs an error naming it
    /// and answers an empty stand-in, so the rest of the game runs.
    /// </summary>
    public static partial class Resources
    {
        static readonly Dictionary<string, Texture> textures = new Dictionary<string, Texture>();
        static readonly Dictionary<string, Sprite> sprites = new Dictionary<string, Sprite>();
        static string root;
        static readonly Dictionary<string, Func<GameObject>> templateBuilders = new Dictionary<string, Func<GameObject>>();
        static readonly Dictionary<string, GameObject> templates = new Dictionary<string, GameObject>();

        /// <summary>Raised when a texture is first loaded, so a window can upload it.</summary>
        public static event Action<Texture, string> textureLoaded;

        /// <summary>The assets folder in use.</summary>
        public static string assetsDirectory
        {
            get
            {
                if (root == null) root = Locate(Engine.current?.options.AssetsDirectory);
                return root;
            }
        }

        /// <summary>The full path of an asset file (which may not exist).</summary>
        public static string PathOf(string relative) => Path.Combine(assetsDirectory, relative.Replace('/', Path.DirectorySeparatorChar));

        public static bool Exists(string relative) => IsSafe(relative) && File.Exists(PathOf(relative));

        /// <summary>
        /// The most characters read from a text asset. The game's texts are a few kilobytes; a file far
        /// longer is damaged or not text, and reading it whole would hold up the frame and fill memory.
        /// </summary>
        public const int MaxTextLength = 1 << 20;

        /// <summary>A text asset, or null (with an error) when it is missing; one longer than <see cref="MaxTextLength"/> is cut there, with a warning.</summary>
        public static string LoadText(string relative)
        {
            if (!IsSafe(relative)) { Log.Error("Asset name refused: " + relative); return null; }
            string p = PathOf(relative);
            try
            {
                // UTF-8 never has more characters than bytes: a file this short is read whole.
                if (new FileInfo(p).Length <= MaxTextLength) return File.ReadAllText(p);
                using var r = new StreamReader(p, System.Text.Encoding.UTF8, true);
                var buf = new char[MaxTextLength + 1];
                int n = 0, got;
                while (n < buf.Length && (got = r.Read(buf, n, buf.Length - n)) > 0) n += got;
                if (n > MaxTextLength)
                {
                    n = MaxTextLength;
                    // Not between the two halves of a surrogate pair.
                    if (char.IsHighSurrogate(buf[n - 1])) n--;
                    Log.Warning("Asset cut: " + relative + " is longer than " + MaxTextLength + " characters; the rest is ignored");
                }
                return new string(buf, 0, n);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("Asset missing: " + relative + " (" + e.Message + ")");
                return null;
            }
        }

        /// <summary>The SVG texture "art/NAME.svg" by its name without extension ("stage/belt_wheel").</summary>
        public static Texture LoadTexture(string artName)
        {
            if (textures.TryGetValue(artName, out Texture t)) return t;
            string rel = "art/" + artName + ".svg";
            t = ReadSvgTexture(artName, rel);
            textures[artName] = t;
            if (t.valid) textureLoaded?.Invoke(t, PathOf(rel));
            return t;
        }

        /// <summary>A sprite of a whole SVG, pivot at its centre unless given.</summary>
        public static Sprite LoadSprite(string artName, Vector2? pivot = null)
        {
            string key = pivot.HasValue ? artName + "@" + pivot.Value.X.ToString(CultureInfo.InvariantCulture) + "," + pivot.Value.Y.ToString(CultureInfo.InvariantCulture) : artName;
            if (sprites.TryGetValue(key, out Sprite s)) return s;
            Texture t = LoadTexture(artName);
            s = Sprite.Whole(t, artName);
            if (pivot.HasValue) s = s.WithPivot(pivot.Value);
            sprites[key] = s;
            return s;
        }

        /// <summary>A named region of an SVG texture, in its units (origin top-left).</summary>
        public static Sprite LoadSpriteRegion(string artName, string spriteName, RectF region, Vector2 pivot)
        {
            string key = artName + "#" + spriteName;
            if (sprites.TryGetValue(key, out Sprite s)) return s;
            s = new Sprite(spriteName, LoadTexture(artName), region, pivot);
            sprites[key] = s;
            return s;
        }

        /// <summary>
        /// Adds a template by name: the code that builds it (with <see cref="GameObject.Template"/>), run
        /// the first time <see cref="LoadTemplate"/> asks for it. A window that may open over any scene is
        /// made this way, by name, without any scene knowing it.
        /// </summary>
        public static void RegisterTemplate(string name, Func<GameObject> build)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A template needs a name", nameof(name));
            templateBuilders[name] = build ?? throw new ArgumentNullException(nameof(build));
            templates.Remove(name);
        }

        /// <summary>The template registered under a name, built once; null when there is none (or its builder failed, with an error).</summary>
        public static GameObject LoadTemplate(string name)
        {
            if (name == null) return null;
            if (templates.TryGetValue(name, out GameObject t) && t) return t;
            if (!templateBuilders.TryGetValue(name, out Func<GameObject> build)) return null;
            try { t = build(); }
            catch (Exception e)
            {
                Log.Error("Template '" + name + "' could not be built: " + e);
                return null;
            }
            if (t is null) return null;
            templates[name] = t;
            return t;
        }

        /// <summary>Every texture loaded so far.</summary>
        public static IEnumerable<Texture> loadedTextures => textures.Values;

        // Made when the project builds: constructing them at start-up, on the way to the first scene, cost milliseconds.
        [GeneratedRegex("(?<![\\w-])(width|height)\\s*=\\s*\"\\s*([0-9.]+)\\s*(px)?\\s*\"", RegexOptions.CultureInvariant)]
        private static partial Regex SizeAttr();
        [GeneratedRegex("viewBox\\s*=\\s*\"\\s*([-0-9.]+)[\\s,]+([-0-9.]+)[\\s,]+([0-9.]+)[\\s,]+([0-9.]+)", RegexOptions.CultureInvariant)]
        private static partial Regex ViewBox();

        static Texture ReadSvgTexture(string name, string rel)
        {
            string p = PathOf(rel);
            try
            {
                // Only the root element is needed for the size; read the head of the file.
                string head;
                using (var r = new StreamReader(p))
                {
                    char[] buf = new char[4096];
                    int n = r.ReadBlock(buf, 0, buf.Length);
                    head = new string(buf, 0, n);
                }
                int start = head.IndexOf("<svg", StringComparison.Ordinal);
                int end = start < 0 ? -1 : head.IndexOf('>', start);
                if (start < 0 || end < 0) throw new InvalidDataException("no <svg> element");
                string tag = head.Substring(start, end - start);
                float w = 0, h = 0;
                var vb = ViewBox().Match(tag);
                if (vb.Success)
                {
                    w = float.Parse(vb.Groups[3].Value, CultureInfo.InvariantCulture);
                    h = float.Parse(vb.Groups[4].Value, CultureInfo.InvariantCulture);
                }
                foreach (Match m in SizeAttr().Matches(tag))
                {
                    float v = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                    if (m.Groups[1].Value == "width") w = v; else h = v;
                }
                if (w <= 0 || h <= 0) throw new InvalidDataException("no size");
                return new Texture(name, w, h);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is InvalidDataException || e is FormatException)
            {
                Log.Error("Asset missing or damaged: " + rel + " (" + e.Message + ")");
                return new Texture(name, 1, 1, false);
            }
        }

        static bool IsSafe(string relative)
        {
            if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return false;
            foreach (string part in relative.Split('/', '\\')) if (part == "..") return false;
            return true;
        }

        static string Locate(string configured)
        {
            if (!string.IsNullOrEmpty(configured)) return Path.GetFullPath(configured);
            foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            {
                for (string d = start; d != null; d = Path.GetDirectoryName(d))
                {
                    string c = Path.Combine(d, "assets");
                    if (Directory.Exists(Path.Combine(c, "art")) || Directory.Exists(Path.Combine(c, "config"))) return c;
                }
            }
            return Path.Combine(AppContext.BaseDirectory, "assets");
        }

        [ResetStatics]
        internal static void Reset()
        {
            textures.Clear();
            sprites.Clear();
            textureLoaded = null;
            root = null;
            templateBuilders.Clear();
            templates.Clear();
        }
    }
}
