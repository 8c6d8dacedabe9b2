using System.Reflection;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Core;

/// <summary>
/// Drives every <see cref="BehaviourBase"/> of the scene through one flat array per hook, so the engine makes four
/// calls per frame here instead of one per game component. A component sits only in the arrays of the hooks its
/// class overrides. Arrays are replaced, never edited in place, so a pass that is walking one is never disturbed by
/// a registration or removal made from inside a hook.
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

    public int regularUpdateArrayCount { get; private set; }
    public int fixedUpdateArrayCount { get; private set; }
    public int lateUpdateArrayCount { get; private set; }
    public int slowUpdateArrayCount { get; private set; }
    public int guiArrayCount { get; private set; }

    internal BehaviourBase?[] regularArray = Array.Empty<BehaviourBase?>();
    internal BehaviourBase?[] fixedArray = Array.Empty<BehaviourBase?>();
    internal BehaviourBase?[] lateArray = Array.Empty<BehaviourBase?>();
    internal BehaviourBase?[] slowArray = Array.Empty<BehaviourBase?>();
    internal BehaviourBase?[] guiArray = Array.Empty<BehaviourBase?>();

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

    /// <summary>Appends the component to the array of every hook its class overrides. No duplicate check.</summary>
    public void AddItemToArray(BehaviourBase behaviour)
    {
        var hooks = HooksOf(behaviour.GetType());
        if ((hooks & Hooks.Update) != 0)
        {
            regularArray = ExtendAndAddItemToArray(regularArray, behaviour);
            regularUpdateArrayCount++;
        }
        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            fixedArray = ExtendAndAddItemToArray(fixedArray, behaviour);
            fixedUpdateArrayCount++;
        }
        if ((hooks & Hooks.SlowUpdate) != 0)
        {
            slowArray = ExtendAndAddItemToArray(slowArray, behaviour);
            slowUpdateArrayCount++;
        }
        if ((hooks & Hooks.GuiUpdate) != 0)
        {
            guiArray = ExtendAndAddItemToArray(guiArray, behaviour);
            guiArrayCount++;
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            lateArray = ExtendAndAddItemToArray(lateArray, behaviour);
            lateUpdateArrayCount++;
        }
    }

    /// <summary>Takes the component out of every array that holds it (by engine equality).</summary>
    public void RemoveSpecificItemFromArray(BehaviourBase? behaviour)
    {
        if (CheckIfArrayContainsItem(regularArray, behaviour))
        {
            regularArray = ShrinkAndRemoveItemToArray(regularArray, behaviour);
            regularUpdateArrayCount--;
        }
        if (CheckIfArrayContainsItem(fixedArray, behaviour))
        {
            fixedArray = ShrinkAndRemoveItemToArray(fixedArray, behaviour);
            fixedUpdateArrayCount--;
        }
        if (CheckIfArrayContainsItem(slowArray, behaviour))
        {
            slowArray = ShrinkAndRemoveItemToArray(slowArray, behaviour);
            slowUpdateArrayCount--;
        }
        if (CheckIfArrayContainsItem(guiArray, behaviour))
        {
            guiArray = ShrinkAndRemoveItemToArray(guiArray, behaviour);
            guiArrayCount--;
        }
        if (CheckIfArrayContainsItem(lateArray, behaviour))
        {
            lateArray = ShrinkAndRemoveItemToArray(lateArray, behaviour);
            lateUpdateArrayCount--;
        }
    }

    public BehaviourBase?[] ExtendAndAddItemToArray(BehaviourBase?[] original, BehaviourBase? itemToAdd)
    {
        var result = new BehaviourBase?[original.Length + 1];
        Array.Copy(original, result, original.Length);
        result[original.Length] = itemToAdd;
        return result;
    }

    /// <summary>
    /// A copy one shorter, without the entries equal to <paramref name="itemToRemove"/>. When several entries are equal
    /// (destroyed components all equal each other) the copy ends in empty slots, which the passes skip.
    /// An array that does not hold the item comes back as it is.
    /// </summary>
    public BehaviourBase?[] ShrinkAndRemoveItemToArray(BehaviourBase?[] original, BehaviourBase? itemToRemove)
    {
        if (!CheckIfArrayContainsItem(original, itemToRemove)) return original;
        var result = new BehaviourBase?[original.Length - 1];
        int w = 0;
        foreach (var entry in original)
            if (entry != itemToRemove) result[w++] = entry;
        return result;
    }

    public bool CheckIfArrayContainsItem(BehaviourBase?[] arrayToCheck, BehaviourBase? objectToCheckFor)
    {
        foreach (var entry in arrayToCheck)
            if (entry == objectToCheckFor) return true;
        return false;
    }

    protected override void Start() => Initializate = true;

    protected override void Update()
    {
        if (!Initializate) return;
        SlowUpdate();
        // Array and count are re-read on every step: a hook may register or remove components mid-pass.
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
        regularArray = Array.Empty<BehaviourBase?>();
        fixedArray = Array.Empty<BehaviourBase?>();
        lateArray = Array.Empty<BehaviourBase?>();
        slowArray = Array.Empty<BehaviourBase?>();
        guiArray = Array.Empty<BehaviourBase?>();
        regularUpdateArrayCount = fixedUpdateArrayCount = lateUpdateArrayCount = slowUpdateArrayCount = guiArrayCount = 0;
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
