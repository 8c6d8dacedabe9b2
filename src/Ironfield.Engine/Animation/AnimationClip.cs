namespace Ironfield.Engine.Animation;

/// <summary>Writes a clip's pose at normalised time <paramref name="t"/> (0..1).</summary>
public delegate void ClipPoser(ClipPose pose, float t);

/// <summary>
/// A procedural clip: a pose function of normalised time over named bones, with a length in seconds and events.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly ClipPoser poser;
    readonly List<AnimationEvent> eventList = new();
    readonly bool loops;
    ClipTable? table;
    bool tableTried;

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float length { get; }

    public override bool isLooping => loops;

    /// <summary>Bones the clip writes; the animator looks them up by name under its object.</summary>
    public IReadOnlyList<int> bones { get; }

    /// <summary>Bones the clip writes when the figure has them, without complaint when it does not.</summary>
    public IReadOnlyList<int> optionalBones { get; }

    /// <summary>
    /// The pose function depends on the time alone, so it may be worked out once into a table at a fine step and
    /// played from there: every figure playing the clip then blends stored poses instead of working them out.
    /// </summary>
    public bool tabulated { get; init; }

    /// <summary>Events ordered by normalised time.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<string> bones, ClipPoser poser, IReadOnlyList<string>? optionalBones = null)
    {
        this.name = name;
        this.length = length > 1e-4f ? length : 1e-4f;
        loops = loop;
        this.poser = poser;
        this.bones = ToIds(bones);
        this.optionalBones = optionalBones is null ? Array.Empty<int>() : ToIds(optionalBones);
    }

    static int[] ToIds(IReadOnlyList<string> names)
    {
        var ids = new int[names.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = BoneId.Of(names[i]);
        return ids;
    }

    /// <summary>Adds an event; events stay sorted by time.</summary>
    public AnimationEvent AddEvent(AnimationEvent e)
    {
        e.normalizedTime = Math.Clamp(e.normalizedTime, 0f, 1f);
        int at = eventList.Count;
        while (at > 0 && eventList[at - 1].normalizedTime > e.normalizedTime) at--;
        eventList.Insert(at, e);
        return e;
    }

    public AnimationEvent AddEvent(float normalizedTime, string functionName) => AddEvent(new AnimationEvent(normalizedTime, functionName));

    /// <summary>The time the pose function sees for a state time: wrapped when looping, clamped otherwise.</summary>
    internal float LocalTime(double normalizedTime)
    {
        if (loops)
        {
            double f = normalizedTime - Math.Floor(normalizedTime);
            return (float)f;
        }
        return (float)Math.Clamp(normalizedTime, 0.0, 1.0);
    }

    internal void Sample(double normalizedTime, Pose target, int[] map)
    {
        float t = LocalTime(normalizedTime);
        if (Prepare() is { } table) table.Sample(t, target, map);
        else poser(new ClipPose(target, map), t);
    }

    /// <summary>Adds the pose with a weight straight into a blend being built up, when the clip plays from a table; false otherwise.</summary>
    internal bool TryAdd(double normalizedTime, Pose target, int[] map, float weight)
    {
        if (Prepare() is not { } table) return false;
        table.Add(LocalTime(normalizedTime), target, map, weight);
        return true;
    }

    /// <summary>The clip's table, worked out now if it plays from one and has none yet; none for a clip worked out each time.</summary>
    internal ClipTable? Prepare()
    {
        if (tabulated && !tableTried)
        {
            table = ClipTable.Build(poser);
            tableTried = true;
        }
        return table;
    }

    internal override int Depth => 0;

    internal override void CollectClips(HashSet<AnimationClip> clips) => clips.Add(this);
}
