using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// Buildings made of boxes, with doors and windows that are real holes in their walls, so one can see and shoot
/// through them. Each kind comes near (every opening, sill and rib) and far (a shell with dark window patches).
/// Local space: the footprint is centred on the origin at floor level, the front (main door) faces +Z.
/// </summary>
internal static class BuildingModels
{
    public enum Kind { Cottage, Block, Warehouse, Ruin, Shed }

    public readonly record struct Building(Kind kind, Mesh near, Mesh far, Vector2 footprint, float height);

    /// <summary>An opening in a wall: its centre along the wall from the wall's start, width, and bottom and top above the floor.</summary>
    readonly record struct Opening(float at, float width, float bottom, float top);

    const float Wall = 0.25f, Plinth = 1.2f, FloorLevel = 0.15f;

    static readonly Color Brick = Color.Hex("#9A5B43"), Concrete = Color.Hex("#A7A39B"), Timber = Color.Hex("#7A5A3A");
    static readonly Color Metal = Color.Hex("#6F7C80"), Footing = Color.Hex("#8E8A83"), Glass = Color.Hex("#2B3238");

    public static Building Make(Kind kind) => kind switch
    {
        Kind.Cottage => Cottage(),
        Kind.Block => Block(),
        Kind.Warehouse => Warehouse(),
        Kind.Ruin => Ruin(),
        _ => Shed(),
    };

    static Building Cottage()
    {
        const float w = 8f, d = 6f, h = 2.9f, rise = 1.8f;
        var near = Start(w, d);
        near.color = Brick;
        var window = new Func<float, Opening>(at => new Opening(at, 1.1f, 0.9f, 2.0f));
        Walls(near, w, d, h,
            front: new[] { new Opening(w / 2f, 1.0f, 0f, 2.1f), window(1.6f), window(w - 1.6f) },
            back: new[] { window(2f), window(w - 2f) },
            left: new[] { window(d / 2f) },
            right: new[] { new Opening(d / 2f - 0.8f, 0.9f, 0f, 2.05f) });
        near.color = Brick;
        Gables(near, w, d, h, rise);
        PitchedRoof(near, w, d, h, rise, 0.4f, Metal.Scaled(0.9f));

        var far = Start(w, d);
        Shell(far, w, d, h, Brick);
        Gables(far, w, d, h, rise);
        PitchedRoof(far, w, d, h, rise, 0.4f, Metal.Scaled(0.9f));
        WindowPatches(far, w, d, new[] { 1.6f, w - 1.6f }, 0.9f, 2.0f, 1.1f);
        return new Building(Kind.Cottage, near.ToMesh("Cottage"), far.ToMesh("Cottage far"), new Vector2(w, d), h + rise);
    }

    static Building Block()
    {
        const float w = 10f, d = 8f, storey = 3.1f, h = storey * 2f;
        var near = Start(w, d);
        near.color = Concrete;
        var frontOpenings = new List<Opening> { new(w / 2f, 1.3f, 0f, 2.2f) };
        var backOpenings = new List<Opening>();
        var sideOpenings = new List<Opening>();
        for (int floor = 0; floor < 2; floor++)
        {
            float b = floor * storey + 0.9f, t = floor * storey + 2.1f;
            foreach (float at in new[] { 1.7f, 3.4f, w - 3.4f, w - 1.7f })
                if (floor == 1 || MathF.Abs(at - w / 2f) > 1.4f) frontOpenings.Add(new Opening(at, 1.2f, b, t));
            foreach (float at in new[] { 2.5f, w / 2f, w - 2.5f }) backOpenings.Add(new Opening(at, 1.2f, b, t));
            foreach (float at in new[] { 2.2f, d - 2.2f }) sideOpenings.Add(new Opening(at, 1.2f, b, t));
        }
        Walls(near, w, d, h, frontOpenings.ToArray(), backOpenings.ToArray(), sideOpenings.ToArray(), sideOpenings.ToArray());
        // The upper floor inside, and a flat roof behind a parapet.
        near.color = Footing;
        Box(near, new Vector3(0f, FloorLevel + storey - 0.1f, 0f), new Vector3(w - 2f * Wall, 0.2f, d - 2f * Wall));
        FlatRoof(near, w, d, h, Concrete.Scaled(0.9f));

        var far = Start(w, d);
        Shell(far, w, d, h, Concrete);
        FlatRoof(far, w, d, h, Concrete.Scaled(0.9f));
        WindowPatches(far, w, d, new[] { 1.7f, 3.4f, w - 3.4f, w - 1.7f }, storey + 0.9f, storey + 2.1f, 1.2f);
        WindowPatches(far, w, d, new[] { 1.7f, w - 1.7f }, 0.9f, 2.1f, 1.2f);
        return new Building(Kind.Block, near.ToMesh("Block"), far.ToMesh("Block far"), new Vector2(w, d), h + 0.6f);
    }

