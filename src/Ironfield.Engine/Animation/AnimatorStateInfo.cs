namespace Ironfield.Engine.Animation;

/// <summary>A snapshot of the state a layer plays.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, double normalizedTime, float length, float speedMultiplier)
    {
        this.state = state;
        this.normalizedTime = (float)normalizedTime;
        this.length = length;
        this.speedMultiplier = speedMultiplier;
    }

    public string name => state?.name ?? "";
    public int shortNameHash => state?.nameHash ?? 0;
    public int fullPathHash => state?.fullPathHash ?? 0;
    public int tagHash => state is null ? 0 : Animator.StringToHash(state.tag);

    /// <summary>Time in loops: the integer part counts completed loops; a non-looping state keeps counting past 1.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds one loop takes at the current speed.</summary>
    public float length { get; }

    public float speed => state?.speed ?? 0f;
    public float speedMultiplier { get; }
    public bool loop => state?.motion?.isLooping ?? false;

    /// <summary>True when the state is called <paramref name="name"/>, bare or as "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (state is null) return false;
        int h = Animator.StringToHash(name);
        return h == state.nameHash || h == state.fullPathHash;
    }

    public bool IsTag(string tag) => state is not null && state.tag == tag;
}
