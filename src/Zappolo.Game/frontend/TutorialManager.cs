using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The paged tutorial overlay (being written): the page it is on and its paging.</summary>
    public class TutorialManager : Behaviour
    {
        /// <summary>−1 the intro, 0–5 the text pages, 6 the end page, 7 finished.</summary>
        public int tutorial = -1;

        public void Next() { }

        public void Prev() { }
    }
}
