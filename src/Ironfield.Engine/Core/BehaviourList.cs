namespace Ironfield.Engine.Core;

/// <summary>
/// The behaviours that receive one per-frame entry, in the order they went live.
/// Removal leaves a hole that is closed after the pass, so a pass never skips an entry; a pass stamp keeps a
/// behaviour that leaves and rejoins during the pass (disabled and re-enabled by another) from running twice.
/// </summary>
internal sealed class BehaviourList
{
    readonly int slot;
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    int pass;
    bool running;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.listSlots[slot] >= 0) return;
        if (count == items.Length)
        {
            // A list that has not run for a while (no fixed steps while paused) reclaims its holes before growing.
            if (holes > 0 && !running) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        b.listSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listSlots[slot];
        if (i < 0) return;
        items[i] = null;
        b.listSlots[slot] = -1;
        holes++;
    }

    /// <summary>Runs <paramref name="call"/> once on every entry, including ones added during the pass.</summary>
    public void Run(Action<Behaviour> call, string stage)
    {
        int stamp = ++pass;
        running = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (b is null || b.isDestroyed || b.passStamps[slot] == stamp) continue;
                b.passStamps[slot] = stamp;
                try { call(b); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{stage}"); }
            }
        }
        finally { running = false; }
        Compact();
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.listSlots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
