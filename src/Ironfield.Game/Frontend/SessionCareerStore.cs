using Ironfield.Game.Core;

namespace Ironfield.Game.Frontend;

/// <summary>
/// The career store of a run without a profile: it remembers the last career until the game closes, and with the
/// embedded default configuration every career is free.
/// </summary>
public sealed class SessionCareerStore : ICareerStore
{
    public PlayerClass LastCareer { get; set; }

    public int UnlockProgress(PlayerClass career) => 0;

    public int Price(PlayerClass career) => 0;
}
