using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// A showcase figure going through its paces on a loop of ground: standing, walking, running, crouch-walking and
/// crouching in turn, moving at the speed of its gait and turning along the loop, feet on the terrain. When it
/// stops it turns to face the enemy's side of the field and fires now and then, so the stopped ones form a line.
/// </summary>
internal sealed class ShowcaseSoldier : Behaviour
{
    readonly record struct Gait(float seconds, float magnitude, bool crouch, float speed);

    static readonly Gait[] schedule =
    {
        new(3.5f, 0f, false, 0f),
        new(7f, 1f, false, 1.45f),
        new(5f, 2f, false, 4.2f),
        new(4.5f, 1f, true, 0.95f),
        new(3f, 0f, true, 0f),
        new(5f, 1f, false, 1.45f),
    };

    static readonly float cycle = Total();
    static readonly int magnitudeId = Animator.StringToHash(SoldierAnimation.InputMagnitude);
    static readonly int speedYId = Animator.StringToHash(SoldierAnimation.SpeedY);
    static readonly int crouchId = Animator.StringToHash(SoldierAnimation.Crouch);
    static readonly int fireId = Animator.StringToHash(SoldierAnimation.Fire);

    /// <summary>How fast a figure turns between its path and the enemy, degrees per second.</summary>
    const float TurnRate = 200f;

    /// <summary>The rifle's muzzle in the weapon socket's space.</summary>
    static readonly Vector3 Muzzle = new(0f, 0.065f, 0.7f);

    ShowcaseTerrain terrain = null!;
    ShowcaseEffects effects = null!;
    Animator animator = null!;
    Transform socket = null!;
    Transform? shadow;
    Vector2 centre;
    float radius, angle, turn, clock, speed, nextShot, enemyYaw, yaw;

    /// <summary>
    /// Sets the figure going round <paramref name="loopCentre"/>; <paramref name="startClock"/> spreads gaits across
    /// the crowd; <paramref name="facingEnemy"/> is the heading (degrees about up) it takes when it stops to fire.
    /// </summary>
    public void Setup(ShowcaseTerrain ground, ShowcaseEffects shots, Animator figure, Transform weaponSocket, Transform? blob,
        Vector2 loopCentre, float loopRadius, float startAngle, bool clockwise, float startClock, float facingEnemy)
    {
        terrain = ground;
        effects = shots;
        animator = figure;
        socket = weaponSocket;
        shadow = blob;
        centre = loopCentre;
        radius = MathF.Max(1f, loopRadius);
        angle = startAngle;
        turn = clockwise ? -1f : 1f;
        clock = startClock;
        nextShot = startClock % 4f;
        enemyYaw = facingEnemy;
        yaw = PathYaw();
        Place(yaw, 0f);
    }

    // Always forward: the loop turns the body, not the gait.
    protected internal override void Start() => animator.SetFloat(speedYId, 1f);

    static float Total()
    {
        float t = 0f;
        foreach (var g in schedule) t += g.seconds;
        return t;
    }

    static Gait At(float time)
    {
        float t = time % cycle;
        foreach (var g in schedule)
        {
            if (t < g.seconds) return g;
            t -= g.seconds;
        }
        return schedule[0];
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        clock += dt;
        var gait = At(clock);
        speed = MathEx.MoveTowards(speed, gait.speed, 6f * dt);
        angle += turn * speed / radius * dt;
        animator.SetFloat(magnitudeId, gait.magnitude, 0.25f, dt);
        animator.SetBool(crouchId, gait.crouch);
        // Standing and crouched figures fire a round now and then, once they face the enemy.
        bool stopped = gait.speed == 0f;
        Place(stopped ? enemyYaw : PathYaw(), dt);
        if (stopped && MathF.Abs(MathEx.WrapAngle(yaw - enemyYaw)) < 10f && clock >= nextShot)
        {
            animator.SetTrigger(fireId);
            effects.Shot(socket.TransformPoint(Muzzle), Vector3.Transform(Vector3.UnitZ, socket.rotation), Rand.Chance(0.4f));
            nextShot = clock + 0.35f + (clock * 7.31f % 1.5f);
        }
    }

    /// <summary>Heading along the loop: the derivative of the circle, in the direction of travel (degrees about up).</summary>
    float PathYaw()
    {
        var (sin, cos) = MathF.SinCos(angle);
        return MathF.Atan2(-sin * turn, cos * turn) * (180f / MathF.PI);
    }

    /// <summary>Puts the figure on its loop, turned towards <paramref name="targetYaw"/> at the turn rate.</summary>
    void Place(float targetYaw, float dt)
    {
        var (sin, cos) = MathF.SinCos(angle);
        float x = centre.X + cos * radius, z = centre.Y + sin * radius;
        transform.position = new Vector3(x, terrain.SampleHeight(x, z), z);
        float step = MathEx.WrapAngle(targetYaw - yaw);
        yaw += Math.Clamp(step, -TurnRate * dt, TurnRate * dt);
        transform.rotation = MathEx.FromEuler(0f, yaw, 0f);
        if (shadow is not null) shadow.rotation = MathEx.FromToRotation(Vector3.UnitY, terrain.SampleNormal(x, z));
    }
}
