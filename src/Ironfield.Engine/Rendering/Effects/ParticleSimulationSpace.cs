namespace Ironfield.Engine.Rendering;

public enum ParticleSimulationSpace : byte
{
    /// <summary>Particles ride with the system's object (a muzzle flash on a moving gun).</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves (smoke behind a rocket).</summary>
    World,
}
