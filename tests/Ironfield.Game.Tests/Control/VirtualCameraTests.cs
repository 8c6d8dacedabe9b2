/*
 * Checks how VirtualCamera drives the Camera on the same object: lens, look-at target and noise
 * sway. The camera hangs under a turned holder, so its rest pose is known in world space, and each
 * test sets fields, steps the rig and compares the resulting transform with that pose.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Control;

namespace Ironfield.Game.Tests.Control;

public sealed class VirtualCameraTests : IDisposable
{
    readonly ControlRig rig = new();
    readonly VirtualCamera rig3;
    readonly Camera camera;
    readonly Vector3 rest = new(0f, 1.6f, 0f);

    public VirtualCameraTests()
    {
        var holder = new GameObject("Holder");
        // A yaw of 90 degrees makes the rest direction +X; a camera that ignored its parent would
        // face +Z and fail.
        holder.transform.rotation = MathEx.FromEuler(0f, 90f, 0f);
        var go = new GameObject("Camera");
        go.transform.SetParent(holder.transform, false);
        camera = go.AddComponent<Camera>();
        rig3 = go.AddComponent<VirtualCamera>();
        go.transform.localPosition = rest;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_lens_sets_the_field_of_view_and_a_hard_look_at_follows_the_target()
    {
        rig3.fieldOfView = 42f;
        // Sway off, or the directions would drift past the 1e-3 tolerance.
        rig3.noiseAmplitude = 0f;
        rig.Step();
        Assert.Equal(42f, camera.fieldOfView);
        Assert.True(Vector3.Distance(camera.transform.forward, Vector3.UnitX) < 1e-3f);

        var target = new GameObject("Killer").transform;
        target.position = new Vector3(0f, 1.6f, -20f);
        rig3.HardLookAtTarget(target);
        rig.Step();
        Assert.True(Vector3.Distance(camera.transform.forward, -Vector3.UnitZ) < 1e-3f);
        // Straight above the eye, 21.6 - 1.6 = 20 units up, where forward runs parallel to the
        // usual up vector.
        target.position = new Vector3(0f, 21.6f, 0f);
        rig.Step();
        Assert.True(camera.transform.forward.Y > 0.999f);

        rig3.HardLookAtTarget(null);
        rig.Step();
        Assert.True(Vector3.Distance(camera.transform.forward, Vector3.UnitX) < 1e-3f);
    }

    [Fact]
    public void The_sway_turns_in_place_without_a_pivot_offset_and_moves_the_eye_with_one()
    {
        rig3.noiseAmplitude = 2f;
        rig3.noiseFrequency = 1f;
        float turned = 0f, moved = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Step();
            // Peaks are kept because the sway may pass near zero in a single frame.
            turned = MathF.Max(turned, MathEx.Angle(camera.transform.forward, Vector3.UnitX));
            moved = MathF.Max(moved, Vector3.Distance(camera.transform.localPosition, rest));
        }
        Assert.InRange(turned, 0.1f, 3f);
        Assert.True(moved < 1e-4f, $"moved {moved}");

        rig3.noisePivotOffset = new Vector3(0f, 1f, 1f);
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Step();
            moved = MathF.Max(moved, Vector3.Distance(camera.transform.localPosition, rest));
        }
        // A turn of 3 degrees (0.052 rad) about a point 1.41 units away shifts the eye by about
        // 0.074, inside the upper bound.
        Assert.InRange(moved, 0.002f, 0.08f);
    }
}
