using System.Collections;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Core;

/// <summary>
/// A component with a lifecycle. The engine calls, in order: <see cref="Awake"/> and <see cref="OnEnable"/>
/// when it is added to an active object (or when its object first becomes active), <see cref="Start"/> before
/// its first frame, then each frame <see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>
/// and <see cref="OnGUI"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// Only overridden per-frame entries cost anything per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledSelf = true;
    internal bool awoken, started, live, destroyCalled;
    internal readonly int[] listSlots = { -1, -1, -1, -1 };
    internal readonly int[] passStamps = new int[4];
    internal int routineCount;
    internal BehaviourHooks hooks;

    /// <summary>Whether the behaviour takes part in frames. Changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (isDestroyed) return;
            if (!value) Lifecycle.Disable(this);
            else if (awoken && gameObject.activeInHierarchy) Lifecycle.Enable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- physics messages (sent after the physics step; only overriding types are ever called) ----

    /// <summary>Another collider started touching a trigger that this object (or its rigid body) takes part in.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider stopped touching the trigger, or one of the two went away.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A collider of this object (or of its rigid body) started touching another; valid during the call only.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A particle of <paramref name="other"/>'s particle system hit this object.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    // ---- routines -------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it between frames.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the method of that name; it can be stopped by the same name.</summary>
    public Routine StartRoutine(string methodName)
    {
        var m = MessageTable.Find(GetType(), methodName, false);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{GetType().Name} has no routine named {methodName}");
            return Routine.Finished;
        }
        IEnumerator body;
        try { body = (IEnumerator)m.Invoke(this, null)!; }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"{GetType().Name}.{methodName}");
            return Routine.Finished;
        }
        if (body is null) return Routine.Finished;
        return EngineRuntime.Current.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopRoutine(string methodName) => EngineRuntime.Current.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    // ---- deferred calls -------------------------------------------------------------------------

    /// <summary>Calls the method of that name (no parameters) after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => EngineRuntime.Current.Deferred.Add(this, methodName, null, delay, -1f);

    public void Invoke(Action action, float delay) => EngineRuntime.Current.Deferred.Add(this, null, action, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => EngineRuntime.Current.Deferred.Add(this, methodName, null, delay, rate);

    public void InvokeRepeating(Action action, float delay, float rate) => EngineRuntime.Current.Deferred.Add(this, null, action, delay, rate);

    public void CancelInvoke(string methodName) => EngineRuntime.Current.Deferred.Cancel(this, methodName);

    public void CancelInvoke() => EngineRuntime.Current.Deferred.Cancel(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.Current.Deferred.IsPending(this, methodName);

    public bool IsInvoking() => EngineRuntime.Current.Deferred.IsPending(this, null);
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
}
