/*
 * Registers the demo with SceneManager, which holds Build as the scene's constructor. Build resets
 * the shared render settings, adds the light, main camera and caption, then the ground, shapes,
 * scenery, effects and scope. Place is the common path for objects with a mesh, used by
 * DemoEffects as well. After that nothing here runs per frame: components such as Spin, Bob and
 * Shuttle do the moving.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Demo;

/// <summary>
/// A small field that exercises the renderer: the basic shapes in the palette's colours, moving, under the
/// sun, with crates and trees stretching into the fog, a firing range of looping effects in front, a caption
/// in both scripts and a spotting scope's magnified view of the ribbed container.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";
    public const int BuildIndex = 100;
    public const string EnglishLine = "Ironfield — engine demo";
    public const string ChineseLine = "钢铁战场 — 引擎演示";

    /// <summary>
    /// The same constants DemoOverlay draws, so a new caption line has to be added here too.
    /// </summary>
    public static IEnumerable<string> Texts => new[] { EnglishLine, ChineseLine };

    public static void Register() => SceneManager.Register(Name, BuildIndex, Build);

    static void Build(Scene scene)
    {
        // Comes first so that settings left by an earlier scene don't carry over into this one.
        RenderSettings.Reset();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathEx.FromEuler(35f, 30f, 0f);

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Must stay beyond the scenery, which AddScenery spreads out to z = 614.
        camera.farClipPlane = 800f;
        camera.transform.position = new Vector3(0f, 2.3f, -5.2f);
        camera.transform.LookAt(new Vector3(0f, 0.9f, 3f));

        new GameObject("Overlay").AddComponent<DemoOverlay>();

        AddGround();
        AddShapes();
        AddScenery();
        DemoEffects.Add();
        DemoScope.Add(new Vector3(0.3f, 2.2f, -5.2f), RibbedContainer + new Vector3(0f, 0.05f, 0f));
    }

    /// <summary>
    /// Shared by the cylinder and the scope's aim, so moving the container keeps it in the scope's
    /// view. Its y is half the cylinder's 1.4 height, which rests it on the ground.
    /// </summary>
    static readonly Vector3 RibbedContainer = new(2.2f, 0.7f, 3f);

    static void AddGround()
    {
        var mesh = Primitives.Plane(1600f, 1600f, 64, 64);
        // A little brightness noise per vertex keeps the grass from reading as one flat colour.
        var grass = Color.Hex("#5E7F3A");
        var dry = Color.Hex("#8C8F4A");
        // One colour per vertex. The 64 by 64 grid over 1600 makes cells 25 wide, so the noise
        // shows as broad patches.
        var colors = new Color[mesh.vertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = Color.Lerp(grass, dry, Rand.Range(0f, 0.35f)).Scaled(Rand.Range(0.92f, 1.06f));
        mesh.colors = colors;
        Place("Ground", mesh, new Material(Color.white, "Grass"), Vector3.Zero);
    }

    static void AddShapes()
    {
        const float z = 3f;
        var box = Place("Box", Primitives.Box(new Vector3(1.4f, 1.4f, 1.4f)), new Material(Color.Hex("#2F5E8C"), "Container blue"), new Vector3(-4.4f, 0.7f, z));
        box.AddComponent<Spin>().degreesPerSecond = 30f;

        var sphere = Place("Sphere", Primitives.Sphere(0.7f, 24, 16), new Material(Color.Hex("#9A5B43"), "Brick"), new Vector3(-2.2f, 0.7f, z));
        sphere.AddComponent<Bob>().height = 0.8f;

        var capsule = Place("Capsule", Primitives.Capsule(0.45f, 1.8f, 20), new Material(Color.Hex("#3A66C4"), "Cobalt"), new Vector3(0f, 0.9f, z));
        // Shuttle reads offset and the start position once, in Start, so both must be set by then.
        // The capsule glides from z = 3 to 5.5 and back.
        capsule.AddComponent<Shuttle>().offset = new Vector3(0f, 0f, 2.5f);

        var ribs = new Material(Color.white, "Container ribs") { texture = DemoTextures.Ribs() };
        Place("Cylinder", Primitives.Cylinder(0.6f, 1.4f, 24), ribs, RibbedContainer);

        var cone = Place("Cone", Primitives.Cone(0.7f, 1.5f, 24), new Material(Color.Hex("#557F35"), "Foliage"), new Vector3(4.4f, 0.75f, z));
        cone.AddComponent<Spin>().degreesPerSecond = -60f;
    }

    /// <summary>Crates and trees out to the fog; each kind shares one mesh and material, so it is one draw.</summary>
    static void AddScenery()
    {
        var crate = Primitives.Box(new Vector3(1.2f, 1.2f, 1.2f));
        var timber = new Material(Color.Hex("#7A5A3A"), "Timber");
        var concrete = new Material(Color.Hex("#A7A39B"), "Concrete");
        var wall = Primitives.Box(new Vector3(4f, 1.1f, 0.4f));
        var tree = BuildTree();
        var treeMaterial = new Material(Color.white, "Tree");
        for (int i = 0; i < 160; i++)
        {
            // The power crowds objects towards the viewer: a draw of 0.5 gives about 0.33, so half
            // of them stand within 212 instead of 314. Nothing comes nearer than 14, which keeps
            // the shapes clear.
            float dist = 14f + 600f * MathF.Pow(Rand.Range(0f, 1f), 1.6f);
            // The strip widens with distance, from about 20 either side at the near end to 560 at
            // the far end.
            float side = Rand.Range(-1f, 1f) * (8f + dist * 0.9f);
            var pos = new Vector3(side, 0f, dist);
            var yaw = MathEx.FromEuler(0f, Rand.Range(0f, 360f), 0f);
            // Gives 40 crates, 40 walls and 80 trees. Crates and walls are raised by half their
            // height, while the tree mesh already starts at ground level, so scaling keeps it
            // grounded.
            switch (i % 4)
            {
                case 0: Place("Crate", crate, timber, pos + new Vector3(0, 0.6f, 0)).transform.rotation = yaw; break;
                case 1: Place("Wall", wall, concrete, pos + new Vector3(0, 0.55f, 0)).transform.rotation = yaw; break;
                default:
                    var t = Place("Tree", tree, treeMaterial, pos);
                    t.transform.localScale = Vector3.One * Rand.Range(0.8f, 1.4f);
                    break;
            }
        }
    }

    static Mesh BuildTree()
    {
        // Colour and transform apply to the shapes added after them, so set both before each Add
        // call. The trunk spans 0 to 2 and the cones 1.6 to 4.8 and 3.5 to 5.7; the overlaps hide
        // the joins.
        var b = new MeshBuilder { color = Color.Hex("#5A4632") };
        b.SetTransform(new Vector3(0f, 1f, 0f));
        b.AddCylinder(0.22f, 2f, 8);
        b.color = Color.Hex("#3F6B2E");
        b.SetTransform(new Vector3(0f, 3.2f, 0f));
        b.AddCone(1.6f, 3.2f, 10);
        b.color = Color.Hex("#557F35");
        b.SetTransform(new Vector3(0f, 4.6f, 0f));
        b.AddCone(1.1f, 2.2f, 10);
        return b.ToMesh("Tree");
    }

    internal static GameObject Place(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = GameObject.Create(name, position);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }
}
