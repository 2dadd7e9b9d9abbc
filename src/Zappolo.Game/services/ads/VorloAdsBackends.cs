using System;
using System.Collections.Generic;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The ads backends by class name. The facade asks for the one it knows by name, so a build without
    /// that backend, or a backend whose network is not installed, simply has none (the factory answers null).
    /// </summary>
    public static class VorloAdsBackends
    {
        static readonly Dictionary<string, Func<VorloAdsBaseImplementation>> factories = new Dictionary<string, Func<VorloAdsBaseImplementation>>(StringComparer.Ordinal);

        static VorloAdsBackends() => Reset();

        /// <summary>Adds or replaces the backend made under a class name; a factory may answer null (no backend here).</summary>
        public static void Register(string className, Func<VorloAdsBaseImplementation> factory)
        {
            if (className == null) throw new ArgumentNullException(nameof(className));
            if (factory == null) throw new ArgumentNullException(nameof(factory));
            factories[className] = factory;
        }

        /// <summary>A new backend of that class name, or null when none is registered or it cannot run here.</summary>
        public static VorloAdsBaseImplementation Create(string className)
        {
            if (className == null || !factories.TryGetValue(className, out var factory)) return null;
            return factory();
        }

        // The network backend runs only where a network is installed; without one there is nothing to drive.
        [ResetStatics]
        internal static void Reset()
        {
            factories.Clear();
            factories[VorloAds.IronSourceClassName] = () => AdNetwork.Agent == null ? null : new VorloAdsIronSource();
        }
    }
}
