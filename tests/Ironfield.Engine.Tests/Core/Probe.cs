using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

/// <summary>
/// Writes every lifecycle entry it receives into a shared journal as "object.Entry", counts the per-frame
/// ones, can throw in a chosen entry and runs an optional action at each.
/// </summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    public string? throwIn;
    public Action<Probe>? onAwake, onEnable, onStart, onFixedUpdate, onUpdate, onLateUpdate, onGui, onDisable, onDestroy;
    public int starts, fixedUpdates, updates, lateUpdates, guis;

    void Note(string entry, Action<Probe>? hook)
    {
        Journal.Add($"{gameObject.name}.{entry}");
        if (throwIn == entry) throw new InvalidOperationException($"{gameObject.name} fails in {entry}");
        hook?.Invoke(this);
    }

    protected internal override void Awake() => Note("Awake", onAwake);
    protected internal override void OnEnable() => Note("OnEnable", onEnable);
    protected internal override void Start() { starts++; Note("Start", onStart); }
    protected internal override void FixedUpdate() { fixedUpdates++; Note("FixedUpdate", onFixedUpdate); }
    protected internal override void Update() { updates++; Note("Update", onUpdate); }
    protected internal override void LateUpdate() { lateUpdates++; Note("LateUpdate", onLateUpdate); }
    protected internal override void OnGUI() { guis++; Note("OnGUI", onGui); }
    protected internal override void OnDisable() => Note("OnDisable", onDisable);
    protected internal override void OnDestroy() => Note("OnDestroy", onDestroy);
}
