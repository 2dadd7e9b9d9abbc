using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The score screen's ways back into play: PLAY AGAIN (a new run of the same kind, without the
    /// title), REPLAY (the last run played back) and a replay button beside each row of the table whose
    /// run is among the stored best. A recording that cannot be played (damaged, or from another version
    /// of the game) is refused with a message on the screen, and nothing else happens.
    /// </summary>
    public class ScoreReplays : Behaviour
    {
        public const string PlayScene = "game";
        public const string ReturnScene = "highscores";

        public HighScores table;
        public Button playAgain;
        public Button replayLast;
        /// <summary>One per table row, hidden where the row's run has no recording.</summary>
        public Button[] rowReplays;
        /// <summary>Says why a replay was refused.</summary>
        public Text message;
        /// <summary>The message's backing, shown with it.</summary>
        public GameObject messageStrip;

        /// <summary>The recording file behind each shown row button (null for a run of this session not written yet).</summary>
        public readonly string[] rowPaths = new string[HighScores.TableSize];
        /// <summary>The recording in memory behind each shown row button, when this session made it.</summary>
        public readonly RunRecording[] rowRecordings = new RunRecording[HighScores.TableSize];
        string lastPath;
        RunRecording lastInMemory;
        bool listed;
        readonly RunRecords.Entry[] best = new RunRecords.Entry[RunRecords.KeepBest];
        readonly bool[] used = new bool[RunRecords.KeepBest];

        protected override void Start()
        {
            if (message) message.text = "";
            if (messageStrip) messageStrip.SetActive(false);
            lastInMemory = RunRecords.last;
            if (replayLast) replayLast.gameObject.SetActive(lastInMemory != null);
            if (rowReplays != null)
                for (int i = 0; i < rowReplays.Length; i++)
                    if (rowReplays[i]) rowReplays[i].gameObject.SetActive(false);
            List();
        }

        // The folder is read off the frame thread; until it has been, the buttons wait for it.
        protected override void Update()
        {
            if (!listed) List();
        }

        void List()
        {
            if (!RunRecords.indexReady) return;
            listed = true;
            if (lastInMemory == null)
            {
                IReadOnlyList<RunRecords.Entry> known = RunRecords.indexed;
                if (known.Count > 0) lastPath = known[0].path ?? known[0].recording?.path;
                if (replayLast) replayLast.gameObject.SetActive(lastPath != null);
            }
            MatchRows();
        }

        /// <summary>Each row whose score a stored best recording made gets its replay button.</summary>
        void MatchRows()
        {
            if (rowReplays == null) return;
            if (table == null || table.highScores == null) return;
            int count = RunRecords.BestIndexed(best);
            for (int b = 0; b < used.Length; b++) used[b] = false;
            int n = table.highScores.Count;
            for (int i = 0; i < n && i < rowReplays.Length; i++)
            {
                int score = table.highScores[n - 1 - i];
                for (int b = 0; b < count; b++)
                {
                    if (used[b] || best[b].score != score) continue;
                    used[b] = true;
                    rowPaths[i] = best[b].path;
                    rowRecordings[i] = best[b].recording;
                    if (rowReplays[i]) rowReplays[i].gameObject.SetActive(true);
                    break;
                }
            }
        }

        /// <summary>A new run of the kind played last (an ordinary run or the daily shift), straight from here.</summary>
        public void PlayAgain()
        {
            if (!Free()) return;
            table.buttonPressed = true;
            SoundWorker.stop();
            HighScores.GoTo(PlayScene);
        }

        public void ReplayLast()
        {
            if (lastInMemory != null) Play(lastInMemory, null);
            else if (lastPath != null) Play(null, lastPath);
        }

        /// <summary>The stored best run of table row <paramref name="row"/> (0 is the top).</summary>
        public void ReplayRow(int row)
        {
            if (row < 0 || row >= rowPaths.Length) return;
            // A run of this session plays from memory, written to the disk or not.
            if (rowRecordings[row] != null) Play(rowRecordings[row], null);
            else if (rowPaths[row] != null) Play(null, rowPaths[row]);
        }

        void Play(RunRecording rec, string path)
        {
            if (!Free()) return;
            string refusal;
            rec = rec != null ? RunRecords.Check(rec, null, out refusal) : RunRecords.Load(path, out refusal);
            if (rec == null)
            {
                if (message) message.text = refusal;
                if (messageStrip) messageStrip.SetActive(true);
                return;
            }
            table.buttonPressed = true;
            NextRun.Replay(rec, ReturnScene);
            SoundWorker.stop();
            HighScores.GoTo(PlayScene);
        }

        bool Free() => table && !table.buttonPressed && !(Transition.i && Transition.i.playing);
    }
}
