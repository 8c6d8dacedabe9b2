/*
 * Checks how bounds are carried into world space and which renderers and lights count as live. The
 * tests that use components create a HeadlessHost before any object, and their exact counts rely
 * on that new host starting without registered renderers or lights. State is then changed through
 * enabled, SetActive or destruction, and the registry or Light.sun is read again at once, with no
 * step in between.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class BoundsAndRendererTests
{
    [Fact]
    public void Transformed_bounds_hold_a_rotated_scaled_and_moved_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // With row vectors the leftmost matrix acts first: scale, turn, move. The half size
        // becomes (1, 3, 1), the 45° turn widens X and Z to cos 45° + sin 45° = √2, and only the
        // centre moves to 10.
        var m = Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(10, 0, 0);
        var t = b.Transformed(m);
        Assert.Equal(10f, t.center.X, 4);
        Assert.Equal(MathF.Sqrt(2f), t.extents.X, 4);
        Assert.Equal(3f, t.extents.Y, 4);
        Assert.Equal(MathF.Sqrt(2f), t.extents.Z, 4);
    }

    [Fact]
    public void A_renderer_is_drawn_only_while_enabled_and_active()
    {
        _ = new HeadlessHost(1);
        var go = new GameObject("Crate");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube();
        var registry = RenderRegistry.Current;
        Assert.Equal(1, registry.RendererCount);

        r.enabled = false;
        Assert.Equal(0, registry.RendererCount);
        r.enabled = true;
        go.SetActive(false);
        Assert.Equal(0, registry.RendererCount);
        go.SetActive(true);
        Assert.Equal(1, registry.RendererCount);

        // Immediate destruction has to unregister the renderer too, or the registry would keep a
        // reference to a dead component.
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0, registry.RendererCount);
    }

    [Fact]
    public void Removing_one_renderer_keeps_the_others_registered()
    {
        _ = new HeadlessHost(1);
        var renderers = Enumerable.Range(0, 5).Select(i => new GameObject($"R{i}").AddComponent<MeshRenderer>()).ToArray();
        // One from the middle and the last one, so removal is tried at both kinds of position.
        renderers[1].enabled = false;
        renderers[4].enabled = false;
        var registry = RenderRegistry.Current;
        // Compared as sets, because the registry may reorder its entries when one is removed.
        var left = Enumerable.Range(0, registry.RendererCount).Select(registry.RendererAt).ToHashSet();
        Assert.Equal(new[] { renderers[0], renderers[2], renderers[3] }.ToHashSet(), left);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        _ = new HeadlessHost(1);
        var go = GameObject.Create("Box", new Vector3(0, 5, 0));
        go.transform.localScale = new Vector3(2, 2, 2);
        var r = go.AddComponent<MeshRenderer>();
        // The mesh is 1 × 2 × 1, so the scale of 2 gives a world size of 2 × 4 × 2 around the
        // object's position.
        r.mesh = Primitives.Box(new Vector3(1, 2, 1));
        Assert.Equal(new Vector3(0, 5, 0), r.bounds.center);
        Assert.Equal(new Vector3(2, 4, 2), r.bounds.size);
    }

    [Fact]
    public void The_sun_is_the_brightest_enabled_light()
    {
        _ = new HeadlessHost(1);
        Assert.Null(Light.sun);
        var dim = new GameObject("Dim").AddComponent<Light>();
        dim.intensity = 0.3f;
        var bright = new GameObject("Bright").AddComponent<Light>();
        bright.intensity = 1.2f;
        Assert.Same(bright, Light.sun);
        // The choice has to follow the current state: with the brighter light off, the dim one
        // takes over.
        bright.enabled = false;
        Assert.Same(dim, Light.sun);
    }
}
