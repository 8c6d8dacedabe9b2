using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object. State machines advance every frame in the
/// animation stage (after LateUpdate), so transitions and events keep exact frame timing; the bones themselves are
/// posed less often for figures far from <see cref="viewerPosition"/> (or at <see cref="unviewedPoseInterval"/> when
/// there is none), unless they are in a fight (<see cref="PoseForFight"/>).
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Where the main camera is, set by the renderer each frame; none when nothing is drawn.</summary>
    public static Vector3? viewerPosition { get; set; }

    /// <summary>
    /// Frames between poses while there is no viewer; 1 (the default) poses every frame. A headless match raises it:
    /// its bones then only carry hit boxes, which bullets test at whatever pose the figure was last given. Figures are
    /// staggered, so each frame poses an even share of them.
    /// </summary>
    public static int unviewedPoseInterval
    {
        get => unviewedInterval;
        set => unviewedInterval = Math.Max(1, value);
    }

    /// <summary>
    /// Frames between poses of a figure in a fight while there is no viewer; 1 (the default) poses every frame. Bullets
    /// test the hit boxes at the last pose, so a small interval keeps them within a frame or so of the animation.
    /// </summary>
    public static int unviewedFightPoseInterval
    {
        get => unviewedFightInterval;
        set => unviewedFightInterval = Math.Max(1, value);
    }

    /// <summary>Beyond this distance from the viewer, bones are posed every second frame.</summary>
    public static float halfRateDistance { get; set; } = 40f;

    /// <summary>Beyond this distance from the viewer, bones are posed every fourth frame.</summary>
    public static float quarterRateDistance { get; set; } = 90f;

    static readonly string[] humanBoneNames = Enum.GetNames<HumanBodyBones>();
    static int instances;
    static int unviewedInterval = 1, unviewedFightInterval = 1;

    AnimatorController? controller;
    int boundVersion = -1;
    bool bound;

    AnimatorControllerParameterType[] types = Array.Empty<AnimatorControllerParameterType>();
    float[] floats = Array.Empty<float>();
    float[] floatVelocity = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    bool[] bools = Array.Empty<bool>();
    LayerPlayback[] layers = Array.Empty<LayerPlayback>();

    Rig? rig;
    PoseScratch? work;
    Pose smoothed = new(0);
    bool hasSmoothed;
    float sincePose;
    bool posedSinceEnable;
    float fightUntil = float.NegativeInfinity;
    int posedFrame = -1;
    readonly List<AnimationEvent> pending = new();
    HashSet<int>? warned;
    Transform?[]? humanBones;

    Vector3 lastPosition;
    bool hasLastPosition, wasDisabled;
    internal readonly int stagger = instances++;
    internal int systemSlot = -1;

    /// <summary>Playback speed of the whole animator.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>
    /// Seconds over which the bones glide after the pose they are given, so a cut between states (a weapon jumping from
    /// the sights back to the hip) becomes a quick move. 0 poses exactly.
    /// </summary>
    public float poseSmoothing { get; set; }

    /// <summary>
    /// The bones were given their pose in this frame's animation stage (or by <see cref="Update"/>): work laid over the
    /// pose afterwards belongs on such frames only, since on the others the bones still carry what was laid on last time.
    /// </summary>
    public bool posedThisFrame => posedFrame == Time.frameCount;

    /// <summary>How fast the animator's object moved over the last frame, in metres per second.</summary>
    public Vector3 velocity { get; private set; }

    public AnimatorController? runtimeController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            bound = false;
            if (awoken && controller is not null) Bind();
        }
    }

    public bool hasBoundPlayables => bound;

    public IReadOnlyList<AnimatorControllerParameter> parameters => controller is null ? Array.Empty<AnimatorControllerParameter>() : controller.parameters;
    public int parameterCount => controller?.parameters.Count ?? 0;
    public int layerCount => layers.Length;

    /// <summary>The transforms the animator moves, in rig order.</summary>
    public IReadOnlyList<Transform> bones => rig is null ? Array.Empty<Transform>() : rig.bones;

    /// <summary>A stable 32-bit hash of a state or parameter name; hash names once and pass the number in hot code.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619u;
                h = (h ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    protected internal override void Awake()
    {
        if (controller is not null && !bound) Bind();
    }

    /// <summary>Whether a disabled animator resumes where it was; by default it starts over in its default states with default parameters.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    protected internal override void OnEnable()
    {
        hasLastPosition = false;
        posedSinceEnable = false;
        if (wasDisabled && !keepAnimatorStateOnDisable && bound) Restart();
        wasDisabled = false;
        AnimatorSystem.Add(this);
    }

    protected internal override void OnDisable()
    {
        wasDisabled = true;
        AnimatorSystem.Remove(this);
    }

    // ---- binding ----------------------------------------------------------------------------------

    /// <summary>Finds the bones again and restarts every layer in its default state (after the figure was rebuilt).</summary>
    public void Rebind()
    {
        rig?.RestoreBind();
        rig = null;
        bound = false;
        if (controller is not null) Bind();
    }

    void Bind()
    {
        var c = controller!;
        c.EnsureCompiled();
        boundVersion = c.Version;
        rig?.RestoreBind();
        rig = Rig.Build(transform, c.Clips);
        int n = rig.Count;
        work = PoseScratch.For(n, c.MaxDepth);
        smoothed = new Pose(n);
        hasSmoothed = false;
        humanBones = null;

        int pc = c.parameters.Count;
        types = new AnimatorControllerParameterType[pc];
        floats = new float[pc];
        floatVelocity = new float[pc];
        ints = new int[pc];
        bools = new bool[pc];
        for (int i = 0; i < pc; i++) types[i] = c.parameters[i].type;

        layers = new LayerPlayback[c.layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = c.layers[i];
            layers[i] = new LayerPlayback(layer, n) { mask = layer.mask?.Resolve(transform, rig.bones) };
        }
        bound = true;
        Restart();
    }

    /// <summary>Default parameter values, default states at time 0, authored layer weights.</summary>
    void Restart()
    {
        var c = controller!;
        for (int i = 0; i < types.Length; i++)
        {
            var p = c.parameters[i];
            floats[i] = p.defaultFloat;
            floatVelocity[i] = 0f;
            ints[i] = p.defaultInt;
            bools[i] = p.defaultBool;
        }
        foreach (var lp in layers)
        {
            lp.weight = lp.layer.defaultWeight;
            if (lp.layer.defaultState is { } s) lp.Enter(s, 0);
        }
        pending.Clear();
        hasSmoothed = false;
    }

    bool Ready(int hash, string? name)
    {
        if (bound && controller!.Version != boundVersion) Bind();
        if (bound) return true;
        WarnOnce(0, $"Animator on {gameObject.name} has no controller; {name ?? hash.ToString()} is ignored");
        return false;
    }

    void WarnOnce(int key, string message)
    {
        warned ??= new HashSet<int>();
        if (warned.Add(key)) Log.Warning(message);
    }

    // ---- parameters -------------------------------------------------------------------------------

    int Param(int hash, string? name, AnimatorControllerParameterType type)
    {
        if (!Ready(hash, name)) return -1;
        int i = controller!.IndexOf(hash);
        if (i < 0)
        {
            WarnOnce(hash, $"Animator on {gameObject.name}: controller '{controller.name}' has no parameter '{name ?? hash.ToString()}'");
            return -1;
        }
        bool boolish = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool fits = types[i] == type || boolish && types[i] is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (!fits)
        {
            WarnOnce(hash ^ (int)type, $"Animator on {gameObject.name}: parameter '{controller.parameters[i].name}' is {types[i]}, not {type}");
            return -1;
        }
        return i;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    void SetFloat(int id, float value, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    /// <summary>Moves a float towards <paramref name="value"/>, settling in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        int i = Param(id, null, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f) { floats[i] = value; floatVelocity[i] = 0f; return; }
        floats[i] = MathEx.SmoothDamp(floats[i], value, ref floatVelocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    float GetFloat(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    void SetInteger(int id, int value, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    int GetInteger(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    void SetBool(int id, bool value, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Bool);
        if (i >= 0) bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    bool GetBool(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Bool);
        return i >= 0 && bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetBool(id, true, null);
    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetBool(id, false, null);

    float FloatAt(int hash)
    {
        int i = controller!.IndexOf(hash);
        return i >= 0 ? floats[i] : 0f;
    }

    // ---- layers and states ------------------------------------------------------------------------

    public string GetLayerName(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].layer.name : "";

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].layer.name == name) return i;
        return -1;
    }

    /// <summary>Weight of a layer; the first layer always counts fully, whatever it is set to.</summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)layers.Length) layers[layer].weight = Math.Clamp(weight, 0f, 1f);
        else if (bound) WarnOnce(-1 - layer, $"Animator on {gameObject.name}: no layer {layer}");
    }

    public bool HasState(int layer, int stateHash) => (uint)layer < (uint)layers.Length && FindIn(layers[layer], stateHash) is not null;

    public bool IsInTransition(int layer) => (uint)layer < (uint)layers.Length && layers[layer].InTransition;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)layers.Length) return default;
        var lp = layers[layer];
        return Info(lp.current, lp.time);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)layers.Length) return default;
        var lp = layers[layer];
        return lp.next is null ? default : Info(lp.next, lp.nextTime);
    }

    AnimatorStateInfo Info(AnimatorState? state, double time)
    {
        if (state is null) return default;
        float mult = Multiplier(state);
        float s = Math.Abs(state.speed * mult);
        float len = MotionLength(state.motion);
        return new AnimatorStateInfo(state, time, s > 1e-6f ? len / s : len, mult);
    }

    static AnimatorState? FindIn(LayerPlayback lp, int hash)
    {
        var states = lp.layer.states;
        for (int i = 0; i < states.Count; i++)
            if (states[i].nameHash == hash || states[i].fullPathHash == hash) return states[i];
        return null;
    }

    LayerPlayback? Locate(int hash, int layer, string? name, out AnimatorState? state)
    {
        state = null;
        if (!Ready(hash, name)) return null;
        if (layer >= 0)
        {
            if (layer < layers.Length && (state = FindIn(layers[layer], hash)) is not null) return layers[layer];
        }
        else
        {
            foreach (var lp in layers)
                if ((state = FindIn(lp, hash)) is not null) return lp;
        }
        WarnOnce(hash ^ 0x5f3759df, $"Animator on {gameObject.name}: no state '{name ?? hash.ToString()}'" + (layer >= 0 ? $" on layer {layer}" : ""));
        return null;
    }

    /// <summary>
    /// Jumps to a state at once. <paramref name="layer"/> -1 takes the first layer that has it; a normalised time of
    /// negative infinity starts a different state from 0 and leaves the current one where it is.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        var lp = Locate(hash, layer, name, out var state);
        if (lp is null) return;
        double t = float.IsNegativeInfinity(normalizedTime)
            ? ReferenceEquals(lp.current, state) && !lp.InTransition ? lp.time : 0
            : normalizedTime;
        lp.Enter(state!, t);
    }

    /// <summary>Blends into a state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        var lp = Locate(hash, layer, stateName, out var state);
        if (lp is null) return;
        float seconds = lp.current is null ? 0f : normalizedTransitionDuration * Info(lp.current, lp.time).length;
        CrossFade(lp, state!, seconds, normalizedTimeOffset);
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        var lp = Locate(hash, layer, stateName, out var state);
        if (lp is not null) CrossFade(lp, state!, seconds, normalizedTimeOffset);
    }

    static void CrossFade(LayerPlayback lp, AnimatorState state, float seconds, float offset)
    {
        double start = float.IsNegativeInfinity(offset) ? 0 : offset;
        if (seconds <= 0f || lp.current is null)
        {
            lp.Enter(state, start);
            return;
        }
        lp.BeginTransition(state, start, seconds, freezeSource: lp.InTransition || ReferenceEquals(lp.current, state));
    }

    // ---- bones ------------------------------------------------------------------------------------

    /// <summary>The transform of a soldier bone, or none when the figure lacks it.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (humanBones is null)
        {
            humanBones = new Transform?[humanBoneNames.Length];
            for (int i = 0; i < humanBones.Length; i++) humanBones[i] = GetBone(humanBoneNames[i]);
        }
        int b = (int)bone;
        return (uint)b < (uint)humanBones.Length ? humanBones[b] : null;
    }

    /// <summary>A bone by name: one the animator moves, or any descendant of that name.</summary>
    public Transform? GetBone(string boneName)
    {
        if (rig is not null)
        {
            int id = BoneId.Of(boneName);
            if (id < rig.map.Length && rig.map[id] >= 0) return rig.bones[rig.map[id]];
        }
        return transform.name == boneName ? transform : transform.FindDeep(boneName);
    }

    // ---- stepping ---------------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and poses the bones at once.</summary>
    public void Update(float deltaTime) => Step(deltaTime, true);

    /// <summary>One frame of the animation stage, called by the animator system.</summary>
    internal void Frame(float deltaTime, int frame)
    {
        var p = transform.position;
        velocity = hasLastPosition && deltaTime > 0f ? (p - lastPosition) / deltaTime : Vector3.Zero;
        lastPosition = p;
        hasLastPosition = true;

        // A figure just enabled (a bot deployed from the pool) takes its pose at once, never shows its last life's.
        int rate = !posedSinceEnable ? 1 : Time.time < fightUntil ? FightInterval() : PoseInterval(p);
        Step(deltaTime, (frame + stagger) % rate == 0);
    }

    static int FightInterval() => viewerPosition is null ? unviewedFightInterval : 1;

    static int PoseInterval(Vector3 p)
    {
        if (viewerPosition is not { } viewer) return unviewedInterval;
        float d2 = Vector3.DistanceSquared(p, viewer);
        return d2 > quarterRateDistance * quarterRateDistance ? 4 : d2 > halfRateDistance * halfRateDistance ? 2 : 1;
    }

    /// <summary>
    /// Poses the bones at the fight rate for the next <paramref name="seconds"/> of game time, whatever the distance:
    /// every frame while someone watches, every <see cref="unviewedFightPoseInterval"/>-th frame otherwise. A figure
    /// that shoots or is shot at then has its limbs where the animation has them at every shot, or nearly so.
    /// </summary>
    public void PoseForFight(float seconds) => fightUntil = MathF.Max(fightUntil, Time.time + seconds);

    void Step(float deltaTime, bool pose)
    {
        if (!bound) return;
        if (controller!.Version != boundVersion) Bind();
        float dt = deltaTime * speed;
        for (int i = 0; i < layers.Length; i++) Advance(layers[i], dt);
        Deliver();
        sincePose += deltaTime;
        if (pose && EngineObject.IsAlive(this))
        {
            PoseBones(sincePose);
            sincePose = 0f;
            posedFrame = Time.frameCount;
            posedSinceEnable = true;
        }
    }

    void Advance(LayerPlayback lp, float dt)
    {
        if (lp.current is null) return;
        if (lp.InTransition)
        {
            if (!lp.fromSnapshot) AdvanceState(lp.current, ref lp.time, dt);
            AdvanceState(lp.next!, ref lp.nextTime, dt);
            lp.elapsed += Math.Abs(dt);
            if (lp.elapsed >= lp.duration) lp.FinishTransition();
            return;
        }
        double before = lp.time;
        AdvanceState(lp.current, ref lp.time, dt);
        var taken = Choose(lp, before, lp.time);
        if (taken is not null) Take(lp, taken);
    }

    void AdvanceState(AnimatorState state, ref double time, float dt)
    {
        double delta = dt * state.speed * Multiplier(state) / MotionLength(state.motion);
        double before = time;
        time += delta;
        if (delta > 0 && state.motion is not null) CollectEvents(state.motion, before, time);
    }

    float Multiplier(AnimatorState state) => state.speedParameterIndex >= 0 ? floats[state.speedParameterIndex] : 1f;

    float MotionLength(Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip: return clip.length;
            case BlendTree tree:
                if (tree.childCount == 0) return 1f;
                var w = tree.ComputeWeights(FloatAt(tree.hashX), FloatAt(tree.hashY));
                float len = 0f;
                for (int i = 0; i < tree.childCount; i++)
                {
                    float wi = w[i];
                    if (wi > 0f) len += wi * MotionLength(tree.GetChild(i));
                }
                return len > 1e-4f ? len : 1f;
            default: return 1f;
        }
    }

    // Looping clips fire each event once per loop; a frame that spans several loops fires it at most a few times.
    void CollectEvents(Motion motion, double before, double after)
    {
        var clip = EventClip(motion);
        if (clip is null) return;
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            double e = events[i].normalizedTime;
            long times = Crossings(e, before, after, clip.isLooping);
            for (long k = 0; k < times && k < 4; k++) pending.Add(events[i]);
        }
    }

    /// <summary>How often [before, after) contains e + k, for whole k ≥ 0 (only k = 0 when not repeating).</summary>
    static long Crossings(double e, double before, double after, bool repeating)
    {
        if (!repeating) return before <= e && e < after ? 1 : 0;
        long first = Math.Max(0L, (long)Math.Ceiling(before - e));
        long last = (long)Math.Ceiling(after - e) - 1;
        return last >= first ? last - first + 1 : 0;
    }

    AnimationClip? EventClip(Motion motion)
    {
        while (true)
        {
            if (motion is AnimationClip clip) return clip.events.Count > 0 ? clip : null;
            if (motion is not BlendTree tree || tree.childCount == 0) return null;
            var w = tree.ComputeWeights(FloatAt(tree.hashX), FloatAt(tree.hashY));
            int best = 0;
            for (int i = 1; i < tree.childCount; i++)
                if (w[i] > w[best]) best = i;
            motion = tree.GetChild(best);
        }
    }

    void Deliver()
    {
        if (pending.Count == 0) return;
        var go = gameObject;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            e.animator = this;
            if (!AnimationEventDispatcher.Deliver(go, e))
                WarnOnce(StringToHash(e.functionName) ^ 0x1234567, $"Animation event '{e.functionName}' on {go.name} has no receiver");
        }
        pending.Clear();
    }

    AnimatorStateTransition? Choose(LayerPlayback lp, double before, double after)
    {
        var any = lp.layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.destinationState, lp.current) && !t.canTransitionToSelf) continue;
            if (Passes(t, before, after)) return t;
        }
        var own = lp.current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], before, after)) return own[i];
        return null;
    }

    bool Passes(AnimatorStateTransition t, double before, double after)
    {
        if (t.hasExitTime)
        {
            if (Crossings(t.exitTime, before, after, t.exitTime < 1f) == 0) return false;
        }
        else if (t.conditions.Count == 0) return false;
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        int i = c.parameterIndex;
        if (i < 0) return false;
        switch (types[i])
        {
            case AnimatorControllerParameterType.Float:
                return c.mode == AnimatorConditionMode.Greater ? floats[i] > c.threshold : floats[i] < c.threshold;
            case AnimatorControllerParameterType.Int:
                return c.mode switch
                {
                    AnimatorConditionMode.Greater => ints[i] > c.threshold,
                    AnimatorConditionMode.Less => ints[i] < c.threshold,
                    AnimatorConditionMode.Equals => ints[i] == (int)MathF.Round(c.threshold),
                    _ => ints[i] != (int)MathF.Round(c.threshold),
                };
            default:
                return c.mode == AnimatorConditionMode.If ? bools[i] : !bools[i];
        }
    }

    void Take(LayerPlayback lp, AnimatorStateTransition t)
    {
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].parameterIndex;
            if (p >= 0 && types[p] == AnimatorControllerParameterType.Trigger) bools[p] = false;
        }
        if (t.duration <= 0f) lp.Enter(t.destinationState, t.offset);
        else lp.BeginTransition(t.destinationState, t.offset, t.duration, freezeSource: ReferenceEquals(t.destinationState, lp.current));
    }

    // ---- posing -----------------------------------------------------------------------------------

    void PoseBones(float elapsed)
    {
        var result = work!.result;
        result.SetBind();
        for (int i = 0; i < layers.Length; i++)
        {
            var lp = layers[i];
            float w = i == 0 ? 1f : lp.weight;
            if (w <= 0f || lp.current is null) continue;
            if (lp.current.motion is null && !lp.InTransition)
            {
                // A state that plays nothing covers no bone: nothing to lay over the layers beneath.
                lp.output.Clear();
                continue;
            }
            EvaluateLayer(lp);
            result.Compose(lp.output, w, lp.layer.blendingMode == AnimatorLayerBlendingMode.Additive, lp.mask);
        }
        if (poseSmoothing <= 0f)
        {
            // Smoothing switched on later starts from the pose of that moment.
            hasSmoothed = false;
            rig!.Apply(result);
            return;
        }
        if (!hasSmoothed)
        {
            smoothed.CopyFrom(result);
            hasSmoothed = true;
        }
        else smoothed.BlendTowards(result, 1f - MathF.Exp(-elapsed / poseSmoothing));
        rig!.Apply(smoothed);
    }

    void EvaluateLayer(LayerPlayback lp)
    {
        if (!lp.InTransition)
        {
            EvaluateState(lp.current!, lp.time, lp.output);
            return;
        }
        var from = work!.from;
        if (lp.fromSnapshot) from.CopyFrom(lp.snapshot);
        else EvaluateState(lp.current!, lp.time, from);
        EvaluateState(lp.next!, lp.nextTime, work.to);
        from.BlendTowards(work.to, lp.Progress);
        lp.output.CopyFrom(from);
    }

    void EvaluateState(AnimatorState state, double time, Pose target)
    {
        target.Clear();
        if (state.motion is not null) EvaluateMotion(state.motion, time, target, 0);
    }

    void EvaluateMotion(Motion motion, double time, Pose target, int depth)
    {
        if (motion is AnimationClip clip)
        {
            clip.Sample(time, target, rig!.map);
            return;
        }
        var tree = (BlendTree)motion;
        var w = tree.ComputeWeights(FloatAt(tree.hashX), FloatAt(tree.hashY));
        var child = work!.AtDepth(depth + 1);
        for (int i = 0; i < tree.childCount; i++)
        {
            float wi = w[i];
            if (wi <= 1e-4f) continue;
            var part = tree.GetChild(i);
            // A clip played from a table adds itself straight in, without a pose of its own to clear and fold in.
            if (part is AnimationClip partClip && partClip.TryAdd(time, target, rig!.map, wi)) continue;
            child.Clear();
            EvaluateMotion(part, time, child, depth + 1);
            target.Accumulate(child, wi);
        }
    }
}
