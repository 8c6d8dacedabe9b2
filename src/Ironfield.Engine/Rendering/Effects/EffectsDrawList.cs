using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Every particle, trail and decal of the current frame, flattened into world-space items for the renderer.
/// The effects step rebuilds it each frame right after LateUpdate (and animation), before the scene is drawn;
/// a renderer reads <see cref="Current"/> while drawing and never changes it.
/// <para><b>Billboards</b> (<see cref="billboards"/>): a quad centred on <c>position</c> facing the camera.
/// Square (<c>stretchLength</c> = 0): side <c>size</c>, spanned by the camera's right and up vectors and turned by
/// <c>rotation</c> degrees counter-clockwise as seen by the viewer; with rotation 0 the texture's top row is at the
/// top of the screen. Stretched
/// (<c>stretchLength</c> &gt; 0): the quad's long axis is <c>stretchDirection</c>, from
/// <c>position − dir·length/2</c> to <c>position + dir·length/2</c>, its width <c>size</c> across that axis and
/// turned about it to face the camera (side = normalize(cross(dir, toCamera))); the texture's left-to-right runs
/// from the tail to the head and <c>rotation</c> is ignored.</para>
/// <para><b>Ribbons</b> (<see cref="ribbons"/> over <see cref="ribbonPoints"/>): for each ribbon, points
/// <c>firstPoint</c> .. <c>firstPoint + pointCount − 1</c>, newest (head) first. At each point the strip is
/// <c>width</c> wide, centred on the point, across the line and facing the camera (side =
/// normalize(cross(tangent, toCamera)), tangent from the neighbouring points); colours are interpolated along the
/// strip. A ribbon texture, when set, runs head (u = 0) to tail (u = 1).</para>
/// <para><b>Decals</b> (<see cref="decals"/>): a flat quad centred on <c>centre</c> with corners
/// <c>centre ± right·size.X/2 ± up·size.Y/2</c>, visible from the <c>normal</c> side; the texture's top row is at
/// <c>+up</c>. Decals lie on surfaces: draw them after opaque geometry with a small depth bias, without writing depth.</para>
/// <para><b>Colour and blending</b>: colours are straight (not premultiplied) and multiply the texture (white with
/// the shape in alpha). <see cref="EffectBlend.Alpha"/>: result = src.rgb·src.a + dst·(1 − src.a), drawn far to near
/// (<see cref="SortBillboardsBackToFront"/>). <see cref="EffectBlend.Additive"/>: result = dst + src.rgb·src.a, in
/// any order. Neither writes depth; both are depth-tested against the scene. Every item carries the <c>layer</c>
/// of the object it came from, so a camera draws only the items its culling mask shows (a first-person muzzle
/// flash belongs to the first-person camera).</para>
/// </summary>
public sealed class EffectsDrawList
{
    static readonly EffectsDrawList instance = new();
    static EngineLoop? owner;

    EffectBillboard[] billboardItems = new EffectBillboard[256];
    EffectRibbon[] ribbonItems = new EffectRibbon[32];
    EffectRibbonPoint[] ribbonPointItems = new EffectRibbonPoint[256];
    EffectDecal[] decalItems = new EffectDecal[64];
    float[] sortKeys = new float[256];
    int billboardCount, ribbonCount, ribbonPointCount, decalCount;

