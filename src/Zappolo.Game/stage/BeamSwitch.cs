using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Lets the beam's animation switch the beam sprite on and off through events: clips drive a
    /// sprite's colour and transform, not whether its renderer is enabled.
    /// </summary>
    public class BeamSwitch : Behaviour
    {
        /// <summary>The beam sprite; the one on this object when not set.</summary>
        public SpriteRenderer beam;

        protected override void Awake()
        {
            if (!beam) beam = GetComponent<SpriteRenderer>();
        }

        public void beamOn()
        {
            if (beam) beam.enabled = true;
        }

        public void beamOff()
        {
            if (beam) beam.enabled = false;
        }
    }
}
