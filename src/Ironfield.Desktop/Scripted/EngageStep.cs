using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Fights the nearest enemy in sight: turns onto it with the mouse and holds the trigger while the view is on it,
/// from the hip or aimed down the sights, for a while after the first round leaves the gun (a weapon coming out of
/// a sprint takes a moment), and if asked until a shot has just hit. With friendly fire on, a mate in the line of
/// fire makes it side-step instead. Other keys may be held throughout (the scoreboard key, say).
/// </summary>
internal sealed class EngageStep : DemoStep
{
    /// <summary>On target closely enough to pull the trigger, and off it far enough to let go: the kick of a burst stays inside.</summary>
    const float FireCone = 2.5f, HoldCone = 6f;

    /// <summary>How long a side-step for a clear line goes one way before trying the other.</summary>
    const float SidestepSeconds = 1.5f;

    readonly float seconds, range;
    readonly bool aimed, untilHit;
    readonly KeyCode[] keys;
    Player? target;
    int targetHealth, rounds = -1;
    float firstShot = -1f, sidestepSince = -1f;
    bool sidestepLeft, firing;

    /// <param name="seconds">How long the fight goes on after the first round is fired.</param>
    /// <param name="range">Enemies further than this are not taken on.</param>
    /// <param name="aimed">Aim down the sights (the right mouse button) instead of firing from the hip.</param>
    /// <param name="untilHit">Then go on until the frame after a shot of ours has hurt the target.</param>
    public EngageStep(float seconds, float range, bool aimed, bool untilHit, params KeyCode[] keys)
    {
        this.seconds = seconds;
        this.range = range;
        this.aimed = aimed;
        this.untilHit = untilHit;
        this.keys = keys;
    }

    public override float Limit => 40f;

    /// <summary>Take on enemies seen over open ground first (<see cref="DemoWorld.OpenView"/>), so no wall or cover fills the view.</summary>
    public bool OpenGround { get; init; }

    /// <summary>The frame just drawn shows the muzzle flash of a round just fired and the tracer of one in flight.</summary>
    public override bool MomentCaught => DemoWorld.MuzzleFlashLit && EffectsDrawList.Current.ribbons.Length > 0;

    public override string Describe() =>
        $"fight the nearest enemy within {range:0} m for {seconds} s{(untilHit ? " and until a hit" : "")}";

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
        bool hit = TargetHurt();
        CountFirstShot(elapsed);
        if (target == null || !target.IsAlive || !DemoWorld.InSight(eye, DemoWorld.AimPoint(target))) Pick(eye);
        bool fought = firstShot >= 0f && elapsed - firstShot >= seconds && (!untilHit || hit);
        if (target == null)
        {
            firing = false;
            return fought;
        }

        var point = DemoWorld.AimPoint(target);
        bool mindMates = GameManager.Instance is { FriendlyFire: true };
        bool blocked = mindMates && DemoWorld.MateInLine(eye, point);
        if (blocked && Nearest(eye, clearOfMates: true) is { } clear)
        {
            Take(clear, eye);
            point = DemoWorld.AimPoint(clear);
            blocked = false;
        }
        float off = MouseAim.Towards(hands, view, point);
        firing = !blocked && off < (firing ? HoldCone : FireCone);
        if (blocked) Sidestep(hands, elapsed);
        else sidestepSince = -1f;
        if (firing) hands.Hold(KeyCode.Mouse0);
        return fought;
    }

    /// <summary>The fight's clock starts when the magazine first goes down.</summary>
    void CountFirstShot(float elapsed)
    {
        int now = DemoWorld.RoundsInHand;
        if (firstShot < 0f && rounds >= 0 && now >= 0 && now < rounds) firstShot = elapsed;
        rounds = now;
    }

    /// <summary>The target lost health since the last frame and the local player gave the last damage.</summary>
    bool TargetHurt()
    {
        if (target == null) return false;
        var health = target.healthManager;
        if (health == null) return false;
        int now = target.IsAlive ? health.GetHealth() : 0;
        bool hurt = now < targetHealth && health.lastDamageGiverActor is { IsLocalPlayer: true };
        targetHealth = now;
        return hurt;
    }

    void Pick(Vector3 eye)
    {
        // One with a clear line first; failing that, one to side-step for (or, with mates no matter, to shoot at anyway).
        var next = Nearest(eye, clearOfMates: true) ?? Nearest(eye, clearOfMates: false);
        if (next == null) target = null;
        else Take(next, eye);
    }

    Player? Nearest(Vector3 eye, bool clearOfMates) =>
        (OpenGround ? DemoWorld.NearestEnemyInSight(eye, range, clearOfMates, openGround: true) : null)
        ?? DemoWorld.NearestEnemyInSight(eye, range, clearOfMates);

    void Take(Player next, Vector3 eye)
    {
        target = next;
        firing = false;
        var health = next.healthManager;
        targetHealth = health != null ? health.GetHealth() : 0;
        Log.Info($"Demo: taking on {next.PlayerName} at {Vector3.Distance(eye, DemoWorld.AimPoint(next)):0} m");
    }

    void Sidestep(ScriptedInput hands, float elapsed)
    {
        if (sidestepSince < 0f || elapsed - sidestepSince > SidestepSeconds)
        {
            sidestepLeft = !sidestepLeft;
            sidestepSince = elapsed;
        }
        hands.Hold(sidestepLeft ? KeyCode.A : KeyCode.D);
    }
}