    /// <summary>The list of the current engine run; a new run starts with an empty one.</summary>
    public static EffectsDrawList Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (!ReferenceEquals(owner, loop))
            {
                owner = loop;
                instance.Clear();
            }
            return instance;
        }
    }

    /// <summary>The frame (<c>Time.frameCount</c>) the list was filled in; −1 before the first fill.</summary>
    public int frame { get; private set; } = -1;

    public ReadOnlySpan<EffectBillboard> billboards => new(billboardItems, 0, billboardCount);
    public ReadOnlySpan<EffectRibbon> ribbons => new(ribbonItems, 0, ribbonCount);
    public ReadOnlySpan<EffectRibbonPoint> ribbonPoints => new(ribbonPointItems, 0, ribbonPointCount);
    public ReadOnlySpan<EffectDecal> decals => new(decalItems, 0, decalCount);

    /// <summary>Orders the billboards from the farthest from <paramref name="eye"/> to the nearest, for alpha blending.</summary>
    public void SortBillboardsBackToFront(Vector3 eye)
    {
        for (int i = 0; i < billboardCount; i++) sortKeys[i] = -Vector3.DistanceSquared(billboardItems[i].position, eye);
        Array.Sort(sortKeys, billboardItems, 0, billboardCount);
    }

    internal void Begin(int frameNumber)
    {
        Clear();
        frame = frameNumber;
    }

    internal void Clear()
    {
        // Let go of textures so that a finished run's images are not kept alive by the list.
        for (int i = 0; i < billboardCount; i++) billboardItems[i].texture = null!;
        for (int i = 0; i < ribbonCount; i++) ribbonItems[i].texture = null;
        for (int i = 0; i < decalCount; i++) decalItems[i].texture = null!;
        billboardCount = ribbonCount = ribbonPointCount = decalCount = 0;
        frame = -1;
    }

    internal ref EffectBillboard AddBillboard()
    {
        if (billboardCount == billboardItems.Length) ReserveBillboards(billboardItems.Length * 2);
        return ref billboardItems[billboardCount++];
    }

    /// <summary>Room for <paramref name="count"/> billboards, made by doubling so a slowly rising count grows it seldom.</summary>
    internal void ReserveBillboards(int count)
    {
        if (count <= billboardItems.Length) return;
        int size = Math.Max(count, billboardItems.Length * 2);
        Array.Resize(ref billboardItems, size);
        Array.Resize(ref sortKeys, size);
    }

    internal ref EffectRibbon AddRibbon()
    {
        if (ribbonCount == ribbonItems.Length) Array.Resize(ref ribbonItems, ribbonItems.Length * 2);
        // Cleared, so a field its maker leaves alone is not the last frame's.
        ref var r = ref ribbonItems[ribbonCount++];
        r = default;
        return ref r;
    }

    internal int ribbonPointTotal => ribbonPointCount;

    internal ref EffectRibbonPoint AddRibbonPoint()
    {
        if (ribbonPointCount == ribbonPointItems.Length) Array.Resize(ref ribbonPointItems, ribbonPointItems.Length * 2);
        return ref ribbonPointItems[ribbonPointCount++];
    }

    /// <summary>Drops the points added since <paramref name="count"/> (a trail that turned out too short to draw).</summary>
    internal void TrimRibbonPoints(int count) => ribbonPointCount = count;

    /// <summary>
    /// A straight trail of two points, from <paramref name="head"/> back to <paramref name="tail"/>: what a system
    /// that keeps its own trails (<see cref="IEffectsSource"/>) adds for each.
    /// </summary>
    public void AddStreak(in Vector3 head, in Vector3 tail, float headWidth, float tailWidth, Color headColor, Color tailColor,
        EffectBlend blend, int layer, float minPixelWidth = 0f)
    {
        int first = ribbonPointCount;
        ref var h = ref AddRibbonPoint();
        h.position = head;
        h.width = headWidth;
        h.color = headColor;
        ref var t = ref AddRibbonPoint();
        t.position = tail;
        t.width = tailWidth;
        t.color = tailColor;
        ref var r = ref AddRibbon();
        r.firstPoint = first;
        r.pointCount = 2;
        r.blend = blend;
        r.layer = layer;
        r.texture = null;
        r.minPixelWidth = minPixelWidth;
    }

    internal ref EffectDecal AddDecal()
    {
        if (decalCount == decalItems.Length) Array.Resize(ref decalItems, decalItems.Length * 2);
        return ref decalItems[decalCount++];
    }
}
