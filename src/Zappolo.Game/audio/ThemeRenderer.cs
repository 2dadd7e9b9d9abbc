using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// What the looping themes have in common: a stereo bus one loop long plus a tail, addressed in
    /// sixteenths. A theme places its parts by step, then <see cref="Finish"/> folds the tail (the
    /// releases and echoes that ring past the loop's end) back onto the start, so the end runs straight
    /// into the start, and brings the loop to one shared peak so changing screens does not jump in level.
    /// The score itself (tempo, parts, voices) stays with each theme.
    /// </summary>
    public sealed class ThemeRenderer
    {
        public const int SampleRate = AudioMixer.SampleRate;
        public const int StepsPerBar = NoteSequence.StepsPerBar;
        // Headroom for the game's sounds on top, and the same for every theme.
        const float TargetPeak = 0.85f;

        public readonly StereoBus bus;
        public readonly int framesPerStep;
        public readonly int loopSteps;

        /// <param name="tailSeconds">Long enough for the last notes' releases and the echo's repeats to die away before folding back.</param>
        public ThemeRenderer(int framesPerStep, int bars, int tailSeconds)
        {
            this.framesPerStep = framesPerStep;
            loopSteps = bars * StepsPerBar;
            bus = new StereoBus(loopSteps * framesPerStep, tailSeconds * SampleRate);
        }

        public int StepFrame(int step) => step * framesPerStep;

        /// <summary>
        /// A part's voices (and their cached notes) are done with: a quick collection lets the next part
        /// reuse their memory instead of adding to it. For the loop made while the first scene's art loads.
        /// </summary>
        public static void PartDone() => GC.Collect(2, GCCollectionMode.Forced, true, false);

        /// <summary>Adds a mono sound at a step (see <see cref="StereoBus.Add"/>).</summary>
        public void Add(float[] sound, int step, float gain, float pan, float echo = 0f) =>
            bus.Add(sound, StepFrame(step), gain, pan, echo);

        /// <summary>Throws unless the tune's lines, end to end, fill the loop exactly: a miscounted bar fails at start-up, not as a drifting loop.</summary>
        public void RequireLength(int tuneSteps)
        {
            if (tuneSteps != loopSteps)
                throw new InvalidOperationException("The tune is " + tuneSteps + " sixteenths long, not " + loopSteps);
        }

        /// <summary>
        /// A lead line from a step, centred. Notes of up to two sixteenths are played detached, for
        /// <paramref name="shortGate"/> of their length, for bounce; longer ones are held to half a
        /// sixteenth before the next. Notes on the beat are a little louder.
        /// </summary>
        public void AddLead(SynthVoice lead, NoteSequence line, int fromStep, float level, float shortGate, float echo)
        {
            for (int i = 0; i < line.count; i++)
            {
                int steps = line.length[i];
                int gate = steps <= 2 ? (int)(steps * framesPerStep * shortGate) : steps * framesPerStep - framesPerStep / 2;
                int step = fromStep + line.start[i];
                float accent = step % 4 == 0 ? 1f : 0.88f;
                Add(lead.Note(line.midi[i], gate), step, level * accent, 0f, echo);
            }
        }

        /// <summary>
        /// A chord held through one bar, its first <paramref name="notes"/> notes played by both voices,
        /// one each side, and let go a sixteenth before the next bar. Two voices detuned against each
        /// other make the soft, wide pad under a theme.
        /// </summary>
        public void AddPadBar(SynthVoice left, SynthVoice right, int bar, int[] chord, int notes, int transpose, float level, float pan)
        {
            int gate = StepsPerBar * framesPerStep - framesPerStep;
            int at = StepFrame(bar * StepsPerBar);
            for (int k = 0; k < notes; k++)
            {
                bus.Add(left.Note(chord[k] + transpose, gate), at, level, -pan);
                bus.Add(right.Note(chord[k] + transpose, gate), at, level, pan);
            }
        }

        /// <summary>The ping-pong echo of everything sent to it, its repeats <paramref name="delaySteps"/> sixteenths apart.</summary>
        public void AddEcho(int delaySteps, float feedback, float cutoffHz) =>
            bus.ApplyEcho(delaySteps * framesPerStep, feedback, cutoffHz);

        /// <summary>Folds the tail onto the start and returns the loop as a stereo clip at the themes' shared peak.</summary>
        public AudioClip Finish(string name)
        {
            bus.FoldTail();
            return ToClip(bus, name, TargetPeak);
        }

        /// <summary>A bus's loop as a 16-bit stereo clip, scaled so its loudest sample reaches <paramref name="targetPeak"/>.</summary>
        public static AudioClip ToClip(StereoBus bus, string name, float targetPeak)
        {
            float peak = bus.Peak();
            return AudioClip.CreatePcm16(name, bus.InterleavePcm16(peak > 0f ? targetPeak / peak : 1f), 2, SampleRate);
        }
    }
}
