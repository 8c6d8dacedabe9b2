using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>Cover and clutter of the battlefield, the flags and the team trucks, each made once and shared.</summary>
internal static class PropModels
{
    static readonly Color Concrete = Color.Hex("#A7A39B"), Timber = Color.Hex("#7A5A3A"), Bag = Color.Hex("#B09C70");
    static readonly Color Gunmetal = Color.Hex("#3B3F44"), Tyre = Color.Hex("#262626"), PoleGrey = Color.Hex("#C9CCCF");
    public static readonly Color Neutral = Color.Hex("#E8E8E8");
    public static readonly Color[] ContainerColors = { Color.Hex("#2F5E8C"), Color.Hex("#8C3B2F"), Color.Hex("#3C6E47"), Color.Hex("#B3862E") };

    static void Box(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        b.SetTransform(centre);
        b.AddBox(size);
    }

    /// <summary>Waist-high sandbags, three metres of them in three staggered rows.</summary>
    public static Mesh Sandbags()
    {
        var b = new MeshBuilder();
        var noise = new ValueNoise(5);
        for (int row = 0; row < 3; row++)
        {
            float offset = row % 2 == 0 ? 0f : 0.3f;
            for (int i = 0; i < 5; i++)
            {
                float x = -1.2f + i * 0.6f + offset;
                if (x > 1.35f) continue;
                b.color = Bag.Scaled(0.9f + 0.12f * noise.At(i * 1.3f, row * 2.1f));
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.06f * noise.At(row, i));
                b.SetTransform(new Vector3(x, 0.16f + row * 0.3f, 0.02f * noise.At(i, row)), rot, Vector3.One);
                b.AddBox(new Vector3(0.58f, 0.3f, 0.42f - row * 0.04f));
            }
        }
        return b.ToMesh("Sandbags");
    }

    /// <summary>A chest-high concrete barrier, two metres long, wide at the foot.</summary>
    public static Mesh Barrier()
    {
        var b = new MeshBuilder { color = Concrete };
        Box(b, new Vector3(0f, 0.2f, 0f), new Vector3(2f, 0.4f, 0.7f));
        Box(b, new Vector3(0f, 0.8f, 0f), new Vector3(2f, 0.8f, 0.32f));
        b.color = Concrete.Scaled(0.8f);
        Box(b, new Vector3(0f, 1.24f, 0f), new Vector3(2f, 0.08f, 0.34f));
        return b.ToMesh("Barrier");
    }

    /// <summary>A shipping container with ribbed sides and door bars at one end.</summary>
    public static Mesh Container(Color color)
    {
        const float l = 6.06f, h = 2.6f, w = 2.44f;
        var b = new MeshBuilder { color = color };
        Box(b, new Vector3(0f, h / 2f, 0f), new Vector3(l, h, w));
        b.color = color.Scaled(0.8f);
        for (float x = -l / 2f + 0.3f; x < l / 2f - 0.2f; x += 0.42f)
        {
            Box(b, new Vector3(x, h / 2f, w / 2f + 0.03f), new Vector3(0.14f, h - 0.2f, 0.06f));
            Box(b, new Vector3(x, h / 2f, -w / 2f - 0.03f), new Vector3(0.14f, h - 0.2f, 0.06f));
        }
        b.color = Gunmetal;
        foreach (float z in new[] { -0.8f, -0.3f, 0.3f, 0.8f }) Box(b, new Vector3(l / 2f + 0.04f, h / 2f, z), new Vector3(0.05f, h - 0.3f, 0.05f));
        b.color = color.Scaled(0.65f);
        Box(b, new Vector3(0f, h + 0.03f, 0f), new Vector3(l + 0.02f, 0.06f, w + 0.02f));
        return b.ToMesh("Container");
    }

    /// <summary>Two timber crates, one on the other, with darker framing.</summary>
    public static Mesh Crates()
    {
        var b = new MeshBuilder { color = Timber };
        Box(b, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1.1f, 1.1f));
        b.SetTransform(new Vector3(0.1f, 1.5f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), Vector3.One);
        b.AddBox(new Vector3(0.8f, 0.8f, 0.8f));
        b.color = Timber.Scaled(0.7f);
        foreach (float y in new[] { 0.06f, 1.04f }) Box(b, new Vector3(0f, y, 0f), new Vector3(1.14f, 0.1f, 1.14f));
        return b.ToMesh("Crates");
    }

    /// <summary>A pole nine metres tall with a ball on top; the cloth is separate so it can change colour.</summary>
    public static Mesh FlagPole()
    {
        var b = new MeshBuilder { color = PoleGrey };
        b.SetTransform(new Vector3(0f, 4.5f, 0f));
        b.AddCylinder(0.07f, 9f, 8);
        b.SetTransform(new Vector3(0f, 9.05f, 0f));
        b.AddSphere(0.13f, 8, 5);
        b.color = Concrete.Scaled(0.85f);
        Box(b, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.3f, 0.8f));
        return b.ToMesh("Flag pole");
    }

    /// <summary>A cloth hanging from the pole's top towards +X, with a little wave in it.</summary>
    public static Mesh FlagCloth(Color color)
    {
        var b = new MeshBuilder { color = color };
        for (int i = 0; i < 4; i++)
        {
            float x = 0.1f + i * 0.5f + 0.25f;
            float z = 0.09f * MathF.Sin(i * 1.7f);
            b.SetTransform(new Vector3(x, 8.3f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f * MathF.Cos(i * 1.7f)), Vector3.One);
            b.AddBox(new Vector3(0.52f, 1.2f, 0.04f));
        }
        return b.ToMesh("Flag cloth");
    }

    /// <summary>A painted ring on the ground round a flag, following the ground's height point by point.</summary>
    public static Mesh CaptureRing(ShowcaseTerrain terrain, Vector2 centre, float radius, float width)
    {
        const int segments = 72;
        var b = new MeshBuilder { color = Neutral.Scaled(0.95f) };
        var inner = new int[segments + 1];
        var outer = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var pi = centre + dir * (radius - width / 2f);
            var po = centre + dir * (radius + width / 2f);
            inner[i] = b.AddVertex(terrain.Ground(pi.X, pi.Y) + new Vector3(0f, 0.06f, 0f), Vector3.UnitY, Vector2.Zero);
            outer[i] = b.AddVertex(terrain.Ground(po.X, po.Y) + new Vector3(0f, 0.06f, 0f), Vector3.UnitY, Vector2.Zero);
        }
        for (int i = 0; i < segments; i++)
        {
            // Each step of the band as two triangles facing up.
            b.AddTriangle(inner[i], inner[i + 1], outer[i]);
            b.AddTriangle(outer[i], inner[i + 1], outer[i + 1]);
        }
        return b.ToMesh("Capture ring");
    }

    /// <summary>
    /// A four-wheeled utility truck in a team's colour with a gun on a post in its bed, facing +Z.
    /// </summary>
    public static Mesh Truck(Color team)
    {
        var b = new MeshBuilder { color = team.Scaled(0.85f) };
        // Chassis and bed.
        b.color = Gunmetal;
        Box(b, new Vector3(0f, 0.62f, 0f), new Vector3(1.7f, 0.25f, 4.6f));
        b.color = team;
        Box(b, new Vector3(0f, 1.0f, 1.45f), new Vector3(1.9f, 0.65f, 1.7f));          // bonnet
        Box(b, new Vector3(0f, 1.55f, 0.2f), new Vector3(1.9f, 1.2f, 1.2f));           // cab
        b.color = Color.Hex("#2B3238");
        Box(b, new Vector3(0f, 1.75f, 0.81f), new Vector3(1.7f, 0.55f, 0.04f));        // windscreen
        foreach (float x in new[] { -0.96f, 0.96f }) Box(b, new Vector3(x, 1.75f, 0.2f), new Vector3(0.04f, 0.5f, 0.9f));
        b.color = team.Scaled(0.75f);
        Box(b, new Vector3(0f, 0.9f, -1.35f), new Vector3(1.9f, 0.12f, 2.3f));         // bed floor
        foreach (float x in new[] { -0.93f, 0.93f }) Box(b, new Vector3(x, 1.2f, -1.35f), new Vector3(0.06f, 0.5f, 2.3f));
        Box(b, new Vector3(0f, 1.2f, -2.47f), new Vector3(1.9f, 0.5f, 0.06f));
        // Wheels.
        b.color = Tyre;
        foreach (float z in new[] { 1.45f, -1.5f })
            foreach (float x in new[] { -0.9f, 0.9f })
            {
                b.SetTransform(new Vector3(x, 0.45f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One);
                b.AddCylinder(0.45f, 0.32f, 12);
            }
        // The gun on its post.
        b.color = Gunmetal;
        Box(b, new Vector3(0f, 1.45f, -1.2f), new Vector3(0.12f, 0.9f, 0.12f));
        Box(b, new Vector3(0f, 2.0f, -1.1f), new Vector3(0.2f, 0.22f, 0.6f));
        b.SetTransform(new Vector3(0f, 2.02f, -0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(0.035f, 0.9f, 6);
        b.color = team.Scaled(0.6f);
        Box(b, new Vector3(0f, 2.25f, -1.0f), new Vector3(0.6f, 0.35f, 0.05f));         // gun shield
        return b.ToMesh("Truck");
    }

    /// <summary>A soft dark disc for under a soldier: the blob shadow.</summary>
    public static Mesh BlobShadow()
    {
        const int segments = 16;
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        var rim = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = -MathF.Tau * i / segments;
            rim[i] = b.AddVertex(new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f), Vector3.UnitY, Vector2.Zero);
        }
        for (int i = 0; i < segments; i++) b.AddTriangle(centre, rim[i], rim[i + 1]);
        return b.ToMesh("Blob shadow");
    }
}
