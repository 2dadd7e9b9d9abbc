using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// Settings for a whole UI subtree: an alpha that multiplies every graphic under it, and switches
    /// for pointer hits and interaction (a fading panel, a locked menu).
    /// </summary>
    public sealed class UIGroup : Behaviour
    {
        float _alpha = 1f;
        /// <summary>0–1, multiplied into the alpha of every graphic in the subtree.</summary>
        public float alpha { get => _alpha; set => _alpha = value < 0 || float.IsNaN(value) ? 0 : value > 1 ? 1 : value; }
        /// <summary>False makes every selectable in the subtree non-interactable.</summary>
        public bool interactable = true;
        /// <summary>False lets pointers pass through the subtree's graphics.</summary>
        public bool blocksRaycasts = true;

        // How many groups are enabled; with none, the per-selectable parent walk is skipped.
        static int enabledGroups;

        protected override void OnEnable() { enabledGroups++; }
        protected override void OnDisable() { if (enabledGroups > 0) enabledGroups--; }

        /// <summary>Whether no enabled group above (or on) the transform turns interaction off.</summary>
        internal static bool AllowsInteraction(Transform t)
        {
            if (enabledGroups == 0) return true;
            for (; t != null; t = t._parent)
            {
                if ((t.gameObject.uiKinds & UIKinds.Group) == 0) continue;
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is UIGroup g && g.isActiveAndEnabled && !g.interactable) return false;
            }
            return true;
        }

        /// <summary>The group on an object, if one is enabled there.</summary>
        internal static UIGroup On(GameObject go)
        {
            if (enabledGroups == 0 || (go.uiKinds & UIKinds.Group) == 0) return null;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIGroup g && g.isActiveAndEnabled) return g;
            return null;
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (UIGroup)source;
            _alpha = s._alpha;
            interactable = s.interactable;
            blocksRaycasts = s.blocksRaycasts;
        }

        [ResetStatics]
        internal static void ResetStatics() { enabledGroups = 0; }
    }
}
