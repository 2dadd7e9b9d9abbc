using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The lives counter and its row of icons; its count is the run's number of lives left.</summary>
    public class LivesUIEntity : Behaviour
    {
        /// <summary>The icons, leftmost first, one per life.</summary>
        public List<GameObject> liveObjects = new List<GameObject>();
        /// <summary>The icon copied for an extra life.</summary>
        public GameObject liveTemplate;
        public ObscuredInt lives = 3;
        /// <summary>Horizontal distance between icons.</summary>
        public int spacing = 45;

        public void addLive()
        {
            if (liveTemplate)
            {
                GameObject icon = Instantiate(liveTemplate, transform);
                icon.transform.localPosition = new Vector3(lives * spacing, 0f, 0f);
                liveObjects.Add(icon);
            }
            lives = lives + 1;
        }

        public void loseLive()
        {
            if (lives <= 0) return;
            lives = lives - 1;
            int at = lives;
            if (at < liveObjects.Count)
            {
                GameObject icon = liveObjects[at];
                liveObjects.RemoveAt(at);
                if (icon) Destroy(icon);
            }
        }

        public int live() => lives;
    }
}
