using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The paged tutorial overlay of a first run: the game stands still (time scale 0) and cannot be
    /// paused while the player pages from the intro through six text pages to the end page; the page
    /// after that flies the overlay away and starts the run for good. Each step reached for the first
    /// time on the device is reported once.
    /// </summary>
    public class TutorialManager : Behaviour
    {
        public const string TutorialShownKey = "TutorialShown";
        public const string TutorialReachedKey = "TutorialReached";
        public const string EmphasisBool = "Emphasis";
        public const string HideTrigger = "Hide";
        public const string ShowTrigger = "Show";
        public const string ExitTrigger = "Exit";
        public const int INTRO = -1, END_PAGE = 6, FINISHED = 7;

        /// <summary>−1 the intro, 0–5 the text pages, 6 the end page, 7 finished.</summary>
        public int tutorial = -1;

        /// <summary>The page illustration, with the triggers "Tutorial0" … "Tutorial5".</summary>
        public Animator anim;
        /// <summary>The arrows' animators; the right one pulses while its bool "Emphasis" is set.</summary>
        public Animator left, right;
        /// <summary>The cover that hides a page change: "Hide" closes it, "Show" opens it.</summary>
        public Animator transition;
        /// <summary>The closing animation, trigger "Exit".</summary>
        public Animator flyAway;
        public Button leftButton, rightButton;
        public GameObject intro, tutorialDisplay, end;
        /// <summary>The page text.</summary>
        public Text text;
        /// <summary>The end page's title, coloured letter by letter when it first shows.</summary>
        public Text endTitle;

        public string tut0text = "Tap-tap means zap-zap\n\nCan you say \"Light amplification by stimulated emission of radiation?\"";
        public string tut1text1 = "Bad pizza bad. YUCKY!\nZap all imperfect pizzas.\n";
        public string tut1text2 = "<size=120>\nFailure to comply will result in the stripping of all assets, properties, organs, appendages, and non-physical spiritual forms via vacuum pump under zoning bylaw 4024-5a.\n\n</size>";
        public string tut1text3 = "UH-OH!";
        public string tut2text1 = "Do not let any imperfect pizzas through.\n\n";
        public string tut2text2 = "The machine can detect bad pizzas but it's more cost effective to have someone fire the laser than to update the manual.";
        public string tut3text1 = "Good pizzas go left!\n";
        public string tut3text2 = "\nLet all perfect pizzas through.\n\nThis conveyer belt leads to the trash compactor.";
        public string tut4text1 = "No Zappy good pizza!\n";
        public string tut4text2 = "\nDo not destroy any perfect pizzas.\n\nBeing vaporized compromises the texture of the pepperoni.\n";
        public string tut5text1 = "Good timing means more points\n";
        public string tut5text2 = "\nTime zaps correctly to increase your combo multiplier.\nMistakes and bad timing reset your combo.\nThus is the hubris of man.";

        static readonly string[] pageTriggers = { "Tutorial0", "Tutorial1", "Tutorial2", "Tutorial3", "Tutorial4", "Tutorial5" };

        // Each text page as shown, coloured once when the overlay is made, so turning a page composes nothing.
        readonly string[] pageTexts = new string[6];
        readonly EventParameters stepEvent = new EventParameters(1);

        protected override void Awake()
        {
            // Copies of the overlay start without listeners: the arrows are wired here.
            if (leftButton) leftButton.onClick.AddListener(Prev);
            if (rightButton) rightButton.onClick.AddListener(Next);
            ColourPages();
            // Room for the longest page, so turning to it does not grow the label's layout mid-tutorial.
            int longest = 0;
            for (int i = 0; i < pageTexts.Length; i++) longest = System.Math.Max(longest, pageTexts[i].Length);
            if (text) text.ReserveLayout(longest);
            if (endTitle) endTitle.ReserveLayout(endTitle.text.Length);
        }

        /// <summary>The pages in reading order, then the end page's title letter by letter.</summary>
        void ColourPages()
        {
            pageTexts[0] = Rainbow(tut0text);
            pageTexts[1] = Rainbow(tut1text1) + tut1text2 + Rainbow(tut1text3);
            pageTexts[2] = Rainbow(tut2text1) + "<size=120>" + Rainbow(tut2text2) + "</size>";
            pageTexts[3] = Rainbow(tut3text1) + "<size=120>" + Rainbow(tut3text2) + "</size>";
            pageTexts[4] = Rainbow(tut4text1) + "<size=120>" + Rainbow(tut4text2) + "</size>";
            pageTexts[5] = Rainbow(tut5text1) + "<size=120>" + Rainbow(tut5text2) + "</size>";
            RainbowText r = RainbowText.instance;
            if (endTitle && r) endTitle.text = r.rainbowCharacters(endTitle.text);
        }

        protected override void Start()
        {
            Time.timeScale = 0f;
            tutorial = INTRO;
            setMode();
            if (PauseButton.instance) PauseButton.instance.interactable = false;
            FlurryManager.logEvent("Tutorial started");
        }

        protected override void Update()
        {
            if (tutorial >= FINISHED) return;
            // The arrows take their keys here rather than through the UI selection. A selected arrow would
            // take South in the UI step, before the run controller's Update: on the end page the run would
            // start in time for that same press to fire the laser. Here, after the run's Update, it cannot.
            if (EventSystem.currentSelected) EventSystem.SetSelected(null);
            bool forward = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Return)
                || Input.GetButtonDown(GamepadButton.DpadRight) || Input.GetButtonDown(GamepadButton.South);
            bool back = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetButtonDown(GamepadButton.DpadLeft);
            if (forward) Press(rightButton);
            else if (back) Press(leftButton);
        }

        /// <summary>A key acts as a click on the arrow, and only while that arrow could be clicked.</summary>
        static void Press(Button arrow)
        {
            if (arrow && arrow.isActiveAndEnabled && arrow.IsInteractable()) arrow.onClick.Invoke();
        }

        protected override void OnDestroy()
        {
            // A run left in the middle of the tutorial must not leave the next scene frozen.
            if (tutorial < FINISHED) Time.timeScale = 1f;
        }

        // ---- paging ---------------------------------------------------------------------------------

        public void Next()
        {
            // Once finished there is nothing to page to (the arrows are off by then anyway).
            if (tutorial >= FINISHED) return;
            tutorial++;
            DisableButtons();
            if (tutorial == FINISHED) setMode();
            else if (transition) transition.SetTrigger(HideTrigger);
        }

        public void Prev()
        {
            if (tutorial < 0 || tutorial >= FINISHED) return;
            tutorial--;
            DisableButtons();
            if (transition) transition.SetTrigger(HideTrigger);
        }

        /// <summary>Shows the page <see cref="tutorial"/> is on, then reports the step.</summary>
        public void setMode()
        {
            switch (tutorial)
            {
                case INTRO:
                    SetActive(intro, true);
                    SetActive(tutorialDisplay, false);
                    Arrows(false);
                    break;
                case 0:
                    SetActive(intro, false);
                    SetActive(tutorialDisplay, true);
                    Page(0);
                    break;
                case 1:
                    SetActive(intro, false);
                    SetActive(tutorialDisplay, true);
                    Page(1);
                    break;
                case 2:
                    Page(2);
                    break;
                case 3:
                    Page(3);
                    break;
                case 4:
                    SetActive(end, false);
                    SetActive(tutorialDisplay, true);
                    Page(4);
                    break;
                case 5:
                    SetActive(end, false);
                    SetActive(tutorialDisplay, true);
                    Page(5);
                    break;
                case END_PAGE:
                    SetActive(end, true);
                    SetActive(tutorialDisplay, false);
                    Arrows(true);
                    break;
                case FINISHED:
                    Finish();
                    break;
                default:
                    tutorial = 1;
                    if (anim) anim.SetTrigger(pageTriggers[1]);
                    Arrows(false);
                    break;
            }
            if (tutorial != FINISHED && right) right.SetBool(EmphasisBool, true);
            tutorialEventLog();
        }

        void Page(int page)
        {
            if (anim) anim.SetTrigger(pageTriggers[page]);
            Arrows(true);
            if (text) text.text = pageTexts[page];
        }

        void Finish()
        {
            if (flyAway) flyAway.SetTrigger(ExitTrigger);
            if (PauseButton.instance) PauseButton.instance.interactable = true;
            Time.timeScale = 1f;
            Preferences.SetInt(TutorialShownKey, 1);
            Preferences.Save();
            FlurryManager.logEvent("Tutorial completed");
        }

        /// <summary>The left arrow shows only where there is a page to go back to; the right one always.</summary>
        void Arrows(bool showLeft)
        {
            if (leftButton) leftButton.gameObject.SetActive(showLeft);
            if (rightButton) rightButton.gameObject.SetActive(true);
        }

        static void SetActive(GameObject go, bool on)
        {
            if (go) go.SetActive(on);
        }

        static string Rainbow(string s)
        {
            RainbowText r = RainbowText.instance;
            return r ? r.rainbow(s) : s;
        }

        // ---- the arrows and the cover ------------------------------------------------------------------

        public void EnableButtons() => SetButtons(true);

        public void DisableButtons() => SetButtons(false);

        void SetButtons(bool on)
        {
            if (leftButton) leftButton.interactable = on;
            if (rightButton) rightButton.interactable = on;
        }

        /// <summary>The cover has opened on the new page.</summary>
        public void Shown() => EnableButtons();

        /// <summary>The cover has closed: the new page goes up behind it, then the cover opens.</summary>
        public void Hidden()
        {
            // Finished meanwhile: the board is flying away, and a second finish would report it twice.
            if (tutorial >= FINISHED) return;
            setMode();
            if (!transition) return;
            // A second page change asked for while the cover was closing is already on show now.
            transition.ResetTrigger(HideTrigger);
            transition.SetTrigger(ShowTrigger);
        }

        /// <summary>End event of the fly-away: a completed tutorial must not stay up, or the back key stays blocked.</summary>
        public void flownAway() => gameObject.SetActive(false);

        // ---- the step report ---------------------------------------------------------------------------

        // The steps' numbers and log lines, written once rather than on each page turn.
        static readonly string[] StepTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
        static readonly string[] StepLines =
        {
            StepLine("0"), StepLine("1"), StepLine("2"), StepLine("3"), StepLine("4"),
            StepLine("5"), StepLine("6"), StepLine("7"), StepLine("8"), StepLine("9"),
        };

        static string StepLine(string step) => "[VorloAnalytics] - Tutorial step reached: " + step;

        /// <summary>Reports the step of the current page (intro 1 … finish 9) the first time the device reaches it.</summary>
        public void tutorialEventLog()
        {
            int step = tutorial + 2;
            if (Preferences.GetInt(TutorialReachedKey, 0) >= step) return;
            Preferences.SetInt(TutorialReachedKey, step);
            bool known = step >= 0 && step < StepTexts.Length;
            string s = known ? StepTexts[step] : step.ToString(CultureInfo.InvariantCulture);
            Log.Info(known ? StepLines[step] : StepLine(s));
            FlurryManager.logEvent("Tutorial step reached", stepEvent.Clear().Set("Step", s));
        }
    }
}
