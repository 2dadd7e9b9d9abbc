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

        /// <summary>Extra-life icons made when the row is built, hidden until a life is earned.</summary>
        public int spareIcons = 4;

        readonly List<GameObject> spares = new List<GameObject>(4);

        /// <summary>Makes the spare icons; the builder calls it once the template is set, so earning a life in play allocates nothing.</summary>
        public void FillSpares()
        {
            if (!liveTemplate) return;
            for (int i = 0; i < spareIcons; i++)
            {
                GameObject spare = Instantiate(liveTemplate, transform);
                spare.SetActive(false);
                spares.Add(spare);
            }
        }

        public void addLive()
        {
            if (liveTemplate)
            {
                GameObject icon = TakeSpare() ?? Instantiate(liveTemplate, transform);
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

        GameObject TakeSpare()
        {
            for (int i = spares.Count - 1; i >= 0; i--)
            {
                GameObject spare = spares[i];
                spares.RemoveAt(i);
                if (!spare) continue;
                spare.SetActive(true);
                return spare;
            }
            return null;
        }
    }
}
