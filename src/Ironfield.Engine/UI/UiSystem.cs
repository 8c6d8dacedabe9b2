using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.UI;

/// <summary>
/// The UI pass of a frame, and the interface state of one engine run (its canvases, widgets and event system).
/// Hosts call <see cref="RunPass"/> from <see cref="IBackend.RunUiPass"/>; the desktop then paints
/// <see cref="UiDrawList.Current"/>.
/// </summary>
public static class UiSystem
{
    internal sealed class RunState
    {
        public readonly List<Canvas> canvases = new();
        public readonly List<Canvas> roots = new();
        public readonly List<Selectable> selectables = new();
        public readonly EventSystem events = new();
        public readonly UiTree tree = new();
    }

    static EngineLoop? stateLoop;
    static RunState? state;

    /// <summary>The current run's interface state; a new engine run starts with none of the old one's.</summary>
    internal static RunState State
    {
        get
        {
            var loop = EngineLoop.Current;
            if (state is null || !ReferenceEquals(loop, stateLoop))
            {
                state?.tree.Clear();
                state?.events.Clear();
                state = new RunState();
                stateLoop = loop;
            }
            return state;
        }
    }

    internal static void Register(Canvas c)
    {
        var list = State.canvases;
        if (!list.Contains(c)) list.Add(c);
    }

    internal static void Unregister(Canvas c) => State.canvases.Remove(c);

    internal static void Register(Selectable s)
    {
        var list = State.selectables;
        if (!list.Contains(s)) list.Add(s);
    }

    internal static void Unregister(Selectable s) => State.selectables.Remove(s);

    /// <summary>
    /// One UI pass: (1) lays out the canvases and routes pointer and keyboard events to the widgets, (2) calls
    /// <paramref name="runGuiPass"/> (the game's OnGUI entries, which draw immediate labels), (3) lays out again and
    /// builds <see cref="UiDrawList.Current"/> from scratch: every root canvas in sorting order, then the immediate
    /// drawing of step 2 on top. Allocates nothing in steady state.
    /// </summary>
    public static void RunPass(Action? runGuiPass)
    {
        var st = State;
        var list = UiDrawList.Current;
        list.Clear();

        // Each step is guarded on its own: a fault in one still lets the game's GUI run and the frame finish.
        try
        {
            SortRoots(st);
            st.tree.Build(st.roots);
            st.events.Process(st.tree);
            for (int i = 0; i < st.selectables.Count; i++) st.selectables[i].RefreshState();
        }
        catch (Exception e) { Log.Exception(e, "UI events"); }

        if (runGuiPass is not null)
        {
            try { runGuiPass(); }
            catch (Exception e) { Log.Exception(e, "GUI pass"); }
        }

        int canvasStart = list.Count;
        try
        {
            SortRoots(st);
            st.tree.Build(st.roots);
            st.tree.Paint(list, Screen.height);
        }
        catch (Exception e) { Log.Exception(e, "UI drawing"); }
        list.MoveTailBefore(0, canvasStart);
    }

    static void SortRoots(RunState st)
    {
        var roots = st.roots;
        roots.Clear();
        var all = st.canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.isDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            int j = roots.Count;
            roots.Add(c);
            while (j > 0 && Compare(roots[j - 1], c) > 0)
            {
                roots[j] = roots[j - 1];
                j--;
            }
            roots[j] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        int byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        return byOrder != 0 ? byOrder : HierarchyOrder.Compare(a.transform, b.transform);
    }
}
