namespace Ironfield.Engine.Animation;

/// <summary>A state machine of a controller whose pose is laid over the layers before it.</summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorStateTransition> anyList = new();
    AnimatorState? entry;

    public AnimatorController controller { get; }
    public string name { get; }

    /// <summary>Weight the layer starts with; the first layer always counts fully.</summary>
    public float defaultWeight { get; set; }

    public AnimatorLayerBlendingMode blendingMode { get; set; }

    /// <summary>Bones the layer may move; none means all.</summary>
    public BoneMask? mask { get; set; }

    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyList;

    /// <summary>The state the layer starts in: the first added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => entry ?? (stateList.Count > 0 ? stateList[0] : null);
        set => entry = value;
    }

    internal AnimatorControllerLayer(AnimatorController controller, string name, float weight, AnimatorLayerBlendingMode mode, BoneMask? mask)
    {
        this.controller = controller;
        this.name = name;
        defaultWeight = weight;
        blendingMode = mode;
        this.mask = mask;
    }

    public AnimatorState AddState(string name, Motion? motion = null, float speed = 1f)
    {
        foreach (var s in stateList)
            if (s.name == name) throw new InvalidOperationException($"Layer '{this.name}' already has a state '{name}'.");
        var state = new AnimatorState(this, name, motion) { speed = speed };
        stateList.Add(state);
        controller.Changed();
        return state;
    }

    /// <summary>A transition taken from whatever state the layer is in.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.15f)
    {
        var t = new AnimatorStateTransition(controller, destination, duration);
        anyList.Add(t);
        controller.Changed();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList)
            if (s.name == name) return s;
        return null;
    }
}
