namespace Ironfield.Game.Hud;

/// <summary>
/// What a name plate shows: <see cref="UI"/> is the plate in the world (name and health bar); the others are drawn
/// on the screen over the combatant.
/// </summary>
public enum InforDrawType
{
    None = 0,
    UI = 1,
    Name = 2,
    NameHealthBar = 3,
    NameLabel = 4,
    HealthBar = 5,
    Label = 6,
    LabelHealthBar = 7,
    All = 8,
}
