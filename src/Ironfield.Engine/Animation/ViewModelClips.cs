using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// The first-person clips of one weapon over <see cref="ViewModelRig"/>. Lengths are nominal: the weapon sets the
/// speed parameters from its own timings (speed = clip length / wanted duration). Clips a style has no use for are
/// null (a knife has no reload or aim). <see cref="Fire"/> of a gun is an additive kick for the second layer; for a
/// knife, grenade or prop it is the whole-figure swing, throw or placing move.
/// </summary>
public sealed class ViewModelClips
{
    /// <summary>Normalised times worth hanging events on (sounds, the knife's hit, a sniper's bolt).</summary>
    public const float KnifeStrikeTime = 0.35f, BoltTime = 0.55f, MagazineOutTime = 0.3f, MagazineInTime = 0.72f, BoltPullTime = 0.86f, ThrowReleaseTime = 0.5f;

    static readonly int root = BoneId.Of(ViewModelRig.WeaponRoot), right = BoneId.Of(ViewModelRig.RightHand);
    static readonly int left = BoneId.Of(ViewModelRig.LeftHand), magazine = BoneId.Of(ViewModelRig.Magazine);
    static readonly string[] all = { ViewModelRig.WeaponRoot, ViewModelRig.RightHand, ViewModelRig.LeftHand };
    static readonly string[] optional = { ViewModelRig.Magazine };
    static readonly string[] kickOnly = { ViewModelRig.WeaponRoot };

    readonly Vector3 aimOffset;
    readonly Kick kick;

    public ViewModelStyle style { get; }
    public AnimationClip Idle { get; }
    public AnimationClip IdleEmpty { get; }
    public AnimationClip DrawIn { get; }
    public AnimationClip DrawInEmpty { get; }
    public AnimationClip DrawOut { get; }
    public AnimationClip Fire { get; }
    public AnimationClip Sprint { get; }
    public AnimationClip? Reload { get; }
    public AnimationClip? ReloadBolt { get; }
    public AnimationClip? Aim { get; }
    public AnimationClip? Detonate { get; }

    /// <summary>True when <see cref="Fire"/> plays on the base layer rather than as an additive kick.</summary>
    public bool firesOnBaseLayer => style is ViewModelStyle.Knife or ViewModelStyle.Grenade or ViewModelStyle.Prop;

    /// <param name="aimOffset">Move from the hip position to the sighting position; tune it so the weapon's sight sits on the screen centre.</param>
    public ViewModelClips(ViewModelStyle style, Vector3? aimOffset = null)
    {
        this.style = style;
        this.aimOffset = aimOffset ?? new Vector3(-0.16f, 0.075f, -0.08f);
        kick = Kick.For(style);
        bool gun = !firesOnBaseLayer;

        Idle = Clip("Idle", 3f, true, (p, t) => IdlePose(p, t, 0f));
        IdleEmpty = Clip("Idle Empty", 3f, true, (p, t) => IdlePose(p, t, style == ViewModelStyle.Pistol ? 1f : 0.5f));
        DrawIn = Clip("Draw", 0.6f, false, (p, t) => DrawPose(p, Ease(t)));
        DrawInEmpty = Clip("Draw Empty", 0.6f, false, (p, t) => DrawPose(p, Ease(t)));
        DrawOut = Clip("Holster", 0.4f, false, (p, t) => DrawPose(p, 1f - Ease(t)));
        Sprint = Clip("Sprint", 0.7f, true, SprintPose);
        Fire = style switch
        {
            ViewModelStyle.Knife => Clip("Slash", 0.5f, false, SlashPose),
            ViewModelStyle.Grenade => Clip("Throw", 0.8f, false, ThrowPose),
            ViewModelStyle.Prop => Clip("Place", 0.6f, false, PlacePose),
            _ => new AnimationClip("Kick", kick.length, false, kickOnly, KickPose),
        };
        if (gun)
        {
            Reload = Clip("Reload", 2f, false, (p, t) => ReloadPose(p, t, false));
            Aim = Clip("Aim", 0.25f, false, (p, t) => AimPose(p, Ease(t)));
            if (style != ViewModelStyle.Launcher) ReloadBolt = Clip("Reload Empty", 2.6f, false, (p, t) => ReloadPose(p, t, true));
        }
        if (style == ViewModelStyle.Prop) Detonate = Clip("Detonate", 0.5f, false, DetonatePose);
    }

