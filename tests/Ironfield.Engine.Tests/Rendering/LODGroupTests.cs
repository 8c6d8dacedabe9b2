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

    /// <summary>The renderers the camera may draw as far as the LOD groups decide.</summary>
    static List<MeshRenderer> Shown(Camera camera)
    {
        var shown = new List<MeshRenderer>();
        RenderRegistry.Current.GatherShown(camera, shown);
        return shown;
    }

    [Fact]
    public void Only_the_chosen_level_draws_and_a_disabled_group_draws_everything()
    {
        var (camera, group, detailed, plain) = Scene();
        camera.transform.position = new Vector3(0f, 0f, -40f);
        var shown = Shown(camera);
        Assert.DoesNotContain(detailed, shown);
        Assert.Contains(plain, shown);

        camera.transform.position = new Vector3(0f, 0f, -500f);
        shown = Shown(camera);
        Assert.DoesNotContain(detailed, shown);
        Assert.DoesNotContain(plain, shown);

        // Close, but looking away: the whole group is culled.
        camera.transform.position = new Vector3(0f, 0f, -5f);
        camera.transform.rotation = MathEx.FromEuler(0f, 180f, 0f);
        shown = Shown(camera);
        Assert.DoesNotContain(detailed, shown);
        Assert.DoesNotContain(plain, shown);
        camera.transform.rotation = Quaternion.Identity;
        shown = Shown(camera);
        Assert.Contains(detailed, shown);

        group.enabled = false;
        shown = Shown(camera);
        Assert.Equal(1, shown.Count(r => r == detailed));
        Assert.Equal(1, shown.Count(r => r == plain));
        group.enabled = true;
        detailed.enabled = false;
        Assert.DoesNotContain(detailed, Shown(camera));
    }

    [Fact]
    public void New_levels_replace_the_old_membership_and_a_renderer_may_serve_two_levels()
    {
        var (camera, group, detailed, plain) = Scene();
        group.SetLODs(new[] { new LOD(0.1f, new[] { detailed, plain }), new LOD(0.02f, new[] { plain }) });
        camera.transform.position = new Vector3(0f, 0f, -5f);
        var shown = Shown(camera);
        Assert.Contains(detailed, shown);
        Assert.Contains(plain, shown);
        camera.transform.position = new Vector3(0f, 0f, -40f);
        shown = Shown(camera);
        Assert.DoesNotContain(detailed, shown);
        Assert.Contains(plain, shown);

        group.SetLODs(new[] { new LOD(0.5f, new[] { plain }) });
        // The detailed part left the group: it now draws at any distance.
        shown = Shown(camera);
        Assert.Contains(detailed, shown);
        Assert.DoesNotContain(plain, shown);
    }

    [Fact]
    public void A_renderer_taken_over_by_another_group_follows_only_its_new_group()
    {
        var (camera, _, detailed, _) = Scene();
        var other = new GameObject("Other").AddComponent<LODGroup>();
        // The other group hides it from this distance on; the first group, which still lists it, must not show it.
        other.SetLODs(new[] { new LOD(0.9f, new[] { detailed }) });
        other.size = 2f;
        camera.transform.position = new Vector3(0f, 0f, -5f);
        Assert.DoesNotContain(detailed, Shown(camera));
        camera.transform.position = new Vector3(0f, 0f, -1.2f);
        Assert.Single(Shown(camera), r => r == detailed);
    }
}
