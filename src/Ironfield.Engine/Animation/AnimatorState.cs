namespace Ironfield.Engine.Animation;

/// <summary>A state of a layer: what it plays, how fast, and where it can go next.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> transitionList = new();
    string speedParam = "";

    public AnimatorControllerLayer layer { get; }
    public string name { get; }

    /// <summary>Hash of the bare state name.</summary>
    public int nameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>What the state plays; none holds the figure in the pose of the layers below.</summary>
    public Motion? motion { get; set; }

    public float speed { get; set; } = 1f;

    public string tag { get; set; } = "";

    /// <summary>A float parameter the speed is multiplied by; empty for none.</summary>
    public string speedParameter
    {
        get => speedParam;
        set
        {
            speedParam = value ?? "";
            layer.controller.Changed();
        }
    }

    internal int speedParameterIndex = -1;

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    internal AnimatorState(AnimatorControllerLayer layer, string name, Motion? motion)
    {
        this.layer = layer;
        this.name = name;
        this.motion = motion;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    /// <summary>Adds a transition to <paramref name="destination"/> (no exit time, a 0.15 s blend unless changed).</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.15f)
    {
        var t = new AnimatorStateTransition(layer.controller, destination, duration);
        transitionList.Add(t);
        layer.controller.Changed();
        return t;
    }

    /// <summary>Leaves for <paramref name="destination"/> when the state's time reaches <paramref name="exitTime"/>.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float exitTime = 1f, float duration = 0.15f) =>
        AddTransition(destination, duration).WithExitTime(exitTime);

    public AnimatorState WithSpeed(float value, string parameter = "")
    {
        speed = value;
        speedParameter = parameter;
        return this;
    }
}
