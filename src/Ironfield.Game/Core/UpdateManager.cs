using System.Reflection;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Core;

/// <summary>
/// Drives every <see cref="BehaviourBase"/> of the scene through one flat array per hook, so the engine makes four
/// calls per frame here instead of one per game component. A component sits only in the lists of the hooks its
/// class overrides. The lists are edited in place and a pass re-reads length and entry at every step, so a change
/// made from inside a hook acts at once: a component registered there is called later in the same pass, and a
/// removal closes the gap, so the entry after a removed one that already ran waits for the next frame.
/// </summary>
public sealed class UpdateManager : Behaviour
{
    [Flags]
    enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        SlowUpdate = 4,
        GuiUpdate = 8,
        LateUpdate = 16,
    }

    static readonly Dictionary<Type, Hooks> hooksByType = new();
    static UpdateManager? _instance;

    /// <summary>Seconds between two slow passes; a scene may set its own.</summary>
    public float SlowUpdateTime = 0.5f;

    /// <summary>False until the dispatcher's first frame; no pass runs before.</summary>
    public bool Initializate { get; private set; }

    /// <summary>Game time of the last slow pass.</summary>
    public float lastSlowCall { get; private set; }

    public int regularUpdateArrayCount => regularArray.Length;
    public int fixedUpdateArrayCount => fixedArray.Length;
    public int lateUpdateArrayCount => lateArray.Length;
    public int slowUpdateArrayCount => slowArray.Length;
    public int guiArrayCount => guiArray.Length;

    internal readonly HookList regularArray = new();
    internal readonly HookList fixedArray = new();
    internal readonly HookList lateArray = new();
    internal readonly HookList slowArray = new();
    internal readonly HookList guiArray = new();

    /// <summary>The dispatcher of the loaded scenes, or none; never creates one.</summary>
    public static UpdateManager? instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<UpdateManager>();
            return _instance;
        }
    }

    public static void AddItem(BehaviourBase behaviour)
    {
        if (behaviour is null)
        {
            Log.Warning("UpdateManager.AddItem: no component given");
            return;
        }
        var manager = instance;
        if (manager is null) return;
        manager.AddItemToArray(behaviour);
    }

    public static void RemoveSpecificItem(BehaviourBase behaviour)
    {
        var manager = instance;
        if (manager is null) return;
        manager.RemoveSpecificItemFromArray(behaviour);
    }

    public static void RemoveSpecificItemAndDestroyIt(BehaviourBase behaviour)
    {
        RemoveSpecificItem(behaviour);
        if (IsAlive(behaviour)) Destroy(behaviour.gameObject, 0f);
    }

    /// <summary>Appends the component to the list of every hook its class overrides. No duplicate check.</summary>
    public void AddItemToArray(BehaviourBase behaviour)
    {
        var hooks = HooksOf(behaviour.GetType());
        if ((hooks & Hooks.Update) != 0) regularArray.Add(behaviour);
        if ((hooks & Hooks.FixedUpdate) != 0) fixedArray.Add(behaviour);
        if ((hooks & Hooks.SlowUpdate) != 0) slowArray.Add(behaviour);
        if ((hooks & Hooks.GuiUpdate) != 0) guiArray.Add(behaviour);
        if ((hooks & Hooks.LateUpdate) != 0) lateArray.Add(behaviour);
    }

    /// <summary>
    /// Takes the component out of every list that holds it (by engine equality). Only the lists of the hooks its class
    /// overrides can hold it: a pooled bullet, which has none, is switched off hundreds of times a second in a battle
    /// and must not scan the whole scene's lists each time.
    /// </summary>
    public void RemoveSpecificItemFromArray(BehaviourBase? behaviour)
    {
        var hooks = behaviour is null ? ~Hooks.None : HooksOf(behaviour.GetType());
        if ((hooks & Hooks.Update) != 0) regularArray.Remove(behaviour);
        if ((hooks & Hooks.FixedUpdate) != 0) fixedArray.Remove(behaviour);
        if ((hooks & Hooks.SlowUpdate) != 0) slowArray.Remove(behaviour);
        if ((hooks & Hooks.GuiUpdate) != 0) guiArray.Remove(behaviour);
        if ((hooks & Hooks.LateUpdate) != 0) lateArray.Remove(behaviour);
    }

    protected override void Start() => Initializate = true;

    protected override void Update()
    {
        if (!Initializate) return;
        SlowUpdate();
        // Length and entry are re-read on every step: a hook may register or remove components mid-pass.
        for (int i = 0; i < regularUpdateArrayCount; i++)
        {
            var b = regularArray[i];
            if (EngineObject.IsAlive(b) && b!.enabled) b.OnUpdate();
        }
    }

    /// <summary>Runs the slow pass when at least <see cref="SlowUpdateTime"/> of game time has passed since the last one.</summary>
    public void SlowUpdate()
    {
        if (slowUpdateArrayCount == 0) return;
        float now = Time.time;
        if (now - lastSlowCall < SlowUpdateTime) return;
        lastSlowCall = now;
        for (int i = 0; i < slowUpdateArrayCount; i++)
        {
            var b = slowArray[i];
            if (EngineObject.IsAlive(b) && b!.enabled) b.OnSlowUpdate();
        }
    }

    protected override void FixedUpdate()
    {
        if (!Initializate) return;
        for (int i = 0; i < fixedUpdateArrayCount; i++)
        {
            var b = fixedArray[i];
            if (EngineObject.IsAlive(b) && b!.enabled) b.OnFixedUpdate();
        }
    }

    protected override void LateUpdate()
    {
        if (!Initializate) return;
        for (int i = 0; i < lateUpdateArrayCount; i++)
        {
            var b = lateArray[i];
            if (EngineObject.IsAlive(b) && b!.enabled) b.OnLateUpdate();
        }
    }

    protected override void OnGUI()
    {
        if (!Initializate) return;
        for (int i = 0; i < guiArrayCount; i++)
        {
            var b = guiArray[i];
            if (EngineObject.IsAlive(b) && b!.enabled) b.OnGUIUpdate();
        }
    }

    protected override void OnDestroy()
    {
        regularArray.Clear();
        fixedArray.Clear();
        lateArray.Clear();
        slowArray.Clear();
        guiArray.Clear();
    }

    static Hooks HooksOf(Type type)
    {
        if (hooksByType.TryGetValue(type, out var hooks)) return hooks;
        hooks = Hooks.None;
        if (Overrides(type, nameof(BehaviourBase.OnUpdate))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(BehaviourBase.OnFixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(BehaviourBase.OnSlowUpdate))) hooks |= Hooks.SlowUpdate;
        if (Overrides(type, nameof(BehaviourBase.OnGUIUpdate))) hooks |= Hooks.GuiUpdate;
        if (Overrides(type, nameof(BehaviourBase.OnLateUpdate))) hooks |= Hooks.LateUpdate;
        hooksByType[type] = hooks;
        return hooks;
    }

    /// <summary>True when the public hook found on the run-time class is declared below <see cref="BehaviourBase"/>.</summary>
    static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(BehaviourBase);
    }
}
