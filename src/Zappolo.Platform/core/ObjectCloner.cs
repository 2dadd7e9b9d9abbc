/*
 * Copies a GameObject tree in two passes, so that references between its parts can be redirected
 * whichever way they point. CreateShell first builds the inactive objects and components
 * recursively, recording each source and its copy in a map and each object pair in a list. Clone
 * then fills the components through CopyFrom, and through CopyGameFields and Remap for types
 * outside this assembly. Active flags are restored only after that, and the root is switched on
 * last.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Zappolo.Platform
{
    /// <summary>
    /// Copies an object tree. Engine components copy their authored state themselves; game components
    /// get their fields copied, and every reference that points inside the copied tree (objects,
    /// components, arrays and lists of them) is redirected to the copy. References outside the tree
    /// (scene objects, sprites, clips) stay shared.
    /// </summary>
    internal static class ObjectCloner
    {
        /// <summary>
        /// DeclaredOnly leaves inherited fields out, so CopyGameFields has to visit each base type
        /// itself; that also reaches private fields of base classes.
        /// </summary>
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        static readonly Dictionary<Type, FieldInfo[]> fieldCache = new Dictionary<Type, FieldInfo[]>();

        internal static GameObject Clone(GameObject template, Transform parent)
        {
            if (template is null) throw new ArgumentNullException(nameof(template));
            if (template.destroyed) throw new InvalidOperationException("Cannot copy a destroyed object: " + template.name);
            var map = new Dictionary<EngineObject, EngineObject>();
            var pairs = new List<(GameObject src, GameObject dst)>();
            // Build the copy inactive, so nothing wakes up before every reference is in place.
            GameObject root = CreateShell(template, parent, map, pairs);
            // Needs all shells to exist: with a root and two children there are three pairs, and a
            // field on the first child that points at the second already finds its copy in the
            // map.
            foreach (var (src, dst) in pairs)
            {
                for (int i = 0; i < src.components.Count; i++)
                {
                    Component sc = src.components[i];
                    if (sc.destroyed) continue;
                    Component dc = dst.components[i];
                    dc.CopyFrom(sc, map);
                    if (!IsEngineType(sc.GetType())) CopyGameFields(sc, dc, map);
                }
            }
            // Written straight to the field, so no activation runs while the flags are only partly
            // restored.
            foreach (var (src, dst) in pairs) dst._activeSelf = src._activeSelf;
            root.name = template.name + "(Clone)";
            // The flag is lowered again so that SetActive sees a change from inactive to active;
            // an inactive template gives an inactive copy.
            if (root._activeSelf) { root._activeSelf = false; root.SetActive(true); }
            // A copy made in play (the tutorial's overlay) binds its animations now, not on the frames that first show them.
            SceneRegistry.PrepareTree(root);
            return root;
        }

        static GameObject CreateShell(GameObject src, Transform parent, Dictionary<EngineObject, EngineObject> map, List<(GameObject, GameObject)> pairs)
        {
            var dst = new GameObject(src.name, parent);
            dst._activeSelf = false;
            if (dst._activeInHierarchy) dst._activeInHierarchy = false;
            if (src.transform is RectTransform) dst.AddComponent<RectTransform>();
            map[src] = dst;
            map[src.transform] = dst.transform;
            pairs.Add((src, dst));
            // Starts at 1 because the new object already has its transform, mapped above.
            // Destroyed components get a shell too, which keeps the indices of both lists equal
            // for Clone.
            for (int i = 1; i < src.components.Count; i++)
            {
                Component sc = src.components[i];
                // Needs a parameterless constructor, which may be non-public.
                var dc = (Component)Activator.CreateInstance(sc.GetType(), true);
                dst.AttachComponent(dc);
                map[sc] = dc;
            }
            foreach (Transform child in src.transform.children)
            {
                // A skipped child never enters the map, so references to it keep pointing at the
                // source's child.
                if (child.gameObject.destroyed) continue;
                CreateShell(child.gameObject, dst.transform, map, pairs);
            }
            return dst;
        }

        static bool IsEngineType(Type t) => t.Assembly == typeof(ObjectCloner).Assembly;

        static void CopyGameFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
        {
            // Stops at the first engine type, whose state CopyFrom has to carry over.
            for (Type t = src.GetType(); t != null && !IsEngineType(t); t = t.BaseType)
            {
                foreach (FieldInfo f in FieldsOf(t))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) { f.SetValue(dst, f.GetValue(src)); continue; }
                    object v = f.GetValue(src);
                    f.SetValue(dst, Remap(v, f.FieldType, map));
                }
            }
        }

        static FieldInfo[] FieldsOf(Type t)
        {
            // The cache is static and shared by all callers, and a Dictionary does not tolerate
            // concurrent writes.
            lock (fieldCache)
            {
                if (!fieldCache.TryGetValue(t, out var fs)) fieldCache[t] = fs = t.GetFields(Fields);
                return fs;
            }
        }

        static object Remap(object v, Type declared, Dictionary<EngineObject, EngineObject> map)
        {
            if (v == null) return null;
            if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : eo;
            if (v is Array arr)
            {
                Type el = arr.GetType().GetElementType();
                // Other arrays are copied one level deep: the array is new, but elements of
                // reference types stay shared.
                if (!typeof(EngineObject).IsAssignableFrom(el)) return arr.Clone();
                Array copy = Array.CreateInstance(el, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), el, map), i);
                return copy;
            }
            Type vt = v.GetType();
            // Matches List<> exactly; dictionaries and classes derived from List<> fall through
            // and are shared with the source.
            if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(vt);
                Type el = vt.GetGenericArguments()[0];
                foreach (object o in (IList)v) list.Add(typeof(EngineObject).IsAssignableFrom(el) ? Remap(o, el, map) : o);
                return list;
            }
            return v;
        }
    }
}
