using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Content.Soldier;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// One mesh and one material per kind of prop, shared by every prop of that kind so the renderer draws each kind
/// in one go. Each model is built at a reference size; a prop's scale is its size over that.
/// </summary>
public sealed class PropModels
{
    static PropModels? shared;

    public readonly record struct Model(Mesh mesh, Material material, Vector3 referenceSize);

    readonly Mesh box, container, crate, sandbags, barrier, tent, pine, broadleaf;
    readonly Dictionary<Color, Material> canvases = new();
    readonly Mesh[] rocks;
    readonly Material[] surfaces;
    readonly Material[] containerColours;
    readonly Material painted, timber, concrete;

    const float PineCrown = 0.42f, BroadleafCrown = 0.62f;

    /// <summary>The models, built on first use and kept for the run of the program.</summary>
    public static PropModels Shared => shared ??= new PropModels();

    PropModels()
    {
        box = UnitBox();
        container = ContainerMesh();
        crate = CrateMesh();
        sandbags = SandbagMesh();
        barrier = BarrierMesh();
        tent = TentMesh();
        pine = PineMesh();
        broadleaf = BroadleafMesh();
        rocks = new[] { RockMesh(11), RockMesh(23), RockMesh(37) };
        surfaces = new[]
        {
            new Material(Color.Hex("#A7A39B"), "Concrete"),
            new Material(Color.Hex("#9A5B43"), "Brick"),
            new Material(Color.Hex("#6F7C80"), "Corrugated metal"),
            new Material(Color.Hex("#7A5A3A"), "Timber"),
        };
        containerColours = new[]
        {
            new Material(Color.Hex("#2F5E8C"), "Container blue"),
            new Material(Color.Hex("#8C3B2F"), "Container rust"),
            new Material(Color.Hex("#3C6E47"), "Container green"),
            new Material(Color.Hex("#B3862E"), "Container ochre"),
        };
        painted = new Material(Color.white, "Vertex painted");
        timber = surfaces[(int)PropSurface.Timber];
        concrete = surfaces[(int)PropSurface.Concrete];
    }

    public Material Surface(PropSurface surface) => surfaces[Math.Clamp((int)surface, 0, surfaces.Length - 1)];

    public Model For(in MapProp prop) => prop.kind switch
    {
        PropKind.BuildingWall or PropKind.BuildingRoof or PropKind.BuildingFloor or PropKind.Wall =>
            new Model(box, Surface((PropSurface)prop.variant), Vector3.One),
        PropKind.Container => new Model(container, containerColours[Math.Clamp(prop.variant, 0, 3)], PropSizes.Container),
        PropKind.Crate => new Model(crate, timber, new Vector3(PropSizes.Crate)),
        PropKind.Sandbags => new Model(sandbags, painted, PropSizes.Sandbags),
        PropKind.Barrier => new Model(barrier, concrete, PropSizes.Barrier),
        PropKind.Tent => new Model(tent, Canvas((Team)prop.variant), PropSizes.Tent),
        PropKind.Tree => prop.variant == 0
            ? new Model(pine, painted, new Vector3(PineCrown, 1f, PineCrown))
            : new Model(broadleaf, painted, new Vector3(BroadleafCrown, 1f, BroadleafCrown)),
        _ => new Model(rocks[Math.Clamp(prop.variant, 0, rocks.Length - 1)], painted, Vector3.One),
    };

    /// <summary>Tent canvas in a darker shade of the team's uniform, so a base shows whose it is from afar.</summary>
    Material Canvas(Team team)
    {
        var colour = SoldierTemplates.UniformOf(team).Scaled(0.8f);
        if (!canvases.TryGetValue(colour, out var material)) canvases[colour] = material = new Material(colour, "Canvas " + team);
        return material;
    }

