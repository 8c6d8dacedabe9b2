namespace Ironfield.Engine.Core;

/// <summary>Something that finishes over several frames; a routine can yield it to wait for it.</summary>
public class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; private set; }

    /// <summary>For scene loads: the swap waits at 0.9 until this is true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    Action<AsyncOperation>? completedHandlers;

    /// <summary>Raised on the main thread when the operation is done; a handler added after that is called at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (isDone) Notify(value);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        Notify(handlers);
    }

    void Notify(Action<AsyncOperation>? handlers)
    {
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "AsyncOperation.completed"); }
    }
}
