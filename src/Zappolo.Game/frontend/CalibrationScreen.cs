using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The input offset's calibration: a steady click and pizzas riding a strip that cross its line on
    /// every click. After a count-in the player taps along (Space, a click or the gamepad's A) for
    /// <see cref="Beats"/> beats; each tap's distance from its nearest beat is kept and
    /// <see cref="OffsetProposal"/> turns them into an offset, which the player accepts (it is saved) or
    /// discards. Taps and beats are timed on the frame clock, the one the belt's judgement reads.
    /// </summary>
    public class CalibrationScreen : Overlay
    {
        public const int CountInBeats = 4;
        public const int Beats = 16;
        /// <summary>100 beats a minute: slow enough to tap each one, quick enough to keep a rhythm.</summary>
        public const double BeatSeconds = 0.6;
        /// <summary>Quiet between START and the first click.</summary>
        public const double LeadSeconds = 0.5;
        /// <summary>Strip units a marker travels in one beat.</summary>
        public const float MarkerSpacing = 150f;
        public const float MinClickVolume = 0.35f;

        public enum Phase { Intro, Running, Result }

        public const string IntroText = "Tap on every click as a pizza crosses the line: Space, a click or A. Four clicks count you in, then sixteen count.";

        public OptionsPage page;
        /// <summary>The page's CALIBRATE card; the keys go back to it when this closes.</summary>
        public Selectable opener;
        public AudioSource beatSound, countInSound;
        /// <summary>The markers riding the strip, one beat apart.</summary>
        public RectTransform[] markers;
        /// <summary>The strip's half width: markers further out are hidden.</summary>
        public float stripHalfWidth = 260f;
        public Text status, detail;
        public Button startButton, acceptButton, retryButton, backButton, discardButton;

        public Phase phase { get; private set; } = Phase.Intro;
        public OffsetProposal proposal { get; private set; }
        /// <summary>The taps of the last round, ms from their beats (late positive).</summary>
        public readonly List<double> taps = new List<double>(Beats * 2);

        double startAt;
        int clicksPlayed;
        bool[] tapped = new bool[Beats];

        public void Open(OptionsPage from)
        {
            if (showing) return;
            page = from;
            SetPhase(Phase.Intro);
            Show();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            SelectFor(phase);
        }

        public override void Hide()
        {
            if (!showing) return;
            bool byKeys = EventSystem.currentSelected != null || phase == Phase.Running;
            phase = Phase.Intro;
            base.Hide();
            if (page) page.CalibrationClosed(byKeys);
        }

        /// <summary>START and TRY AGAIN: a new round from the count-in.</summary>
        public void Begin()
        {
            if (!showing || animating) return;
            taps.Clear();
            for (int i = 0; i < tapped.Length; i++) tapped[i] = false;
            clicksPlayed = 0;
            // The effects volume, but never so low that there is no beat to tap to.
            float volume = System.MathF.Max(MinClickVolume, Preferences.GetFloat(SettingsManager.SFXKey, SettingsManager.DefaultValue));
            if (beatSound) beatSound.volume = volume;
            if (countInSound) countInSound.volume = volume * 0.8f;
            startAt = Time.unscaledTimeAsDouble + LeadSeconds;
            SetPhase(Phase.Running);
        }

        /// <summary>ACCEPT: the proposed offset becomes the player's.</summary>
        public void Accept()
        {
            if (phase != Phase.Result || !proposal.accepted) return;
            ComfortSettings.InputOffsetMs = proposal.offsetMs;
            Hide();
        }

        /// <summary>DISCARD and BACK: closes, changing nothing.</summary>
        public void Discard() => Hide();

        /// <summary>The moment of click <paramref name="k"/> (count-in first), on the frame clock.</summary>
        public double BeatAt(int k) => startAt + k * BeatSeconds;

        protected override void Update()
        {
            if (!showing || phase != Phase.Running) return;
            double now = Time.unscaledTimeAsDouble;
            int total = CountInBeats + Beats;
            while (clicksPlayed < total && now >= BeatAt(clicksPlayed) - 1e-6)
            {
                AudioSource s = clicksPlayed < CountInBeats ? countInSound : beatSound;
                if (s) s.Play();
                clicksPlayed++;
            }
            if (TappedThisFrame()) Tap(now);
            MoveMarkers(now);
            if (status)
            {
                int counted = clicksPlayed - CountInBeats;
                status.text = counted <= 0 ? "Get ready: " + (CountInBeats - clicksPlayed) : "Beat " + Number(counted) + " of " + Number(Beats);
            }
            // Half a beat after the last one, no tap can belong to it any more.
            if (now >= BeatAt(total - 1) + BeatSeconds * 0.5) Finish();
        }

        /// <summary>A tap at <paramref name="now"/>: kept against its nearest counted beat when it is within half a beat of it.</summary>
        public void Tap(double now)
        {
            int k = (int)System.Math.Round((now - startAt) / BeatSeconds);
            int counted = k - CountInBeats;
            if (counted < 0 || counted >= Beats) return;
            double ms = (now - BeatAt(k)) * 1000.0;
            // A second tap on one beat is a slip, not a second opinion: the first one counts.
            if (tapped[counted]) return;
            tapped[counted] = true;
            taps.Add(ms);
            if (detail) detail.text = Late(ms);
        }

        void Finish()
        {
            proposal = OffsetProposal.From(taps);
            SetPhase(Phase.Result);
            SelectFor(phase);
        }

        static bool TappedThisFrame()
        {
            if (Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamepadButton.South) || Input.GetKeyDown(KeyCode.Return)) return true;
            int n = Input.touchCount;
            for (int i = 0; i < n; i++)
                if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
            return false;
        }

        void MoveMarkers(double now)
        {
            if (markers == null) return;
            // The next beat's marker is the first; each one after is a beat further up the strip.
            int next = clicksPlayed;
            for (int i = 0; i < markers.Length; i++)
            {
                RectTransform m = markers[i];
                if (!m) continue;
                int k = next - 1 + i;
                bool live = k >= 0 && k < CountInBeats + Beats;
                float x = live ? (float)((BeatAt(k) - now) / BeatSeconds) * MarkerSpacing : 0f;
                bool shown = live && x <= stripHalfWidth && x >= -stripHalfWidth;
                if (m.gameObject.activeSelf != shown) m.gameObject.SetActive(shown);
                if (shown) m.anchoredPosition = new Vector2(x, m.anchoredPosition.Y);
            }
        }

        void SetPhase(Phase p)
        {
            phase = p;
            bool intro = p == Phase.Intro, result = p == Phase.Result;
            Active(startButton, intro);
            Active(backButton, intro);
            Active(acceptButton, result && proposal.accepted);
            Active(retryButton, result);
            Active(discardButton, result);
            if (p == Phase.Running && EventSystem.currentSelected != null) EventSystem.SetSelected(null);
            if (intro)
            {
                if (status) status.text = "Offset now: " + OffsetStepper.Format(ComfortSettings.InputOffsetMs);
                if (detail) detail.text = IntroText;
                MoveMarkersHome();
            }
            else if (p == Phase.Running)
            {
                if (detail) detail.text = "";
            }
            else
            {
                OffsetProposal r = proposal;
                MoveMarkersHome();
                // Without a proposal its two choices share the middle.
                Place(retryButton, r.accepted ? 0f : -ChoiceSpacing * 0.53f);
                Place(discardButton, r.accepted ? ChoiceSpacing : ChoiceSpacing * 0.53f);
                if (status) status.text = r.accepted ? "Proposed offset: " + OffsetStepper.Format(r.offsetMs) : "No proposal";
                if (detail)
                    detail.text = r.accepted
                        ? Number(r.kept) + " taps used" + (r.outliers > 0 ? ", " + Number(r.outliers) + " left out" : "") + ", spread " + Number((int)System.Math.Round(r.spreadMs)) + " ms. ACCEPT saves it; DISCARD keeps " + OffsetStepper.Format(ComfortSettings.InputOffsetMs) + "."
                        : r.reason;
            }
        }

        void SelectFor(Phase p)
        {
            if (animating) return;
            if (p == Phase.Intro && startButton) startButton.Select();
            else if (p == Phase.Result)
            {
                if (proposal.accepted && acceptButton) acceptButton.Select();
                else if (retryButton) retryButton.Select();
            }
        }

        void MoveMarkersHome()
        {
            if (markers == null) return;
            for (int i = 0; i < markers.Length; i++)
            {
                RectTransform m = markers[i];
                if (!m) continue;
                float x = (i + 1) * MarkerSpacing;
                bool shown = x <= stripHalfWidth;
                m.gameObject.SetActive(shown);
                m.anchoredPosition = new Vector2(x, m.anchoredPosition.Y);
            }
        }

        /// <summary>Centre-to-centre distance of the result's choices.</summary>
        public const float ChoiceSpacing = 176f;

        static void Place(Button b, float x)
        {
            RectTransform rt = b ? b.rectTransform : null;
            if (rt != null) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
        }

        static void Active(Button b, bool on)
        {
            if (b && b.gameObject.activeSelf != on) b.gameObject.SetActive(on);
        }

        static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

        /// <summary>"23 ms late", "8 ms early", "on the beat".</summary>
        public static string Late(double ms)
        {
            int r = (int)System.Math.Round(ms);
            if (r == 0) return "On the beat";
            return Number(System.Math.Abs(r)) + (r > 0 ? " ms late" : " ms early");
        }
    }
}
