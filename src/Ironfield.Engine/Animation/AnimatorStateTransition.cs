namespace Ironfield.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to a destination when every condition holds and, if it has one, when
/// the source's normalised time passes the exit time. The blend lasts <see cref="duration"/> seconds; triggers that
/// the conditions test are used up when it starts. Setters return the transition so authoring reads as one line.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly AnimatorController owner;
    readonly List<AnimatorCondition> conditionList = new();

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    /// <summary>Blend time in seconds (at animator speed 1); 0 cuts.</summary>
    public float duration { get; set; }

    public bool hasExitTime { get; set; }

    /// <summary>Normalised source time: below 1 it is tested every loop, from 1 up only once.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to. Off by default so a held bool does not restart its state every frame.</summary>
    public bool canTransitionToSelf { get; set; }

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination, float duration)
    {
        this.owner = owner;
        destinationState = destination;
        this.duration = duration;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        owner.Changed();
        return this;
    }

    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedTime)
    {
        offset = normalizedTime;
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true)
    {
        canTransitionToSelf = allowed;
        return this;
    }
}
