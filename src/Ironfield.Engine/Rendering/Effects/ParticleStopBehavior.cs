namespace Ironfield.Engine.Rendering;

public enum ParticleStopBehavior : byte
{
    /// <summary>No new particles; the live ones play out their lives.</summary>
    StopEmitting,
    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}
