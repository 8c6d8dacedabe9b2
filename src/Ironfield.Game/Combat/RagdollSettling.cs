using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Combat;

/// <summary>
/// Puts fallen bodies to sleep. Eleven jointed limbs lying on terrain triangles keep trembling just above what the
/// physics would call rest, so left alone every body of the last few seconds stays awake until it is cleared away;
/// in a full battle that is most of the physics step. A body sleeps once all its limbs have been nearly still for a
/// moment (and still wakes when something moving strikes it). One that has not come to rest after
/// <see cref="MaxFallSeconds"/> is held where it lies, its limbs kinematic; and when more than
/// <see cref="MaxFalling"/> bodies fall at once the one that has fallen longest, so is nearest to lying, is held first.
/// </summary>
public static class RagdollSettling
{
    /// <summary>Bodies simulated at once at most.</summary>
    public const int MaxFalling = 10;

    /// <summary>Longest a body falls before it is put to sleep where it lies: past the slowest fall seen in battle.</summary>
    public const float MaxFallSeconds = 2.5f;

    /// <summary>How long every limb must stay below the rest speeds before the body sleeps.</summary>
    public const float RestSeconds = 0.3f;

    const float RestSpeed = 0.3f, RestSpin = 1.2f;

    struct Falling
    {
        public PlayerRagdoll Ragdoll;
        public float Started, StillSince;
    }

    static EngineLoop? installedOn;
    static readonly Action settle = Settle;
    static readonly List<Falling> falling = new();

    /// <summary>Bodies currently falling under physics.</summary>
    public static int FallingCount => falling.Count;

    /// <summary>Starts watching a body that has just come loose.</summary>
    public static void Track(PlayerRagdoll ragdoll)
    {
        EnsureInstalled();
        for (int i = 0; i < falling.Count; i++)
            if (ReferenceEquals(falling[i].Ragdoll, ragdoll)) return;
        if (falling.Count >= MaxFalling)
        {
            Freeze(falling[0].Ragdoll);
            falling.RemoveAt(0);
        }
        falling.Add(new Falling { Ragdoll = ragdoll, Started = Time.fixedTime, StillSince = float.NaN });
    }

    static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        falling.Clear();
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
            if (ragdoll == null || !ragdoll.isActiveAndEnabled || Kinematic(ragdoll))
            {
                falling.RemoveAt(i);
                continue;
            }
            if (!Still(ragdoll)) entry.StillSince = float.NaN;
            else if (float.IsNaN(entry.StillSince)) entry.StillSince = now;
            if (now - entry.StillSince >= RestSeconds)
            {
                Sleep(ragdoll);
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
    }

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

    // The physics only lets a body sleep whose limbs have stopped; one still moving is held where it is instead.
    static void Freeze(PlayerRagdoll ragdoll)
    {
        if (ragdoll != null) ragdoll.SetKinematic(true);
    }
}
