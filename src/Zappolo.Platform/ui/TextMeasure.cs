using System;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>The width and height of a run of text at a size, in the units of the size.</summary>
    public delegate Vector2 TextMeasurer(ReadOnlySpan<char> text, float size);

    /// <summary>
    /// How text is measured for layout. The desktop sets <see cref="current"/> to its font's measure;
    /// while it is unset, drawing measures through the backend that draws, and layout asked for outside
    /// drawing (before the first frame, say) uses <see cref="Default"/> (0.55 × size per character,
    /// height = size). The setting is process-wide: a test that swaps it puts the old one back.
    /// </summary>
    public static class TextMeasure
    {
        static TextMeasurer _current;
        static IRenderBackend lastBackend;
        static TextMeasurer backendMeasurer;

        /// <summary>The measure of the window's font, or null.</summary>
        public static TextMeasurer current
        {
            get => _current;
            set => _current = value;
        }

        /// <summary>The stand-in measure: every character 0.55 × size wide, lines size tall.</summary>
        public static readonly TextMeasurer defaultMeasurer = Default;

        public static Vector2 Default(ReadOnlySpan<char> text, float size) => new Vector2(0.55f * size * text.Length, size);

        /// <summary>The measure layout uses outside drawing: the set one, else the default.</summary>
        public static TextMeasurer Resolve() => _current ?? defaultMeasurer;

        /// <summary>The measure to use while drawing with a backend (made once per backend).</summary>
        internal static TextMeasurer For(IRenderBackend backend)
        {
            if (_current != null) return _current;
            if (backend == null) return defaultMeasurer;
            if (!ReferenceEquals(backend, lastBackend))
            {
                lastBackend = backend;
                backendMeasurer = backend.MeasureText;
            }
            return backendMeasurer;
        }

        [ResetStatics]
        internal static void ResetStatics()
        {
            // The font measure outlives an engine; only the backend's, which belongs to a window, goes.
            lastBackend = null;
            backendMeasurer = null;
        }
    }
}
