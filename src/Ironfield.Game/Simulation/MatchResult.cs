using Ironfield.Game.Core;

namespace Ironfield.Game.Simulation;

/// <summary>How one simulated match went: who won with what score, how long it took and who did the killing.</summary>
public sealed record MatchResult(int Seed, Team Winner, int ScoreA, int ScoreB, int TargetScore, float GameMinutes, double RealSeconds, int FlagCaptures)
{
    /// <summary>Kills made by combatants of each career, indexed by <see cref="PlayerClass"/>.</summary>
    public int[] KillsByCareer { get; init; } = new int[CareerCount];

    /// <summary>Kills made by each side.</summary>
    public int KillsA { get; set; }
    public int KillsB { get; set; }

    public static readonly int CareerCount = Enum.GetValues<PlayerClass>().Length;

    /// <summary>A score reached the target before the time ran out.</summary>
    public bool Finished => Winner is Team.TeamA or Team.TeamB;

    public int Kills => KillsByCareer.Sum();
}
