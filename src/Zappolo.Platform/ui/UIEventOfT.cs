/*
 * Hands one value to a list of callbacks: Invoke takes an array and a count from Begin, calls each
 * entry in its own try block, and ends with End even if reporting throws.
 */
using System;

namespace Zappolo.Platform
{
    /// <summary>A UI event with a value (a slider's new value); same rules as <see cref="UIEvent"/>.</summary>
    public sealed class UIEvent<T>
    {
        /// <summary>
        /// Must not be readonly: this is a struct used in place, and calls would then change a
        /// copy.
        /// </summary>
        ListenerList<Action<T>> listeners;

        public int listenerCount => listeners.Count;

        public void AddListener(Action<T> listener) => listeners.Add(listener);
        public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
        public void RemoveAllListeners() => listeners.Clear();

        public void Invoke(T value)
        {
            Action<T>[] snapshot = listeners.Begin(out int n);
            try
            {
                // Bounded by the count from Begin, not the array's length.
                for (int i = 0; i < n; i++)
                {
                    try { snapshot[i](value); }
                    catch (Exception e) { ListenerList<Action<T>>.Report(e, "a UI event"); }
                }
            }
            finally { listeners.End(); }
        }
    }
}
