using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A fixed ring of decals reused oldest first: the next mark takes the slot after the last one, so once the ring is
/// full each new mark replaces the oldest. Decal objects are made on first use of their slot and kept under one
/// root object of the active scene; a decal destroyed with the object it was stuck to (or by a scene load) is made
/// again when its slot comes round.
/// </summary>
public sealed class DecalPool
{
    readonly Decal?[] slots;
    readonly string rootName;
    GameObject? root;
    int last = -1;

    public DecalPool(int capacity, string name = "Decals")
    {
        if (capacity < 1)
        {
            Log.Warning($"A decal pool needs at least one slot, not {capacity}; using 1");
            capacity = 1;
        }
        slots = new Decal?[capacity];
        rootName = name;
    }

    public int capacity => slots.Length;

    /// <summary>Seconds a new decal stays at full strength (0: for good).</summary>
    public float lifetime { get; set; } = 20f;

    public float fadeTime { get; set; } = 2f;

    public Texture2D texture { get; set; } = EffectTextures.disc;

    /// <summary>Metres a decal is lifted off the surface along its normal, against flicker with the surface.</summary>
    public float surfaceOffset { get; set; } = 0.01f;

    /// <summary>The decal in a slot, or null when the slot is empty.</summary>
    public Decal? this[int slot] => EngineObject.IsAlive(slots[slot]) ? slots[slot] : null;

    /// <summary>
    /// Marks the surface at <paramref name="point"/> with normal <paramref name="normal"/>: a square of
    /// <paramref name="size"/> metres in <paramref name="color"/>, stuck to <paramref name="attachTo"/> when given.
    /// </summary>
    public Decal Place(Vector3 point, Vector3 normal, float size, Color color, Transform? attachTo = null)
    {
        last = (last + 1) % slots.Length;
        var decal = slots[last];
        if (!EngineObject.IsAlive(decal)) decal = slots[last] = Make(last);
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var t = decal!.transform;
        var parent = EngineObject.IsAlive(attachTo) ? attachTo! : Root().transform;
        if (!ReferenceEquals(t.parent, parent)) t.SetParent(parent, false);
        t.position = point + n * surfaceOffset;
        t.rotation = MathEx.LookRotation(-n, MathF.Abs(n.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var ps = parent.lossyScale;
        t.localScale = new Vector3(Inverse(ps.X), Inverse(ps.Y), Inverse(ps.Z));
        decal.size = new Vector2(size, size);
        decal.color = color;
        decal.texture = texture;
        decal.lifetime = lifetime;
        decal.fadeTime = fadeTime;
        decal.gameObject.SetActive(true);
        decal.Restart();
        return decal;
    }

    /// <summary>Hides every decal; the ring keeps its objects for the next marks.</summary>
    public void Clear()
    {
        foreach (var d in slots)
            if (EngineObject.IsAlive(d)) d!.gameObject.SetActive(false);
    }

    Decal Make(int slot)
    {
        var go = GameObject.Create($"{rootName} {slot}", Vector3.Zero, Root().transform);
        return go.AddComponent<Decal>();
    }

    GameObject Root()
    {
        if (!EngineObject.IsAlive(root)) root = new GameObject(rootName);
        return root!;
    }

    static float Inverse(float s) => MathF.Abs(s) < 1e-6f ? 1f : 1f / s;
}
