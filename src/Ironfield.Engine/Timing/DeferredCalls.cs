/*
 * Keeps a list of calls to make later, each by method name or delegate, once or repeating. Add
 * resolves the name and appends an entry, Cancel only marks entries, and Run makes the due calls
 * and then sweeps out ended entries. Removal waits for that sweep, so a call may add or cancel
 * others while Run is walking the list. Swept entries are reused through a spare stack.
 */
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Timing;

/// <summary>Calls scheduled by <see cref="Behaviour.Invoke(string, float)"/> and friends. They end when their host is destroyed.</summary>
internal sealed class DeferredCalls
{
    sealed class Entry
    {
        public Behaviour host = null!;
        public string? name;
        public MethodInfo? method;
        public Action? action;
        public double due;
        public float rate;
        public bool cancelled;
    }

    readonly List<Entry> entries = new();
    readonly Stack<Entry> spare = new();

    public int Count => entries.Count;

    public void Add(Behaviour host, string? name, Action? action, float delay, float rate)
    {
        MethodInfo? method = null;
        if (name is not null)
        {
            method = MessageTable.Find(host.GetType(), name, false);
            // Run invokes the method with no arguments, so one that takes parameters is refused
            // here and nothing is scheduled.
            if (method is null || method.GetParameters().Length != 0)
            {
                Log.Warning($"Trying to Invoke method: {host.GetType().Name}.{name} couldn't be called.");
                return;
            }
        }
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.host = host;
        e.name = name;
        e.method = method;
        e.action = action;
        // A negative delay counts as zero; due times follow the scaled game clock.
        e.due = Time.timeAsDouble + Math.Max(0f, delay);
        e.rate = rate;
        e.cancelled = false;
        entries.Add(e);
    }

    /// <summary>Cancels the host's calls of that method name, or all of them when <paramref name="name"/> is null.</summary>
    public void Cancel(Behaviour host, string? name)
    {
        // An entry added without a name matches only when the name passed here is null.
        foreach (var e in entries)
            if (ReferenceEquals(e.host, host) && (name is null || e.name == name)) e.cancelled = true;
    }

    public bool IsPending(Behaviour host, string? name)
    {
        foreach (var e in entries)
            if (!e.cancelled && ReferenceEquals(e.host, host) && (name is null || e.name == name)) return true;
        return false;
    }

    public void Run()
    {
        double now = Time.timeAsDouble;
        int n = entries.Count; // calls added by a call wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.host.isDestroyed || e.due > now + 1e-9) continue;
            // Updated before the call, so a one-shot that throws is still removed, and one that
            // checks IsPending no longer finds itself. Repeats advance from the due time, not from
            // now, and fire at most once per Run: due 1.0 at rate 0.5, run at 1.7, fires once and
            // becomes 1.5, so the next Run fires again.
            if (e.rate < 0f) e.cancelled = true;
            else e.due += Math.Max(e.rate, 1e-4f);
            try
            {
                if (e.action is not null) e.action();
                else e.method!.Invoke(e.host, null);
            }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{e.host.GetType().Name}.{e.name}"); }
            catch (Exception ex) { Log.Exception(ex, $"Deferred call on {e.host.GetType().Name}"); }
        }
        // Backwards, so RemoveAt shifts only entries already checked.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.cancelled && !e.host.isDestroyed) continue;
            entries.RemoveAt(i);
            // Cleared so a spare entry does not keep its host or delegate alive.
            e.host = null!;
            e.action = null;
            e.method = null;
            spare.Push(e);
        }
    }
}
