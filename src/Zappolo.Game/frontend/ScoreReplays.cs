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

        /// <summary>The recording file behind each shown row button.</summary>
        public readonly string[] rowPaths = new string[HighScores.TableSize];
        string lastPath;
        RunRecording lastInMemory;

        protected override void Start()
        {
            if (message) message.text = "";
            if (messageStrip) messageStrip.SetActive(false);
            lastInMemory = RunRecords.last;
            if (lastInMemory == null) lastPath = RunRecords.NewestFile();
            if (replayLast) replayLast.gameObject.SetActive(lastInMemory != null || lastPath != null);
            MatchRows();
        }

        /// <summary>Each row whose score a stored best recording made gets its replay button.</summary>
        void MatchRows()
        {
            if (rowReplays == null) return;
            for (int i = 0; i < rowReplays.Length; i++)
                if (rowReplays[i]) rowReplays[i].gameObject.SetActive(false);
            if (table == null || table.highScores == null) return;
            List<RunRecords.Entry> best = RunRecords.Best();
            var used = new bool[best.Count];
            int n = table.highScores.Count;
            for (int i = 0; i < n && i < rowReplays.Length; i++)
            {
                int score = table.highScores[n - 1 - i];
                for (int b = 0; b < best.Count; b++)
                {
                    if (used[b] || best[b].score != score) continue;
                    used[b] = true;
                    rowPaths[i] = best[b].path;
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
            if (row >= 0 && row < rowPaths.Length && rowPaths[row] != null) Play(null, rowPaths[row]);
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
