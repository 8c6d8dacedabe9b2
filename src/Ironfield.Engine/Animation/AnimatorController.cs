/*
 * Collects parameters and layers while a controller is authored, then turns parameter names into
 * list indexes that conditions and states keep. Authoring calls here, and in the layers, states
 * and transitions, go through Changed, which raises a version number. EnsureCompiled compares that
 * number with the one it last compiled and, if they differ, rebuilds the index map, clip set and
 * depth in one pass. Mismatches found there are logged as warnings, and the reference that failed
 * gets index -1.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// A state machine authored in code: parameters, then layers of states and transitions. Several animators may share
/// one controller; each keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorControllerLayer> layerList = new();
    readonly Dictionary<int, int> parameterIndex = new();
    readonly HashSet<AnimationClip> clipSet = new();
    /// <summary>
    /// Compiled starts at -1 and version at 0, so the first EnsureCompiled does the work even for
    /// an empty controller.
    /// </summary>
    int version, compiledVersion = -1;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public AnimatorController(string name) => this.name = name;

    internal int Version => version;
    internal int MaxDepth { get; private set; }
    internal IReadOnlyCollection<AnimationClip> Clips => clipSet;

    internal void Changed() => version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        int hash = Animator.StringToHash(name);
        // Names are compared by hash because the index map is keyed by hash; two different names
        // with equal hashes are refused too, since one would overwrite the other in the map.
        foreach (var p in parameterList)
            if (p.nameHash == hash) throw new InvalidOperationException($"Controller '{this.name}' already has a parameter '{name}'.");
        var param = new AnimatorControllerParameter(name, type);
        parameterList.Add(param);
        Changed();
        return param;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>Adds a layer; layers after the first start at <paramref name="weight"/>.</summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, AnimatorLayerBlendingMode mode = AnimatorLayerBlendingMode.Override, BoneMask? mask = null)
    {
        var layer = new AnimatorControllerLayer(this, name, weight, mode, mask);
        layerList.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>Index of a parameter by name hash, or -1.</summary>
    internal int IndexOf(int hash) => parameterIndex.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Resolves names to indexes after authoring changed; reports what does not fit.</summary>
    internal void EnsureCompiled()
    {
        if (compiledVersion == version) return;
        // Stamped before the work, so the warnings below are logged once per version, not at each
        // call.
        compiledVersion = version;
        parameterIndex.Clear();
        // The map must be filled before the layers are walked, because Lookup finds parameters
        // through it.
        for (int i = 0; i < parameterList.Count; i++) parameterIndex[parameterList[i].nameHash] = i;
        clipSet.Clear();
        MaxDepth = 0;
        foreach (var layer in layerList)
        {
            foreach (var t in layer.anyStateTransitions) Resolve(t, layer, "Any State");
            foreach (var s in layer.states)
            {
                // An empty name means no multiplier and gives -1 silently; a name that is unknown
                // or not a Float also gives -1, but with a warning.
                s.speedParameterIndex = s.speedParameter.Length == 0 ? -1 : Lookup(s.speedParameter, AnimatorControllerParameterType.Float, $"speed of '{s.name}'");
                foreach (var t in s.transitions) Resolve(t, layer, s.name);
                if (s.motion is null) continue;
                // The set is shared by all states, so a clip used by several of them is prepared
                // once.
                s.motion.CollectClips(clipSet);
                MaxDepth = Math.Max(MaxDepth, s.motion.Depth);
                CheckBlendParameters(s.motion);
            }
        }
        // Tables are worked out with the controller, not at a clip's first pose in the middle of play.
        foreach (var clip in clipSet) clip.Prepare();
    }

    void Resolve(AnimatorStateTransition t, AnimatorControllerLayer layer, string from)
    {
        // Only warns; the transition stays in its list.
        if (!t.hasExitTime && t.conditions.Count == 0)
            Log.Warning($"Controller '{name}': transition {layer.name}.{from} -> {t.destinationState.name} has neither conditions nor an exit time and is never taken");
        foreach (var c in t.conditions)
        {
            // No type is asked for here, because which types are allowed depends on the mode; Fits
            // decides that next.
            c.parameterIndex = Lookup(c.parameter, null, $"transition {from} -> {t.destinationState.name}");
            if (c.parameterIndex >= 0 && !Fits(parameterList[c.parameterIndex].type, c.mode))
            {
                Log.Warning($"Controller '{name}': condition {c.mode} does not apply to {parameterList[c.parameterIndex].type} parameter '{c.parameter}'");
                // A mismatch ends up like an unknown name: Greater on a Bool at index 2 is stored
                // as -1, not 2.
                c.parameterIndex = -1;
            }
        }
    }

    /// <summary>
    /// Ordering tests suit numbers, and equality tests suit Int alone. The last arm covers
    /// triggers, which accept If but not IfNot.
    /// </summary>
    static bool Fits(AnimatorControllerParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorControllerParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        _ => mode is AnimatorConditionMode.If,
    };

    /// <summary>
    /// Walks nested blend trees down to their leaves. The indexes from Lookup are dropped, as it is
    /// called only for its warnings; the Y parameter is checked just for Cartesian2D trees.
    /// </summary>
    void CheckBlendParameters(Motion motion)
    {
        if (motion is not BlendTree tree) return;
        Lookup(tree.blendParameter, AnimatorControllerParameterType.Float, $"blend '{tree.name}'");
        if (tree.blendType == BlendTreeType.Cartesian2D) Lookup(tree.blendParameterY, AnimatorControllerParameterType.Float, $"blend '{tree.name}'");
        for (int i = 0; i < tree.childCount; i++) CheckBlendParameters(tree.GetChild(i));
    }

    /// <summary>
    /// Gives the parameter's list index, or -1 with a warning when the name is unknown or the type
    /// differs from the one wanted; a null type accepts any. The user text only tells the warning's
    /// reader where the name was used.
    /// </summary>
    int Lookup(string parameter, AnimatorControllerParameterType? type, string user)
    {
        int i = IndexOf(Animator.StringToHash(parameter));
        if (i < 0) Log.Warning($"Controller '{name}': {user} uses unknown parameter '{parameter}'");
        else if (type is { } want && parameterList[i].type != want)
        {
            Log.Warning($"Controller '{name}': {user} needs a {want} parameter but '{parameter}' is {parameterList[i].type}");
            return -1;
        }
        return i;
    }
}
