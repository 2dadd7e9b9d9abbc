using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>A part attached to a scene object.</summary>
    public abstract class Component : EngineObject
    {
        internal GameObject _gameObject;
        internal bool awoken;

        public GameObject gameObject => _gameObject;
        public Transform transform => _gameObject?.transform;
        public override string name { get => _gameObject?.name; set { if (_gameObject != null) _gameObject.name = value; } }

        public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
        public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
        public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

        // Engine-internal hooks; Behaviour maps them onto the overridable callbacks.
        internal virtual void EngineAwake() { awoken = true; }
        internal virtual void EngineActivated() { }
        internal virtual void EngineDeactivated() { }
        internal virtual void EngineDestroyed() { }
        /// <summary>Called once its scene is built, active or not: make now what the first frame that uses it would otherwise allocate.</summary>
        internal virtual void EnginePrepare() { }

        /// <summary>Copies authored state from a template's component; references into the copied tree must be looked up in <paramref name="map"/> (source → copy).</summary>
        internal virtual void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map) { }
    }
}
