using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Modes;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Spectates the fight over a flag: waits until both teams have soldiers around one flag, then puts a camera a
/// stone's throw away on raised ground looking at them, and watches for a while. The overview camera rests meanwhile.
/// </summary>
internal sealed class WatchFlagStep : DemoStep
{
    /// <summary>Soldiers this close to a flag fight over it.</summary>
    const float FightRadius = 40f;

    /// <summary>The camera stands this far from the fighters and this high over the ground.</summary>
    const float Distance = 28f, Height = 7f;

    readonly int perTeam;
    readonly float seconds;
    Camera? spectator, resting;
    float watchingSince;

    /// <param name="perTeam">Soldiers of each team near the flag before the camera goes there.</param>
    /// <param name="seconds">How long to watch once there.</param>
    public WatchFlagStep(int perTeam, float seconds)
    {
        this.perTeam = perTeam;
        this.seconds = seconds;
    }

    public override float Limit => 90f;

    public override string Describe() => $"wait for {perTeam} soldiers of each team at a flag and watch them";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        if (spectator != null) return elapsed - watchingSince >= seconds;
        var conquest = ConquestGame.Instance;
        if (conquest is null) return false;
        foreach (var flag in conquest.Points)
        {
            if (flag == null || flag.flagPointType != FlagPointType.Flag) continue;
            var (a, b, middle) = DemoWorld.CombatantsNear(flag.transform.position, FightRadius);
            if (a < perTeam || b < perTeam) continue;
            Watch(flag.transform.position, middle);
            watchingSince = elapsed;
            return false;
        }
        return false;
    }

    /// <summary>Places the camera on the far side of the flag from the fighters' middle, so both are in view.</summary>
    void Watch(Vector3 flag, Vector3 middle)
    {
        var away = new Vector2(flag.X - middle.X, flag.Z - middle.Z);
        away = away.LengthSquared() < 1f ? Vector2.UnitY : Vector2.Normalize(away);
        var at = new Vector2(middle.X, middle.Z) + away * Distance;
        var position = new Vector3(at.X, DemoWorld.GroundHeight(at.X, at.Y) + Height, at.Y);

        var killCam = KillCamBase.Instance as KillCam;
        resting = killCam != null ? killCam.KillCamera : null;
        var go = new GameObject("Demo spectator");
        spectator = go.AddComponent<Camera>();
        spectator.farClipPlane = 1200f;
        spectator.depth = resting != null ? resting.depth + 1f : 1f;
        go.transform.position = position;
        go.transform.forward = middle + Vector3.UnitY - position;
        if (resting != null) resting.enabled = false;
        Log.Info($"Demo spectator at ({position.X:0}, {position.Y:0}, {position.Z:0}) watching the fight at the flag");
    }

    public override void End()
    {
        if (resting != null) resting.enabled = true;
        if (spectator != null) EngineObject.Destroy(spectator.gameObject);
        spectator = null;
    }
}
