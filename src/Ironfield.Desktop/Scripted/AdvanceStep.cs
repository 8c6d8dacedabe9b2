using System.Numerics;
using Ironfield.Engine.Platform;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Sprints towards the nearest flag, steering with the mouse, until an enemy comes into sight within range (or the
/// flag is reached, where the fight will come). Held up by a wall or a container, it side-steps, first one way and
/// the next time the other, as a player feeling along an obstacle does.
/// </summary>
internal sealed class AdvanceStep : DemoStep
{
    /// <summary>Stops this far from the flag's pole.</summary>
    const float ArriveDistance = 8f;

    /// <summary>Less ground than this covered in <see cref="StuckSeconds"/> means something is in the way.</summary>
    const float StuckDistance = 1f, StuckSeconds = 1f;

    /// <summary>How long a side-step lasts.</summary>
    const float DodgeSeconds = 1.2f;

    readonly float sightRange;
    Vector3 progressFrom;
    float progressSince = -1f, dodgeUntil = -1f;
    bool dodgeLeft;

    /// <param name="sightRange">An enemy this close in the open ends the run.</param>
    public AdvanceStep(float sightRange) => this.sightRange = sightRange;

    /// <summary>Only an enemy seen over open ground ends the run (<see cref="DemoWorld.OpenView"/>).</summary>
    public bool OpenGround { get; init; }

    public override float Limit => 45f;

    public override string Describe() => $"sprint to the nearest flag until an enemy shows within {sightRange:0} m";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        var view = DemoWorld.View;
        if (view == null)
        {
            Failure = "the local player is not on the field";
            return false;
        }
        var eye = view.transform.position;
        if (DemoWorld.NearestEnemyInSight(eye, sightRange, openGround: OpenGround) is not null) return true;
        var flag = DemoWorld.NearestFlag(eye);
        if (flag == null)
        {
            Failure = "the battle has no flag";
            return false;
        }
        var pole = flag.transform.position;
        if (new Vector2(pole.X - eye.X, pole.Z - eye.Z).Length() < ArriveDistance) return true;

        // Eyes on the horizon towards the flag, so the sprint is not spent looking at the ground.
        MouseAim.Towards(hands, view, new Vector3(pole.X, eye.Y, pole.Z));
        hands.Hold(KeyCode.W);
        hands.Hold(KeyCode.LeftShift);
        SidestepWhenHeldUp(hands, eye, elapsed);
        return false;
    }

    void SidestepWhenHeldUp(ScriptedInput hands, Vector3 eye, float elapsed)
    {
        if (elapsed < dodgeUntil)
        {
            hands.Hold(dodgeLeft ? KeyCode.A : KeyCode.D);
            return;
        }
        if (progressSince < 0f || Vector3.Distance(eye, progressFrom) > StuckDistance)
        {
            progressFrom = eye;
            progressSince = elapsed;
            return;
        }
        if (elapsed - progressSince < StuckSeconds) return;
        dodgeLeft = !dodgeLeft;
        dodgeUntil = elapsed + DodgeSeconds;
        progressSince = -1f;
    }
}
