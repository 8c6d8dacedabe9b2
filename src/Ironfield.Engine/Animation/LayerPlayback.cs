namespace Ironfield.Engine.Animation;

/// <summary>Where one layer of one animator is: its state and time, and the transition it is in, if any.</summary>
internal sealed class LayerPlayback
{
    public readonly AnimatorControllerLayer layer;
    public readonly Pose output, snapshot;
    public bool[]? mask;
    public float weight;

    public AnimatorState? current;
    public double time;

    public AnimatorState? next;
    public double nextTime;
    public float elapsed, duration;

    /// <summary>The transition blends out of a frozen pose (a cross-fade started during another one), not a live state.</summary>
    public bool fromSnapshot;

    public LayerPlayback(AnimatorControllerLayer layer, int bones)
    {
        this.layer = layer;
        output = new Pose(bones);
        snapshot = new Pose(bones);
        weight = layer.defaultWeight;
    }

    public bool InTransition => next is not null;

    public float Progress => duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    public void Enter(AnimatorState state, double normalizedTime)
    {
        current = state;
        time = normalizedTime;
        next = null;
        fromSnapshot = false;
    }

    public void BeginTransition(AnimatorState destination, double destinationTime, float seconds, bool freezeSource)
    {
        if (freezeSource) snapshot.CopyFrom(output);
        fromSnapshot = freezeSource;
        next = destination;
        nextTime = destinationTime;
        elapsed = 0f;
        duration = seconds;
    }

    public void FinishTransition()
    {
        if (next is null) return;
        Enter(next, nextTime);
    }
}