    static AnimationClip Clip(string name, float length, bool loop, ClipPoser pose) => new(name, length, loop, all, pose, optional);

    static float Ease(float t) => t * t * (3f - 2f * t);

    static float Bump(float t, float from, float to)
    {
        if (t <= from || t >= to) return 0f;
        return MathF.Sin((t - from) / (to - from) * MathF.PI);
    }

    /// <summary>Eases from 0 to 1 between two times, holding before and after.</summary>
    static float Step(float t, float from, float to) => t <= from ? 0f : t >= to ? 1f : Ease((t - from) / (to - from));

    static void Root(ClipPose p, Vector3 offset, float pitch, float yaw, float roll)
    {
        p.Offset(root, offset);
        p.Euler(root, pitch, yaw, roll);
    }

    static void Hands(ClipPose p, Vector3 leftOffset, Vector3 magazineOffset)
    {
        p.Offset(right, Vector3.Zero);
        p.Euler(right, 0f, 0f, 0f);
        p.Offset(left, leftOffset);
        p.Euler(left, 0f, 0f, 0f);
        p.Offset(magazine, magazineOffset);
    }

    static void IdlePose(ClipPose p, float t, float empty)
    {
        float s = MathF.Sin(t * MathF.Tau), c = MathF.Sin((t + 0.25f) * MathF.Tau);
        Root(p, new Vector3(0.001f * c, 0.003f * s - 0.004f * empty, 0f), 0.4f * s + 1.5f * empty, 0.2f * c, 0.3f * c);
        Hands(p, Vector3.Zero, Vector3.Zero);
    }

    // Comes up from below the screen, turning level as it rises.
    static void DrawPose(ClipPose p, float up)
    {
        float down = 1f - up;
        Root(p, new Vector3(0.04f * down, -0.28f * down, -0.05f * down), 45f * down, 10f * down, -25f * down);
        Hands(p, Vector3.Zero, Vector3.Zero);
    }

    void AimPose(ClipPose p, float a)
    {
        Root(p, aimOffset * a, 0f, 0f, 0f);
        Hands(p, Vector3.Zero, Vector3.Zero);
    }

    static void SprintPose(ClipPose p, float t)
    {
        float s = MathF.Sin(t * MathF.Tau), s2 = MathF.Sin(2f * t * MathF.Tau);
        Root(p, new Vector3(-0.05f + 0.012f * s, -0.07f + 0.015f * s2, -0.03f), 18f + 2f * s2, -32f + 3f * s, 18f);
        Hands(p, Vector3.Zero, Vector3.Zero);
    }

    void KickPose(ClipPose p, float t)
    {
        // A sharp rise in the first fifth of the clip, then a settle back.
        float k = t < 0.2f ? Ease(t / 0.2f) : 1f - Ease((t - 0.2f) / 0.8f);
        float bolt = kick.bolt ? Bump(t, 0.4f, 0.8f) : 0f;
        p.Offset(root, new Vector3(0f, kick.rise * k - 0.03f * bolt, -kick.back * k - 0.02f * bolt));
        p.Euler(root, -kick.pitch * k + 6f * bolt, kick.yaw * k, kick.roll * k + 10f * bolt);
    }

