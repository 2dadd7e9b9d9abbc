namespace Zappolo
{
    /// <summary>
    /// One zap as the timing record keeps it. Offsets are signed the same way throughout: negative for an
    /// early tap (the pizza had not reached the laser's centre yet), positive for a late one.
    /// </summary>
    public struct TimingEntry
    {
        public Judgement judgement;
        /// <summary>Scene units from the laser's centre: 481 − the pizza's local x.</summary>
        public float offsetUnits;
        /// <summary>The same distance in milliseconds at the belt speed the zap was made at.</summary>
        public float offsetMs;
        /// <summary>The belt speed of that moment, in scene units per second.</summary>
        public float beltSpeed;
        /// <summary>Index into <see cref="TimingLog.TierNames"/>.</summary>
        public byte tier;
        /// <summary>As the sign tells it: a pizza at the centre or upstream of it was zapped early.</summary>
        public bool early;
    }
}
