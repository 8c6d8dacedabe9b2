using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Game.Combat;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Fights the nearest enemy in sight: turns onto it with the mouse and holds the trigger while the view is on it,
/// from the hip or aimed down the sights, for a while after the first shot. Other keys may be held throughout (the
/// scoreboard key, say).
/// </summary>
internal sealed class EngageStep : DemoStep
{
    /// <summary>On target closely enough to pull the trigger.</summary>
    const float FireCone = 2.5f;

    readonly float seconds, range;
    readonly bool aimed;
    readonly KeyCode[] keys;
    Player? target;
    float firstShot = -1f;

    /// <param name="seconds">How long the fight goes on after the first shot.</param>
    /// <param name="range">Enemies further than this are not taken on.</param>
    /// <param name="aimed">Aim down the sights (the right mouse button) instead of firing from the hip.</param>
    public EngageStep(float seconds, float range, bool aimed, params KeyCode[] keys)
    {
        this.seconds = seconds;
        this.range = range;
        this.aimed = aimed;
        this.keys = keys;
    }

    public override float Limit => 30f;

    public override string Describe() => $"fight the nearest enemy within {range:0} m for {seconds} s";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        foreach (var key in keys) hands.Hold(key);
        if (aimed) hands.Hold(KeyCode.Mouse1);
        var view = DemoWorld.View;
        if (view == null)
        {
            Failure = "the local player is not on the field";
            return false;
        }
        var eye = view.transform.position;
        if (target == null || !target.IsAlive || !DemoWorld.InSight(eye, DemoWorld.AimPoint(target)))
        {
            target = DemoWorld.NearestEnemyInSight(eye, range);
            if (target != null) Log.Info($"Demo: taking on {target.PlayerName} at {Vector3.Distance(eye, DemoWorld.AimPoint(target)):0} m");
        }
        if (target == null) return firstShot >= 0f && elapsed - firstShot >= seconds;

        var point = DemoWorld.AimPoint(target);
        float off = MouseAim.Towards(hands, view, point);
        if (off < FireCone && !DemoWorld.MateInLine(eye, point))
        {
            hands.Hold(KeyCode.Mouse0);
            if (firstShot < 0f) firstShot = elapsed;
        }
        return firstShot >= 0f && elapsed - firstShot >= seconds;
    }
}
