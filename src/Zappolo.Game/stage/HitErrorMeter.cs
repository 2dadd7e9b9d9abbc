using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The HUD's hit-error meter, a strip under the laser: every zap leaves a tick where the pizza stood
    /// from the laser's centre (upstream, to the right, for an early zap; downstream, to the left, for a
    /// late one), coloured by its call, fading out over <see cref="FadeSeconds"/>; a marker above the strip
    /// shows the mean of the latest <see cref="MeanOf"/> zaps. It reads the run's <see cref="TimingLog"/>
    /// once per frame; ticks come from a fixed pool, so the meter allocates nothing while it plays.
    /// </summary>
    public class HitErrorMeter : Behaviour
    {
        public const string PreferenceKey = ComfortSettings.HitErrorMeterKey;
        public const float FadeSeconds = 4f;
        public const int MeanOf = 12;
        /// <summary>How long a fresh tick stands taller than the rest.</summary>
        public const float PopSeconds = 0.15f;

        /// <summary>Canvas units per scene unit of distance along the belt.</summary>
        public float unitsPerSceneUnit = 2f;
        /// <summary>Scene units shown either side of the centre: the outermost window.</summary>
        public float halfRange = Game.LASER_CENTRE - Game.VERY_MIN;

        // Set by the builder.
        public Image[] ticks;
        public RectTransform meanMarker;
        /// <summary>One colour per <see cref="Judgement"/>, the sign's colours.</summary>
        public Color[] colours;

        float[] ages;
        Judgement[] calls;
        readonly float[] recent = new float[MeanOf];
        int recentCount, recentNext, nextTick, seen, seenRun = -1;

        /// <summary>Ticks still showing.</summary>
        public int liveTicks { get; private set; }
        /// <summary>The mean offset of the latest zaps, in scene units (negative early); meaningful once <see cref="hasMean"/>.</summary>
        public float runningMean { get; private set; }
        public bool hasMean => recentCount > 0;

        protected override void Awake()
        {
            int n = ticks != null ? ticks.Length : 0;
            ages = new float[n];
            calls = new Judgement[n];
            Clear();
        }

        protected override void Update()
        {
            if (TimingLog.run != seenRun)
            {
                // A new run: nothing of the last one stays on the strip.
                Clear();
                seenRun = TimingLog.run;
                seen = 0;
            }
            if (seen < TimingLog.oldest) seen = TimingLog.oldest;
            while (seen < TimingLog.count) Add(TimingLog.Get(seen++));
            Fade(Time.deltaTime);
        }

        void Clear()
        {
            recentCount = 0;
            recentNext = 0;
            runningMean = 0f;
            liveTicks = 0;
            for (int i = 0; ticks != null && i < ticks.Length; i++)
            {
                ages[i] = FadeSeconds;
                if (ticks[i]) ticks[i].enabled = false;
            }
            if (meanMarker) meanMarker.gameObject.SetActive(false);
        }

        void Add(TimingEntry e)
        {
            if (ticks == null || ticks.Length == 0) return;
            int i = nextTick;
            nextTick = (nextTick + 1) % ticks.Length;
            Image tick = ticks[i];
            ages[i] = 0f;
            calls[i] = e.judgement;
            if (tick)
            {
                tick.rectTransform.anchoredPosition = new Vector2(Place(e.offsetUnits), 0f);
                tick.enabled = true;
                tick.color = Colour(e.judgement, 1f);
            }

            recent[recentNext] = e.offsetUnits;
            recentNext = (recentNext + 1) % MeanOf;
            if (recentCount < MeanOf) recentCount++;
            float sum = 0f;
            for (int k = 0; k < recentCount; k++) sum += recent[k];
            runningMean = sum / recentCount;
            if (meanMarker)
            {
                meanMarker.anchoredPosition = new Vector2(Place(runningMean), meanMarker.anchoredPosition.Y);
                if (!meanMarker.gameObject.activeSelf) meanMarker.gameObject.SetActive(true);
            }
        }

        void Fade(float dt)
        {
            if (ticks == null) return;
            int live = 0;
            for (int i = 0; i < ticks.Length; i++)
            {
                if (ages[i] >= FadeSeconds) continue;
                ages[i] += dt;
                Image tick = ticks[i];
                if (ages[i] >= FadeSeconds)
                {
                    if (tick) tick.enabled = false;
                    continue;
                }
                live++;
                if (!tick) continue;
                // Full strength for the first half, then a steady fade.
                float half = FadeSeconds * 0.5f;
                float a = ages[i] <= half ? 1f : 1f - (ages[i] - half) / half;
                tick.color = Colour(calls[i], a);
                float pop = ages[i] < PopSeconds ? 1.35f - 0.35f * ages[i] / PopSeconds : 1f;
                tick.transform.localScale = new Vector3(1f, pop, 1f);
            }
            liveTicks = live;
        }

        /// <summary>Where an offset sits on the strip: early (negative) upstream, to the right, as the pizza stood.</summary>
        public float Place(float offsetUnits)
        {
            float d = -offsetUnits;
            if (d > halfRange) d = halfRange;
            else if (d < -halfRange) d = -halfRange;
            return d * unitsPerSceneUnit;
        }

        Color Colour(Judgement j, float alpha)
        {
            Color c = colours != null && (int)j < colours.Length ? colours[(int)j] : Color.white;
            return new Color(c.r, c.g, c.b, alpha);
        }

        /// <summary>Whether the player asked for the meter (off unless chosen in the settings).</summary>
        public static bool Wanted() => ComfortSettings.HitErrorMeter;
    }
}
