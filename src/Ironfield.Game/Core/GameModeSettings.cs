namespace Ironfield.Game.Core;

/// <summary>The authored rules of one game mode: bots, spawning, goals and limits.</summary>
public sealed class GameModeSettings
{
    public string ModeName = "";
    public GameMode gameMode = GameMode.Test;
    public bool isEnabled = true;
    public bool supportBots;
    public bool AutoTeamSelection;
    public int RequiredPlayersToStart = 1;
    public OnRoundStartedSpawn onRoundStartedSpawn = OnRoundStartedSpawn.SpawnAfterSelectTeam;
    public OnPlayerDie onPlayerDie = OnPlayerDie.SpawnAfterDelay;
    public RoundModeAllowedOptions RoundModeAllowed = RoundModeAllowedOptions.AllowBoth;

    /// <summary>What the goal counts, as shown after the number ("100 Kills").</summary>
    public string GoalName = "Kills";

    public bool allowedPickupWeapons = true;
    public int[] maxPlayers = { 6, 2, 4, 8 };

    /// <summary>The goals a match can be played to; the conquest battle plays to the first.</summary>
    public int[] GameGoalsOptions = { 50, 100, 150, 200 };

    /// <summary>Seconds.</summary>
    public int[] timeLimits = { 900, 600, 1200, 300 };

    /// <summary>The goal option of that id; an id past the end gives the last option, below 0 the first; 0 when there are none.</summary>
    public int GetGoalValue(int goalId)
    {
        if (GameGoalsOptions.Length == 0) return 0;
        return GameGoalsOptions[Math.Clamp(goalId, 0, GameGoalsOptions.Length - 1)];
    }

    /// <summary>"100 Kills", or just the goal's name when the mode has no goal options.</summary>
    public string GetGoalName(int goalId) =>
        GameGoalsOptions.Length == 0 ? GoalName : GetGoalFullName(goalId);

    /// <summary>"100 Kills" (a mode without goal options reads "0 Kills").</summary>
    public string GetGoalFullName(int goalId) => $"{GetGoalValue(goalId)} {GoalName}";

    public bool HasForcedRoundMode => RoundModeAllowed != RoundModeAllowedOptions.AllowBoth;

    public RoundStyle GetAllowedRoundMode() =>
        RoundModeAllowed == RoundModeAllowedOptions.RoundModeOnly ? RoundStyle.Rounds : RoundStyle.OneMacht;
}
