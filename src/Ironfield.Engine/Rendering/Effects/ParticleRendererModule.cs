using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>How a system's particles are drawn.</summary>
public sealed class ParticleRendererModule
{
    Texture2D image = EffectTextures.softDot;

    public bool enabled { get; set; } = true;

    public EffectBlend blendMode { get; set; } = EffectBlend.Alpha;

    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>One of <see cref="EffectTextures"/> or any texture made in code.</summary>
    public Texture2D texture
    {
        get => image;
        set
        {
            if (value is not null) image = value;
            else Log.Warning("A particle system needs a texture; keeping " + image.name);
        }
    }

    /// <summary>Stretched particles: length as a multiple of their size, before speed adds to it.</summary>
    public float lengthScale { get; set; } = 1f;

    /// <summary>Stretched particles: extra length per metre per second of speed (seconds of flight shown).</summary>
    public float velocityScale { get; set; } = 0.05f;
}
