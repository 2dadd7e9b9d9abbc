using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>A loaded scene: its name and root objects.</summary>
    public sealed class Scene
    {
        public readonly string name;
        internal readonly List<GameObject> roots = new List<GameObject>();
        internal bool isLoaded = true;

        internal Scene(string name) { this.name = name; }

        public bool IsValid() => isLoaded;
        public int rootCount => roots.Count;

        /// <summary>A copy of the root objects.</summary>
        public GameObject[] GetRootGameObjects() => roots.ToArray();

        public override string ToString() => name;
    }
}
