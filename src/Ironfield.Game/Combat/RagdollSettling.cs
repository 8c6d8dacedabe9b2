using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Combat;

/// <summary>
/// Puts fallen bodies to sleep. Eleven jointed limbs lying on the ground keep trembling just above what the physics
/// would call rest, so left alone every body of the last few seconds stays awake until it is cleared away; in a full
/// battle that is most of the physics step. A body sleeps once all its limbs have been nearly still for a moment; and
/// as most bodies in battle never quite come to rest, also once it has fallen <see cref="SettleSeconds"/> and has only
/// crept for <see cref="CreepSeconds"/> (no limb faster than <see cref="CreepSpeed"/>: stopping it then cannot be
/// seen, and no body thrown up is that slow for that long at the top of its flight). One still moving after
/// <see cref="MaxFallSeconds"/> is held where it lies, its limbs kinematic; and when more than <see cref="MaxFalling"/>
/// bodies fall at once the one that has fallen longest, so is nearest to lying, is held first. A sleeping body still
/// wakes when something moving strikes it (soldiers walk through the fallen all the time); it is then watched again,
/// and sleeps again as soon as it only creeps.
/// </summary>
public static class RagdollSettling
{
    /// <summary>Bodies simulated at once at most.</summary>
    public const int MaxFalling = 10;

    /// <summary>Longest a body falls before it is held where it lies: past the slowest fall seen in battle.</summary>
    public const float MaxFallSeconds = 2.5f;

    /// <summary>A body falls at least this long before it may sleep while it still creeps: past a soldier's topple.</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>Fastest limb speed, in m/s, of a body that only creeps (slides or trembles as it lies).</summary>
    public const float CreepSpeed = 0.6f;

    /// <summary>How long a body must creep before it sleeps for it.</summary>
    public const float CreepSeconds = 0.2f;

    /// <summary>How long every limb must stay below the rest speeds before the body sleeps.</summary>
    public const float RestSeconds = 0.3f;

    const float RestSpeed = 0.3f, RestSpin = 1.2f;

    /// <summary>Sleeping bodies looked at each step for having been woken; all of them are, every few steps.</summary>
    const int WakeChecksPerStep = 8;

    struct Falling
    {
        public PlayerRagdoll Ragdoll;
        public float Started, CreepsFrom, StillSince, CreepingSince;
    }

    static EngineLoop? installedOn;
    static readonly Action settle = Settle;
    static readonly List<Falling> falling = new();
    static readonly List<PlayerRagdoll> sleeping = new();
    static int nextWakeCheck;

    /// <summary>Bodies currently falling under physics.</summary>
    public static int FallingCount => falling.Count;

    /// <summary>Starts watching a body that has just come loose.</summary>
    public static void Track(PlayerRagdoll ragdoll)
    {
        EnsureInstalled();
        sleeping.Remove(ragdoll);
        float now = Time.fixedTime;
        Watch(ragdoll, now, now + SettleSeconds);
    }

    static void Watch(PlayerRagdoll ragdoll, float now, float creepsFrom)
    {
        for (int i = 0; i < falling.Count; i++)
            if (ReferenceEquals(falling[i].Ragdoll, ragdoll)) return;
        if (falling.Count >= MaxFalling)
        {
            Freeze(falling[0].Ragdoll);
            falling.RemoveAt(0);
        }
        falling.Add(new Falling { Ragdoll = ragdoll, Started = now, CreepsFrom = creepsFrom, StillSince = float.NaN, CreepingSince = float.NaN });
    }

    static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        falling.Clear();
        sleeping.Clear();
        installedOn = loop;
        loop.AddSystem(FrameStage.FixedStep, settle);
    }

    static void Settle()
    {
        float now = Time.fixedTime;
        for (int i = falling.Count - 1; i >= 0; i--)
        {
            var entry = falling[i];
            var ragdoll = entry.Ragdoll;
            if (Gone(ragdoll) || Kinematic(ragdoll))
            {
                falling.RemoveAt(i);
                continue;
            }
            entry.StillSince = Since(entry.StillSince, Still(ragdoll), now);
            entry.CreepingSince = Since(entry.CreepingSince, Creeps(ragdoll), now);
            if (now - entry.StillSince >= RestSeconds || (now >= entry.CreepsFrom && now - entry.CreepingSince >= CreepSeconds))
            {
                Sleep(ragdoll);
                sleeping.Add(ragdoll);
                falling.RemoveAt(i);
                continue;
            }
            if (now - entry.Started >= MaxFallSeconds)
            {
                Freeze(ragdoll);
                falling.RemoveAt(i);
                continue;
            }
            falling[i] = entry;
        }
        CheckSleepers(now);
    }

    /// <summary>Watches again the sleeping bodies something has woken; a few of them each step.</summary>
    static void CheckSleepers(float now)
    {
        for (int n = 0; n < WakeChecksPerStep && sleeping.Count > 0; n++)
        {
            if (nextWakeCheck >= sleeping.Count) nextWakeCheck = 0;
            var ragdoll = sleeping[nextWakeCheck];
            if (Gone(ragdoll) || Kinematic(ragdoll))
            {
                sleeping.RemoveAt(nextWakeCheck);
                continue;
            }
            if (Awake(ragdoll))
            {
                sleeping.RemoveAt(nextWakeCheck);
                // It has lain already: it may sleep again as soon as it only creeps.
                Watch(ragdoll, now, now);
                continue;
            }
            nextWakeCheck++;
        }
    }

    /// <summary>When a state that holds now began: kept while it goes on, now when it starts, NaN when it does not hold.</summary>
    static float Since(float since, bool holds, float now) => !holds ? float.NaN : float.IsNaN(since) ? now : since;

    static bool Gone(PlayerRagdoll? ragdoll) => ragdoll == null || !ragdoll.isActiveAndEnabled;

    static bool Still(PlayerRagdoll ragdoll)
    {
        foreach (var body in ragdoll.rigidBodys)
        {
            if (body == null) continue;
            if (body.velocity.LengthSquared() > RestSpeed * RestSpeed) return false;
            if (body.angularVelocity.LengthSquared() > RestSpin * RestSpin) return false;
        }
        return true;
    }

    static bool Creeps(PlayerRagdoll ragdoll)
    {
        foreach (var body in ragdoll.rigidBodys)
            if (body != null && body.velocity.LengthSquared() > CreepSpeed * CreepSpeed) return false;
        return true;
    }

    static bool Awake(PlayerRagdoll ragdoll)
    {
        foreach (var body in ragdoll.rigidBodys)
            if (body != null && !body.IsSleeping()) return true;
        return false;
    }

    static bool Kinematic(PlayerRagdoll ragdoll)
    {
        foreach (var body in ragdoll.rigidBodys)
            if (body != null && !body.isKinematic) return false;
        return true;
    }

    static void Sleep(PlayerRagdoll ragdoll)
    {
        foreach (var body in ragdoll.rigidBodys)
            if (body != null && !body.isKinematic) body.Sleep();
    }

    // Held where it lies: kinematic limbs cost the solver nothing, and nothing can wake them.
    static void Freeze(PlayerRagdoll ragdoll)
    {
        if (ragdoll != null) ragdoll.SetKinematic(true);
    }
}
