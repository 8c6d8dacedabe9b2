namespace Ironfield.Engine.Rendering;

public enum ParticleRenderMode : byte
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>A quad stretched along the particle's velocity: sparks and tracers.</summary>
    Stretched,
}
