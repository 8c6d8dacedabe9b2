namespace Ironfield.Engine.Animation;

/// <summary>
/// The working poses of an evaluation, shared by every animator whose rig has the same number of bones: posing runs
/// one figure at a time on one thread, so a battle of soldiers keeps one hot set instead of one per figure.
/// </summary>
internal sealed class PoseScratch
{
    static readonly Dictionary<int, PoseScratch> bySize = new();

    public readonly Pose result, from, to;
    Pose[] depths = Array.Empty<Pose>();
    readonly int bones;

    PoseScratch(int bones)
    {
        this.bones = bones;
        result = new Pose(bones);
        from = new Pose(bones);
        to = new Pose(bones);
    }

    /// <summary>The set for rigs of <paramref name="bones"/> bones, with room for blends nested <paramref name="depth"/> deep.</summary>
    public static PoseScratch For(int bones, int depth)
    {
        if (!bySize.TryGetValue(bones, out var set)) bySize[bones] = set = new PoseScratch(bones);
        set.Reserve(depth);
        return set;
    }

    /// <summary>The pose a child of a blend at <paramref name="depth"/> is evaluated into.</summary>
    public Pose AtDepth(int depth) => depths[depth];

    void Reserve(int depth)
    {
        if (depths.Length > depth) return;
        int had = depths.Length;
        Array.Resize(ref depths, depth + 1);
        for (int i = had; i < depths.Length; i++) depths[i] = new Pose(bones);
    }
}
