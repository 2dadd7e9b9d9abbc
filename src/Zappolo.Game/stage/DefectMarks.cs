using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The stronger marks of a defective pizza: bold dark-and-white rings over the spots where its
    /// defect is (the missing toppings, the misplaced one, the burnt or square crust), drawn above the
    /// picture, whose own marks stay as they are. Only pizzas of a run with the setting on carry one.
    /// </summary>
    public class DefectMarks : Behaviour
    {
        /// <summary>The overlay's renderer, on a child of the pizza.</summary>
        public SpriteRenderer sr;
        /// <summary>The overlay of each type number; none for the good pizza (0).</summary>
        public Sprite[] marks;

        /// <summary>Shows the overlay of kind <paramref name="type"/>, or nothing for a good one.</summary>
        public void Show(int type)
        {
            if (!sr) return;
            Sprite s = marks != null && type > 0 && type < marks.Length ? marks[type] : null;
            sr.sprite = s;
            sr.enabled = s != null;
        }

        /// <summary>The overlays by type number, loaded from "pizza/marks_" + the picture's code.</summary>
        public static Sprite[] Load()
        {
            var m = new Sprite[PizzaTypes.CODES.Length];
            for (int i = 1; i < m.Length; i++) m[i] = Resources.LoadSprite("pizza/marks_" + PizzaTypes.CODES[i]);
            return m;
        }
    }
}
