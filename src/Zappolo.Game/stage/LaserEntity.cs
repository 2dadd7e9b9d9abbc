using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The laser: every accepted tap calls <see cref="play"/>, which flashes the beam and its segments,
    /// puffs the two smoke plumes harder with the combo, shakes the camera and dims the lights. While
    /// the beam shows, as many electric arcs as the combo crackle around it, and all of them with the
    /// full-combo burst at 10.
    /// </summary>
    public class LaserEntity : Behaviour
    {
        /// <summary>The beam segments; each has the trigger "play".</summary>
        public Animator[] segments;
        /// <summary>The beam itself; its "play" animation shows and hides <see cref="sr"/>.</summary>
        public Animator laser;
        /// <summary>The beam sprite on this object, found when created; enabled only while the beam shows.</summary>
        public SpriteRenderer sr;
        /// <summary>The full-combo burst, shown only at combo 10.</summary>
        public GameObject laserStuff;
        public ParticleSystem smoke0, smoke1;
        public CameraShake shake;
        public PowerOutage outage;
        /// <summary>The electric arcs in order of appearance (at least nine).</summary>
        public List<GameObject> electrics = new List<GameObject>();
        /// <summary>Game seconds the plumes keep emitting after a zap, so each zap reads as one puff.</summary>
        public float smokeHold = 0.2f;

        float smokeLeft;

        protected override void Awake()
        {
            sr = GetComponent<SpriteRenderer>();
        }

        public void play()
        {
            int c = Combo();
            if (segments != null)
                for (int i = 0; i < segments.Length; i++)
                    if (segments[i]) segments[i].SetTrigger("play");
            if (laser) laser.SetTrigger("play");
            Puff(smoke0, c);
            Puff(smoke1, c);
            smokeLeft = smokeHold;
            if (shake) shake.Shake(c);
            if (outage) outage.Outage(c);
        }

        static int Combo()
        {
            Game world = Game.world;
            return world ? (int)world.combo : 0;
        }

        static void Puff(ParticleSystem smoke, int combo)
        {
            if (!smoke) return;
            smoke.emission.rateOverTime = combo * 22f + 75f;
            smoke.Play();
        }

        // After the animators, so the arcs appear in the very frame the beam does.
        protected override void LateUpdate()
        {
            StopSmokeAfterHold();
            if (sr && sr.enabled) ShowArcs(Combo());
            else HideArcs();
        }

        void StopSmokeAfterHold()
        {
            if (smokeLeft <= 0f) return;
            smokeLeft -= Time.deltaTime;
            if (smokeLeft > 0f) return;
            if (smoke0) smoke0.Stop();
            if (smoke1) smoke1.Stop();
        }

        void ShowArcs(int c)
        {
            int n = c;
            if (c == 10)
            {
                SetActive(laserStuff, true);
                n = electrics.Count;
            }
            else SetActive(laserStuff, false);
            if (n > electrics.Count) n = electrics.Count;
            // Arcs lit earlier stay lit while the beam shows, even when the combo has dropped since.
            for (int i = 0; i < n; i++) SetActive(electrics[i], true);
        }

        void HideArcs()
        {
            SetActive(laserStuff, false);
            for (int i = 0; i < electrics.Count; i++) SetActive(electrics[i], false);
        }

        static void SetActive(GameObject go, bool on)
        {
            if (go && go.activeSelf != on) go.SetActive(on);
        }
    }
}
