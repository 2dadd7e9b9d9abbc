namespace Zappolo.Platform
{
    /// <summary>Whether live particles stay where they were born (World) or follow the emitter (Local).</summary>
    public enum ParticleSimulationSpace
    {
        World,
        Local,
    }
}
