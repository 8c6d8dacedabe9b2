/*
 * Checks the conversions between world points, screen pixels and rays, and how the main camera is
 * chosen. The test framework builds a new instance of the class per test, so the host field gives
 * each a fresh engine and the constructor a screen of 200 × 100 pixels. Dispose puts the size back
 * to 1280 × 720, because it is static state that would otherwise carry over into other tests.
 * MakeCamera supplies the cameras, which tests then adjust.
 */
using Ironfield.Engine.Platform;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// screen size is set.
    /// </summary>
    readonly HeadlessHost host = new(1);

    public CameraProjectionTests() => Screen.SetSize(200, 100);

    public void Dispose() => Screen.SetSize(1280, 720);

    /// <summary>A camera at the origin looking along +Z with a 90° vertical view, so tan(fov/2) = 1 and the aspect is 2.</summary>
    static Camera MakeCamera(Vector3 position = default, Vector3 euler = default)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 100f, 50f)]    // straight ahead: the centre
    [InlineData(10f, 0f, 5f, 200f, 50f)]   // right edge
    [InlineData(-10f, 0f, 5f, 0f, 50f)]    // left edge
    [InlineData(0f, 5f, 5f, 100f, 100f)]   // top edge (y counts up from the bottom)
    [InlineData(-5f, -2.5f, 5f, 50f, 25f)]
    public void WorldToScreenPoint_puts_known_points_where_the_view_shows_them(float x, float y, float z, float sx, float sy)
    {
        // At depth 5 the view reaches 10 to each side and 5 up and down. The point (-5, -2.5) is
        // thus half way to the left and bottom edges: 100 - 50 = 50 and 50 - 25 = 25. Z comes back
        // as the depth in world units.
        var p = MakeCamera().WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 3);
        Assert.Equal(sy, p.Y, 3);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void A_camera_turned_right_sees_plus_x_ahead_and_the_old_forward_on_its_left()
    {
        // A yaw of 90° turns the view from +Z to +X, so a point 10 further along X is straight
        // ahead at depth 10.
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        var ahead = cam.WorldToScreenPoint(new Vector3(11, 2, 3));
        Assert.Equal(100f, ahead.X, 3);
        Assert.Equal(50f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
        // +Z is now to the camera's left.
        Assert.True(cam.WorldToScreenPoint(new Vector3(11, 2, 5)).X < 100f);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        Assert.True(MakeCamera().WorldToScreenPoint(new Vector3(0, 0, -4)).Z < 0f);
    }

    [Theory]
    [InlineData(100f, 50f)]
    [InlineData(0f, 0f)]
    [InlineData(200f, 100f)]
    [InlineData(37f, 81f)]
    public void Screen_points_round_trip_through_the_world(float sx, float sy)
    {
        var cam = MakeCamera(new Vector3(3, 1.5f, -2), new Vector3(20, 35, 0));
        cam.nearClipPlane = 0.5f;

        // The third component is the depth along the view direction, not the distance from the
        // camera, and must come back unchanged.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 12f));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(12f, back.Z, 3);

        // The start is checked by its depth along forward, because away from the screen centre a
        // point on the near plane is more than 0.5 from the camera in a straight line.
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.direction.Length(), 4);
        // The ray starts on the near plane and every point along it lands on the same pixel.
        Assert.Equal(0.5f, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
        foreach (float d in new[] { 1f, 50f, 400f })
        {
            var hit = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(sx, hit.X, 1);
            Assert.Equal(sy, hit.Y, 1);
        }
    }

    [Fact]
    public void A_viewport_rect_maps_into_its_part_of_the_screen()
    {
        var cam = MakeCamera();
        // The right half of the screen is 100 × 100 pixels, hence aspect 1, and its centre lies at
        // 100 + 50 = 150. X stays in whole-screen pixels and isn't counted from the rect's edge.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(1f, cam.aspect, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(150f, centre.X, 3);
        Assert.Equal(50f, centre.Y, 3);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size_instead_of_the_screen()
    {
        var cam = MakeCamera();
        // The screen is still 200 × 100, so the expected centre of (32, 16) can come only from the
        // texture.
        cam.targetTexture = new RenderTexture(64, 32);
        Assert.Equal(64, cam.pixelWidth);
        Assert.Equal(32, cam.pixelHeight);
        Assert.Equal(new Vector2(32, 16), new Vector2(cam.WorldToScreenPoint(new Vector3(0, 0, 3)).X, cam.WorldToScreenPoint(new Vector3(0, 0, 3)).Y));
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_deepest_enabled_one()
    {
        var low = MakeCamera();
        var high = MakeCamera();
        high.depth = 5f;
        Assert.Same(high, Camera.main);

        // The tag outranks depth, but only while the tagged camera is enabled, as the next steps
        // show.
        low.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(low, Camera.main);

        low.enabled = false;
        Assert.Same(high, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);

        high.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_new_engine_run_forgets_the_cameras_of_the_last_one()
    {
        MakeCamera();
        Assert.NotNull(Camera.main);
        // The first camera was never destroyed, so the new host itself has to clear the static
        // camera list.
        _ = new HeadlessHost(2);
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }
}
