namespace Ironfield.Game.Control;

/// <summary>How a camera shake moves the view.</summary>
public enum ShakeMethod
{
    /// <summary>Smooth layered noise with bursts.</summary>
    PerlinNoise = 0,

    /// <summary>A fresh random offset every frame.</summary>
    RandomSet = 1,
}
