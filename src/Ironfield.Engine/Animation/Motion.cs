namespace Ironfield.Engine.Animation;

/// <summary>What a state plays: a clip or a blend of motions.</summary>
public abstract class Motion
{
    public string name { get; protected set; } = "";

    /// <summary>Whether the state wraps around at its end (otherwise it holds the last pose).</summary>
    public abstract bool isLooping { get; }

    /// <summary>Nesting depth: 0 for a clip, 1 + the deepest child for a blend.</summary>
    internal abstract int Depth { get; }

    /// <summary>Adds every clip reachable from this motion.</summary>
    internal abstract void CollectClips(HashSet<AnimationClip> clips);
}
