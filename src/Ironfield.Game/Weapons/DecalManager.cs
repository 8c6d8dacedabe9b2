/*
 * Builds a ring of bullet-hole copies from a template and moves one onto the struck collider per
 * placement. Setup runs once, from Start or from the first Capacity or InstanceDecal call,
 * whichever comes first. When holes are switched off in the game data or the template cannot be
 * used, showDecals goes false, so Capacity answers 0 and InstanceDecal places nothing.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A fixed ring of bullet holes made once per scene and reused oldest first: the hole after the last one placed is
/// always the next, so the 101st hole of a ring of 100 takes the place of the first.
/// </summary>
public sealed class DecalManager : DecalManagerBase
{
    public int maxDecalInstances = 100;

    /// <summary>Name of the hole's template.</summary>
    public string decalPrefab = "";

    public BulletDecalList? decalList;
    public BulletDecalBase?[] decalPool = Array.Empty<BulletDecalBase?>();
    /// <summary>
    /// Slot used last; -1 lets the first hole take slot 0.
    /// </summary>
    public int currentPool = -1;
    public Vector3 decalBaseScale = Vector3.One;
    public bool showDecals = true;

    bool m_Initialized;
    Template? m_Template;

    protected override void Start() => Initialize();

    void Initialize()
    {
        if (m_Initialized) return;
        // Set before the work, so a failed setup is not tried again and warns once.
        m_Initialized = true;
        showDecals = GameData.Instance.bulletDecals;
        if (!showDecals) return;
        m_Template = string.IsNullOrEmpty(decalPrefab) ? null : Template.Find(decalPrefab);
        if (m_Template is null || maxDecalInstances < 1)
        {
            Log.Warning($"DecalManager: no decal template '{decalPrefab}' or no room for decals; bullets leave no holes");
            showDecals = false;
            return;
        }
        decalPool = new BulletDecalBase?[maxDecalInstances];
        for (int i = 0; i < decalPool.Length; i++)
        {
            var decal = MakeDecal();
            // MakeDecal has already turned showDecals off, so the slots left empty go unused.
            if (decal is null) break;
            decalPool[i] = decal;
            // Read before any placement, so size variation starts from the template's scale, not a
            // reused hole's.
            if (i == 0) decalBaseScale = decal.transform.localScale;
        }
    }

    BulletDecalBase? MakeDecal()
    {
        var copy = EngineObject.Instantiate(m_Template!, transform);
        var decal = copy.GetComponent<BulletDecalBase>();
        if (decal is null)
        {
            Log.Error($"DecalManager: template '{decalPrefab}' holds no bullet decal; bullets leave no holes");
            showDecals = false;
            Destroy(copy);
            return null;
        }
        decal.Init(transform);
        return decal;
    }

    public override int Capacity
    {
        get
        {
            // BulletMarks may ask before Start has run, and an unbuilt ring would make it skip its
            // holes.
            Initialize();
            return showDecals && decalList is not null ? decalPool.Length : 0;
        }
    }

    public override void InstanceDecal(Collider? collider, Vector3 point, Vector3 normal)
    {
        if (collider == null) return;
        Initialize();
        if (!showDecals || decalList is null) return;

        // With 100 slots, 99 wraps to (99 + 1) % 100 = 0; Initialize refuses sizes below 1, so the
        // divisor is not zero.
        currentPool = (currentPool + 1) % decalPool.Length;
        var decal = decalPool[currentPool];
        // A slot whose decal was destroyed is refilled here, keeping the ring at full size.
        if (decal == null) decal = decalPool[currentPool] = MakeDecal();
        if (decal == null) return;

        var entry = decalList.GetDecalForTag(collider.transform);
        if (entry is null) return;
        var material = entry.GetMaterial();
        if (material is null) return;
        decal.SetDecalMaterial(material).SetToHit(point, normal, collider.transform, true).SetScaleVariation(decalBaseScale, entry.SizeRange);
    }
}
