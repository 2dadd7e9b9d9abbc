using System;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A wall clock in 12-hour form whose colon blinks with a 60-frame period.</summary>
    public class TimeEntity : Behaviour
    {
        const int REFRESH_FRAMES = 30;
        // Every text the clock can show, made once so the refresh never builds a string.
        static readonly string[] hourTexts = Texts(13, false);
        static readonly string[] minuteTexts = Texts(60, true);

        /// <summary>Where the local time comes from; tests hand in a fixed time. Null: the device clock.</summary>
        public static Func<DateTime> clock;

        public DateTime date;
        public Text hours, minutes, ampm;
        public GameObject colon;
        public int frame = 0;
        public bool blink = true;

        [ResetStatics]
        internal static void Reset() => clock = null;

        protected override void Awake()
        {
            Refresh();
        }

        protected override void Update()
        {
            frame++;
            if (frame % REFRESH_FRAMES != 0) return;
            Refresh();
            if (colon) colon.SetActive(!blink);
            blink = !blink;
        }

        void Refresh()
        {
            date = clock != null ? clock() : DateTime.Now;
            int h = date.Hour;
            int shown = h == 0 ? 12 : h > 12 ? h - 12 : h;
            if (hours) hours.text = hourTexts[shown];
            if (minutes) minutes.text = minuteTexts[date.Minute];
            if (ampm) ampm.text = h < 12 ? "AM" : "PM";
        }

        static string[] Texts(int count, bool twoDigits)
        {
            var s = new string[count];
            for (int i = 0; i < count; i++) s[i] = i.ToString(twoDigits ? "00" : "0", CultureInfo.InvariantCulture);
            return s;
        }
    }
}
