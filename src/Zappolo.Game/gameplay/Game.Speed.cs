namespace Zappolo
{
    /// <summary>
    /// Speed tiers: one belt speed drives the belt, every pizza, and in coarse steps the machine's
    /// animations, the television and the music's playback rate.
    /// </summary>
    public partial class Game
    {
        /// <summary>Applies a belt speed to the belt, the pizzas, the stage's tier and the music rate.</summary>
        public void setBeltSpeed(float speed)
        {
            if (belt) belt.setSpeed(speed);
            for (int i = 0; i < pizzas.Count; i++) pizzas[i].speed = speed;
            pizzaSpeed = speed;
            string tier = TierOf(speed, out float rate);
            setAnimationSpeed(tier);
            SoundWorker.setPlayback(rate);
            bgmSpeed = rate;
        }

        /// <summary>The tier of a belt speed, by strict upper bounds, with its music playback rate.</summary>
        public static string TierOf(float speed, out float musicRate)
        {
            if (speed < 210f) { musicRate = 1f; return "slow"; }
            if (speed < 270f) { musicRate = 1.025f; return "slow+"; }
            if (speed < 330f) { musicRate = 1.05f; return "med"; }
            if (speed < 400f) { musicRate = 1.1f; return "med+"; }
            if (speed < 460f) { musicRate = 1.15f; return "fast"; }
            musicRate = 1.25f;
            return "hyper";
        }

        /// <summary>
        /// Applies a tier by name to the stage's animations. "slow+", "med+" and "hyper" reach the stage
        /// as their base name with faster rates; any other name is passed on unchanged with rates 1.
        /// </summary>
        public void setAnimationSpeed(string speed)
        {
            string name = speed;
            float gaugeRate = 1f, spoutRate = 1f, tvRate = 1f;
            switch (speed)
            {
                case "hyper": name = "fast"; gaugeRate = 1.5f; tvRate = 1.5f; spoutRate = 2f; break;
                case "med+": name = "med"; gaugeRate = 1.1f; tvRate = 1.1f; spoutRate = 1.5f; break;
                case "slow+": name = "slow"; gaugeRate = 1.1f; tvRate = 1.1f; spoutRate = 1f; break;
            }
            if (gauge) gauge.speed = gaugeRate;
            if (slide) slide.setSpeed(name, 1.5f);
            if (spout1) spout1.speed = spoutRate;
            if (spout2) spout2.speed = spoutRate;
            if (spout3) spout3.speed = spoutRate;
            if (vent1) vent1.speed = spoutRate;
            if (vent2) vent2.speed = spoutRate;
            if (tv) tv.setSpeed(name, tvRate);
            if (name != null && machineGauge) MachineAnimations.SetTier(machineGauge.a, name);
            if (buttons) buttons.setSpeed(name);
        }
    }
}
