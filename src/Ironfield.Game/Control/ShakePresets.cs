namespace Ironfield.Game.Control;

/// <summary>
/// The game's camera shakes, as the templates hand them to the weapons, the explosives and the local player's
/// health. Each call makes a new preset; a component keeps its own, since a preset carries its play state.
/// </summary>
public static class ShakePresets
{
    /// <summary>Each shot of the local player's weapon: short and light.</summary>
    public static ShakerPresent Shot() => new() { Duration = 0.18f, amplitude = 0.35f, frequency = 0.98f, octaves = 2, fadeInTime = 0.1f };

    /// <summary>An explosion near the local player: long and heavy.</summary>
    public static ShakerPresent Explosion() => new() { Duration = 0.9f, amplitude = 1.6f, frequency = 0.95f, octaves = 3, burstContrast = 1, fadeInTime = 0.1f };

    /// <summary>The local player is hurt.</summary>
    public static ShakerPresent Damage() => new() { Duration = 0.35f, amplitude = 0.8f, shakeMethod = ShakeMethod.RandomSet, fadeInTime = 0.15f };
}
