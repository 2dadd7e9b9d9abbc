using System;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The tester's log panel: the newest service lines, one per row, each cut to the panel's width and
    /// coloured by its service (warnings amber, errors red). It follows the newest line unless scrolled
    /// back; the rows are rewritten only when something changed.
    /// </summary>
    public class TesterLogView : Behaviour
    {
        public const int Capacity = 400;
        /// <summary>How many rows one press of the scroll buttons moves.</summary>
        public const int ScrollStep = 4;

        /// <summary>The rows, top to bottom; the builder sets them.</summary>
        public Text[] rows;
        /// <summary>Where the view says whether it follows the newest line.</summary>
        public Text position;
        /// <summary>The rows' width in canvas units and their text size, for cutting long lines.</summary>
        public float rowWidth = 1100f, rowSize = 16f;

        readonly string[] texts = new string[Capacity];
        readonly Color[] colours = new Color[Capacity];
        int count, next, back;
        bool dirty = true;

        static readonly Color Warning = new Color(1f, 0.78f, 0.3f);
        static readonly Color Error = new Color(1f, 0.42f, 0.38f);

        /// <summary>Lines kept, up to <see cref="Capacity"/>.</summary>
        public int lineCount => count;

        /// <summary>The kept line <paramref name="fromNewest"/> lines back from the newest (0: the newest), as shown.</summary>
        public string LineFromNewest(int fromNewest)
        {
            if (fromNewest < 0 || fromNewest >= count) return null;
            return texts[(next - 1 - fromNewest + Capacity) % Capacity];
        }

        public void Add(LogSeverity severity, string message, Color serviceColour)
        {
            string line = TesterText.OneLine(message);
            // Said in words as well as in colour: some services' colours are close to the warning's.
            if (severity == LogSeverity.Warning) line = "WARNING  " + line;
            else if (severity == LogSeverity.Error) line = "ERROR  " + line;
            texts[next] = TesterText.Fit(line, rowSize, rowWidth);
            colours[next] = severity == LogSeverity.Error ? Error : severity == LogSeverity.Warning ? Warning : serviceColour;
            next = (next + 1) % Capacity;
            if (count < Capacity) count++;
            // A view scrolled back stays on the same lines while new ones come in.
            if (back > 0) back = Math.Min(back + 1, MaxBack);
            dirty = true;
        }

        int MaxBack => Math.Max(0, count - (rows?.Length ?? 0));

        public void ScrollUp()
        {
            int b = Math.Min(back + ScrollStep, MaxBack);
            if (b != back) { back = b; dirty = true; }
        }

        public void ScrollDown()
        {
            int b = Math.Max(back - ScrollStep, 0);
            if (b != back) { back = b; dirty = true; }
        }

        /// <summary>How many lines the view is scrolled back from the newest (0: following the newest).</summary>
        public int scrolledBack => back;

        protected override void LateUpdate()
        {
            if (!dirty || rows == null) return;
            dirty = false;
            int n = rows.Length;
            for (int r = 0; r < n; r++)
            {
                // The bottom row is the newest shown.
                int fromNewest = back + (n - 1 - r);
                Text row = rows[r];
                if (!row) continue;
                if (fromNewest >= count)
                {
                    row.text = "";
                    continue;
                }
                int i = (next - 1 - fromNewest + Capacity * 2) % Capacity;
                row.text = texts[i];
                row.color = colours[i];
            }
            if (position)
                position.text = back == 0 ? "following the newest   ↑ ↓ to scroll"
                    : back.ToString(CultureInfo.InvariantCulture) + " lines back   ↓ returns to the newest";
        }
    }
}
