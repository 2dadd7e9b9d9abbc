using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The laser, in its minimal form: every accepted tap calls <see cref="play"/>, which fires the
    /// beam's "play" trigger, puffs the two smoke plumes harder with the combo, shakes the camera and
    /// dims the lights. The electric arcs and the full-combo effect come with the laser's own art.
    /// </summary>
    public class LaserEntity : Behaviour
    {
        public Animator[] segments;
        public Animator laser;
        public ParticleSystem smoke0, smoke1;
        public CameraShake shake;
        public PowerOutage outage;

        public void play()
        {
            Game world = Game.world;
            int c = world ? (int)world.combo : 0;
            if (segments != null)
                for (int i = 0; i < segments.Length; i++)
                    if (segments[i]) segments[i].SetTrigger("play");
            if (laser) laser.SetTrigger("play");
            Puff(smoke0, c);
            Puff(smoke1, c);
            if (shake) shake.Shake(c);
            if (outage) outage.Outage(c);
        }

        static void Puff(ParticleSystem smoke, int combo)
        {
            if (!smoke) return;
            smoke.emission.rateOverTime = combo * 22f + 75f;
            smoke.Play();
        }
    }
}
