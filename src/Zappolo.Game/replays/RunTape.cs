using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The tape of one run, recording or playing back. It is the engine's frame driver for as long as
    /// the run lasts: recording, it keeps each frame's length; playing, it gives each frame the length
    /// it was recorded with. The run controller calls it at four points of each frame (the start of its
    /// step, the tap, the end of its step, its LateUpdate), and it notes or replays, at the same point
    /// of the same frame, everything from outside the run that the run depends on: the taps the
    /// judgement read, the pause switch, the revive, the time scale (the tutorial freezes it) and the
    /// shared random source's draws made by others (a button's click pitch, the revive text).
    /// With the same seed, settings, frame lengths and events, the run plays the same, frame for frame.
    /// </summary>
    public sealed class RunTape : IFrameDriver
    {
        /// <summary>Where in a frame an event took effect, in the order a frame passes them.</summary>
        public enum Point : byte { FrameStart = 0, BeforeStep = 1, InStep = 2, AfterStep = 3, AfterUpdates = 4 }
        enum Kind : byte { Tap = 0, Pause = 1, Revive = 2, TimeScale = 3, Draws = 4, End = 5 }

        /// <summary>Settings read by name at a run's start, because they change how it plays.</summary>
        public const string IntroPassedSetting = Game.IntroPassedKey;
        public const string InputOffsetSetting = "InputOffsetMs";
        public const string TutorialShownSetting = TutorialManager.TutorialShownKey;

        /// <summary>Frames one displayed frame runs while a played-back run stands still (paused, tutorial).</summary>
        public const int StillFramesPerCall = 32;
        const double Grid = 1048576.0; // frame lengths are kept in steps of 2^-20 s

        /// <summary>The tape of the live run, if it has one.</summary>
        [LiveInstance] public static RunTape current;

        /// <summary>Called after each recorded or played frame's step with the run (tests log the run with it).</summary>
        public static Action<Game> stepped;

        public readonly bool playing;
        /// <summary>Playing: the recording played. Recording: the finished recording, once the run has ended.</summary>
        public RunRecording recording { get; private set; }
        public readonly int seed;
        public readonly string daily;
        public readonly int introPassed;
        public readonly int inputOffsetMs;
        public readonly int tutorialShown;
        /// <summary>The frame now running, counted from 0 at the run's first frame.</summary>
        public int frame { get; private set; } = -1;
        public bool ended { get; private set; }
        /// <summary>Playing at two recorded frames per displayed frame.</summary>
        public bool doubleSpeed;
        /// <summary>After playback: whether the run came to the recorded score and state.</summary>
        public bool reproduced { get; private set; }
        public int replayedScore { get; private set; }
        /// <summary>After a playback that could not go on: why.</summary>
        public string failure { get; private set; }
        /// <summary>Raised once when the tape reaches the run's end (playing) or the run hands off (recording).</summary>
        public event Action<RunTape> finished;

        readonly Game game;
        readonly Engine engine;
        readonly int updatePhase, latePhase;
        uint digest = 2166136261u;
        bool inStep, applying;
        int steppedFrame = -1, lateFrame = -1;

        // Recording.
        readonly TapeBuffer lengthsOut, eventsOut;
        readonly RunRecording made;
        double runValue;
        int runCount;
        long lastTicks = -1;
        int lastEventFrame;
        long drawBase, drawsAtStepEnd, drawsBeforeOffer;
        float lastScale;

        // Playing.
        TapeReader lengthIn, eventIn;
        double behind, lastLength;
        bool detectorWasOn;
        int lengthLeft;
        long readTicks = -1;
        double lengthValue;
        bool hasNext, tapNow;
        int nextFrame;
        Point nextPoint;
        Kind nextKind;
        uint nextValue;

        RunTape(Game game, RunRecording play, int seed, string daily)
        {
            this.game = game;
            engine = Engine.current;
            playing = play != null;
            this.seed = seed;
            this.daily = daily ?? "";
            updatePhase = PhaseIndex(engine, "Update");
            latePhase = PhaseIndex(engine, "LateUpdate");
            if (playing)
            {
                recording = play;
                introPassed = play.Setting(IntroPassedSetting, 0);
                inputOffsetMs = play.Setting(InputOffsetSetting, 0);
                tutorialShown = play.Setting(TutorialShownSetting, 1);
                lengthIn = new TapeReader(play.lengths, 0, play.lengths.Length);
                // Double speed and the quick pass over still frames run the clock ahead of the wall on purpose.
                detectorWasOn = SpeedHackDetector.enabled;
                SpeedHackDetector.enabled = false;
                eventIn = new TapeReader(play.events, 0, play.events.Length);
                ReadNext();
            }
            else
            {
                introPassed = Preferences.GetInt(IntroPassedSetting, 0);
                inputOffsetMs = ComfortSettings.InputOffsetMs;
                tutorialShown = Preferences.GetInt(TutorialShownSetting, 0);
                // Room for a long run (an hour at 60 frames a second) before either buffer grows.
                lengthsOut = new TapeBuffer(1 << 14);
                eventsOut = new TapeBuffer(1 << 16);
                // The recording the run's end fills in, made now with the settings it starts with, so the
                // last frame makes nothing.
                made = new RunRecording { gameVersion = Application.version, seed = seed, daily = this.daily };
                made.settings.Add(new System.Collections.Generic.KeyValuePair<string, int>(IntroPassedSetting, introPassed));
                made.settings.Add(new System.Collections.Generic.KeyValuePair<string, int>(InputOffsetSetting, inputOffsetMs));
                made.settings.Add(new System.Collections.Generic.KeyValuePair<string, int>(TutorialShownSetting, tutorialShown));
                RunRecords.Prepare();
            }
            RandomSource.Reseed(seed);
            drawBase = RandomSource.drawCount;
            lastScale = Time.timeScale;
        }

        /// <summary>
        /// The tape for a run being created: the recording <see cref="NextRun"/> holds for playback, or a
        /// new recording from a fresh seed (the day's seed for a daily shift). Null when the host scripts
        /// the shared random source: such a run could not be played again from a seed.
        /// </summary>
        public static RunTape Begin(Game game)
        {
            if (Engine.current == null) return null;
            RunRecording play = NextRun.TakeReplay();
            RunTape tape;
            if (play != null) tape = new RunTape(game, play, play.seed, play.daily);
            else
            {
                if (RandomSource.isScripted) return null;
                string daily = NextRun.daily ? RunSeeds.DailyDate(RunSeeds.UtcToday()) : "";
                int seed = daily.Length > 0 ? RunSeeds.Daily(RunSeeds.UtcToday()) : RunSeeds.Next();
                tape = new RunTape(game, null, seed, daily);
            }
            current = tape;
            Engine.current.frameDriver = tape;
            return tape;
        }

        /// <summary>Playing: stops here, without a verdict (the player left); the host drives the frames again.</summary>
        public void Stop()
        {
            if (!playing) return;
            ended = true;
            if (engine != null && ReferenceEquals(engine.frameDriver, this)) engine.frameDriver = null;
            RestoreDetector();
        }

        /// <summary>
        /// The input offset the live run judges taps with, in milliseconds: in a replay the one it was
        /// recorded with, otherwise <paramref name="setting"/> (the player's). Whatever applies the offset
        /// reads it through here, so a replay judges as its run did.
        /// </summary>
        public static int JudgedInputOffsetMs(int setting)
        {
            RunTape t = current;
            return t != null && t.playing ? t.inputOffsetMs : setting;
        }

        /// <summary>The run is gone: the host drives the frames again.</summary>
        public void Release()
        {
            // A replay left while the recorded run stood still must not leave the next scene frozen.
            if (playing)
            {
                Time.timeScale = 1f;
                RestoreDetector();
            }
            if (engine != null && ReferenceEquals(engine.frameDriver, this)) engine.frameDriver = null;
            if (ReferenceEquals(current, this)) current = null;
        }

        void RestoreDetector()
        {
            if (!detectorWasOn) return;
            detectorWasOn = false;
            SpeedHackDetector.enabled = true;
        }

        // ---- the frame driver --------------------------------------------------------------------

        /// <summary>
        /// Playing: as many recorded frames as make up the time the host's frame took (twice that at double
        /// speed), so a run recorded at another frame rate plays at its own pace; at least one.
        /// </summary>
        public int FramesFor(double hostSeconds)
        {
            if (!playing || ended) return 1;
            // A run standing still (paused, or frozen by the tutorial) is passed over quickly.
            if (game && (game.paused || Time.timeScale == 0f))
            {
                behind = 0;
                return StillFramesPerCall;
            }
            double each = lastLength > 0 ? lastLength : engine.options.FrameSeconds;
            behind = Math.Min(behind + hostSeconds * (doubleSpeed ? 2 : 1), each * Engine.MaxFramesPerCall);
            int n = 0;
            while (behind >= each * 0.5 && n < Engine.MaxFramesPerCall)
            {
                behind -= each;
                n++;
            }
            return Math.Max(1, n);
        }

        public double BeginFrame(double hostSeconds)
        {
            frame++;
            if (playing)
            {
                double length = hostSeconds;
                if (!ended && frame < recording.frames) length = lastLength = NextLength();
                Apply(Point.FrameStart);
                // Past the last recorded frame without reaching the run's end: the recording stops short.
                if (!ended && frame >= recording.frames) End("the recording ends before the run did");
                return length;
            }
            if (ended) return hostSeconds;
            double q = Quantize(hostSeconds);
            AppendLength(q);
            SampleScale(Point.FrameStart);
            return q;
        }

        /// <summary>
        /// The host's steady length stays as it is; a measured one is rounded to the 2^-20 s grid (under a
        /// microsecond), so it is stored in a few bytes and read back exactly.
        /// </summary>
        double Quantize(double seconds)
        {
            if (seconds == engine.options.FrameSeconds) return seconds;
            return Math.Round(seconds * Grid) / Grid;
        }

        // ---- the run controller's points ---------------------------------------------------------

        /// <summary>At the start of the run controller's step.</summary>
        public void BeforeStep()
        {
            if (playing)
            {
                Apply(Point.BeforeStep);
                inStep = true;
                return;
            }
            if (ended) return;
            long d = RandomSource.drawCount - drawBase;
            if (d != drawsAtStepEnd) Event(frame, Point.BeforeStep, Kind.Draws, (uint)d);
            SampleScale(Point.BeforeStep);
            inStep = true;
        }

        /// <summary>This frame's tap as the judgement reads it: noted when recording, the recorded one when playing.</summary>
        public bool Tap(bool live)
        {
            if (playing)
            {
                Apply(Point.InStep);
                bool t = tapNow;
                tapNow = false;
                return t;
            }
            if (live && !ended) Event(frame, Point.InStep, Kind.Tap, 0);
            return live;
        }

        /// <summary>Recording, just before the end-of-run decision (the revive offer).</summary>
        public void OfferStarts() => drawsBeforeOffer = RandomSource.drawCount - drawBase;

        /// <summary>Recording, just after it: draws the offer made (its texts) are noted for the playback to skip.</summary>
        public void OfferMade()
        {
            if (playing || ended) return;
            long d = RandomSource.drawCount - drawBase;
            if (d != drawsBeforeOffer) Event(frame, Point.InStep, Kind.Draws, (uint)d);
        }

        /// <summary>Playing, in place of the revive offer: what the player chose follows from the events.</summary>
        public void Offer() => Apply(Point.InStep);

        /// <summary>At the end of the run controller's step.</summary>
        public void AfterStep()
        {
            inStep = false;
            steppedFrame = frame;
            if (ended) return;
            Fold(game);
            stepped?.Invoke(game);
            if (playing)
            {
                Apply(Point.AfterStep);
                return;
            }
            drawsAtStepEnd = RandomSource.drawCount - drawBase;
        }

        /// <summary>At the run controller's LateUpdate, after every behaviour's Update and the animations.</summary>
        public void AfterUpdates()
        {
            if (playing) Apply(Point.AfterUpdates);
            else if (!ended) SampleScale(Point.AfterUpdates);
            lateFrame = frame;
        }

        /// <summary>The run's pause switch is being thrown (by the pause panel or the tutorial's end).</summary>
        public void NotePause()
        {
            if (playing || ended || applying) return;
            Event(Kind.Pause, 0);
        }

        /// <summary>The run is being revived.</summary>
        public void NoteRevive()
        {
            if (playing || ended || applying) return;
            Event(Kind.Revive, 0);
        }

        /// <summary>
        /// The run hands off to the score table (recording: the recording is complete), or, playing, the
        /// run has come to its end: the score and the state are compared with the recorded ones.
        /// </summary>
        public void Finish()
        {
            if (ended) return;
            if (playing)
            {
                End(null);
                return;
            }
            Event(Kind.End, 0);
            ended = true;
            FlushRun();
            int frames = Math.Max(frame + 1, lastEventFrame);
            RunRecording rec = made;
            rec.recordedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            rec.score = game ? (int)game.points : 0;
            rec.digest = digest;
            rec.frames = frames;
            rec.TakeStreams(lengthsOut, eventsOut);
            recording = rec;
            finished?.Invoke(this);
        }

        void End(string problem)
        {
            ended = true;
            failure = problem;
            // A run cut short stands still under its verdict rather than play on without its player.
            if (problem != null && game && !game.finish) Time.timeScale = 0f;
            replayedScore = game ? (int)game.points : 0;
            reproduced = problem == null && replayedScore == recording.score && digest == recording.digest;
            if (reproduced) Log.Info("Replay of seed " + seed + " reproduced its score " + recording.score);
            else Log.Warning("Replay of seed " + seed + " did not reproduce its recorded score: recorded " + recording.score
                + ", replayed " + replayedScore + (problem != null ? " (" + problem + ")" : ""));
            finished?.Invoke(this);
        }

        // ---- recording --------------------------------------------------------------------------

        void SampleScale(Point p)
        {
            float s = Time.timeScale;
            if (s == lastScale) return;
            lastScale = s;
            Event(frame, p, Kind.TimeScale, BitConverter.SingleToUInt32Bits(s));
        }

        /// <summary>An event from outside the run's step, placed by the frame phase it happened in.</summary>
        void Event(Kind kind, uint value)
        {
            int f = frame;
            Point p;
            string phase = engine.currentPhase;
            int i = phase == null ? int.MaxValue : PhaseIndex(engine, phase);
            if (inStep) p = Point.InStep;
            else if (i < updatePhase) p = Point.BeforeStep;
            else if (i == updatePhase) p = steppedFrame == frame ? Point.AfterStep : Point.BeforeStep;
            else if (i < latePhase) p = Point.AfterUpdates;
            else if (i == latePhase && lateFrame != frame) p = Point.AfterUpdates;
            else { f = frame + 1; p = Point.FrameStart; }
            Event(f, p, kind, value);
        }

        void Event(int f, Point p, Kind kind, uint value)
        {
            eventsOut.Varint((ulong)Math.Max(0, f - lastEventFrame));
            lastEventFrame = Math.Max(lastEventFrame, f);
            eventsOut.Byte((byte)(((int)kind << 3) | (int)p));
            if (kind == Kind.TimeScale) eventsOut.Bits32(value);
            else if (kind == Kind.Draws) eventsOut.Varint(value);
        }

        void AppendLength(double v)
        {
            if (runCount > 0 && BitConverter.DoubleToInt64Bits(v) == BitConverter.DoubleToInt64Bits(runValue))
            {
                runCount++;
                return;
            }
            FlushRun();
            runValue = v;
            runCount = 1;
        }

        /// <summary>
        /// One run of equal lengths. Its first byte says how it is written: 0 ticks (2^-20 s) with a count,
        /// 1 a raw double with a count, 2 ticks as a change from the last run's with a count, 3 that change
        /// for a single frame (a measured length is seldom the same twice, and seldom far from the last).
        /// </summary>
        void FlushRun()
        {
            if (runCount == 0) return;
            double t = runValue * Grid;
            if (t >= 0 && t < 1e12 && t == Math.Floor(t))
            {
                long ticks = (long)t;
                if (lastTicks >= 0)
                {
                    long d = ticks - lastTicks;
                    ulong zig = (ulong)((d << 1) ^ (d >> 63));
                    if (runCount == 1) lengthsOut.Byte(3);
                    else
                    {
                        lengthsOut.Byte(2);
                        lengthsOut.Varint((ulong)runCount);
                    }
                    lengthsOut.Varint(zig);
                }
                else
                {
                    lengthsOut.Byte(0);
                    lengthsOut.Varint((ulong)runCount);
                    lengthsOut.Varint((ulong)ticks);
                }
                lastTicks = ticks;
            }
            else
            {
                lengthsOut.Byte(1);
                lengthsOut.Varint((ulong)runCount);
                lengthsOut.Bits64(BitConverter.DoubleToUInt64Bits(runValue));
            }
            runCount = 0;
        }

        void Fold(Game g)
        {
            if (!g) return;
            uint h = digest;
            h = Mix(h, g.points);
            h = Mix(h, g.effectivePoints);
            h = Mix(h, g.combo);
            h = Mix(h, g.level);
            h = Mix(h, g.lives ? g.lives.live() : 0);
            h = Mix(h, g.pizzas != null ? g.pizzas.Count : 0);
            h = Mix(h, g.finish ? 1 : 0);
            digest = h;
        }

        static uint Mix(uint h, int v)
        {
            unchecked
            {
                for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 16777619u; }
            }
            return h;
        }

        static int PhaseIndex(Engine e, string name)
        {
            var names = e.framePhases;
            for (int i = 0; i < names.Count; i++) if (ReferenceEquals(names[i], name) || names[i] == name) return i;
            return int.MaxValue;
        }

        // ---- playing ----------------------------------------------------------------------------

        double NextLength()
        {
            try
            {
                if (lengthLeft == 0) lengthValue = ReadRun(ref lengthIn, ref readTicks, out lengthLeft);
                lengthLeft--;
                return lengthValue;
            }
            catch (FormatException e)
            {
                End(e.Message);
                return engine.options.FrameSeconds;
            }
        }

        /// <summary>One run of equal frame lengths as <see cref="FlushRun"/> wrote it: the length and how many frames.</summary>
        static double ReadRun(ref TapeReader r, ref long lastTicks, out int count)
        {
            byte tag = r.Byte();
            count = tag == 3 ? 1 : r.Int();
            if (count <= 0) throw new FormatException("a run of frame lengths is empty");
            long ticks;
            switch (tag)
            {
                case 0:
                    ticks = (long)Math.Min(r.Varint(), (ulong)long.MaxValue);
                    break;
                case 1:
                {
                    double v = BitConverter.UInt64BitsToDouble(r.Bits64());
                    if (double.IsNaN(v) || v < 0 || v > 60) throw new FormatException("a frame length is out of range");
                    return v;
                }
                case 2:
                case 3:
                {
                    if (lastTicks < 0) throw new FormatException("a frame length changes from nothing");
                    ulong zig = r.Varint();
                    long d = (long)(zig >> 1) ^ -(long)(zig & 1);
                    ticks = lastTicks + d;
                    break;
                }
                default:
                    throw new FormatException("a frame length has an unknown form");
            }
            if (ticks < 0 || ticks > 60 * (long)Grid) throw new FormatException("a frame length is out of range");
            lastTicks = ticks;
            return ticks / Grid;
        }

        void ReadNext()
        {
            hasNext = false;
            if (eventIn.atEnd) return;
            try
            {
                nextFrame += eventIn.Int();
                byte code = eventIn.Byte();
                nextPoint = (Point)(code & 7);
                nextKind = (Kind)(code >> 3);
                nextValue = 0;
                if (nextKind == Kind.TimeScale) nextValue = eventIn.Bits32();
                else if (nextKind == Kind.Draws) nextValue = (uint)eventIn.Int();
                hasNext = true;
            }
            catch (FormatException e)
            {
                End(e.Message);
            }
        }

        /// <summary>Carries out every recorded event up to this point of this frame.</summary>
        void Apply(Point p)
        {
            while (hasNext && !ended && (nextFrame < frame || (nextFrame == frame && nextPoint <= p)))
            {
                Kind k = nextKind;
                uint v = nextValue;
                ReadNext();
                applying = true;
                try { Execute(k, v); }
                finally { applying = false; }
            }
        }

        void Execute(Kind k, uint v)
        {
            switch (k)
            {
                case Kind.Tap: tapNow = true; break;
                case Kind.Pause: if (game) game.pause(true); break;
                case Kind.Revive: if (game) game.revive(); break;
                case Kind.TimeScale: Time.timeScale = BitConverter.UInt32BitsToSingle(v); break;
                case Kind.Draws:
                    // What others drew from the shared source in the recorded run is drawn and let go here.
                    for (int guard = 0; RandomSource.drawCount - drawBase < v && guard < 1 << 20; guard++) RandomSource.NextDouble();
                    break;
                case Kind.End: End(null); break;
            }
        }

        /// <summary>Why a recording's streams cannot be played (null: they can), read through once without playing.</summary>
        public static string Check(RunRecording rec)
        {
            try
            {
                var lengths = new TapeReader(rec.lengths, 0, rec.lengths.Length);
                long frames = 0, ticks = -1;
                while (!lengths.atEnd)
                {
                    ReadRun(ref lengths, ref ticks, out int count);
                    frames += count;
                }
                if (frames != rec.frames) return "its frame lengths do not add up to its frames";
                var events = new TapeReader(rec.events, 0, rec.events.Length);
                long f = 0;
                while (!events.atEnd)
                {
                    f += events.Int();
                    byte code = events.Byte();
                    if ((code & 7) > (int)Point.AfterUpdates || (code >> 3) > (int)Kind.End) return "it holds an event of an unknown kind";
                    if ((Kind)(code >> 3) == Kind.TimeScale) events.Bits32();
                    else if ((Kind)(code >> 3) == Kind.Draws) events.Int();
                }
                if (f > rec.frames) return "an event lies past its last frame";
                return null;
            }
            catch (FormatException e)
            {
                return e.Message;
            }
        }
    }
}