    /// <summary>A ridge tent: a pitched roof over low walls, closed at both ends, the ridge running along +Z.</summary>
    static Mesh TentMesh()
    {
        var s = PropSizes.Tent;
        float hw = s.X * 0.5f, hd = s.Z * 0.5f, eave = s.Y * 0.35f, ridge = s.Y;
        var b = new MeshBuilder();
        // Roof slopes and low side walls.
        b.AddQuad(new Vector3(-hw, eave, hd), new Vector3(0f, ridge, hd), new Vector3(0f, ridge, -hd), new Vector3(-hw, eave, -hd));
        b.AddQuad(new Vector3(hw, eave, -hd), new Vector3(0f, ridge, -hd), new Vector3(0f, ridge, hd), new Vector3(hw, eave, hd));
        b.AddQuad(new Vector3(-hw, 0f, hd), new Vector3(-hw, eave, hd), new Vector3(-hw, eave, -hd), new Vector3(-hw, 0f, -hd));
        b.AddQuad(new Vector3(hw, 0f, -hd), new Vector3(hw, eave, -hd), new Vector3(hw, eave, hd), new Vector3(hw, 0f, hd));
        // Gable ends, a shade darker.
        b.color = Color.white.Scaled(0.82f);
        foreach (float z in new[] { -hd, hd })
        {
            var n = new Vector3(0f, 0f, MathF.Sign(z));
            var corners = new[] { new Vector3(-hw, 0f, z), new Vector3(-hw, eave, z), new Vector3(0f, ridge, z), new Vector3(hw, eave, z), new Vector3(hw, 0f, z) };
            int first = b.vertexCount;
            foreach (var c in corners) b.AddVertex(c, n, Vector2.Zero);
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                if (z > 0f) b.AddTriangle(first, first + i + 1, first + i);
                else b.AddTriangle(first, first + i, first + i + 1);
            }
        }
        return b.ToMesh("Tent");
    }

    /// <summary>A one-metre cube standing on the origin.</summary>
    static Mesh UnitBox()
    {
        var b = new MeshBuilder();
        b.SetTransform(new Vector3(0f, 0.5f, 0f));
        b.AddBox(Vector3.One);
        return b.ToMesh("Prop box");
    }

    /// <summary>A ribbed box with darker corner posts and door bars at one end.</summary>
    static Mesh ContainerMesh()
    {
        var s = PropSizes.Container;
        var b = new MeshBuilder();
        Part(b, new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(s.X - 0.1f, s.Y - 0.06f, s.Z - 0.1f), 1f);
        for (float x = -s.X * 0.5f + 0.35f; x < s.X * 0.5f - 0.3f; x += 0.3f)
        {
            Part(b, new Vector3(x, s.Y * 0.5f, s.Z * 0.5f - 0.03f), new Vector3(0.1f, s.Y - 0.2f, 0.06f), 0.88f);
            Part(b, new Vector3(x, s.Y * 0.5f, -s.Z * 0.5f + 0.03f), new Vector3(0.1f, s.Y - 0.2f, 0.06f), 0.88f);
        }
        for (int cx = -1; cx <= 1; cx += 2)
            for (int cz = -1; cz <= 1; cz += 2)
                Part(b, new Vector3(cx * (s.X * 0.5f - 0.08f), s.Y * 0.5f, cz * (s.Z * 0.5f - 0.08f)), new Vector3(0.16f, s.Y, 0.16f), 0.7f);
        for (float z = -0.6f; z <= 0.6f; z += 0.4f)
            Part(b, new Vector3(s.X * 0.5f, s.Y * 0.5f, z), new Vector3(0.06f, s.Y - 0.3f, 0.05f), 0.65f);
        return b.ToMesh("Container");
    }

    /// <summary>A plank box with darker battens along its edges.</summary>
    static Mesh CrateMesh()
    {
        float e = PropSizes.Crate;
        var b = new MeshBuilder();
        Part(b, new Vector3(0f, e * 0.5f, 0f), new Vector3(e - 0.04f), 1f);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1f : 1f, z = (i & 2) == 0 ? -1f : 1f;
            Part(b, new Vector3(x * (e * 0.5f - 0.05f), e * 0.5f, z * (e * 0.5f - 0.05f)), new Vector3(0.12f, e, 0.12f), 0.7f);
            Part(b, new Vector3(0f, z > 0 ? e - 0.05f : 0.05f, x * (e * 0.5f - 0.05f)), new Vector3(e, 0.12f, 0.12f), 0.7f);
            Part(b, new Vector3(x * (e * 0.5f - 0.05f), z > 0 ? e - 0.05f : 0.05f, 0f), new Vector3(0.12f, 0.12f, e), 0.7f);
        }
        return b.ToMesh("Crate");
    }

    /// <summary>Five courses of flat filled bags, two bags deep, each course set half a bag along from the one below.</summary>
    static Mesh SandbagMesh()
    {
        var s = PropSizes.Sandbags;
        var burlap = Color.Hex("#9C8B66");
        var b = new MeshBuilder();
        const int Courses = 5, BagsPerCourse = 5;
        float bag = s.X / BagsPerCourse, course = s.Y / Courses;
        var tones = new[] { 1f, 0.92f, 1.05f, 0.96f, 0.88f, 1.02f, 0.94f };
        int tone = 0;
        for (int row = 0; row < Courses; row++)
        {
            float shift = (row % 2) * bag * 0.5f;
            int count = row % 2 == 0 ? BagsPerCourse : BagsPerCourse - 1;
            // Upper courses step back a little, as a stacked wall does.
            float depth = s.Z * (1f - row * 0.07f) * 0.5f;
            for (int side = -1; side <= 1; side += 2)
                for (int k = 0; k < count; k++)
                {
                    float x = -s.X * 0.5f + bag * (k + 0.5f) + shift;
                    b.color = burlap.Scaled(tones[tone++ % tones.Length]);
                    b.SetTransform(new Vector3(x, course * (row + 0.5f), side * depth * 0.5f), MathEx.FromEuler(0f, 0f, 90f),
                        new Vector3(course * 1.2f, bag * 1.04f / 1.6f, depth * 1.08f));
                    b.AddCapsule(0.5f, 1.6f, 8, 2);
                }
        }
        return b.ToMesh("Sandbags");
    }

    /// <summary>A concrete barrier with the splayed foot of a road barrier, its profile run along +X.</summary>
    static Mesh BarrierMesh()
    {
        var s = PropSizes.Barrier;
        float h = s.Y, half = s.Z * 0.5f, len = s.X * 0.5f;
        var profile = new Vector2[]
        {
            new(-half, 0f), new(-half, 0.08f), new(-half * 0.4f, 0.33f), new(-half * 0.33f, h),
            new(half * 0.33f, h), new(half * 0.4f, 0.33f), new(half, 0.08f), new(half, 0f),
        };
        var b = new MeshBuilder();
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[i + 1];
            b.AddQuad(new Vector3(-len, p.Y, p.X), new Vector3(-len, q.Y, q.X), new Vector3(len, q.Y, q.X), new Vector3(len, p.Y, p.X));
        }
        foreach (float x in new[] { -len, len })
        {
            var centre = new Vector3(x, h * 0.45f, 0f);
            for (int i = 0; i < profile.Length; i++)
            {
                var p = profile[i];
                var q = profile[(i + 1) % profile.Length];
                var a = new Vector3(x, p.Y, p.X);
                var c = new Vector3(x, q.Y, q.X);
                var n = new Vector3(MathF.Sign(x), 0f, 0f);
                int ia = b.AddVertex(a, n, Vector2.Zero), ic = b.AddVertex(c, n, Vector2.Zero), io = b.AddVertex(centre, n, Vector2.Zero);
                // End caps face outwards along their own end of the barrier.
                if (x > 0f) b.AddTriangle(io, ic, ia);
                else b.AddTriangle(io, ia, ic);
            }
        }
        return b.ToMesh("Barrier");
    }

    /// <summary>A pine one metre tall: a trunk under three stacked cones, darker below.</summary>
    static Mesh PineMesh()
    {
        var b = new MeshBuilder { color = Color.Hex("#5A4632") };
        b.SetTransform(new Vector3(0f, 0.15f, 0f));
        b.AddCylinder(MapProp.TrunkRadiusPerHeight, 0.3f, 7);
        float crown = PineCrown * 0.5f;
        var dark = Color.Hex("#3F6B2E");
        var light = Color.Hex("#557F35");
        b.color = dark;
        b.SetTransform(new Vector3(0f, 0.42f, 0f));
        b.AddCone(crown, 0.5f, 9);
        b.color = Color.Lerp(dark, light, 0.5f);
        b.SetTransform(new Vector3(0f, 0.62f, 0f));
        b.AddCone(crown * 0.78f, 0.45f, 9);
        b.color = light;
        b.SetTransform(new Vector3(0f, 0.8f, 0f));
        b.AddCone(crown * 0.52f, 0.4f, 9);
        return b.ToMesh("Pine");
    }

    /// <summary>A broadleaf tree one metre tall: a trunk and a crown of three overlapping clumps.</summary>
    static Mesh BroadleafMesh()
    {
        var b = new MeshBuilder { color = Color.Hex("#5A4632") };
        b.SetTransform(new Vector3(0f, 0.22f, 0f));
        b.AddCylinder(MapProp.TrunkRadiusPerHeight * 1.2f, 0.44f, 7);
        float r = BroadleafCrown * 0.5f;
        b.color = Color.Hex("#557F35");
        b.SetTransform(new Vector3(0f, 0.66f, 0f), Quaternion.Identity, new Vector3(1f, 0.8f, 1f));
        b.AddSphere(r * 0.85f, 9, 6);
        b.color = Color.Hex("#3F6B2E");
        b.SetTransform(new Vector3(r * 0.45f, 0.55f, r * 0.2f));
        b.AddSphere(r * 0.55f, 8, 5);
        b.color = Color.Lerp(Color.Hex("#3F6B2E"), Color.Hex("#557F35"), 0.5f);
        b.SetTransform(new Vector3(-r * 0.4f, 0.6f, -r * 0.3f));
        b.AddSphere(r * 0.5f, 8, 5);
        return b.ToMesh("Broadleaf");
    }

    /// <summary>A lumpy boulder about a metre across standing on the origin, flattened where it meets the ground.</summary>
    static Mesh RockMesh(int seed)
    {
        var noise = new ValueNoise(seed);
        var sphere = Primitives.Sphere(0.5f, 9, 6);
        var vertices = sphere.vertices;
        var colors = new Color[vertices.Length];
        var stone = Color.Hex("#7C7C78");
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var dir = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitY;
            // Seam vertices share a direction and so move together; the sphere stays closed.
            float bump = 1f + 0.28f * noise.Sample(dir.X * 2.1f + dir.Z * 1.3f + 5f, dir.Y * 2.3f - dir.Z * 0.9f + 5f);
            var p = dir * 0.5f * bump;
            p.Y = MathF.Max(p.Y, -0.3f);
            vertices[i] = p + new Vector3(0f, 0.3f, 0f);
            colors[i] = stone.Scaled(0.85f + 0.25f * (0.5f + 0.5f * noise.Sample(dir.X * 5f, dir.Z * 5f + dir.Y * 3f)));
        }
        sphere.vertices = vertices;
        sphere.colors = colors;
        sphere.RecalculateNormals();
        sphere.name = "Rock";
        return sphere;
    }

    static void Part(MeshBuilder b, Vector3 centre, Vector3 size, float shade)
    {
        b.color = Color.white.Scaled(shade);
        b.SetTransform(centre);
        b.AddBox(size);
    }
}
