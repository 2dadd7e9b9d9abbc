/*
 * Keeps scenes as named builder callbacks and swaps the active one at a controlled moment. The
 * static class is a thin front that forwards to the registry owned by the current engine, which
 * holds the builders, the active scene and a persistent scene that loads leave alone. Asking for a
 * load only records a name; ProcessPendingLoad later destroys the old roots, runs the builder,
 * prepares the new components and then raises the change event. Object and component searches go
 * through the active scene first and the persistent one second.
 */
using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// Scenes are registered by name with a builder (code that creates the objects and sets every
    /// reference). Loading replaces the active scene at the end of the frame; objects marked as
    /// persistent survive.
    /// </summary>
    public static class SceneManager
    {
        /// <summary>Raised after a load: (previous scene, new scene).</summary>
        public static event Action<Scene, Scene> activeSceneChanged;

        public static void Register(string name, Action builder) => Engine.Require().scenes.Register(name, builder);
        /// <summary>
        /// Answers false when there is no engine, whereas Register and LoadScene go through
        /// Engine.Require.
        /// </summary>
        public static bool IsRegistered(string name) => Engine.current != null && Engine.current.scenes.IsRegistered(name);

        /// <summary>Replaces the active scene with a fresh build of the named one at the end of this frame.</summary>
        public static void LoadScene(string name) => Engine.Require().scenes.RequestLoad(name);

        public static Scene GetActiveScene() => Engine.current?.scenes.active;
        public static string activeSceneName => Engine.current?.scenes.active?.name;

        internal static void RaiseChanged(Scene from, Scene to) => activeSceneChanged?.Invoke(from, to);

        /// <summary>
        /// A static event outlives the engine and would keep its subscribers reachable, so they are
        /// all dropped here.
        /// </summary>
        [ResetStatics]
        internal static void ResetStatics() { activeSceneChanged = null; }
    }

    internal sealed class SceneRegistry
    {
        readonly Engine engine;
        readonly Dictionary<string, Action> builders = new Dictionary<string, Action>();
        internal readonly Scene persistent = new Scene("DontDestroyOnLoad");
        internal Scene active;
        /// <summary>
        /// Set only while a builder runs; null the rest of the time.
        /// </summary>
        internal Scene building;
        string pendingLoad;

        internal SceneRegistry(Engine engine)
        {
            this.engine = engine;
            // An empty scene stands in before the first load, so searches and new objects have a
            // scene to use.
            active = new Scene("empty");
        }

        internal Scene sceneForNewObjects => building ?? active;
        internal bool loadPending => pendingLoad != null;

        internal void Register(string name, Action builder)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("scene name");
            // Registering a name again replaces its builder.
            builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
        }

        internal bool IsRegistered(string name) => name != null && builders.ContainsKey(name);

        internal void RequestLoad(string name)
        {
            // A dictionary lookup throws on null, so null is looked up as "", which Register
            // refuses and which is therefore never found. A rejected request leaves an earlier
            // pending one in place.
            if (!builders.ContainsKey(name ?? ""))
            {
                Log.Error("Scene '" + name + "' is not registered");
                return;
            }
            // The last request wins: asking for "A" and then "B" before the frame ends builds only
            // "B".
            pendingLoad = name;
        }

        internal void MakePersistent(GameObject go)
        {
            Transform root = go.transform.root;
            GameObject r = root.gameObject;
            // Without this return, a second call would remove the root and add it again, changing
            // its place in the list.
            if (r._scene == persistent) return;
            if (r != go) Log.Warning("DontDestroyOnLoad on a child keeps its whole root: " + r.name);
            r._scene?.roots.Remove(r);
            r._scene = persistent;
            persistent.roots.Add(r);
        }

        /// <summary>Runs at the end of a frame: unloads the active scene and builds the pending one.</summary>
        internal void ProcessPendingLoad()
        {
            if (pendingLoad == null) return;
            string name = pendingLoad;
            // Cleared before any other code runs, so a LoadScene call made by the builder or by a
            // change listener is kept for the next run of this method.
            pendingLoad = null;
            Scene old = active;
            // Tear down the old scene: everything not persistent goes.
            var roots = old.roots.ToArray();
            // Walks the copied array, because a change to old.roots during a foreach over it would
            // throw.
            foreach (var go in roots) engine.DestroyImmediateInternal(go);
            old.roots.Clear();
            old.isLoaded = false;
            var scene = new Scene(name);
            // Made active before the builder runs, so searches made by the builder look in the new
            // scene.
            active = scene;
            building = scene;
            try
            {
                builders[name]();
            }
            catch (Exception e)
            {
                // A failed build doesn't bring the old scene back, as it is already destroyed.
                // Whatever was built before the exception stays active, and is still prepared and
                // announced.
                Log.Error("Scene '" + name + "' failed to build: " + e);
            }
            finally
            {
                building = null;
            }
            Prepare(scene.roots);
            SceneManager.RaiseChanged(old, scene);
        }

        /// <summary>Lets every component of the new scene, inactive ones too, make what it would otherwise make on first use in play.</summary>
        static void Prepare(List<GameObject> roots)
        {
            // An indexed loop reads Count afresh each time, so roots appended during preparation
            // are visited too.
            for (int i = 0; i < roots.Count; i++) PrepareTree(roots[i]);
        }

        internal static void PrepareTree(GameObject go)
        {
            if (go.destroyed) return;
            var comps = go.components;
            // Components are prepared before those of child objects, parent first down the tree.
            for (int i = 0; i < comps.Count; i++) if (!comps[i].destroyed) comps[i].EnginePrepare();
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++) PrepareTree(children[i].gameObject);
        }

        internal GameObject FindObject(string name, bool includeInactive)
        {
            GameObject found = FindIn(active.roots, name, includeInactive);
            return found ?? FindIn(persistent.roots, name, includeInactive);
        }

        static GameObject FindIn(List<GameObject> roots, string name, bool includeInactive)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                GameObject g = FindDeep(roots[i], name, includeInactive);
                if (g != null) return g;
            }
            return null;
        }

        static GameObject FindDeep(GameObject go, string name, bool includeInactive)
        {
            if (go.destroyed || go.destroyQueued) return null;
            // An inactive object hides its whole subtree from the search, not just itself.
            if (!includeInactive && !go.activeInHierarchy) return null;
            // Depth first, parent before children: with roots A (child X) and X, the child of A is
            // returned.
            if (go.name == name) return go;
            var ch = go.transform.children;
            for (int i = 0; i < ch.Count; i++)
            {
                GameObject g = FindDeep(ch[i].gameObject, name, includeInactive);
                if (g != null) return g;
            }
            return null;
        }

        internal T FindComponent<T>() where T : class
        {
            T c = FindComponentIn<T>(active.roots);
            return c ?? FindComponentIn<T>(persistent.roots);
        }

        static T FindComponentIn<T>(List<GameObject> roots) where T : class
        {
            for (int i = 0; i < roots.Count; i++)
            {
                GameObject r = roots[i];
                if (r.destroyed || !r.activeInHierarchy) continue;
                T c = r.GetComponentInChildren<T>(false);
                if (c != null)
                {
                    if (c is Behaviour b && !b.enabled) continue;
                    return c;
                }
            }
            return null;
        }

        /// <summary>Counts live objects in every loaded scene (for leak checks).</summary>
        internal int CountObjects()
        {
            int n = 0;
            foreach (var r in active.roots) n += Count(r);
            foreach (var r in persistent.roots) n += Count(r);
            return n;
        }

        /// <summary>
        /// Counts the object itself plus all its descendants: a root with two children, one of
        /// which has a child, gives 4.
        /// </summary>
        static int Count(GameObject go)
        {
            int n = 1;
            foreach (var c in go.transform.children) n += Count(c.gameObject);
            return n;
        }

        /// <summary>
        /// Enumerates lazily over the live lists, so adding or removing a root inside the caller's
        /// loop makes the next step throw.
        /// </summary>
        internal IEnumerable<GameObject> AllRoots()
        {
            foreach (var r in persistent.roots) yield return r;
            foreach (var r in active.roots) yield return r;
        }
    }
}
