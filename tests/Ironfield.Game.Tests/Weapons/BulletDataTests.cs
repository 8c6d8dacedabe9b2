/*
 * Checks the direction a shot record gets from its muzzle and spread, the values a blast record
 * takes from a damage record, and the fire mode a weapon reports for its type. The objects are
 * built in code on a headless host, and results are read straight back without stepping a frame.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Combat;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class BulletDataTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case starts with its own host and
    /// the same seed.
    /// </summary>
    readonly HeadlessHost host = new(seed: 3);

    static Transform Aimed(Quaternion rotation)
    {
        var go = new GameObject("Muzzle");
        go.transform.rotation = rotation;
        return go.transform;
    }

    [Fact]
    public void No_spread_flies_exactly_along_the_muzzle()
    {
        var muzzle = Aimed(MathEx.FromEuler(-12f, 140f, 0f));

        var direction = new BulletData().SetInaccuracity(0f, muzzle).Inaccuracity;

        Assert.True(Vector3.Distance(muzzle.forward, direction) < 1e-5f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(45f)]
    public void Spread_tilts_a_shot_by_at_most_its_share_of_a_half_turn(float spread)
    {
        var muzzle = Aimed(Quaternion.Identity);
        var record = new BulletData();
        // Checking the widest of 500 draws catches both faults: for a spread of 10 it must lie
        // between 5 and 10.01, so a spread that is ignored fails just as one that overshoots does.
        float widest = 0f;

        for (int i = 0; i < 500; i++)
            widest = MathF.Max(widest, MathEx.Angle(muzzle.forward, record.SetInaccuracity(spread, muzzle).Inaccuracity));

        Assert.InRange(widest, spread * 0.5f, spread + 0.01f);
    }

    [Fact]
    public void A_blast_record_takes_its_origin_from_the_damage_record_direction_not_from_what_was_hit()
    {
        var actor = new GameObject("Driver").AddComponent<Player>();
        var damage = new DamageData(120, DamageCause.Vehicle, new Vector3(4f, 0f, 9f), false, 1005, actor, 12)
        {
            HitPosition = new Vector3(-30f, 1f, 2f),
        };

        // The third DamageData argument must come out as Position; HitPosition is set to a
        // different point so that a mix-up would show.
        var blast = new BulletData(damage);

        Assert.Equal(new Vector3(4f, 0f, 9f), blast.Position);
        Assert.Equal((120f, 1005, 12), (blast.Damage, blast.WeaponID, blast.ActorViewID));
        Assert.Same(actor, blast.Actor);
        Assert.Equal(Vector3.Zero, blast.Inaccuracity);
    }

    /// <summary>
    /// Three types map to a mode; Sniper and Shotgun expect Undefined just as Knife and Prop do.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Machinegun, FireType.Auto)]
    [InlineData(WeaponType.Burst, FireType.Semi)]
    [InlineData(WeaponType.Pistol, FireType.Single)]
    [InlineData(WeaponType.Sniper, FireType.Undefined)]
    [InlineData(WeaponType.Shotgun, FireType.Undefined)]
    [InlineData(WeaponType.Knife, FireType.Undefined)]
    [InlineData(WeaponType.Grenade, FireType.Undefined)]
    [InlineData(WeaponType.Launcher, FireType.Undefined)]
    [InlineData(WeaponType.Charge, FireType.Undefined)]
    [InlineData(WeaponType.Prop, FireType.Undefined)]
    public void Only_firearms_report_a_fire_mode(WeaponType type, FireType expected)
    {
        var weapon = new GameObject("Weapon").AddComponent<Weapon>();
        weapon.weaponType = type;

        Assert.Equal(expected, weapon.GetFireType());
    }
}
