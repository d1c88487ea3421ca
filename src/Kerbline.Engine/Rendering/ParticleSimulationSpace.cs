namespace Kerbline.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves (sparks, dust).</summary>
    WORLD,
    /// <summary>Particles move with the emitter (a flame on a car).</summary>
    LOCAL,
}
