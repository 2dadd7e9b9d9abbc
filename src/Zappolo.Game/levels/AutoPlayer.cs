using System;
using System.Numerics;
using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Plays the run by itself, as a player would: it watches the pizzas on the belt and presses Space.
    /// With no timing error it fires in the frame that brings a defective pizza nearest the laser's
    /// centre and never while a good pizza sits in its own hit zone; with an error, each defective
    /// pizza is aimed at a point early or late by up to that many milliseconds. The error comes from a
    /// generator of its own, so the shared random source (and with it the level patterns) is untouched.
    /// It only reads what is on screen and speaks through the input feed, never to the run directly.
    /// </summary>
    public class AutoPlayer : Behaviour
    {
        public const string SettingKey = "autoplay";
        public const string ErrorSettingKey = "autoplayErrorMs";

        /// <summary>The largest timing error in milliseconds; 0 plays perfectly.</summary>
        public float errorMs;
        /// <summary>Seeds the timing error.</summary>
        public int seed = 1;
        /// <summary>Presses made so far.</summary>
        public int presses;

        /// <summary>Real seconds between pages while a frozen run shows the first-run tutorial.</summary>
        public const float PageSeconds = 0.6f;

        /// <summary>Real seconds the consent window is looked at before it is answered.</summary>
        public const float ConsentSeconds = 1.2f;

        System.Random errors;
        float consentWait = ConsentSeconds;
        float resumeWait = PageSeconds;
        float declineWait = PageSeconds;
        bool answeredConsent;
        PizzaEntity aimed;
        float pageWait = PageSeconds;
        float aimedErrorSeconds;

        /// <summary>Whether the host asked for the self-playing game, and with what timing error.</summary>
        public static bool Requested(out float errorMs)
        {
            errorMs = 0f;
            Engine e = Engine.current;
            var settings = e?.options.Settings;
            if (settings == null || !settings.TryGetValue(SettingKey, out string on) || on != "1") return false;
            if (settings.TryGetValue(ErrorSettingKey, out string ms)
                && float.TryParse(ms, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float parsed)
                && parsed > 0f)
                errorMs = parsed;
            return true;
        }

        protected override void Awake()
        {
            AutoAdCloser.Ensure();
            errors = new System.Random(seed);
        }

        void AnswerConsent(GdprConsentPopupWindow consent)
        {
            consentWait -= Time.unscaledDeltaTime;
            if (consentWait > 0f || !consent.NoButton) return;
            consentWait = ConsentSeconds;
            RectTransform rt = consent.NoButton.rectTransform;
            if (rt == null) return;
            Vector2 at = rt.GetScreenRect().center;
            InputFeed touch = Engine.current.input;
            touch.TouchBegin(ConsentFinger, at);
            touch.TouchEnd(ConsentFinger, at);
            answeredConsent = true;
        }

        const int ConsentFinger = 9;
        /// <summary>Restarts the timing error's sequence from a new seed.</summary>
        public void Reseed(int newSeed)
        {
            seed = newSeed;
            errors = new System.Random(newSeed);
            aimed = null;
        }

        // After every pizza has moved: the positions seen now are the ones the run judges next frame,
        // when the queued press arrives (the run controller judges before the pizzas move on).
        protected override void LateUpdate()
        {
            // The consent question comes first: a short look, then "do not allow", pressed on screen.
            GdprConsentPopupWindow consent = GdprConsentPopupWindow.Current;
            if (consent != null)
            {
                AnswerConsent(consent);
                return;
            }
            // An advertisement or the game service's sign-in sheet over the game: the closer, which
            // outlives this scene, sees it through.
            if (Standins.HouseAdCard.Current != null || SignInPrompt.IsOpen) return;
            Game g = Game.world;
            if (!g) return;
            if (g.paused && answeredConsent && !g.finish)
            {
                // The run paused itself while the question was up: resume it with the back key.
                if (Due(ref resumeWait, PageSeconds)) Press(KeyCode.Escape);
                return;
            }
            if (g.finish)
            {
                DeclineOffer(g.reviveManager);
                return;
            }
            if (g.paused) return;
            if (Time.timeScale == 0f)
            {
                // Only the first-run tutorial freezes a running game: read it through, a page at a time.
                if (Due(ref pageWait, PageSeconds)) Press(KeyCode.RightArrow);
                return;
            }
            if (g.rewind) return;
            var pizzas = g.pizzas;
            float dt = Time.deltaTime;
            PizzaEntity target = null;
            float targetX = float.MaxValue;
            for (int i = 0; i < pizzas.Count; i++)
            {
                PizzaEntity p = pizzas[i];
                if (p.good() || p.needRemoved()) continue;
                float x = p.transform.localPosition.X;
                if (x < Game.VERY_MIN) continue; // already past the laser's reach
                if (x < targetX) { targetX = x; target = p; }
            }
            if (target == null) return;

            if (!ReferenceEquals(target, aimed))
            {
                aimed = target;
                aimedErrorSeconds = errorMs > 0f ? (float)((errors.NextDouble() * 2.0 - 1.0) * errorMs / 1000.0) : 0f;
            }
            // A late error aims further down the belt; so does the player's input offset, which judges
            // a press against the belt as it stood that long before (this player lags by exactly that).
            float aim = Game.LASER_CENTRE - target.speed * (aimedErrorSeconds + g.inputOffsetMs / 1000f);
            float halfStep = target.speed * dt * 0.5f;
            if (targetX - aim > halfStep) return; // a later frame is nearer the aim

            for (int i = 0; i < pizzas.Count; i++)
            {
                PizzaEntity p = pizzas[i];
                if (!p.good() || p.needRemoved()) continue;
                float x = p.transform.localPosition.X;
                if (x >= Game.GOOD_HIT_MIN && x <= Game.GOOD_HIT_MAX) return;
            }

            Press(KeyCode.Space);
            presses++;
        }

        // The self-playing game takes no second chance, so its runs reach the score table: once the offer
        // has settled, a short look, then the back key, which declines it.
        void DeclineOffer(ReviveManager offer)
        {
            if (!offer || !offer.isShowing() || offer.animating || offer.ended) return;
            if (Due(ref declineWait, PageSeconds)) Press(KeyCode.Escape);
        }

        /// <summary>Counts <paramref name="wait"/> down on real time; true once it has run out, and it starts again at <paramref name="every"/>.</summary>
        internal static bool Due(ref float wait, float every)
        {
            wait -= Time.unscaledDeltaTime;
            if (wait > 0f) return false;
            wait = every;
            return true;
        }

        /// <summary>A key pressed and let go within the frame, as a quick tap on it.</summary>
        internal static void Press(KeyCode key)
        {
            InputFeed keys = Engine.current.input;
            keys.KeyDown(key);
            keys.KeyUp(key);
        }
    }
}
