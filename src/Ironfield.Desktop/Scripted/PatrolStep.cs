using System.Numerics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Walks in a wide circle with the trigger held, for as long as it is played, and after each death deploys again
/// once the career page is back: a player who keeps moving and firing, for measuring frames with one on the field.
/// </summary>
internal sealed class PatrolStep : DemoStep
{
    /// <summary>Mouse pixels per second of the turn: about 20° a second, a circle of some 30 m at a walk.</summary>
    const float TurnPixels = 100f;

    readonly PlayerClass career;
    readonly bool byPointer;
    DeployStep? deploy;
    float deployStart;

    /// <param name="byPointer">Deploy by clicking the page; false where no interface pass routes the pointer.</param>
    public PatrolStep(PlayerClass career, bool byPointer)
    {
        this.career = career;
        this.byPointer = byPointer;
    }

    /// <summary>Never done: it ends when the run does.</summary>
    public override float Limit => float.PositiveInfinity;

    public override string Describe() => "walk in a circle firing, and deploy again after a death";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        if (deploy is null && DemoWorld.LocalPlayer is null)
        {
            deploy = new DeployStep(career, byPointer);
            deployStart = elapsed;
        }
        if (deploy is not null)
        {
            bool landed = deploy.Play(hands, elapsed - deployStart);
            Failure = deploy.Failure;
            if (!landed) return false;
            deploy.End();
            deploy = null;
        }
        hands.Hold(KeyCode.W);
        hands.Hold(KeyCode.Mouse0);
        hands.Move(new Vector2(TurnPixels * Time.unscaledDeltaTime, 0f));
        return false;
    }

    public override void End() => deploy?.End();
}
