using System;
using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>
    /// One recorded event waiting for the writer: references to the caller's strings, copied out of its
    /// map so the map may be reused. Slots are made in advance and reused, so recording allocates nothing
    /// (an event with more parameters than any before it grows its slot once).
    /// </summary>
    internal sealed class EventSlot
    {
        public string name;
        /// <summary>UTC ticks of the moment the game logged it.</summary>
        public long utcTicks;
        /// <summary>Its number within the session; with the session id, the event's id.</summary>
        public long number;
        public int count;
        public string[] keys = new string[4];
        public string[] values = new string[4];
        /// <summary>A parameter given as a number: written as its decimal text by the writer (then its value is null).</summary>
        public bool[] isNumber = new bool[4];
        public long[] numbers = new long[4];

        public void Set(string eventName, long ticks, long eventNumber, Dictionary<string, string> parameters)
        {
            name = eventName;
            utcTicks = ticks;
            number = eventNumber;
            count = 0;
            if (parameters == null) return;
            Room(parameters.Count);
            // The concrete map's enumerator is a struct: no allocation.
            foreach (KeyValuePair<string, string> kv in parameters)
            {
                if (kv.Key == null) continue;
                keys[count] = kv.Key;
                values[count] = kv.Value;
                isNumber[count] = false;
                count++;
            }
        }

        public void Set(string eventName, long ticks, long eventNumber, EventParameters parameters)
        {
            name = eventName;
            utcTicks = ticks;
            number = eventNumber;
            count = 0;
            if (parameters == null) return;
            Room(parameters.Count);
            for (int i = 0; i < parameters.Count; i++)
            {
                keys[count] = parameters.KeyAt(i);
                isNumber[count] = parameters.IsNumber(i);
                values[count] = isNumber[count] ? null : parameters.TextAt(i);
                numbers[count] = isNumber[count] ? parameters.NumberAt(i) : 0;
                count++;
            }
        }

        void Room(int n)
        {
            if (n <= keys.Length) return;
            Array.Resize(ref keys, n);
            Array.Resize(ref values, n);
            Array.Resize(ref isNumber, n);
            Array.Resize(ref numbers, n);
        }

        /// <summary>Lets go of the strings once the event is written.</summary>
        public void Clear()
        {
            name = null;
            for (int i = 0; i < count; i++) { keys[i] = null; values[i] = null; isNumber[i] = false; }
            count = 0;
        }
    }
}
