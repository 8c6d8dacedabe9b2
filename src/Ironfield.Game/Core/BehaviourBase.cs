using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// Base of the game components that take their per-frame calls from <see cref="UpdateManager"/> rather than from the
/// engine. Override only the hooks you need: a hook left as it is costs nothing per frame.
/// Subclasses that replace one of the four lifecycle entries call the base entry, so registration stays in step.
/// </summary>
public abstract class BehaviourBase : Behaviour
{
    /// <summary>True while this component is believed to be in the dispatcher's arrays.</summary>
    protected internal bool isRegister;

    protected Transform? m_cachedTransform;

    /// <summary>The component's transform, looked up once.</summary>
    public Transform CachedTransform
    {
        get
        {
            if (m_cachedTransform == null) m_cachedTransform = transform;
            return m_cachedTransform!;
        }
    }

    protected override void Awake() => Register();

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    protected override void OnEnable() => Register();

    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnSlowUpdate() { }
    public virtual void OnGUIUpdate() { }

    // The flag is set even when no dispatcher was found, so a component made before its scene's dispatcher
    // joins the arrays only after it is disabled and enabled again.
    void Register()
    {
        if (isRegister) return;
        UpdateManager.AddItem(this);
        isRegister = true;
    }

    void Unregister()
    {
        if (!isRegister) return;
        UpdateManager.RemoveSpecificItem(this);
        isRegister = false;
    }
}
