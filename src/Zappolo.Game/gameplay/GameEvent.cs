namespace Zappolo
{
    /// <summary>
    /// One entry of the run's script: a pizza of a kind, a change of belt speed, or an extra life,
    /// with the wait that follows it. The scheduler reuses these objects once they have been played.
    /// </summary>
    public class GameEvent
    {
        /// <summary>The pizza kind to release (0–19); −1 for a life event; untouched for a speed change.</summary>
        public int pizzaNum = -1;
        /// <summary>Seconds to wait after this event before the next one is taken.</summary>
        public float delay;
        /// <summary>A speed change's new belt speed; for other events the latest speed when queued.</summary>
        public float speed;
        public bool isSpeedChange;
        public bool addLive;

        /// <summary>
        /// Fills the event: with a run controller it is a pizza or life event of kind
        /// <paramref name="inPizzaNum"/>; without one it is a speed change and the kind is left alone.
        /// </summary>
        public GameEvent Init(float inDelay, float inSpeed, Game world = null, int inPizzaNum = -1, bool inAddLive = false)
        {
            if (world != null)
            {
                isSpeedChange = false;
                pizzaNum = inPizzaNum;
            }
            else
            {
                isSpeedChange = true;
            }
            delay = inDelay;
            speed = inSpeed;
            addLive = inAddLive;
            return this;
        }
    }
}
