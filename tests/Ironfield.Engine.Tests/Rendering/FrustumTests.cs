using Ironfield.Engine.Platform;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(0f, 0f, 150f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 1f, false)]      // before the near plane
    [InlineData(30f, 0f, 10f, false)]    // far to the right
    [InlineData(-30f, 0f, 10f, false)]   // far to the left
    [InlineData(0f, 30f, 10f, false)]    // far above
    [InlineData(10.3f, 0f, 10f, true)]    // straddles the right edge
    public void Boxes_are_culled_only_when_wholly_outside(float x, float y, float z, bool visible)
    {
        _ = new HeadlessHost(1);
        Screen.SetSize(100, 100);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.nearClipPlane = 2f;
        cam.farClipPlane = 100f;
        var box = new Bounds(new Vector3(x, y, z), Vector3.One);
        Assert.Equal(visible, cam.GetFrustum().Intersects(box));
        Screen.SetSize(1280, 720);
    }
}