    // Tilt the weapon, take the magazine down and out of view, bring a new one up and seat it; the empty reload
    // finishes by pulling the bolt.
    void ReloadPose(ClipPose p, float t, bool bolt)
    {
        float phase = bolt ? t / 0.8f : t;
        float tilt = Step(t, 0f, 0.12f) * (1f - Step(t, bolt ? 0.9f : 0.86f, 1f));
        Root(p, new Vector3(-0.02f, -0.03f, 0.01f) * tilt, -8f * tilt, 8f * tilt, 28f * tilt);

        // Left hand: fore-grip → magazine → down → back up → seat → fore-grip.
        var magWell = new Vector3(0.01f, -0.02f, -0.14f);
        var below = new Vector3(-0.05f, -0.32f, -0.2f);
        float toMag = Step(phase, 0.1f, 0.24f) * (1f - Step(phase, 0.86f, 0.98f));
        float drop = Step(phase, MagazineOutTime, 0.45f) * (1f - Step(phase, 0.52f, MagazineInTime));
        var hand = magWell * toMag + (below - magWell) * drop;
        float slap = Bump(phase, MagazineInTime, 0.8f);
        hand += new Vector3(0f, 0.015f * slap, 0f);
        var mag = new Vector3(0f, -0.3f, -0.1f) * drop;

        if (bolt)
        {
            var boltHandle = new Vector3(0.07f, 0.06f, -0.12f);
            float reach = Bump(t, 0.78f, 0.98f);
            float pull = Bump(t, BoltPullTime - 0.04f, BoltPullTime + 0.06f);
            hand = Vector3.Lerp(hand, boltHandle + new Vector3(0f, 0f, -0.05f * pull), reach);
        }
        Hands(p, hand, mag);
    }

    static void SlashPose(ClipPose p, float t)
    {
        float wind = Step(t, 0f, 0.2f) * (1f - Step(t, 0.2f, KnifeStrikeTime + 0.05f));
        float cut = Step(t, 0.2f, KnifeStrikeTime + 0.05f) * (1f - Step(t, 0.55f, 1f));
        Root(p, new Vector3(0.08f * wind - 0.2f * cut, 0.05f * wind - 0.06f * cut, 0.1f * cut), -15f * wind + 20f * cut, 25f * wind - 50f * cut, -30f * wind + 40f * cut);
        Hands(p, new Vector3(0f, -0.1f, -0.1f), Vector3.Zero);
    }

    static void ThrowPose(ClipPose p, float t)
    {
        float back = Step(t, 0f, 0.35f) * (1f - Step(t, 0.35f, ThrowReleaseTime));
        float forward = Step(t, 0.35f, ThrowReleaseTime + 0.05f);
        float gone = Step(t, ThrowReleaseTime, 0.8f);
        Root(p, new Vector3(0.05f * back, 0.12f * back - 0.3f * gone, -0.08f * back + 0.12f * forward), -35f * back + 40f * forward, 0f, 0f);
        Hands(p, new Vector3(0f, -0.15f * (1f - back), -0.1f), Vector3.Zero);
    }

    static void PlacePose(ClipPose p, float t)
    {
        float reach = Bump(t, 0f, 1f);
        Root(p, new Vector3(-0.05f * reach, -0.12f * reach, 0.12f * reach), 35f * reach, 0f, 0f);
        Hands(p, Vector3.Zero, Vector3.Zero);
    }

    static void DetonatePose(ClipPose p, float t)
    {
        float press = Bump(t, 0.1f, 0.5f);
        Root(p, new Vector3(0f, -0.01f * press, 0.02f * press), 6f * press, 0f, 0f);
        Hands(p, Vector3.Zero, Vector3.Zero);
    }

    /// <summary>How one shot moves the weapon: muzzle climb (degrees), push back and rise (metres), sideways twist.</summary>
    readonly record struct Kick(float length, float pitch, float back, float rise, float yaw, float roll, bool bolt)
    {
        public static Kick For(ViewModelStyle style) => style switch
        {
            ViewModelStyle.Pistol => new(0.25f, 9f, 0.03f, 0.012f, 1f, 2f, false),
            ViewModelStyle.Sniper => new(1.0f, 10f, 0.06f, 0.015f, 1.5f, 3f, true),
            ViewModelStyle.Shotgun => new(0.6f, 12f, 0.07f, 0.02f, 2f, 4f, false),
            ViewModelStyle.Launcher => new(0.5f, 7f, 0.06f, 0.01f, 1f, 1f, false),
            ViewModelStyle.MachineGun => new(0.12f, 2.5f, 0.02f, 0.004f, 0.6f, 1f, false),
            _ => new(0.15f, 3.5f, 0.025f, 0.006f, 0.8f, 1.2f, false),
        };
    }
}
