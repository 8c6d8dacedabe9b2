/*
 * Checks how CameraShaker runs its keyed shakes: the envelope in currentTime that falls from 1 to
 * 0, looping, removal, and the camera's return to its rest rotation. The shaker sits alone on an
 * object in a ControlRig run, and Step moves the clock in frames of 1/60 s. The envelope lives in
 * the preset and not in the key, so a preset used under two keys is advanced by both. Offset
 * measures how far the camera is turned from rest.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Control;

public sealed class CameraShakerTests : IDisposable
{
    readonly ControlRig rig = new();
    readonly CameraShaker shaker;
    /// <summary>
    /// A rest pose other than identity, so that a shaker which resets to identity would show up as
    /// an offset.
    /// </summary>
    readonly Quaternion rest = MathEx.FromEuler(0f, 90f, 0f);

    public CameraShakerTests()
    {
        var go = new GameObject("Shake");
        // The rotation is set before the shaker is added, so the component finds it in place from
        // the start.
        go.transform.localRotation = rest;
        shaker = go.AddComponent<CameraShaker>();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// fadeIn is a share of Duration, and what remains is the fade-out: the defaults leave 0.32 s,
    /// and a fadeIn of 1 leaves none.
    /// </summary>
    static ShakerPresent Preset(float duration = 0.4f, float fadeIn = 0.2f, ShakeMethod method = ShakeMethod.RandomSet) =>
        new() { Duration = duration, fadeInTime = fadeIn, amplitude = 2f, shakeMethod = method };

    float Offset() => MathEx.QuaternionAngle(shaker.transform.localRotation, rest);

    [Theory]
    [InlineData(ShakeMethod.RandomSet)]
    [InlineData(ShakeMethod.PerlinNoise)]
    public void A_shake_starts_at_full_strength_fades_out_linearly_and_leaves_the_camera_at_rest(ShakeMethod method)
    {
        var preset = Preset(method: method);
        // The shake is sent through the event, so this also checks that the shaker listens to it.
        EventHelper.DoPlayerCameraShake(preset, "damage", 1f);
        Assert.Equal(1f, preset.currentTime);

        // It fades over 0.4 × (1 − 0.2) = 0.32 s.
        rig.Step(6);
        // Six frames are 0.1 s, and 1 − 0.1 / 0.32 = 0.6875.
        Assert.Equal(1f - 6f / 60f / 0.32f, preset.currentTime, 3);
        Assert.True(shaker.shakersRunning.ContainsKey("damage"));
        // A random or noise offset can be close to zero in any one frame, so one clear movement in
        // ten frames is enough.
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            rig.Step();
            moved |= Offset() > 0.01f;
        }
        Assert.True(moved);

        rig.Step(10);
        Assert.Empty(shaker.shakersRunning);
        // The camera is compared with its rest pose one frame after the last shake has gone.
        rig.Step();
        Assert.True(Offset() < 1e-3f);
    }

    [Fact]
    public void Re_adding_a_key_restarts_its_envelope_and_a_preset_under_two_keys_shares_one()
    {
        var preset = Preset();
        shaker.AddShake(preset, "fpweapon", 0.5f);
        rig.Step(9);
        float faded = preset.currentTime;
        // Nine frames are 0.15 s, which leaves 1 − 0.15 / 0.32 ≈ 0.53.
        Assert.True(faded < 0.6f);
        shaker.AddShake(preset, "fpweapon", 1f);
        Assert.Equal(1f, preset.currentTime);
        Assert.Equal(1f, preset.influence);

        // One envelope advanced once per key each frame: it ends in 11 frames instead of 20.
        shaker.AddShake(preset, "shakerKey", 1f);
        rig.Step(10);
        // The tenth frame makes advances 19 and 20. Nineteen are 0.317 s, just short of 0.32 s,
        // and twenty are 0.333 s, so only the key advanced second has ended; the other goes on the
        // next frame.
        Assert.Single(shaker.shakersRunning);
        rig.Step();
        Assert.Empty(shaker.shakersRunning);
    }

    [Fact]
    public void A_looping_shake_keeps_its_strength_until_removed_and_stop_puts_the_camera_back()
    {
        var preset = Preset();
        preset.Loop = true;
        shaker.SetShake(preset, "loop");
        // Two seconds is over six times the fade-out, so a shake that did not loop would be long
        // gone.
        rig.Step(120);
        Assert.Equal(1f, preset.currentTime);
        shaker.RemoveShake("loop");
        rig.Step(2);
        Assert.True(Offset() < 1e-3f);

        shaker.SetShake(preset, "loop");
        rig.Step(3);
        shaker.Stop();
        Assert.Empty(shaker.shakersRunning);
        // No frame runs between Stop and this check, so Stop itself has to restore the rotation.
        Assert.True(Offset() < 1e-3f);
    }

    [Fact]
    public void A_preset_with_no_fade_out_time_ends_at_once_without_breaking_the_camera()
    {
        // The fade-out is 0.4 × (1 − 1) = 0 s. Dividing by it would give infinity or NaN, which
        // would then stay in the camera's rotation; hence the finite checks below.
        var preset = Preset(fadeIn: 1f, method: ShakeMethod.PerlinNoise);
        shaker.AddShake(preset, "bad", 1f);
        rig.Step(2);
        Assert.Empty(shaker.shakersRunning);
        var q = shaker.transform.localRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
    }

    [Fact]
    public void Noise_shakes_are_smooth_and_stay_within_their_amplitude()
    {
        float previous = 0f, biggestJump = 0f, biggest = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            rig.Step();
            var v = shaker.Shake(1f, 0.98f, 2, 0.2f, 20f, 0.5f, 2, 1f);
            // The first frame has no earlier sample to compare with, as previous still holds its
            // starting zero.
            if (frame > 0) biggestJump = MathF.Max(biggestJump, MathF.Abs(v.X - previous));
            biggest = MathF.Max(biggest, MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)));
            previous = v.X;
        }
        Assert.True(biggest <= 10.5f, $"peak {biggest}");
        Assert.True(biggest > 0.1f, $"peak {biggest}");
        // Smooth noise moves in small steps. A value picked afresh every frame could jump by more
        // than the peak, from one side to the other.
        Assert.True(biggestJump < biggest, $"jump {biggestJump} of {biggest}");
        Assert.True(Time.time > 9f);
    }
}
