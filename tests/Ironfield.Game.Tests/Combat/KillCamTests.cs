using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Tests.Combat;

public class KillCamTests
{
    static readonly Vector3 Overview = new(0f, 120f, -40f);

    readonly HeadlessHost host = new(1, 50f);
    readonly KillCam cam;

    public KillCamTests()
    {
        cam = new GameObject("KillCam").AddComponent<KillCam>();
        cam.MoveEndPos = Overview;
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.OutCirc, 15)]
    [InlineData(Ease.OutCirc, 45)]
    [InlineData(Ease.InOutQuad, 15)]
    [InlineData(Ease.InOutQuad, 60)]
    public void A_flight_follows_its_ease_over_one_and_a_half_seconds(Ease ease, int frames)
    {
        var from = new Vector3(10f, 20f, 30f);
        var to = new Vector3(-50f, 3f, 80f);

        cam.MoveTranformAnim(from, to, null, ease);
        Near(from, cam.transform.position);
        host.Step(frames);

        float progress = Easing.Evaluate(ease, frames * 0.02f / KillCam.FlightSeconds);
        Near(Vector3.Lerp(from, to, progress), cam.transform.position);
    }

    [Fact]
    public void A_zero_end_flies_to_the_overview_and_the_landing_callback_runs_before_the_camera_rests_there()
    {
        var spawn = new Vector3(5f, 3f, 5f);
        Vector3? seenAtLanding = null;
        float landedAt = -1f;
        cam.transform.position = spawn;

        cam.MoveTranformAnim(spawn, Vector3.Zero, () =>
        {
            seenAtLanding = cam.transform.position;
            landedAt = Engine.Timing.Time.time;
        }, Ease.OutCirc);
        host.RunFor(1.45f);
        Assert.Null(seenAtLanding);
        Assert.True(host.RunUntil(() => seenAtLanding is not null, 1f));

        Near(Overview, seenAtLanding!.Value);
        Assert.InRange(landedAt, 1.5f, 1.5f + 0.021f); // the first frame at or after the flight time
        Near(Overview, cam.transform.position);
    }

    [Fact]
    public void A_flight_to_a_spawn_point_lands_there_then_the_camera_goes_back_to_the_overview()
    {
        var spawn = new Vector3(40f, 8f, 12f);
        Vector3? seenAtLanding = null;

        cam.MoveTranformAnim(Vector3.Zero, spawn, () => seenAtLanding = cam.transform.position, Ease.InOutQuad);
        Near(Overview, cam.transform.position);
        host.RunFor(2f);

        Near(spawn, seenAtLanding!.Value);
        Near(Overview, cam.transform.position);
    }

    [Fact]
    public void Showing_and_hiding_switches_the_camera_object()
    {
        cam.SetActive(false);
        Assert.False(cam.gameObject.activeSelf);
        cam.SetActive(true);
        Assert.True(cam.gameObject.activeSelf);
    }
}
