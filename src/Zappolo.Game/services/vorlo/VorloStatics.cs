using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// Clears the statics of the SDK's generic bases. The engine resets [LiveInstance] fields only on
    /// closed types, so each closed base registers its own clearing here the first time it is used,
    /// and every engine runs them when it starts and when it is disposed.
    /// </summary>
    internal static class VorloStatics
    {
        static readonly List<Action> resets = new List<Action>();

        internal static void Register(Action reset)
        {
            lock (resets) resets.Add(reset);
        }

        [ResetStatics]
        internal static void ResetAll()
        {
            Action[] all;
            lock (resets) all = resets.ToArray();
            for (int i = 0; i < all.Length; i++) all[i]();
        }
    }
}
