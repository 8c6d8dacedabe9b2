using Ironfield.Game.Core;

namespace Ironfield.Game.Frontend;

/// <summary>
/// What the career page keeps beyond one match: the career chosen last, and for each career how many unlock steps
/// were earned and how many it costs. The stored profile and the remote configuration answer it once they exist.
/// </summary>
public interface ICareerStore
{
    /// <summary>The career the player went in with last time; <see cref="PlayerClass.None"/> before the first.</summary>
    PlayerClass LastCareer { get; set; }

    /// <summary>Unlock steps earned for the career.</summary>
    int UnlockProgress(PlayerClass career);

    /// <summary>Unlock steps the career costs; 0 makes it free.</summary>
    int Price(PlayerClass career);
}
