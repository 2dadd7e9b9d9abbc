using System;
using System.Collections.Generic;
using System.Globalization;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The run controller: one run of play. It holds the score, combo, level and flags, owns the event
    /// scheduler, keeps the pizzas on the belt, drives the run once per frame, judges taps and pizzas
    /// that leave the belt (Game.Judgement.cs), maps the belt speed to the stage's tiers
    /// (Game.Speed.cs), and ends the run: game over, the one revive offer, the hand-off to the
    /// high-score screen. Every other part of the play scene reaches it through <see cref="world"/>.
    /// </summary>
    public partial class Game : Behaviour
    {
        /// <summary>The width of one pizza in scene units; spacing and clearance rules are multiples of it.</summary>
        public const int PIZZA_WIDTH = 130;

        /// <summary>The live run controller.</summary>
        [LiveInstance] public static Game world;

        public const string IntroPassedKey = "introPassed";
        public const string CurrentScoreKey = "current";
        public const string FromGameScreenKey = "fromGameScreen";
        public const string SfxKey = "SFX";
        public const string LeaderboardId = "Scores";
        /// <summary>Frames from a game over to the end-of-run decision.</summary>
        public const int FINISH_FRAMES = 160;

        // ---- run state ------------------------------------------------------------------------

        /// <summary>The displayed and recorded score; it never decreases.</summary>
        public ObscuredInt points = 0;
        /// <summary>The progress score: raised with <see cref="points"/>, cut on every lost life.</summary>
        public ObscuredInt effectivePoints = 0;
        /// <summary>0 to 10.</summary>
        public ObscuredInt combo = 0;
        public ObscuredInt level = 1;
        /// <summary>The pizzas on the belt, oldest first.</summary>
        public List<PizzaEntity> pizzas;
        public bool finish;
        /// <summary>Frames left before the end-of-run decision; keeps counting below zero.</summary>
        public int finishDelay;
        public ObscuredBool hasRevived = false;
        public bool paused;
        public bool rewind;
        /// <summary>Seconds left of the current rewind.</summary>
        public float rewindCounter;
        public float RewindMAX = 2f;
        /// <summary>The music playback rate of the current speed tier.</summary>
        public float bgmSpeed = 1f;
        /// <summary>The belt speed last applied.</summary>
        public float pizzaSpeed;
        public ObscuredBool cheater = false;
        public Scheduler schedule;
        /// <summary>
        /// Game seconds since the run began, for the run's own timers: the same in a replay as in the run,
        /// however long the program had been running before it.
        /// </summary>
        public double runClock;
        /// <summary>The run's recording or playback (null when the host scripts the random source).</summary>
        public RunTape tape;
        /// <summary>The run is a recording played back: it records nothing of the player's.</summary>
        public bool replaying => tape != null && tape.playing;

        // State of the endless levels, owned by the level patterns.
        public int levelType;
        public float speed1, speed2, speed3;
        public float spacing1, spacing2, spacing3;

        // ---- references set by the scene builder ----------------------------------------------

        public GameObject pizzaTemplate;
        public GameObject testPizza;
        public ReviveManager reviveManager;
        public BeltEntity belt;
        public ButtonsEntity buttons;
        public PipeSlideEntity slide;
        public GaugeEntity machineGauge;
        public Animator gauge, vent1, vent2, spout1, spout2, spout3;
        public HeliTVEntity tv;
        public LaserEntity laser;
        public PowerOutage outage;
        public CameraShake shake;
        public SignText sign;
        /// <summary>Says the run is over, with its score, while the end counts down.</summary>
        public ShiftOverSign shiftOver;
        public TextUIEntity text;
        public LivesUIEntity lives;
        public ParticleSystem particles;
        public ParticleSystem smoke;
        public ParticleSystem leftGood, leftBad;
        public AudioSource laserSFX, correctSFX, incorrectSFX, pauseSFX, unpauseSFX, lifeUpSFX;
        public Button pauseButton;

        Action speedHackHandler;

        // ---- creation -------------------------------------------------------------------------

        protected override void Awake()
        {
            SoundWorker.playGameBGM();
            world = this;
            pizzas = new List<PizzaEntity>(32);
            inputOffsetMs = ComfortSettings.InputOffsetMs;

            // Before anything draws from the shared random source: the tape gives the run its seed.
            tape = RunTape.Begin(this);
            // A replay judges with the offset it was played with.
            inputOffsetMs = RunTape.JudgedInputOffsetMs(inputOffsetMs);
            // Each run keeps its own timing record; the score screen reads it after the run. A replay leaves
            // the player's last shift on the sheet.
            if (!replaying) TimingLog.Reset();

            float sfx = Preferences.GetFloat(SfxKey, 0.5f);
            SetVolume(laserSFX, sfx);
            SetVolume(correctSFX, sfx);
            SetVolume(incorrectSFX, sfx);
            SetVolume(pauseSFX, sfx);
            SetVolume(unpauseSFX, sfx);
            SetVolume(lifeUpSFX, sfx);

            setBeltSpeed(180f);
            schedule = new Scheduler(this, pizzaSpeed);
            if ((tape != null ? tape.introPassed : Preferences.GetInt(IntroPassedKey, 0)) != 0)
            {
                schedule.startingDelay();
                schedule.addSpeedChange(0f, 180f);
            }
            else
            {
                // The intro: slow down at once, one burnt pizza to zap, then one good one to let through.
                schedule.addSpeedChange(3f, 120f);
                schedule.addPizza(8f, 1);
                schedule.addPizza(8f, 0);
            }

            speedHackHandler = SpeedHackDetected;
            SpeedHackDetector.speedHackDetected += speedHackHandler;
        }

        protected override void OnDestroy()
        {
            if (speedHackHandler != null) SpeedHackDetector.speedHackDetected -= speedHackHandler;
            tape?.Release();
            // A run left while paused must not leave the next scene with its clock stopped.
            if (paused) Time.timeScale = 1f;
            if (world == this) world = null;
        }

        static void SetVolume(AudioSource source, float volume)
        {
            if (source) source.volume = volume;
        }

        // ---- the frame ------------------------------------------------------------------------

        protected override void Update()
        {
            tape?.BeforeStep();
            runClock += Time.deltaTime;
            if (effectivePoints >= 100 && !replaying) Preferences.SetInt(IntroPassedKey, 1);

            if (finish)
            {
                if (finishDelay == 0)
                {
                    if (hasRevived) highScoreScreen();
                    else
                    {
                        // A replay does not ask again: what the player chose follows from the recording.
                        if (tape != null && tape.playing) tape.Offer();
                        else
                        {
                            tape?.OfferStarts();
                            if (reviveManager) reviveManager.TryShow(points);
                            else highScoreScreen();
                            tape?.OfferMade();
                        }
                        hasRevived = true;
                    }
                }
                finishDelay--;
            }

            if (!paused && !finish)
            {
                if (rewind)
                {
                    rewindCounter -= Time.deltaTime;
                    if (rewindCounter <= 0f) StopRewind();
                }
                else if (levelsOn)
                {
                    generatePizza();
                }
                schedule.update();
            }

            TapStep();
            tape?.AfterStep();
        }

        protected override void LateUpdate()
        {
            tape?.AfterUpdates();
        }

        // ---- operations -----------------------------------------------------------------------

        /// <summary>A pizza has been released onto the belt.</summary>
        public void addPizza(PizzaEntity p)
        {
            pizzas.Add(p);
            if (smoke) smoke.Play();
        }

        /// <summary>Ends the run: the queue is cleared, the belt stops and the 160-frame countdown starts.</summary>
        public void gameOver()
        {
            schedule.clearAndDelay(100f);
            finish = true;
            finishDelay = FINISH_FRAMES;
            setAnimationSpeed("med");
            setBeltSpeed(0f);
            // The belt stands still for the whole countdown: say why, with the score the run ends on.
            if (shiftOver) shiftOver.show(points);
        }

        /// <summary>Continues an ended run: a life back, the belt at its old speed after a 3 s rewind.</summary>
        public void revive()
        {
            tape?.NoteRevive();
            if (lives) lives.addLive();
            finish = false;
            if (shiftOver) shiftOver.hide();
            float s = schedule.currentSpeed;
            setBeltSpeed(s);
            pizzaSpeed = s;
            float longRewind = RewindMAX * 1.5f;
            rewindCounter = longRewind;
            for (int i = pizzas.Count - 1; i >= 0; i--)
            {
                PizzaEntity p = pizzas[i];
                p.speed = s;
                p.rewind = true;
                p.rewindTimer = longRewind;
            }
            schedule.resetDelay();
        }

        /// <summary>The end-of-run hand-off: records the score (unless the run was marked) and leaves for the score table.</summary>
        public void highScoreScreen()
        {
            // A replay ends here: nothing is recorded, the replay's screen says how it went.
            if (tape != null && tape.playing)
            {
                tape.Finish();
                return;
            }
            if (tape != null && !tape.ended)
            {
                tape.Finish();
                if (!cheater) RunRecords.Save(tape.recording);
            }
            if (!cheater && tape != null && tape.daily.Length > 0) DailyShift.Record(tape.daily, points);
            if (!cheater)
            {
                int score = points;
                // A score the last hand-off left behind (its score screen never started) goes into the
                // table first, so this one cannot overwrite it.
                HighScoreTable.MergePending();
                EncryptedPreferences.SetInt(CurrentScoreKey, score);
                Preferences.SetInt(FromGameScreenKey, 0);
                // Written now, so a run's score survives the process ending before the next save.
                Preferences.Save();
                DailyBoard.Report(score, tape != null && tape.daily.Length > 0);
                FlurryManager.logEvent("Game ended", gameEndedEvent.Clear()
                    .Set("Score", score)
                    .Set("Revived", hasRevived ? "True" : "False")
                    .Set("Score Rounded", Rounded(score)));
            }
            SoundWorker.stop();
            if (Transition.i) Transition.i.transition("highscores");
            else
            {
                Log.Error("No scene transition in the scene: loading the high scores directly");
                SceneManager.LoadScene(SceneManager.IsRegistered("highscores") ? "highscores" : Transition.FallbackScene);
            }
        }

        /// <summary>Toggles pause: time stands still, the music holds, the pizzas hide.</summary>
        public void pause(bool playSound = true)
        {
            tape?.NotePause();
            if (!paused)
            {
                Time.timeScale = 0f;
                paused = true;
                if (playSound && pauseSFX) pauseSFX.Play();
                SoundWorker.setPlayback(0f);
                for (int i = 0; i < pizzas.Count; i++) pizzas[i].gameObject.SetActive(false);
                if (tv) tv.pause();
                if (pauseButton) pauseButton.enabled = false;
            }
            else
            {
                Time.timeScale = 1f;
                SoundWorker.setPlayback(bgmSpeed);
                if (playSound && unpauseSFX) unpauseSFX.Play();
                paused = false;
                for (int i = 0; i < pizzas.Count; i++) pizzas[i].gameObject.SetActive(true);
                if (tv) tv.unpause();
                if (pauseButton) pauseButton.enabled = true;
            }
        }

        /// <summary>An extra life from the script; there is no upper limit.</summary>
        public void addLife()
        {
            if (!replaying) FlurryManager.logEvent("Extra life earned");
            if (lives) lives.addLive();
            if (lifeUpSFX) lifeUpSFX.Play();
        }

        /// <summary>The anti-cheat package noticed a sped-up clock: this run's result is not recorded.</summary>
        public void SpeedHackDetected()
        {
            cheater = true;
        }

        // Filled again at each run's end.
        readonly EventParameters gameEndedEvent = new EventParameters(3);

        /// <summary>The score less its remainder modulo 100.</summary>
        static int Rounded(int score) => score - score % 100;
    }
}
