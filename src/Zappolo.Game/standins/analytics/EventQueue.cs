using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>
    /// The hand-off from the frame thread to the writer: two banks of ready slots. The game fills the
    /// front bank under a short lock; the writer swaps the banks and writes the back one without it.
    /// A full bank (the writer stalled for a long time) refuses events rather than grow.
    /// </summary>
    internal sealed class EventQueue
    {
        readonly object gate = new object();
        EventSlot[] front;
        EventSlot[] back;
        int frontCount;

        public EventQueue(int capacity)
        {
            front = Make(capacity);
            back = Make(capacity);
        }

        public int capacity => front.Length;

        static EventSlot[] Make(int n)
        {
            var a = new EventSlot[n];
            for (int i = 0; i < n; i++) a[i] = new EventSlot();
            return a;
        }

        /// <summary>False when the bank is full and the event was not taken.</summary>
        public bool TryAdd(string name, long utcTicks, long number, Dictionary<string, string> parameters)
        {
            lock (gate)
            {
                if (frontCount == front.Length) return false;
                front[frontCount++].Set(name, utcTicks, number, parameters);
                return true;
            }
        }

        /// <summary>False when the bank is full and the event was not taken.</summary>
        public bool TryAdd(string name, long utcTicks, long number, EventParameters parameters)
        {
            lock (gate)
            {
                if (frontCount == front.Length) return false;
                front[frontCount++].Set(name, utcTicks, number, parameters);
                return true;
            }
        }

        /// <summary>
        /// Takes every waiting event: the returned bank is the writer's until its next call. Writer thread only.
        /// </summary>
        public EventSlot[] TakeAll(out int count)
        {
            lock (gate)
            {
                EventSlot[] taken = front;
                count = frontCount;
                front = back;
                back = taken;
                frontCount = 0;
                return taken;
            }
        }
    }
}
