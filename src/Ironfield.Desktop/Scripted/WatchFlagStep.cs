using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Spectates the fight over a flag: waits until both teams have soldiers around one flag, then puts a camera a
/// stone's throw away on raised ground looking at them, and watches for a while. The overview camera rests meanwhile,
/// and the career page, which would cover the view, is closed as its deploy would close it.
/// </summary>
internal sealed class WatchFlagStep : DemoStep
{
    /// <summary>Soldiers this close to a flag fight over it.</summary>
    const float FightRadius = 40f;

    /// <summary>The camera stands this far from the flag and this high over the ground.</summary>
    const float Distance = 26f, Height = 5f;

    /// <summary>
    /// Degrees the camera stands off the line through the fight, best first: a three-quarter view of it, or else
    /// whichever first has the flag and the far team in clear sight.
    /// </summary>
    static readonly float[] Slants = { 25f, -25f, 50f, -50f, 0f, 75f, -75f };

    /// <summary>Nothing solid may stand this close around the camera, or it would fill the view.</summary>
    const float Clearance = 3f;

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
            var (a, b, middleA, middleB) = DemoWorld.CombatantsNear(flag.transform.position, FightRadius);
            if (a < perTeam || b < perTeam) continue;
            Watch(flag.transform.position, middleA, middleB);
            watchingSince = elapsed;
            return false;
        }
        return false;
    }

    /// <summary>
    /// Places the camera behind team A's group at the flag, looking past the pole at team B's: the near team's backs,
    /// the flag and the far team's faces in one view.
    /// </summary>
    void Watch(Vector3 flag, Vector3 middleA, Vector3 middleB)
    {
        var back = new Vector2(middleA.X - flag.X, middleA.Z - flag.Z);
        back = back.LengthSquared() < 1f ? Vector2.UnitY : Vector2.Normalize(back);
        var lookAt = (flag + middleB) * 0.5f + Vector3.UnitY * 1.5f;
        var pole = flag + Vector3.UnitY * 2f;
        var position = Vector3.Zero;
        foreach (float slant in Slants)
        {
            var at = new Vector2(flag.X, flag.Z) + Vector2.Transform(back, Matrix3x2.CreateRotation(slant * MathEx.Deg2Rad)) * Distance;
            position = new Vector3(at.X, DemoWorld.GroundHeight(at.X, at.Y) + Height, at.Y);
            if (DemoWorld.InSight(position, pole) && DemoWorld.InSight(position, lookAt) && !DemoWorld.Crowded(position, Clearance)) break;
        }

        var killCam = KillCamBase.Instance as KillCam;
        resting = killCam != null ? killCam.KillCamera : null;
        var go = new GameObject("Demo spectator");
        spectator = go.AddComponent<Camera>();
        spectator.farClipPlane = 1200f;
        spectator.depth = resting != null ? resting.depth + 1f : 1f;
        go.transform.position = position;
        go.transform.forward = lookAt - position;
        if (resting != null) resting.enabled = false;
        EventHelper.DispatchSelectCareer(false);
        Log.Info($"Demo spectator at ({position.X:0}, {position.Y:0}, {position.Z:0}) watching the fight at the flag");
    }

    public override void End()
    {
        if (resting != null) resting.enabled = true;
        if (spectator != null) EngineObject.Destroy(spectator.gameObject);
        spectator = null;
    }
}
