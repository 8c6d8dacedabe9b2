namespace Ironfield.Engine.Rendering;

/// <summary>How an effect is laid over what is behind it.</summary>
public enum EffectBlend : byte
{
    /// <summary>Covers by its alpha: smoke, dust, decals. Needs drawing far to near.</summary>
    Alpha,
    /// <summary>Adds its light (colour × alpha): flashes, fire, sparks. Order does not matter.</summary>
    Additive,
}