    static Building Warehouse()
    {
        const float w = 18f, d = 12f, h = 5.2f, rise = 1.2f;
        var near = Start(w, d);
        near.color = Metal;
        var high = new List<Opening>();
        for (float at = 2f; at < w - 1f; at += 3f) if (MathF.Abs(at - w / 2f) > 3f) high.Add(new Opening(at, 1.6f, 3.3f, 4.3f));
        var front = new List<Opening>(high) { new(w / 2f, 4.2f, 0f, 4.0f) };
        Walls(near, w, d, h, front.ToArray(), high.ToArray(),
            new[] { new Opening(3f, 1.0f, 0f, 2.1f), new Opening(d - 3f, 1.6f, 3.3f, 4.3f) },
            new[] { new Opening(d / 2f, 1.6f, 3.3f, 4.3f) });
        Ribs(near, w, d, h);
        near.color = Metal;
        Gables(near, w, d, h, rise);
        PitchedRoof(near, w, d, h, rise, 0.3f, Metal.Scaled(0.8f));

        var far = Start(w, d);
        Shell(far, w, d, h, Metal);
        Gables(far, w, d, h, rise);
        PitchedRoof(far, w, d, h, rise, 0.3f, Metal.Scaled(0.8f));
        WindowPatches(far, w, d, new[] { w / 2f }, 0f, 4.0f, 4.2f);
        return new Building(Kind.Warehouse, near.ToMesh("Warehouse"), far.ToMesh("Warehouse far"), new Vector2(w, d), h + rise);
    }

    static Building Ruin()
    {
        const float w = 9f, d = 7f;
        var near = Start(w, d);
        var far = Start(w, d);
        var rng = new ValueNoise(11);
        foreach (var b in new[] { near, far })
        {
            b.color = Concrete.Scaled(0.95f);
            // Walls broken to uneven heights, one side almost gone; window gaps where they stood.
            BrokenWall(b, new Vector3(-w / 2f, 0f, d / 2f - Wall / 2f), Vector3.UnitX, w, 3.0f, rng, 0f, b == near);
            BrokenWall(b, new Vector3(-w / 2f, 0f, -d / 2f + Wall / 2f), Vector3.UnitX, w, 2.4f, rng, 5f, b == near);
            BrokenWall(b, new Vector3(-w / 2f + Wall / 2f, 0f, -d / 2f + Wall), Vector3.UnitZ, d - 2f * Wall, 2.8f, rng, 9f, b == near);
            BrokenWall(b, new Vector3(w / 2f - Wall / 2f, 0f, -d / 2f + Wall), Vector3.UnitZ, d - 2f * Wall, 1.1f, rng, 13f, b == near);
        }
        // Rubble heaped inside and spilled out of the low side.
        near.color = Concrete.Scaled(0.85f);
        for (int i = 0; i < 9; i++)
        {
            float x = 1.5f + 2.6f * rng.At(i * 1.7f, 3f), z = -1.5f + 2.5f * rng.At(4f, i * 2.1f);
            var rot = MathEx.FromEuler(20f * rng.At(i, 7f), 90f * rng.At(7f, i), 25f * rng.At(i, i));
            near.SetTransform(new Vector3(x, FloorLevel + 0.15f, z), rot, new Vector3(0.7f + 0.3f * rng.At(i, 1f), 0.35f, 0.5f));
            near.AddBox(Vector3.One);
        }
        return new Building(Kind.Ruin, near.ToMesh("Ruin"), far.ToMesh("Ruin far"), new Vector2(w, d), 3f);
    }

    static Building Shed()
    {
        const float w = 4f, d = 3f, h = 2.4f, rise = 0.7f;
        var near = Start(w, d);
        near.color = Timber;
        Walls(near, w, d, h, new[] { new Opening(w / 2f, 1.0f, 0f, 2.0f) }, Array.Empty<Opening>(),
            new[] { new Opening(d / 2f, 0.7f, 1.1f, 1.8f) }, Array.Empty<Opening>());
        near.color = Timber;
        Gables(near, w, d, h, rise);
        PitchedRoof(near, w, d, h, rise, 0.25f, Metal);

        var far = Start(w, d);
        Shell(far, w, d, h, Timber);
        Gables(far, w, d, h, rise);
        PitchedRoof(far, w, d, h, rise, 0.25f, Metal);
        return new Building(Kind.Shed, near.ToMesh("Shed"), far.ToMesh("Shed far"), new Vector2(w, d), h + rise);
    }

    /// <summary>A builder with the footing in place: a concrete plinth reaching below ground, its top the floor.</summary>
    static MeshBuilder Start(float w, float d)
    {
        var b = new MeshBuilder { color = Footing };
        Box(b, new Vector3(0f, FloorLevel - Plinth / 2f, 0f), new Vector3(w + 0.16f, Plinth, d + 0.16f));
        return b;
    }

