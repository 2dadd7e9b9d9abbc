using System.Collections;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The two clocks that pace interstitials, on real time and across launches: the time since the last
    /// advertisement and the total time played since install. Time with the application in the background
    /// (on the desktop: the window without focus or minimised) counts for neither. Both are written when
    /// the application goes to the background or quits; the total stops being written once a launch starts
    /// past the first-interstitial time, since from then on it only ever answers yes.
    /// </summary>
    public class ElapsedTimeManager : Behaviour
    {
        public const string ELAPSED_KEY = "elapsed";
        public const string TOTAL_ELAPSED_KEY = "totalelapsed";
        public const string TimeToFirstKey = "TIME_TO_FIRST_INTERSTITIAL";
        public const float DefaultTimeToFirst = 300f;
        public const string ObjectName = "Elapsed Time";

        [LiveInstance] public static ElapsedTimeManager i;

        /// <summary>Time since the last advertisement carried over from earlier launches (0 after a reset).</summary>
        public float prevElapsed;
        /// <summary>Real time since start at the last reset (0 until the first).</summary>
        public float resetTime;
        /// <summary>Total play time carried over from earlier launches.</summary>
        public float prevTotal;
        /// <summary>Real time at which the application last went to the background.</summary>
        public float pauseStart;
        /// <summary>Real time spent in the background since start.</summary>
        public float pauseTime;
        /// <summary>
        /// The background time already spent at the last reset: only background time after an advertisement
        /// is taken off the time since it, or the next spacing would grow by every earlier absence.
        /// </summary>
        public float pauseTimeAtReset;
        /// <summary>In the background now (or back, with its length not yet added).</summary>
        public bool inBackground;

        /// <summary>Start-up: the clocks exist from the first frame, whichever scene comes first.</summary>
        public static void Create()
        {
            if (i) return;
            new GameObject(ObjectName).AddComponent<ElapsedTimeManager>();
        }

        protected override void Awake()
        {
            if (i && i != this)
            {
                Destroy(gameObject);
                return;
            }
            i = this;
            DontDestroyOnLoad(gameObject);
            prevElapsed = Preferences.GetFloat(ELAPSED_KEY, 0f);
            prevTotal = Preferences.GetFloat(TOTAL_ELAPSED_KEY, 0f);
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        static float TimeToFirst => RemoteSettings.GetFloat(TimeToFirstKey, DefaultTimeToFirst);

        // While away, the clocks stand at the moment the application left.
        float now => inBackground ? pauseStart : Time.realtimeSinceStartup;

        float elapsed => prevElapsed + now - resetTime - (pauseTime - pauseTimeAtReset);

        float total => prevTotal + now - pauseTime;

        /// <summary>Seconds of active time since the last advertisement.</summary>
        public static float Elapsed() => i ? i.elapsed : 0f;

        /// <summary>Enough has been played in total for a first interstitial.</summary>
        public static bool After5Minutes() => i && i.total > TimeToFirst;

        /// <summary>The total play time is within <paramref name="minus"/> seconds of the first-interstitial time, or past it.</summary>
        public static bool After5MinutesMinus(float minus) => i && i.total > TimeToFirst - minus;

        /// <summary>An advertisement has just been seen: the time since the last one starts again.</summary>
        public static void ResetTimer()
        {
            if (!i) return;
            i.prevElapsed = 0f;
            i.resetTime = i.now;
            i.pauseTimeAtReset = i.pauseTime;
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused)
            {
                if (inBackground) return;
                Store();
                pauseStart = Time.realtimeSinceStartup;
                inBackground = true;
            }
            else if (inBackground)
            {
                StartCoroutine(Resumed());
            }
        }

        // A host may hand the first frame after a return the whole time away: wait for its end.
        IEnumerator Resumed()
        {
            yield return new WaitForEndOfFrame();
            if (!inBackground) yield break;
            pauseTime += Time.realtimeSinceStartup - pauseStart;
            inBackground = false;
        }

        // Closing the window need not pass through the background first.
        protected override void OnApplicationQuit()
        {
            if (!inBackground) Store();
        }

        void Store()
        {
            Preferences.SetFloat(ELAPSED_KEY, elapsed);
            if (prevTotal < TimeToFirst) Preferences.SetFloat(TOTAL_ELAPSED_KEY, total);
            Preferences.Save();
        }
    }
}
