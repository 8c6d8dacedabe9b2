namespace Ironfield.Game.Ai;

/// <summary>What a bot does with a target beyond its limit range.</summary>
public enum AITargetOutRangeBehave
{
    SearchNewNearestTarget = 0,
    KeepFollowingBasedOnState = 1,
}
