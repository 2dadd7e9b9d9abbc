using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Tap judgement and scoring: the laser's windows around local x 481, the scores and the combo,
    /// pizzas that reach the end of the belt, the lost life with its rewind, and the debug markers.
    /// </summary>
    public partial class Game
    {
        // Judgement windows in local x, all bounds inclusive.
        public const float PERFECT_MIN = 471f, PERFECT_MAX = 491f;
        public const float GREAT_MIN = 451f, GREAT_MAX = 511f;
        public const float EARLY_MIN = 431f, EARLY_MAX = 531f;
        public const float VERY_MIN = 410f, VERY_MAX = 552f;
        /// <summary>Where a tap hurts a good pizza (and clears an already marked one).</summary>
        public const float GOOD_HIT_MIN = 415f, GOOD_HIT_MAX = 547f;
        /// <summary>Where a pizza counts as early rather than late.</summary>
        public const float LASER_CENTRE = 481f;

        // The pitch of a passing good pizza wobbles by a generator of its own, so the sound never
        // shifts the shared random source that the level patterns draw from.
        readonly Random pitchWobble = new Random(4049);

        // ---- the tap step -----------------------------------------------------------------------

        void TapStep()
        {
            bool tap = Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamepadButton.South) || getDown();
            // Recorded as read; in a replay, the recorded tap instead of the live one.
            if (tape != null) tap = tape.Tap(tap);
            if (inputOffsetMs != 0) { OffsetTapStep(tap); return; }
            if (!tap || finish) return;
            if (paused || rewind || Time.timeScale == 0f) return;
            Fire();
        }

        /// <summary>True when, among this frame's touches, one has just begun and is not over a UI control.</summary>
        public bool getDown()
        {
            int n = Input.touchCount;
            for (int i = 0; i < n; i++)
            {
                Touch t = Input.GetTouch(i);
                if (t.phase == TouchPhase.Began && !IsPointerOverUIObject(t)) return true;
            }
            return false;
        }

        /// <summary>Whether a UI element lies under the touch's screen position.</summary>
        public bool IsPointerOverUIObject(Touch touch) => EventSystem.IsPointerOverUI(touch);

        void Fire()
        {
            FireLaser();
            JudgeTap();
        }

        void FireLaser()
        {
            if (laserSFX) laserSFX.pitch = 0.9f;
            if (laser) laser.play();
            if (particles) particles.Play();
        }

        /// <summary>The shot's judgement of every pizza in reach, then its sound at the pitch of the last call.</summary>
        void JudgeTap()
        {
            if (laserSFX) laserSFX.pitch = 0.9f;
            bool hit = false;
            // Newest first; one tap can judge several pizzas.
            for (int i = pizzas.Count - 1; i >= 0; i--)
            {
                if (i >= pizzas.Count) continue;
                PizzaEntity p = pizzas[i];
                float x = JudgedX(p);
                bool inGoodZone = x >= GOOD_HIT_MIN && x <= GOOD_HIT_MAX;
                if (inGoodZone && p.needRemoved())
                {
                    TakeOff(p);
                    Recycle(p);
                    continue;
                }
                if (p.good())
                {
                    if (!inGoodZone) continue;
                    hit = true;
                    LoseLifeZapped(p);
                }
                else if (x >= VERY_MIN && x <= VERY_MAX)
                {
                    hit = true;
                    Judge(p, x);
                }
            }

            if (laserSFX) laserSFX.Play();
            if (!hit) Haptic.zapMiss(combo);
        }

        void Judge(PizzaEntity p, float x)
        {
            if (!replaying) TimingLog.Record(TimingLog.JudgementAt(x), x, pizzaSpeed);
            if (x >= PERFECT_MIN && x <= PERFECT_MAX)
            {
                ComboUp();
                p.removeIn(2);
                AddPoints(3 * combo + 10);
                SetLaserPitch(1.1f);
                if (sign) sign.Perfect();
            }
            else if (x >= GREAT_MIN && x <= GREAT_MAX)
            {
                p.removeIn(2);
                ComboUp();
                AddPoints((int)(2 * combo + 7.5f));
                SetLaserPitch(1.05f);
                if (sign) sign.Great();
            }
            else if (x >= EARLY_MIN && x <= EARLY_MAX)
            {
                p.removeIn(2);
                AddPoints(6);
                ResetCombo();
                SetLaserPitch(1f);
                if (sign)
                {
                    if (x >= LASER_CENTRE) sign.Early();
                    else sign.Late();
                }
            }
            else
            {
                p.removeIn(2);
                AddPoints(3);
                ResetCombo();
                SetLaserPitch(0.95f);
                if (sign)
                {
                    if (x >= LASER_CENTRE) sign.VeryEarly();
                    else sign.VeryLate();
                }
            }
            Haptic.zapHit(combo);
            // Off the belt's list; the pizza goes by itself two frames later.
            TakeOff(p);
        }

        // ---- the end of the belt ----------------------------------------------------------------

        /// <summary>A pizza at the end of the belt: a good one scores, a bad one costs a life; either goes back to the pool.</summary>
        public void removePizza(PizzaEntity pizza)
        {
            if (!pizza) return;
            if (pizza.transform.localPosition.X > PizzaEntity.END_OF_BELT) return;
            bool listed = Listed(pizza) >= 0;
            if (listed && !pizza.needRemoved())
            {
                if (pizza.good()) PassGood();
                else LoseLifePassed(pizza);
            }
            // A pizza that is not (or no longer) listed has nothing left to judge: it only goes back.
            Recycle(pizza);
            TakeOff(pizza);
        }

        void PassGood()
        {
            if (leftGood) leftGood.Play();
            if (tv) tv.playCorrect();
            if (correctSFX)
            {
                float r = (float)(pitchWobble.NextDouble() * 0.1 - 0.05);
                correctSFX.pitch = 0.9f + 0.1f * combo + r;
                correctSFX.Play();
            }
            Haptic.correct();
            AddPoints((int)((combo + 1) * 0.75f + 8.25f));
        }

        // ---- lost lives ---------------------------------------------------------------------------

        /// <summary>A good pizza was zapped.</summary>
        void LoseLifeZapped(PizzaEntity p)
        {
            p.removeIn(2);
            if (tv) tv.playIncorrect(p.pizzaType());
            ResetCombo();
            if (incorrectSFX) incorrectSFX.Play();
            Haptic.mistake();
            CutProgress();
            SlowDown();
            if (lives) lives.loseLive();
            LogLostLife();
            if (outage) outage.Outage(10);
            ShakeLose();
            StartRewind();
            if (LivesLeft() == 0) gameOver();
            TakeOff(p);
            Recycle(p);
        }

        /// <summary>A bad pizza reached the end of the belt.</summary>
        void LoseLifePassed(PizzaEntity p)
        {
            if (leftBad) leftBad.Play();
            if (tv) tv.playIncorrect(p.pizzaType());
            if (incorrectSFX) incorrectSFX.Play();
            Haptic.mistake();
            ResetCombo();
            CutProgress();
            SlowDown();
            if (outage) outage.Outage(10);
            ShakeLose();
            if (lives) lives.loseLive();
            LogLostLife();
            StartRewind();
            if (LivesLeft() == 0) gameOver();
        }

        /// <summary>The progress score loses 15 % below 2000 and 300 from 2000 upwards; the displayed score is kept.</summary>
        void CutProgress()
        {
            int v = effectivePoints;
            int cut = (int)(v * 0.85f);
            effectivePoints = Math.Max(v - 300, cut);
        }

        void SlowDown()
        {
            schedule.currentSpeed = schedule.currentSpeed * 0.85f;
            setBeltSpeed(schedule.currentSpeed);
        }

        void ShakeLose()
        {
            if (!shake) return;
            shake.shakeDuration = 0.75f;
            shake.shakeAmount = 1.5f;
        }

        int LivesLeft() => lives ? lives.live() : 0;

        // Filled again for every lost life: the event allocates nothing in play.
        readonly EventParameters lostLifeEvent = new EventParameters(4);

        void LogLostLife()
        {
            if (replaying) return;
            int score = points;
            FlurryManager.logEvent("Lost life", lostLifeEvent.Clear()
                .Set("Score", score)
                .Set("Lives left", LivesLeft())
                .Set("Revived", hasRevived ? "True" : "False")
                .Set("Score Rounded", Rounded(score)));
        }

        // ---- rewind -------------------------------------------------------------------------------

        /// <summary>The belt runs backwards for <see cref="RewindMAX"/> seconds.</summary>
        public void StartRewind()
        {
            // The belt's reverse is a toggle: a second lost life inside one rewind (two good pizzas in
            // one tap) must not turn the belt forwards again while the pizzas still run back.
            if (!rewind && belt) belt.reverse();
            rewind = true;
            rewindCounter = RewindMAX;
            for (int i = 0; i < pizzas.Count; i++)
            {
                PizzaEntity p = pizzas[i];
                p.rewindTimer = RewindMAX;
                p.rewind = true;
            }
        }

        public void StopRewind()
        {
            if (rewind && belt) belt.reverse();
            rewind = false;
            for (int i = 0; i < pizzas.Count; i++) pizzas[i].rewind = false;
        }

        // ---- debug markers ------------------------------------------------------------------------

        /// <summary>Nine faint markers below the belt at the window bounds; nothing in the game calls it.</summary>
        public void markTests()
        {
            if (testPizza == null) return;
            Mark(410, 1, 0, 1); Mark(552, 1, 0, 1);
            Mark(431, 1, 0, 0); Mark(531, 1, 0, 0);
            Mark(451, 0, 0, 1); Mark(511, 0, 0, 1);
            Mark(471, 1, 1, 0); Mark(491, 1, 1, 0);
            Mark(481, 1, 1, 1);
        }

        void Mark(float x, float r, float g, float b)
        {
            GameObject m = Instantiate(testPizza, transform);
            m.transform.localPosition = new Vector3(x, -425f, 0f);
            SpriteRenderer sr = m.GetComponent<SpriteRenderer>();
            if (sr) sr.color = new Color(r, g, b, 0.25f);
            if (!m.activeSelf) m.SetActive(true);
        }

        // ---- helpers ------------------------------------------------------------------------------

        void ComboUp()
        {
            if (combo > 9) return;
            combo = combo + 1;
            ShowCombo();
        }

        void ResetCombo()
        {
            combo = 0;
            ShowCombo();
        }

        void ShowCombo()
        {
            int c = combo;
            if (text) text.setCombo(c);
            if (comboMeter.instance) comboMeter.instance.setCombo(c);
        }

        void AddPoints(int g)
        {
            effectivePoints = effectivePoints + g;
            points = points + g;
            if (text) text.setScore(points);
        }

        void SetLaserPitch(float pitch)
        {
            if (laserSFX) laserSFX.pitch = pitch;
        }

        void TakeOff(PizzaEntity p)
        {
            int at = Listed(p);
            if (at >= 0) pizzas.RemoveAt(at);
        }

        // By reference, without the list's equality comparer, whose first use in a run would be made then.
        int Listed(PizzaEntity p)
        {
            for (int i = 0; i < pizzas.Count; i++) if (ReferenceEquals(pizzas[i], p)) return i;
            return -1;
        }

        static void Recycle(PizzaEntity p)
        {
            if (PizzaPool.i) PizzaPool.i.recycle(p);
            else p.gameObject.SetActive(false);
        }
    }
}
