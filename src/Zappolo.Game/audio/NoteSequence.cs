using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A line of music on a sixteenth-note grid, written as text so a tune reads like a score:
    /// "E5/2 G5/2 C6/3 B5/1 | r/4 …" — a note name (or "r" for a rest) and its length in sixteenths,
    /// with "|" marking bar lines. A bar line that does not fall on a whole bar is an error, which
    /// catches a miscounted bar at start-up instead of letting the tune drift out of time.
    /// </summary>
    public sealed class NoteSequence
    {
        public const int StepsPerBar = 16;

        /// <summary>Start of each note in sixteenths from the start of the line.</summary>
        public readonly int[] start;
        /// <summary>Length of each note in sixteenths.</summary>
        public readonly int[] length;
        /// <summary>Pitch of each note (MIDI numbers, equal temperament).</summary>
        public readonly int[] midi;
        /// <summary>Sixteenths from the first note's start to the end of the last note or rest.</summary>
        public readonly int totalSteps;

        NoteSequence(int[] start, int[] length, int[] midi, int totalSteps)
        {
            this.start = start;
            this.length = length;
            this.midi = midi;
            this.totalSteps = totalSteps;
        }

        public int count => start.Length;

        public static NoteSequence Parse(string text)
        {
            if (text == null) throw new ArgumentNullException(nameof(text));
            var starts = new List<int>();
            var lengths = new List<int>();
            var pitches = new List<int>();
            int step = 0;
            string[] tokens = text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < tokens.Length; i++)
            {
                string token = tokens[i];
                if (token == "|")
                {
                    if (step % StepsPerBar != 0)
                        throw new FormatException("Bar line at sixteenth " + step + " is not on a whole bar (before token " + i + ")");
                    continue;
                }
                int slash = token.IndexOf('/');
                if (slash <= 0 || !int.TryParse(token.AsSpan(slash + 1), out int steps) || steps <= 0)
                    throw new FormatException("Expected NOTE/LENGTH or r/LENGTH, got \"" + token + "\"");
                string name = token.Substring(0, slash);
                if (name != "r")
                {
                    starts.Add(step);
                    lengths.Add(steps);
                    pitches.Add(ToneSynth.NoteToMidi(name));
                }
                step += steps;
            }
            return new NoteSequence(starts.ToArray(), lengths.ToArray(), pitches.ToArray(), step);
        }
    }
}
