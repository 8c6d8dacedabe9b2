/*
 * Builds tree and boulder meshes in code, each as a detailed near version and a coarse far one. A
 * tree's trunk and foliage go into two mesh builders side by side, one per level, and each builder
 * becomes a single mesh at the end. Rounded shapes are spheres roughened by a seed, while pines
 * are stacked cones. Faceting comes last, after the shapes have their final form.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>Trees and rocks in two levels of detail: faceted crowns and trunks near, a handful of faces far.</summary>
internal static class VegetationModels
{
    public enum Species { Pine, Broadleaf, Poplar }

    static readonly Color Trunk = Color.Hex("#5A4632");
    static readonly Color FoliageDark = Color.Hex("#3F6B2E"), FoliageLight = Color.Hex("#557F35");
    static readonly Color RockGrey = Color.Hex("#7C7C78");

    /// <summary>The near and far meshes of one tree, with its height; <paramref name="tint"/> varies the green a little.</summary>
    public static (Mesh near, Mesh far, float height) Tree(Species species, float tint, int seed)
    {
        // Tint runs from 0 to 1: at 0 both greens are the base colours, at 1 the dark one has
        // moved 40% towards the light one.
        var dark = Color.Lerp(FoliageDark, FoliageLight, tint * 0.4f);
        var light = Color.Lerp(FoliageLight, Color.Hex("#6E8F3C"), tint * 0.5f);
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        float height;
        switch (species)
        {
            case Species.Pine:
                // Heights are set by hand for each species, not measured from the mesh, so
                // changing a shape means revisiting this number too.
                height = 8f;
                Trunk3(near, 0.22f, 2.4f, 7);
                TrunkBox(far, 0.36f, 2.2f);
                Cone(near, dark, new Vector3(0f, 3.3f, 0f), 2.0f, 3.0f, 9);
                Cone(near, light, new Vector3(0f, 4.9f, 0f), 1.55f, 2.6f, 9);
                Cone(near, dark, new Vector3(0f, 6.5f, 0f), 1.05f, 2.4f, 9);
                // One cone stands in for three: 4.9 ± 3.1 spans 1.8 to 8.0, starting level with
                // the lowest near cone (3.3 - 1.5).
                Cone(far, dark, new Vector3(0f, 4.9f, 0f), 1.9f, 6.2f, 5);
                break;
            case Species.Broadleaf:
                height = 7.5f;
                Trunk3(near, 0.25f, 3.4f, 6);
                TrunkBox(far, 0.4f, 3.2f);
                Crown(near, light, new Vector3(0f, 5.0f, 0f), new Vector3(2.5f, 2.1f, 2.5f), 8, 5, seed);
                // Each crown takes its own seed offset so the three are not lumped alike; the far
                // crown reuses the first one's seed.
                Crown(near, dark, new Vector3(1.1f, 4.1f, 0.6f), new Vector3(1.6f, 1.4f, 1.6f), 7, 4, seed + 1);
                Crown(near, light, new Vector3(-0.9f, 4.4f, -0.8f), new Vector3(1.7f, 1.5f, 1.7f), 7, 4, seed + 2);
                Crown(far, light, new Vector3(0f, 4.8f, 0f), new Vector3(2.7f, 2.3f, 2.7f), 5, 3, seed);
                break;
            // Poplar, and any undefined enum value.
            default:
                height = 9f;
                Trunk3(near, 0.18f, 1.6f, 6);
                TrunkBox(far, 0.3f, 1.6f);
                Crown(near, dark, new Vector3(0f, 5.0f, 0f), new Vector3(1.25f, 4.0f, 1.25f), 8, 6, seed);
                Crown(far, dark, new Vector3(0f, 5.0f, 0f), new Vector3(1.3f, 4.0f, 1.3f), 5, 3, seed);
                break;
        }
        return (MeshTools.Faceted(near.ToMesh($"{species} tree")), MeshTools.Faceted(far.ToMesh($"{species} tree far")), height);
    }

    /// <summary>A boulder about a metre across (scale it per placement), near and far.</summary>
    public static (Mesh near, Mesh far) Rock(int seed)
    {
        var near = Boulder(8, 5, seed, $"Rock {seed}");
        var far = Boulder(5, 3, seed, $"Rock {seed} far");
        return (near, far);
    }

    static Mesh Boulder(int segments, int rings, int seed, string name)
    {
        // Brightness depends on the seed: seed 3 gives 111 % 10 = 1, so 0.92 + 0.016 = 0.936.
        var b = new MeshBuilder { color = RockGrey.Scaled(0.92f + 0.16f * ((seed * 37) % 10) / 10f) };
        b.SetTransform(new Vector3(0f, 0.3f, 0f), Quaternion.Identity, new Vector3(1f, 0.62f, 0.8f));
        b.AddSphere(0.5f, segments, rings);
        var mesh = b.ToMesh(name);
        // Lumpy changes the mesh in place and must precede Faceted.
        MeshTools.Lumpy(mesh, 0.22f, seed);
        return MeshTools.Faceted(mesh);
    }

    static void Trunk3(MeshBuilder b, float radius, float height, int segments)
    {
        b.color = Trunk;
        b.SetTransform(new Vector3(0f, height * 0.5f, 0f));
        b.AddCylinder(radius, height, segments);
    }

    static void TrunkBox(MeshBuilder b, float width, float height)
    {
        b.color = Trunk;
        b.SetTransform(new Vector3(0f, height * 0.5f, 0f));
        b.AddBox(new Vector3(width, height, width));
    }

    static void Cone(MeshBuilder b, Color color, Vector3 centre, float radius, float height, int segments)
    {
        b.color = color;
        b.SetTransform(centre);
        b.AddCone(radius, height, segments);
    }

    /// <summary>
    /// The sphere has diameter 1, so size is the crown's full extent in metres. It is roughened in
    /// a builder of its own, which keeps the lumps off the trunk and other crowns already in b.
    /// </summary>
    static void Crown(MeshBuilder b, Color color, Vector3 centre, Vector3 size, int segments, int rings, int seed)
    {
        var crown = new MeshBuilder { color = color };
        crown.AddSphere(0.5f, segments, rings);
        var mesh = crown.ToMesh();
        MeshTools.Lumpy(mesh, 0.18f, seed);
        // The foliage colour is already in the crown mesh, so the trunk's brown must not linger
        // here.
        b.color = Color.white;
        b.SetTransform(centre, Quaternion.Identity, size);
        b.AddMesh(mesh);
    }
}
