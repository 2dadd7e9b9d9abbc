using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The helicopter television, in its minimal form: it takes the run's reactions, speed tiers and
    /// pauses and remembers the last of each, but shows nothing yet; the flight and the screen come
    /// with its art.
    /// </summary>
    public class HeliTVEntity : Behaviour
    {
        /// <summary>Kind of the pizza last shown for a mistake.</summary>
        public int curPizzaNum;
        /// <summary>Last rate given with a speed tier.</summary>
        public float rate = 1f;
        public bool isPaused;

        /// <summary>A good pizza has passed.</summary>
        public void playCorrect() { }

        /// <summary>A mistake with a pizza of kind <paramref name="pizza"/>.</summary>
        public void playIncorrect(int pizza) { curPizzaNum = pizza; }

        /// <summary>The tier name ("slow", "med" or "fast") with a rate.</summary>
        public void setSpeed(string speed, float inRate = 1f) { rate = inRate; }

        public void pause() { isPaused = true; }

        public void unpause() { isPaused = false; }
    }
}
