using System;
using System.Collections.Generic;
using System.Globalization;

namespace Zappolo
{
    /// <summary>
    /// An analytics event's parameters, kept by its caller and filled again for each event, so logging
    /// one in play allocates nothing: a number stays a number until the event is written, where it
    /// becomes its decimal text (invariant culture), as the string parameter it stands for would read.
    /// Whoever receives it copies what it needs before returning; the caller refills it afterwards.
    /// </summary>
    public sealed class EventParameters
    {
        string[] keys;
        string[] texts;
        long[] numbers;
        bool[] isNumber;
        int count;

        public EventParameters(int capacity = 4)
        {
            capacity = Math.Max(1, capacity);
            keys = new string[capacity];
            texts = new string[capacity];
            numbers = new long[capacity];
            isNumber = new bool[capacity];
        }

        public int Count => count;

        /// <summary>Empties it for the next event.</summary>
        public EventParameters Clear()
        {
            for (int i = 0; i < count; i++) { keys[i] = null; texts[i] = null; }
            count = 0;
            return this;
        }

        public EventParameters Set(string key, string value)
        {
            int i = Slot(key);
            texts[i] = value;
            isNumber[i] = false;
            return this;
        }

        public EventParameters Set(string key, long number)
        {
            int i = Slot(key);
            texts[i] = null;
            numbers[i] = number;
            isNumber[i] = true;
            return this;
        }

        public string KeyAt(int i) => keys[Index(i)];

        /// <summary>Whether the parameter is a number (<see cref="NumberAt"/>) rather than a text (<see cref="TextAt"/>).</summary>
        public bool IsNumber(int i) => isNumber[Index(i)];

        public string TextAt(int i) => texts[Index(i)];

        public long NumberAt(int i) => numbers[Index(i)];

        /// <summary>The parameters as a new map of texts (numbers in decimal), for a listener that keeps them.</summary>
        public Dictionary<string, string> ToDictionary()
        {
            var d = new Dictionary<string, string>(count);
            for (int i = 0; i < count; i++) d[keys[i]] = isNumber[i] ? numbers[i].ToString(CultureInfo.InvariantCulture) : texts[i];
            return d;
        }

        int Index(int i) => (uint)i < (uint)count ? i : throw new ArgumentOutOfRangeException(nameof(i));

        int Slot(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            for (int i = 0; i < count; i++) if (keys[i] == key) return i;
            if (count == keys.Length)
            {
                int n = count * 2;
                Array.Resize(ref keys, n);
                Array.Resize(ref texts, n);
                Array.Resize(ref numbers, n);
                Array.Resize(ref isNumber, n);
            }
            keys[count] = key;
            return count++;
        }
    }
}
