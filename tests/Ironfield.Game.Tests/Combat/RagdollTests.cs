/*
 * Tests PlayerRagdoll on a bare object with one hand, without a full soldier, for two results of a
 * death: the body coming loose and being cleared away, and the weapon dropping as a pick-up. The
 * constructor points the CombatServices hooks at small local tables, and the last hook records
 * pick-ups in a list instead of setting them up. Tests set DropGunOnDeath, pass a Death with a
 * weapon id, and look at the body or at that list.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Combat;

public class RagdollTests : IDisposable
{
    const string RiflePickUp = "Test.RiflePickUp";

    readonly CombatScene scene = new();
    readonly GameObject soldier = new("soldier");
    readonly PlayerRagdoll ragdoll;
    readonly Transform hand;
    readonly List<(GameObject pickUp, bool autoDestroy)> pickUps = new();

    public RagdollTests()
    {
        // Away from the origin, so that a body which lost its world position on leaving its parent
        // would be noticed.
        soldier.transform.position = new Vector3(3f, 0f, 4f);
        var body = new GameObject("ragdoll");
        body.transform.SetParent(soldier.transform, false);
        ragdoll = body.AddComponent<PlayerRagdoll>();
        hand = new GameObject("hand").transform;
        hand.SetParent(body.transform, false);
        hand.localPosition = new Vector3(0.3f, 1.2f, 0.2f);
        ragdoll.RightHand = hand;
        // The body starts inactive, so finding it active later shows that the death switched it
        // on.
        body.SetActive(false);

        Template.Register(RiflePickUp, go => go.name = "rifle pick-up");
        scene.Data.AllWeapons = new List<string> { "Rifle", "Grenade", "Pistol" };
        // The ids are indexes into AllWeapons above, and the two must stay in step: 0 is the
        // rifle, 1 the grenade, 2 the pistol.
        CombatServices.weaponTypeOf = id => id switch { 0 => WeaponType.Machinegun, 1 => WeaponType.Grenade, 2 => WeaponType.Pistol, _ => null };
        // The grenade has a template too, so when it does not drop the reason is its type. The
        // pistol has none, which sets up the error case.
        CombatServices.pickUpTemplateOf = id => id == 0 || id == 1 ? RiflePickUp : null;
        CombatServices.initPickUp = (go, auto) => pickUps.Add((go, auto));
    }

    public void Dispose() => scene.Dispose();

    static RagdollInfo Death(int weapon = 0) => new(Vector3.Zero, Vector3.Zero, false, true, weapon);

    [Fact]
    public void At_death_the_body_comes_loose_and_is_cleared_away_after_the_respawn_time()
    {
        float died = Time.time;

        ragdoll.Ragdolled(Death());

        Assert.True(ragdoll.gameObject.activeSelf);
        Assert.Null(ragdoll.transform.parent);
        Assert.Equal(new Vector3(3f, 0f, 4f), ragdoll.transform.position);
        Assert.True(scene.Host.RunUntil(() => ragdoll == null, 10f));
        Assert.Equal(5f, Time.time - died, 1);
    }

    [Fact]
    public void A_body_that_stays_is_not_cleared_away()
    {
        ragdoll.SetLocalRagdoll(Death() with { AutoDestroy = false });

        // Longer than the 5 s after which a body is otherwise cleared away.
        scene.Host.RunFor(8f);

        Assert.True(EngineObject.IsAlive(ragdoll));
    }

    [Fact]
    public void Without_dropping_guns_on_death_no_pick_up_appears()
    {
        scene.Data.DropGunOnDeath = false;

        ragdoll.Ragdolled(Death());

        Assert.Empty(pickUps);
    }

    [Fact]
    public void With_dropping_guns_on_death_the_rifle_drops_in_front_of_the_right_hand()
    {
        scene.Data.DropGunOnDeath = true;
        // Taken before the death, so the expected place does not depend on what happens to the
        // body afterwards.
        var handAt = hand.position;

        ragdoll.Ragdolled(Death(0));

        var (pickUp, autoDestroy) = Assert.Single(pickUps);
        Assert.True(autoDestroy);
        Assert.Equal("rifle pick-up", pickUp.name);
        // The soldier is not turned, so forward is +Z: the hand at (3.3, 1.2, 4.2) gives a pick-up
        // at (3.3, 1.2, 5.2).
        Assert.Equal(handAt + Vector3.UnitZ, pickUp.transform.position);
    }

    [Fact]
    public void A_grenade_never_drops()
    {
        scene.Data.DropGunOnDeath = true;

        ragdoll.Ragdolled(Death(1));

        Assert.Empty(pickUps);
    }

    [Fact]
    public void A_weapon_without_a_pick_up_template_drops_nothing_and_says_which_weapon()
    {
        scene.Data.DropGunOnDeath = true;
        using var log = Log.Capture();

        ragdoll.Ragdolled(Death(2));

        Assert.Empty(pickUps);
        Assert.Contains("The weapon: 'Pistol' not have a pick up prefab in Gun info", log.Errors);
        // The missing template costs only the pick-up; the body must still appear.
        Assert.True(ragdoll.gameObject.activeSelf);
    }
}
