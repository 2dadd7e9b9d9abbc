using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>The kinds of component the UI walks look for, as flags on the object that may hold them.</summary>
    [Flags]
    internal enum UIKinds : byte
    {
        None = 0,
        Graphic = 1,
        Selectable = 2,
        Group = 4,
        PointerHandler = 8,
    }

    /// <summary>A scene object: a transform, components, children and an active flag.</summary>
    public sealed class GameObject : EngineObject
    {
        internal readonly List<Component> components = new List<Component>(4);
        internal Transform _transform;
        internal bool _activeSelf = true;
        internal bool _activeInHierarchy;
        internal Scene _scene;
        internal bool isTemplate;
        // Which UI kinds are among the components (destroyed or disabled ones included): the UI walks
        // pass over an object without the kind they want instead of testing each component's type.
        internal UIKinds uiKinds;
        string _name;

        public override string name { get => _name; set => _name = value; }
        public Transform transform => _transform;

        /// <summary>The scene the object belongs to (its root's scene); null for templates.</summary>
        public Scene scene => _transform.root.gameObject._scene;

        public bool activeSelf => _activeSelf;
        public bool activeInHierarchy => _activeInHierarchy;

        /// <summary>A new active root object in the scene being built or the active scene.</summary>
        public GameObject(string name) : this(name, (Transform)null) { }

        /// <summary>A new active object under a parent (null: a root of the current scene).</summary>
        public GameObject(string name, Transform parent)
        {
            _name = name;
            _transform = new Transform();
            AttachComponent(_transform);
            Engine e = Engine.Require();
            if (parent == null)
            {
                _scene = e.scenes.sceneForNewObjects;
                _scene.roots.Add(this);
                _activeInHierarchy = true;
            }
            else
            {
                _transform.AttachTo(parent);
                _activeInHierarchy = parent.gameObject._activeInHierarchy;
            }
        }

        GameObject(string name, bool template)
        {
            _name = name;
            _transform = new Transform();
            AttachComponent(_transform);
            isTemplate = template;
            _activeInHierarchy = false;
        }

        /// <summary>
        /// A template: an object outside every scene that never runs; Instantiate makes live copies.
        /// Components added to it are not awoken.
        /// </summary>
        public static GameObject Template(string name) => new GameObject(name, true);

        /// <summary>A new child of a template (it is part of the template and does not run either).</summary>
        public static GameObject TemplateChild(string name, Transform parent)
        {
            var go = new GameObject(name, true);
            go._transform.AttachTo(parent);
            return go;
        }

        public void SetActive(bool value)
        {
            if (destroyed || _activeSelf == value) return;
            _activeSelf = value;
            bool parentActive = _transform.parent == null ? (!isTemplate && _scene != null) : _transform.parent.gameObject._activeInHierarchy;
            bool now = value && parentActive;
            if (now == _activeInHierarchy) return;
            if (now) Activate(this);
            else Deactivate(this);
        }

        internal void RefreshActiveFromParent()
        {
            Transform p = _transform.parent;
            bool parentActive = p == null ? (!isTemplate && _scene != null) : p.gameObject._activeInHierarchy;
            bool now = _activeSelf && parentActive;
            if (now == _activeInHierarchy) return;
            if (now) Activate(this);
            else Deactivate(this);
        }

        internal static void Activate(GameObject go)
        {
            go._activeInHierarchy = true;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.destroyed) continue;
                if (!c.awoken) c.EngineAwake();
                if (!go._activeInHierarchy) return; // Awake deactivated its own object
                if (!c.destroyed) c.EngineActivated();
            }
            var children = go._transform.children;
            for (int i = 0; i < children.Count; i++)
            {
                GameObject child = children[i].gameObject;
                if (child._activeSelf && !child._activeInHierarchy && !child.destroyed) Activate(child);
            }
        }

        internal static void Deactivate(GameObject go)
        {
            go._activeInHierarchy = false;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.awoken && !c.destroyed) c.EngineDeactivated();
            }
            var children = go._transform.children;
            for (int i = 0; i < children.Count; i++)
            {
                GameObject child = children[i].gameObject;
                if (child._activeInHierarchy) Deactivate(child);
            }
        }

        /// <summary>Adds a component; on an active object it is awoken and enabled at once.</summary>
        public T AddComponent<T>() where T : Component, new()
        {
            if (destroyed) throw new InvalidOperationException("AddComponent on destroyed object " + _name);
            if (typeof(T) == typeof(RectTransform) || typeof(T).IsSubclassOf(typeof(Transform)))
            {
                return (T)(Component)ReplaceTransform<T>();
            }
            var c = new T();
            AttachComponent(c);
            if (_activeInHierarchy)
            {
                c.EngineAwake();
                if (_activeInHierarchy && !c.destroyed) c.EngineActivated();
            }
            return c;
        }

        Transform ReplaceTransform<T>() where T : Component, new()
        {
            if (_transform is T) return _transform;
            var t = (Transform)(Component)new T();
            Transform old = _transform;
            t._gameObject = this;
            t.awoken = true;
            t.TakeOver(old);
            components[components.IndexOf(old)] = t;
            _transform = t;
            old.destroyed = true;
            return t;
        }

        internal void AttachComponent(Component c)
        {
            c._gameObject = this;
            components.Add(c);
            uiKinds |= KindOf(c);
        }

        /// <summary>Works the UI kinds out again after a component left the object.</summary>
        internal void RefreshUIKinds()
        {
            UIKinds k = UIKinds.None;
            for (int i = 0; i < components.Count; i++) k |= KindOf(components[i]);
            uiKinds = k;
        }

        static UIKinds KindOf(Component c)
        {
            if (c is Transform) return UIKinds.None;
            UIKinds k = UIKinds.None;
            if (c is Graphic) k |= UIKinds.Graphic;
            if (c is Selectable) k |= UIKinds.Selectable;
            if (c is UIGroup) k |= UIKinds.Group;
            if (c is IPointerClickHandler || c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerEnterHandler || c is IPointerExitHandler)
                k |= UIKinds.PointerHandler;
            return k;
        }

        public T GetComponent<T>() where T : class
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].destroyed) return t;
            return null;
        }

        public bool TryGetComponent<T>(out T component) where T : class
        {
            component = GetComponent<T>();
            return component != null;
        }

        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            if (!includeInactive && !_activeInHierarchy && !isTemplate) return null;
            T own = GetComponent<T>();
            if (own != null) return own;
            var children = _transform.children;
            for (int i = 0; i < children.Count; i++)
            {
                GameObject child = children[i].gameObject;
                if (!includeInactive && !child._activeSelf) continue;
                T found = child.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
            return null;
        }

        public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        {
            var list = new List<T>();
            GetComponentsInChildren(includeInactive, list);
            return list.ToArray();
        }

        /// <summary>Fills a list (cleared first) with every matching component of this object and its descendants.</summary>
        public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
        {
            results.Clear();
            Collect(this, includeInactive, results);
        }

        static void Collect<T>(GameObject go, bool includeInactive, List<T> results) where T : class
        {
            if (!includeInactive && !go._activeSelf) return;
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is T t && !go.components[i].destroyed) results.Add(t);
            var children = go._transform.children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, includeInactive, results);
        }

        public T GetComponentInParent<T>() where T : class
        {
            for (Transform t = _transform; t != null; t = t.parent)
            {
                T c = t.gameObject.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
        public static GameObject Find(string name) => Engine.current?.scenes.FindObject(name, false);
    }
}
