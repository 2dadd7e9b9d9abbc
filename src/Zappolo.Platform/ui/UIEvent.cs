using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// A UI event (a click, a pointer entering): listeners run in the order added; one that fails is
    /// logged and the rest still run. A listener added or removed while the event runs counts from the
    /// next time.
    /// </summary>
    public sealed class UIEvent
    {
        ListenerList<Action> listeners;

        public int listenerCount => listeners.Count;

        public void AddListener(Action listener) => listeners.Add(listener);
        public void RemoveListener(Action listener) => listeners.Remove(listener);
        public void RemoveAllListeners() => listeners.Clear();

        public void Invoke()
        {
            Action[] snapshot = listeners.Begin(out int n);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    try { snapshot[i](); }
                    catch (Exception e) { ListenerList<Action>.Report(e, "a UI event"); }
                }
            }
            finally { listeners.End(); }
        }
    }
}
