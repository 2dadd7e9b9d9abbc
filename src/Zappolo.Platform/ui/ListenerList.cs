using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// The listeners of a UI event, in the order added. A change made while the event is being
    /// raised copies the array first, so the raise in progress keeps the listeners it started with.
    /// </summary>
    internal struct ListenerList<T> where T : Delegate
    {
        T[] items;
        int count;
        int raising;

        public int Count => count;

        public void Add(T listener)
        {
            if (listener == null) return;
            if (items == null) items = new T[4];
            else if (raising > 0 || count == items.Length)
            {
                var copy = new T[Math.Max(4, count == items.Length ? count * 2 : items.Length)];
                Array.Copy(items, copy, count);
                items = copy;
            }
            items[count++] = listener;
        }

        /// <summary>Removes every registration of the listener.</summary>
        public void Remove(T listener)
        {
            if (listener == null || count == 0) return;
            int first = -1;
            for (int i = 0; i < count; i++) if (items[i].Equals(listener)) { first = i; break; }
            if (first < 0) return;
            if (raising > 0) items = (T[])items.Clone();
            int w = first;
            for (int r = first; r < count; r++)
                if (!items[r].Equals(listener)) items[w++] = items[r];
            Array.Clear(items, w, count - w);
            count = w;
        }

        public void Clear()
        {
            if (count == 0) return;
            if (raising > 0) items = new T[items.Length];
            else Array.Clear(items, 0, count);
            count = 0;
        }

        /// <summary>Starts a raise: the snapshot to call and how many.</summary>
        public T[] Begin(out int n)
        {
            raising++;
            n = count;
            return items;
        }

        public void End() { raising--; }

        internal static void Report(Exception e, string what)
        {
            Log.Error("A listener of " + what + " failed: " + e);
        }
    }
}
