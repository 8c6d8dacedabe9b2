using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class LODGroupTests
{
    static MeshRenderer Part(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(new Vector3(1f, 2f, 1f));
        return r;
    }

    /// <summary>A 2 m figure with a detailed and a plain level; the plain one from 10% of the view's height, hidden below 2%.</summary>
    static (Camera camera, LODGroup group, MeshRenderer detailed, MeshRenderer plain) Scene()
    {
        _ = new HeadlessHost(1);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var figure = new GameObject("Figure");
        var detailed = Part(figure, "Detailed");
        var plain = Part(figure, "Plain");
        var group = figure.AddComponent<LODGroup>();
        group.SetLODs(new[] { new LOD(0.1f, new[] { detailed }), new LOD(0.02f, new[] { plain }) });
        group.RecalculateBounds();
        return (camera, group, detailed, plain);
    }

    [Theory]
    // The figure is 2 m tall and the half-view 0.577 m per metre away: 10% at 17.3 m, 2% at 86.6 m.
    [InlineData(5f, 0)]
    [InlineData(17f, 0)]
    [InlineData(18f, 1)]
    [InlineData(86f, 1)]
    [InlineData(88f, -1)]
    public void The_level_follows_the_height_on_screen(float distance, int level)
    {
        var (camera, group, _, _) = Scene();
        Assert.Equal(2f, group.size, 3);
        camera.transform.position = new Vector3(0f, 0f, -distance);
        Assert.Equal(level, group.LevelFor(camera));
        // A wider lens makes the figure smaller on screen, which only ever lowers the detail.
        camera.fieldOfView = 90f;
        Assert.True(group.LevelFor(camera) == -1 || group.LevelFor(camera) >= level);
    }

    [Fact]
    public void Only_the_chosen_level_draws_and_a_disabled_group_draws_everything()
    {
        var (camera, group, detailed, plain) = Scene();
        camera.transform.position = new Vector3(0f, 0f, -40f);
        RenderRegistry.Current.SelectLevels(camera);
        Assert.False(detailed.shownByLod);
        Assert.True(plain.shownByLod);

        camera.transform.position = new Vector3(0f, 0f, -500f);
        RenderRegistry.Current.SelectLevels(camera);
        Assert.False(detailed.shownByLod || plain.shownByLod);

        // Close, but looking away: the whole group is culled.
        camera.transform.position = new Vector3(0f, 0f, -5f);
        camera.transform.rotation = MathEx.FromEuler(0f, 180f, 0f);
        RenderRegistry.Current.SelectLevels(camera);
        Assert.False(detailed.shownByLod || plain.shownByLod);
        camera.transform.rotation = Quaternion.Identity;
        RenderRegistry.Current.SelectLevels(camera);
        Assert.True(detailed.shownByLod);

        group.enabled = false;
        Assert.True(detailed.shownByLod && plain.shownByLod);
    }

    [Fact]
    public void New_levels_replace_the_old_membership_and_a_renderer_may_serve_two_levels()
    {
        var (camera, group, detailed, plain) = Scene();
        group.SetLODs(new[] { new LOD(0.1f, new[] { detailed, plain }), new LOD(0.02f, new[] { plain }) });
        camera.transform.position = new Vector3(0f, 0f, -5f);
        RenderRegistry.Current.SelectLevels(camera);
        Assert.True(detailed.shownByLod && plain.shownByLod);
        camera.transform.position = new Vector3(0f, 0f, -40f);
        RenderRegistry.Current.SelectLevels(camera);
        Assert.False(detailed.shownByLod);
        Assert.True(plain.shownByLod);

        group.SetLODs(new[] { new LOD(0.5f, new[] { plain }) });
        // The detailed part left the group: it now draws at any distance.
        RenderRegistry.Current.SelectLevels(camera);
        Assert.True(detailed.shownByLod);
        Assert.False(plain.shownByLod);
    }
}
