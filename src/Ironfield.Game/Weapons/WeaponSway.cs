using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Control;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The held weapon's life of its own, on a pivot between the weapon camera and the weapon holder: it lags behind
/// the look a little and swings back, leans into strafing, and the muzzle jumps at each kick and settles. Aiming
/// steadies all of it.
/// </summary>
public sealed class WeaponSway : Behaviour
{
    /// <summary>Whose look and movement the weapon follows.</summary>
    public FirstPersonController? controller;

    /// <summary>Degrees of lag per degree the view turned this frame, and the most it lags.</summary>
    public float lookSway = 0.5f, maxLookSway = 4f;

    /// <summary>Degrees of lean per metre per second of sideways speed, and the most it leans.</summary>
    public float strafeLean = 0.6f, maxStrafeLean = 3f;

    /// <summary>How fast the lag and lean follow, per second.</summary>
    public float swaySharpness = 8f;

    /// <summary>Degrees the muzzle jumps per degree of a shot's climb, and the most it jumps.</summary>
    public float kickPerClimb = 0.6f, maxKick = 4f;

    /// <summary>How stiff the spring that settles the muzzle is, per second.</summary>
    public float kickReturn = 14f;

    /// <summary>Share of the movement left while aiming.</summary>
    public float aimingFactor = 0.3f;

    /// <summary>The current lag (pitch, yaw), lean and muzzle jump, in degrees.</summary>
    public Vector2 sway;
    public float lean, kick;

    float kickVelocity;

    /// <summary>A shot: the muzzle jumps by the shot's climb, less when aiming.</summary>
    public void Kick(float climb, bool aiming)
    {
        float jump = climb * kickPerClimb * (aiming ? aimingFactor : 1f);
        kick = MathF.Min(kick + jump, maxKick);
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        float steady = controller != null && controller.isAiming ? aimingFactor : 1f;

        var target = Vector2.Zero;
        float leanTarget = 0f;
        if (controller != null && controller.IsAlive)
        {
            var look = controller.mouseLook;
            target = new Vector2(
                Math.Clamp(-look.rotAverageY * lookSway, -maxLookSway, maxLookSway),
                Math.Clamp(-look.rotAverageX * lookSway, -maxLookSway, maxLookSway)) * steady;
            float sideways = Vector3.Dot(controller.characterVelocity, controller.transform.right);
            leanTarget = Math.Clamp(-sideways * strafeLean, -maxStrafeLean, maxStrafeLean) * steady;
        }
        float follow = MathEx.Clamp01(swaySharpness * dt);
        sway = Vector2.Lerp(sway, target, follow);
        lean = MathEx.Lerp(lean, leanTarget, follow);

        // A critically damped spring: the muzzle settles without wobbling past its rest, at any frame rate.
        MathEx.StepCriticalSpring(ref kick, ref kickVelocity, kickReturn, dt);
        if (kick < 0f)
        {
            kick = 0f;
            kickVelocity = 0f;
        }

        transform.localRotation = MathEx.FromEuler(sway.X - kick, sway.Y, lean);
    }
}
