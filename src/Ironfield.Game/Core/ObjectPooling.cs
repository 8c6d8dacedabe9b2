using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Core;

/// <summary>
/// Pre-builds a fixed ring of copies per pool when the scene starts and hands them out in turn. Copies are never
/// given back: the oldest one is reused whether or not it is still in use, so a pool of N shows at most N objects
/// and the pool sizes fix the memory used. A copy that its user destroyed is rebuilt on its next turn.
/// </summary>
public sealed class ObjectPooling : ObjectPoolingBase
{
    /// <summary>The pools to build, authored on the scene.</summary>
    public PreRegister[] pooledPrefabs = Array.Empty<PreRegister>();

    readonly Dictionary<string, PoolObject> pools = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        foreach (var entry in pooledPrefabs)
        {
            var template = string.IsNullOrEmpty(entry.Prefab) ? null : Template.Find(entry.Prefab);
            RegisterObject(entry.Name, template, entry.Length);
        }
    }

    /// <summary>
    /// Switches every waiting copy on and straight off again once the scene is up, all of them together: each wakes,
    /// makes its physics shapes and particle room and joins the engine's sets now, so a copy's first showing in the
    /// fight builds nothing, and those sets and the frame's effects room are sized for every copy showing at once.
    /// </summary>
    protected override void Start()
    {
        var warmed = new List<GameObject>();
        foreach (var pool in pools.Values)
            foreach (var copy in pool.PoolList)
                if (copy != null && !copy.activeSelf)
                {
                    copy.SetActive(true);
                    warmed.Add(copy);
                }
        ParticleSystem.ReserveFrameRoom();
        foreach (var copy in warmed) copy.SetActive(false);
    }

    /// <summary>Builds a pool of <paramref name="count"/> inactive copies under this component.</summary>
    public void RegisterObject(string name, Template? template, int count)
    {
        if (template is null)
        {
            Log.Warning("Can't pooled the prefab for: " + name + " because the prefab has not been assigned.");
            return;
        }
        if (count < 1)
        {
            Log.Error($"Pool {name} must hold at least one copy (asked for {count}); not created.");
            return;
        }
        if (pools.ContainsKey(name))
        {
            Log.Error($"Pool {name} is registered twice; the first one is kept.");
            return;
        }
        var pool = new PoolObject(name, template, count);
        for (int i = 0; i < count; i++) pool.PoolList[i] = NewCopy(template);
        pools.Add(name, pool);
    }

    public override GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(name, position, rotation, parent, out _);

    public override int Copies(string name) => pools.TryGetValue(name, out var pool) ? pool.PoolList.Length : 0;

    public override GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent, out bool wasOut)
    {
        wasOut = false;
        if (!pools.TryGetValue(name, out var pool))
        {
            Log.Error(string.Format("Object {0} has not been register for pooling.", name));
            return null;
        }

        var obj = pool.PoolList[pool.CurrentPool];
        if (obj == null)
        {
            obj = NewCopy(pool.Prefab);
            pool.PoolList[pool.CurrentPool] = obj;
        }

        // Only a copy that is out and showing wakes nothing when switched on; one on a hidden parent wakes when it comes home.
        wasOut = obj!.activeInHierarchy;
        var t = obj.transform;
        bool attach = IsAlive(parent);
        // A copy handed out to a parent before comes home first, so it does not keep riding on its old parent.
        if (!attach && t.parent != transform) t.SetParent(transform, worldPositionStays: false);
        t.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        if (attach) t.SetParent(parent, worldPositionStays: true);

        pool.CurrentPool = (pool.CurrentPool + 1) % pool.PoolList.Length;
        return obj;
    }

    GameObject NewCopy(Template template)
    {
        var copy = EngineObject.Instantiate(template, transform.position, transform.rotation, transform);
        copy.SetActive(false);
        return copy;
    }
}
