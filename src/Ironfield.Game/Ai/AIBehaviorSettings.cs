using Ironfield.Engine.Core;

namespace Ironfield.Game.Ai;

/// <summary>How a bot chooses and keeps targets, and how well it shoots.</summary>
public sealed class AIBehaviorSettings : DataAsset
{
    public AIAgentBehave agentBehave = AIAgentBehave.Agressive;

    public AIWeaponAccuracy weaponAccuracy = AIWeaponAccuracy.Casual;

    /// <summary>Pick a first target (a flag, the local player or any enemy) once enemies are known.</summary>
    public bool GetRandomTargetOnStart = true;

    /// <summary>Below half health, press on at a target in the contest band instead of stopping to confront it.</summary>
    public bool forceFollowAtHalfHealth;

    /// <summary>Switch to a clearly closer enemy ahead while having a target.</summary>
    public bool checkEnemysWhenHaveATarget = true;

    public AITargetOutRangeBehave targetOutRangeBehave = AITargetOutRangeBehave.KeepFollowingBasedOnState;

    /// <summary>Seconds; kept for the authored data, the controller does not take cover by time.</summary>
    public float maxCoverTime = 10f, coverColdDown = 15f;

    /// <summary>Kept for the authored data; the controller does not take cover at random.</summary>
    public float randomCoverProbability = 0.1f;
}
