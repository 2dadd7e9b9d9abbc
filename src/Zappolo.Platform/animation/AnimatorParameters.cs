using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// An animator's parameters: names map to slots once, values live in one array (bools and triggers
    /// as 0/1, ints exactly), so setting a known parameter allocates nothing.
    /// </summary>
    internal sealed class AnimatorParameters
    {
        readonly Dictionary<string, int> slots = new Dictionary<string, int>(StringComparer.Ordinal);
        double[] values = new double[8];
        bool[] triggers = new bool[8];
        int count;

        internal int Count => count;

        /// <summary>The slot of a name, made on first use.</summary>
        internal int Slot(string name)
        {
            if (name == null) return -1;
            if (slots.TryGetValue(name, out int s)) return s;
            if (count == values.Length)
            {
                Array.Resize(ref values, count * 2);
                Array.Resize(ref triggers, count * 2);
            }
            s = count++;
            slots[name] = s;
            return s;
        }

        internal int Find(string name) => name != null && slots.TryGetValue(name, out int s) ? s : -1;

        internal double Get(int slot) => slot >= 0 ? values[slot] : 0;

        internal void Set(int slot, double v) { if (slot >= 0) values[slot] = v; }

        internal void MarkTrigger(int slot) { if (slot >= 0) triggers[slot] = true; }

        internal bool IsTrigger(int slot) => slot >= 0 && triggers[slot];

        internal void CopyFrom(AnimatorParameters other)
        {
            slots.Clear();
            foreach (var kv in other.slots) slots[kv.Key] = kv.Value;
            values = (double[])other.values.Clone();
            triggers = (bool[])other.triggers.Clone();
            count = other.count;
        }
    }
}
