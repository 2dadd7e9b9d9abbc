using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The play scene while a recording plays back: the "REPLAY" badge with the speed (normal or double),
    /// the way out (Escape or B, back to the screen the replay came from), and at the end what the replay
    /// came to, saying so when it did not reproduce the recorded score.
    /// </summary>
    public class ReplayHud : Behaviour
    {
        /// <summary>Real seconds the result stays before the replay goes back by itself.</summary>
        public const float ResultSeconds = 6f;
        public const string Reproduced = "Reproduced exactly, frame for frame.";

        public Text speedLabel;
        public GameObject result;
        public Text resultScore;
        public Text resultVerdict;
        public string returnScene = "highscores";

        RunTape tape;
        bool leaving;
        float resultWait = -1f;
        System.Action<RunTape> onFinished;

        /// <summary>Whether the replay's end has been reached and its result shows.</summary>
        public bool showingResult => resultWait >= 0f;

        protected override void Start()
        {
            Game g = Game.world;
            tape = g ? g.tape : null;
            if (tape == null || !tape.playing)
            {
                gameObject.SetActive(false);
                return;
            }
            tape.doubleSpeed = NextRun.replayDoubleSpeed;
            ShowSpeed();
            onFinished = Finished;
            tape.finished += onFinished;
            if (tape.ended) Finished(tape);
        }

        protected override void OnDestroy()
        {
            if (tape != null && onFinished != null) tape.finished -= onFinished;
        }

        protected override void Update()
        {
            if (tape == null || leaving) return;
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(GamepadButton.East))
            {
                Leave();
                return;
            }
            if (showingResult)
            {
                resultWait += Time.unscaledDeltaTime;
                if (resultWait >= ResultSeconds || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)
                    || Input.GetButtonDown(GamepadButton.South))
                    Leave();
                return;
            }
            if (Input.GetKeyDown(KeyCode.F) || Input.GetKeyDown(KeyCode.Tab) || Input.GetButtonDown(GamepadButton.North))
                ToggleSpeed();
        }

        /// <summary>Normal speed and double speed, in turn; kept for the next replay.</summary>
        public void ToggleSpeed()
        {
            if (tape == null || tape.ended) return;
            tape.doubleSpeed = !tape.doubleSpeed;
            NextRun.replayDoubleSpeed = tape.doubleSpeed;
            ShowSpeed();
        }

        void ShowSpeed()
        {
            if (speedLabel) speedLabel.text = tape != null && tape.doubleSpeed ? "2×" : "1×";
        }

        void Finished(RunTape t)
        {
            if (result) result.SetActive(true);
            if (resultScore) resultScore.text = "SCORE " + t.replayedScore.ToString(CultureInfo.InvariantCulture);
            if (resultVerdict)
            {
                resultVerdict.text = t.reproduced ? Reproduced
                    : "This replay did not reproduce its recorded score: recorded "
                      + t.recording.score.ToString(CultureInfo.InvariantCulture) + ", replayed "
                      + t.replayedScore.ToString(CultureInfo.InvariantCulture) + ".";
                resultVerdict.color = t.reproduced ? Palette.ink : Palette.tomato;
            }
            resultWait = 0f;
        }

        /// <summary>Back to where the replay was started from.</summary>
        public void Leave()
        {
            if (leaving) return;
            Transition wipe = Transition.i;
            if (wipe && wipe.playing) return;
            leaving = true;
            tape?.Stop();
            SoundWorker.stop();
            if (wipe) wipe.transition(returnScene);
            else SceneManager.LoadScene(returnScene);
        }
    }
}
