using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The cameras, renderers and lights that are enabled in the current engine run. A new run starts empty, so
/// objects of an earlier run (a finished test) are never drawn.
/// </summary>
internal sealed class RenderRegistry
{
    static RenderRegistry? current;
    static EngineRuntime? owner;

    public static RenderRegistry Current
    {
        get
        {
            var run = EngineRuntime.Current;
            if (current is null || !ReferenceEquals(owner, run))
            {
                current = new RenderRegistry();
                owner = run;
            }
            return current;
        }
    }

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<LODGroup> LodGroups = new();
    MeshRenderer[] renderers = new MeshRenderer[256];
    readonly List<MeshRenderer> ungrouped = new();
    // Bumped whenever a renderer or group comes or goes or a renderer changes group; the ungrouped list follows lazily.
    int membershipVersion, ungroupedVersion = -1;

    public int RendererCount { get; private set; }

    public MeshRenderer RendererAt(int index) => renderers[index];

    public void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        if (RendererCount == renderers.Length) Array.Resize(ref renderers, renderers.Length * 2);
        r.registryIndex = RendererCount;
        renderers[RendererCount++] = r;
        membershipVersion++;
    }

    public void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= RendererCount || !ReferenceEquals(renderers[i], r)) return;
        var last = renderers[--RendererCount];
        renderers[i] = last;
        last.registryIndex = i;
        renderers[RendererCount] = null!;
        r.registryIndex = -1;
        membershipVersion++;
    }

    public void Add(Camera c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    public void Remove(Camera c) => Cameras.Remove(c);

    public void Add(LODGroup g)
    {
        if (g.registryIndex >= 0) return;
        g.registryIndex = LodGroups.Count;
        LodGroups.Add(g);
        membershipVersion++;
    }

    public void Remove(LODGroup g)
    {
        int i = g.registryIndex;
        if (i < 0 || i >= LodGroups.Count || !ReferenceEquals(LodGroups[i], g)) return;
        var last = LodGroups[^1];
        LodGroups[i] = last;
        last.registryIndex = i;
        LodGroups.RemoveAt(LodGroups.Count - 1);
        g.registryIndex = -1;
        membershipVersion++;
    }

    /// <summary>A renderer joined or left a LOD group.</summary>
    public void GroupMembershipChanged() => membershipVersion++;

    /// <summary>Every enabled LOD group picks the level this camera shows; groups outside its view show none.</summary>
    public void SelectLevels(Camera camera)
    {
        var frustum = Frustum.FromCamera(camera);
        foreach (var g in LodGroups) g.shownLevel = g.LevelFor(camera, frustum);
    }

    /// <summary>
    /// The enabled renderers a camera may draw as far as LOD groups decide, into <paramref name="shown"/>: every
    /// renderer outside an enabled group, then the renderers of each group's chosen level. A hidden group costs
    /// nothing per renderer, which matters with thousands of trees and rocks mostly out of view.
    /// </summary>
    public void GatherShown(Camera camera, List<MeshRenderer> shown)
    {
        SelectLevels(camera);
        if (ungroupedVersion != membershipVersion) RebuildUngrouped();
        shown.Clear();
        shown.AddRange(ungrouped);
        foreach (var g in LodGroups)
        {
            if (g.shownLevel < 0) continue;
            foreach (var r in g.RenderersAt(g.shownLevel))
                if (r is not null && r.registryIndex >= 0 && ReferenceEquals(r.lodGroup, g)) shown.Add(r);
        }
    }

    void RebuildUngrouped()
    {
        ungrouped.Clear();
        for (int i = 0; i < RendererCount; i++)
        {
            var r = renderers[i];
            if (r.lodGroup is not { registryIndex: >= 0 }) ungrouped.Add(r);
        }
        ungroupedVersion = membershipVersion;
    }

    public void Add(Light l)
    {
        if (!Lights.Contains(l)) Lights.Add(l);
    }

    public void Remove(Light l) => Lights.Remove(l);
}
