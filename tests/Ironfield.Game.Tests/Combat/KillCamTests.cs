/*
 * Checks the kill camera's flights, its resting place and when it becomes the match's rendered
 * camera. The scene runs at 50 frames a second, so one step is 0.02 seconds and a frame count
 * converts directly into flight progress. A test starts a flight with MoveTranformAnim, steps the
 * host, then compares positions through Near. A zero vector passed as start or end means the
 * overview point, which the constructor sets before any flight.
 */
using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Tests.Combat;

public class KillCamTests : IDisposable
{
    static readonly Vector3 Overview = new(0f, 120f, -40f);

    readonly CombatScene scene = new(50f);
    readonly HeadlessHost host;
    readonly KillCam cam;

    public KillCamTests()
    {
        host = scene.Host;
        cam = scene.KillCam;
        cam.MoveEndPos = Overview;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Compares by distance, because eased positions carry float rounding that an exact comparison
    /// would trip over.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The frame counts stop short of landing: 15 frames are 0.3 s, or 0.2 of the flight, and 60
    /// frames are 1.2 s, or 0.8.
    /// </summary>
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
        // Stops 0.05 s short of the flight time, to show that the callback does not come early.
        host.RunFor(1.45f);
        Assert.Null(seenAtLanding);
        Assert.True(host.RunUntil(() => seenAtLanding is not null, 1f));

        Near(Overview, seenAtLanding!.Value);
        // The clock is read as the flight's own duration because no frame ran before the take-off.
        // The upper bound allows one 0.02 s frame plus rounding.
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
        // Two seconds outlast the flight, so the callback's record holds the spawn point while the
        // camera itself has already returned.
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

    [Fact]
    public void A_shown_kill_camera_is_offered_to_the_match_unless_a_deeper_live_camera_renders()
    {
        var lens = new GameObject("lens");
        lens.transform.SetParent(cam.transform, false);
        cam.KillCamera = lens.AddComponent<Camera>();
        cam.KillCamera.depth = 1f;
        var deeper = new GameObject("deeper").AddComponent<Camera>();
        deeper.depth = 5f;
        // The deeper camera (5 against 1) is already rendering, so showing the kill camera must
        // not replace it until it is disabled and SetActive is called again.
        scene.Manager.CameraRendered = deeper;

        cam.SetActive(true);
        Assert.Same(deeper, scene.Manager.CameraRendered);

        deeper.enabled = false;
        cam.SetActive(true);
        Assert.Same(cam.KillCamera, scene.Manager.CameraRendered);
    }

    [Fact]
    public void An_authored_camera_is_the_one_that_flies()
    {
        // The lens is not a child of the kill camera, so the test can tell which of the two
        // objects moved.
        var lens = new GameObject("lens");
        cam.KillCamera = lens.AddComponent<Camera>();
        var spawn = new Vector3(40f, 8f, 12f);

        cam.MoveTranformAnim(Vector3.Zero, spawn, null, Ease.InOutQuad);
        // 30 frames are 0.6 s, which is 0.4 of the 1.5 s flight.
        host.Step(30);

        Near(Vector3.Lerp(Overview, spawn, Easing.Evaluate(Ease.InOutQuad, 0.4f)), lens.transform.position);
        Assert.Equal(Vector3.Zero, cam.transform.position);
    }
}
