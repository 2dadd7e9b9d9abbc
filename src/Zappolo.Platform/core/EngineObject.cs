using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// Base of scene objects and their components. A destroyed object compares as false in a bool
    /// test, so `if (sprite)` skips objects whose scene has gone.
    /// </summary>
    public abstract class EngineObject
    {
        internal bool destroyed;
        internal bool destroyQueued;

        public virtual string name { get; set; }

        /// <summary>True once the object has been destroyed (end of the frame of its Destroy call).</summary>
        public bool isDestroyed => destroyed;

        public static implicit operator bool(EngineObject o) => o is not null && !o.destroyed;

        /// <summary>Clones a template or live object (with its children and components) under a parent.</summary>
        public static GameObject Instantiate(GameObject template, Transform parent = null)
        {
            return ObjectCloner.Clone(template, parent);
        }

        /// <summary>Clones the object that holds a component and returns the clone's matching component.</summary>
        public static T Instantiate<T>(T component, Transform parent = null) where T : Component
        {
            if (component is null) throw new ArgumentNullException(nameof(component));
            GameObject copy = ObjectCloner.Clone(component.gameObject, parent);
            int index = component.gameObject.components.IndexOf(component);
            return (T)copy.components[index];
        }

        /// <summary>Destroys an object or component at the end of the frame.</summary>
        public static void Destroy(EngineObject obj)
        {
            if (obj is null || obj.destroyed || obj.destroyQueued) return;
            Engine.Require().QueueDestroy(obj);
        }

        /// <summary>Destroys an object or component after a delay in game seconds.</summary>
        public static void Destroy(EngineObject obj, float delaySeconds)
        {
            if (obj is null || obj.destroyed) return;
            if (delaySeconds <= 0) { Destroy(obj); return; }
            Engine.Require().routines.StartDelayedDestroy(obj, delaySeconds);
        }

        /// <summary>Keeps a root object (with its children) alive across scene loads.</summary>
        public static void DontDestroyOnLoad(EngineObject obj)
        {
            GameObject go = obj as GameObject ?? (obj as Component)?.gameObject;
            if (go is null || go.destroyed) return;
            Engine.Require().scenes.MakePersistent(go);
        }

        public override string ToString() => name ?? GetType().Name;
    }
}
