using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// Moves the eye with the stride, on a pivot under the controller's camera target: it dips once per footstep and
/// sways to the side once per pair, more when sprinting and less when low or aiming, and it sinks at a landing by
/// how hard the landing was, then springs back.
/// </summary>
public sealed class HeadBob : Behaviour
{
    public FirstPersonController? controller;

    /// <summary>Dip of each step in metres, by stance.</summary>
    public float walkAmount = 0.03f, runAmount = 0.055f, lowAmount = 0.015f;

    /// <summary>Share of the bob left while aiming.</summary>
    public float aimingFactor = 0.25f;

    /// <summary>How fast the bob fades in and out with the speed, per second.</summary>
    public float fadeSharpness = 6f;

    /// <summary>Metres the eye sinks per m/s of landing speed, and the most it sinks.</summary>
    public float landingDip = 0.012f, maxLandingDip = 0.25f;

    /// <summary>Stiffness of the spring that brings the eye back after a landing, per second.</summary>
    public float landingReturn = 9f;

    /// <summary>Stride phase in radians: half a turn per step.</summary>
    public float phase;

    /// <summary>How much of the bob shows now, 0 to 1.</summary>
    public float amount;

    /// <summary>The eye's sink after a landing, in metres (negative is down).</summary>
    public float landing;

    float landingVelocity;
    float fallSpeed;
    bool wasGrounded = true;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || controller == null) return;
        var body = controller!;
        bool moving = body.IsAlive && body.Grounded && body.playerState != PlayerState.InVehicle;

        var flat = new Vector3(body.characterVelocity.X, 0f, body.characterVelocity.Z);
        float speed = moving ? flat.Length() : 0f;
        phase = (phase + speed * dt * MathF.PI * body.StepsPerMetre) % (2f * MathF.PI);
        float full = body.GetSpeedOnState(body.playerState, true);
        float target = full > 0f ? MathEx.Clamp01(speed / full) : 0f;
        amount = MathEx.Lerp(amount, target, fadeSharpness * dt);

        float stride = body.playerState switch
        {
            PlayerState.Running => runAmount,
            PlayerState.Crouching or PlayerState.Prone => lowAmount,
            _ => walkAmount,
        } * amount * (body.isAiming ? aimingFactor : 1f);

        Landing(body, dt);

        float dip = -stride * 0.5f * (1f - MathF.Cos(2f * phase));
        float side = stride * 0.5f * MathF.Sin(phase);
        transform.localPosition = new Vector3(side, dip + landing, 0f);
    }

    void Landing(FirstPersonController body, float dt)
    {
        if (!body.Grounded) fallSpeed = MathF.Min(fallSpeed, body.characterVelocity.Y);
        else if (!wasGrounded)
        {
            landingVelocity -= MathF.Min(-fallSpeed * landingDip, maxLandingDip) * landingReturn * MathF.E;
            fallSpeed = 0f;
        }
        wasGrounded = body.Grounded;
        StepSpring(dt);
    }

    /// <summary>The eye springs back by the spring's exact solution, so a slow frame settles it instead of flinging it.</summary>
    void StepSpring(float dt)
    {
        MathEx.StepCriticalSpring(ref landing, ref landingVelocity, landingReturn, dt);
        landing = Math.Clamp(landing, -maxLandingDip, maxLandingDip);
    }
}