    static void Box(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        b.SetTransform(centre);
        b.AddBox(size);
    }

    /// <summary>
    /// Four walls: front (+Z) and back run the full width, the sides fit between them. Openings are measured along
    /// each wall from its left end as seen from outside the front (front and back from -X, sides from -Z).
    /// </summary>
    static void Walls(MeshBuilder b, float w, float d, float h, Opening[] front, Opening[] back, Opening[] left, Opening[] right)
    {
        var wallColor = b.color;
        WallWithOpenings(b, new Vector3(-w / 2f, 0f, d / 2f - Wall / 2f), Vector3.UnitX, w, h, front, wallColor);
        WallWithOpenings(b, new Vector3(-w / 2f, 0f, -d / 2f + Wall / 2f), Vector3.UnitX, w, h, back, wallColor);
        WallWithOpenings(b, new Vector3(-w / 2f + Wall / 2f, 0f, -d / 2f + Wall), Vector3.UnitZ, d - 2f * Wall, h, left, wallColor);
        WallWithOpenings(b, new Vector3(w / 2f - Wall / 2f, 0f, -d / 2f + Wall), Vector3.UnitZ, d - 2f * Wall, h, right, wallColor);
    }

    /// <summary>A straight wall from <paramref name="start"/> along <paramref name="along"/> (X or Z), as columns, sills and lintels round its openings.</summary>
    static void WallWithOpenings(MeshBuilder b, Vector3 start, Vector3 along, float length, float h, Opening[] openings, Color color)
    {
        var sorted = openings.OrderBy(o => o.at).ToArray();
        float cursor = 0f;
        foreach (var o in sorted)
        {
            float a = Math.Clamp(o.at - o.width / 2f, cursor, length), e = Math.Clamp(o.at + o.width / 2f, a, length);
            b.color = color;
            if (a > cursor + 0.01f) Segment(b, start, along, cursor, a, 0f, h);
            if (o.bottom > 0.01f) Segment(b, start, along, a, e, 0f, o.bottom);
            if (o.top < h - 0.01f) Segment(b, start, along, a, e, o.top, h);
            // A timber sill under windows, standing out from the wall on both sides.
            if (o.bottom > 0.01f)
            {
                b.color = Timber;
                var mid = start + along * ((a + e) / 2f) + new Vector3(0f, FloorLevel + o.bottom - 0.03f, 0f);
                var size = along.X != 0f ? new Vector3(e - a + 0.12f, 0.06f, Wall + 0.1f) : new Vector3(Wall + 0.1f, 0.06f, e - a + 0.12f);
                Box(b, mid, size);
            }
            cursor = e;
        }
        b.color = color;
        if (cursor < length - 0.01f) Segment(b, start, along, cursor, length, 0f, h);
    }

    static void Segment(MeshBuilder b, Vector3 start, Vector3 along, float u0, float u1, float y0, float y1)
    {
        var centre = start + along * ((u0 + u1) / 2f) + new Vector3(0f, FloorLevel + (y0 + y1) / 2f, 0f);
        var size = along.X != 0f ? new Vector3(u1 - u0, y1 - y0, Wall) : new Vector3(Wall, y1 - y0, u1 - u0);
        Box(b, centre, size);
    }

    /// <summary>A solid wall block for the far look: four walls as one box.</summary>
    static void Shell(MeshBuilder b, float w, float d, float h, Color color)
    {
        b.color = color;
        Box(b, new Vector3(0f, FloorLevel + h / 2f, 0f), new Vector3(w, h, d));
    }

    /// <summary>Dark panes standing just proud of the front and back of a shell.</summary>
    static void WindowPatches(MeshBuilder b, float w, float d, float[] along, float bottom, float top, float width)
    {
        b.color = Glass;
        foreach (float at in along)
            foreach (float side in new[] { 1f, -1f })
                Box(b, new Vector3(-w / 2f + at, FloorLevel + (bottom + top) / 2f, side * (d / 2f + 0.02f)), new Vector3(width, top - bottom, 0.04f));
    }

    /// <summary>Triangles closing the ends of a pitched roof above the side walls.</summary>
    static void Gables(MeshBuilder b, float w, float d, float h, float rise)
    {
        float y = FloorLevel + h;
        foreach (float side in new[] { -1f, 1f })
        {
            float outer = side * w / 2f, inner = side * (w / 2f - Wall);
            var n = new Vector3(side, 0f, 0f);
            b.ResetTransform();
            // Outer face, then inner face, each clockwise from its own side.
            Triangle(b, new Vector3(outer, y, -d / 2f), new Vector3(outer, y + rise, 0f), new Vector3(outer, y, d / 2f), n);
            Triangle(b, new Vector3(inner, y, d / 2f), new Vector3(inner, y + rise, 0f), new Vector3(inner, y, -d / 2f), -n);
        }
    }

