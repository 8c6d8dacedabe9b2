/*
 * Links a component to the game object that owns it and forwards lookups, tag, name and messages
 * there. The game object constructs the component first and calls Attach afterwards, so gameObject
 * throws inside a component's constructor. The link is not cleared on destruction, so gameObject
 * still answers for a destroyed component.
 */
namespace Ironfield.Engine.Core;

/// <summary>Something attached to a game object. Its life ends with the object's.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>
    /// Before Attach the name is stored on the component itself; afterwards setting it renames the
    /// game object, and so changes what its other components report.
    /// </summary>
    private protected override string NameCore
    {
        get => owner is null ? base.NameCore : owner.name;
        set
        {
            if (owner is null) base.NameCore = value;
            else owner.name = value;
        }
    }

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public void SendMessage(string methodName, string? argument = null) => gameObject.SendMessage(methodName, argument);
}