    static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
    {
        int i0 = b.AddVertex(p0, normal, Vector2.Zero), i1 = b.AddVertex(p1, normal, Vector2.Zero), i2 = b.AddVertex(p2, normal, Vector2.Zero);
        // Keep the front on the normal's side whichever order the corners came in.
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) >= 0f) b.AddTriangle(i0, i1, i2);
        else b.AddTriangle(i0, i2, i1);
    }

    /// <summary>Two sloping slabs meeting at a ridge along X, overhanging the walls, with a ridge cap.</summary>
    static void PitchedRoof(MeshBuilder b, float w, float d, float h, float rise, float overhang, Color color)
    {
        b.color = color;
        float angle = MathF.Atan2(rise, d / 2f);
        float slope = MathF.Sqrt(rise * rise + d * d / 4f) + overhang;
        float y = FloorLevel + h + rise;
        foreach (float side in new[] { 1f, -1f })
        {
            var dir = new Vector3(0f, -MathF.Sin(angle), side * MathF.Cos(angle));
            // The slab's underside rests on the gable line; its centre is half a slope down and half its thickness up.
            var up = new Vector3(0f, MathF.Cos(angle), side * MathF.Sin(angle));
            var centre = new Vector3(0f, y, 0f) + dir * (slope / 2f) + up * 0.06f;
            b.SetTransform(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * angle), Vector3.One);
            b.AddBox(new Vector3(w + 2f * overhang, 0.12f, slope));
        }
        b.color = color.Scaled(0.8f);
        Box(b, new Vector3(0f, y + 0.1f, 0f), new Vector3(w + 2f * overhang + 0.02f, 0.12f, 0.3f));
    }

    static void FlatRoof(MeshBuilder b, float w, float d, float h, Color color)
    {
        b.color = color;
        float y = FloorLevel + h;
        Box(b, new Vector3(0f, y + 0.12f, 0f), new Vector3(w, 0.24f, d));
        // Parapet round the edge.
        Box(b, new Vector3(0f, y + 0.44f, d / 2f - 0.1f), new Vector3(w, 0.4f, 0.2f));
        Box(b, new Vector3(0f, y + 0.44f, -d / 2f + 0.1f), new Vector3(w, 0.4f, 0.2f));
        Box(b, new Vector3(w / 2f - 0.1f, y + 0.44f, 0f), new Vector3(0.2f, 0.4f, d - 0.4f));
        Box(b, new Vector3(-w / 2f + 0.1f, y + 0.44f, 0f), new Vector3(0.2f, 0.4f, d - 0.4f));
    }

    /// <summary>Corrugation: upright ribs standing out from the walls, clear of the doors; across the high windows they read as bars.</summary>
    static void Ribs(MeshBuilder b, float w, float d, float h)
    {
        b.color = Metal.Scaled(0.82f);
        for (float x = -w / 2f + 0.4f; x < w / 2f - 0.2f; x += 0.8f)
        {
            if (MathF.Abs(x) < 2.3f) continue; // the big door
            Box(b, new Vector3(x, FloorLevel + h / 2f, d / 2f + 0.03f), new Vector3(0.08f, h, 0.06f));
            Box(b, new Vector3(x, FloorLevel + h / 2f, -d / 2f - 0.03f), new Vector3(0.08f, h, 0.06f));
        }
        float sideDoor = -d / 2f + Wall + 3f;
        for (float z = -d / 2f + 0.4f; z < d / 2f - 0.2f; z += 0.8f)
        {
            Box(b, new Vector3(w / 2f + 0.03f, FloorLevel + h / 2f, z), new Vector3(0.06f, h, 0.08f));
            if (MathF.Abs(z - sideDoor) > 0.7f) Box(b, new Vector3(-w / 2f - 0.03f, FloorLevel + h / 2f, z), new Vector3(0.06f, h, 0.08f));
        }
    }

    /// <summary>A wall whose top is broken into steps of uneven height, with one window gap when near.</summary>
    static void BrokenWall(MeshBuilder b, Vector3 start, Vector3 along, float length, float h, ValueNoise rng, float salt, bool gaps)
    {
        const float step = 0.6f;
        for (float u = 0f; u < length - 0.01f; u += step)
        {
            float e = MathF.Min(length, u + step);
            float top = h * (0.55f + 0.45f * (0.5f + 0.5f * rng.At(u * 0.9f + salt, salt)));
            bool window = gaps && MathF.Abs(u + step / 2f - length * 0.4f) < 0.6f && top > 2.1f;
            if (window)
            {
                Segment(b, start, along, u, e, 0f, 0.9f);
                Segment(b, start, along, u, e, 2.0f, top);
            }
            else Segment(b, start, along, u, e, 0f, top);
        }
    }
}
