/*
 * Checks how the weapon manager draws, swaps and refills the weapons in the local player's slots.
 * Most tests make weapons with Stowed, which leaves them inactive, and pass them to Manager, which
 * fills the slots and starts the component. They then press a slot or the quick grenade for a
 * frame and wait in game time with SecondsUntil. Whether a weapon is out is read from its game
 * object, while CurrentGun, currentWeaponIndex, CanSwich and isFastFire give the manager's own
 * view. Slots are counted from one when pressed and from zero inside the manager.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

/// <summary>A weapon model whose holster takes a set time and which plays nothing else.</summary>
sealed class TimedHolster : WeaponAnimationBase
{
    /// <summary>
    /// Seconds that PlayTakeOut reports for putting the weapon away. The other durations are zero,
    /// so a wait seen during a switch comes from this value or from the manager's SwichTime.
    /// </summary>
    public float holster;

    public override float PlayFire(float fireTime, AnimationFlags flags) => 0f;
    /// <summary>
    /// The callback is dropped without being called, so this model suits only tests that do not
    /// depend on onFinish.
    /// </summary>
    public override void PlayReload(float reloadDuration, int[]? data, AnimationFlags flags, Action? onFinish) { }
    public override float PlayTakeIn(bool isEmpty) => 0f;
    public override float PlayTakeOut() => holster;
    public override void PlayIdle() { }
    public override float PlayAim(float aimDuration) => 0f;
    public override void CancelAnimation(WeaponAnimationType type) { }
    public override float GetAnimationDuration(WeaponAnimationType type, float[]? data) => 0f;
    public override void SetIdleState(bool emptyBullet) { }
    public override void SetMoveState(bool isSprint) { }
    public override void PlayAnimation(string name, int layer) { }
}

public sealed class WeaponManagerTests : IDisposable
{
    readonly WeaponRig rig = new();
    readonly List<Weapon?[]> loadoutBar = new();
    readonly List<bool> loadoutShown = new();

    public WeaponManagerTests()
    {
        // Field initialisers run before the constructor body, so the rig already exists when these
        // static hooks are set. The slot array is copied at each call, because the list has to
        // keep what was published at that moment even if the array changes later.
        WeaponServices.setLoadout = slots => loadoutBar.Add((Weapon?[])slots.Clone());
        WeaponServices.setLoadoutUIActive = loadoutShown.Add;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>A weapon made as <see cref="WeaponRig.Make"/> makes it, then put away as a loadout leaves it.</summary>
    Weapon Stowed(WeaponType type = WeaponType.Machinegun, Action<Weapon>? setup = null)
    {
        var weapon = rig.Make(type, setup);
        // DisableWeapon runs while the object is still active. Deactivating first would have it
        // work on an inactive weapon.
        weapon.DisableWeapon(false);
        weapon.gameObject.SetActive(false);
        return weapon;
    }

    /// <summary>
    /// One grenade in hand and one in reserve, so two throws use them up. DelayFire is the time
    /// from press to release, and FireRate leads to the 2 × 1.6 = 3.2 s that must lie between quick
    /// throws.
    /// </summary>
    static void Grenade(Weapon w)
    {
        w.BulletName = "Grenade";
        w.weaponInfor.FireRate = 1.6f;
        w.weaponInfor.bulletsPerClip = 1;
        w.DelayFire = 0.85f;
        w.numberOfClips = 1;
    }

    /// <summary>The local player's weapon manager over the rig's holder, started with the match in <paramref name="state"/>.</summary>
    WeaponManager Manager(Weapon?[] slots, Action<WeaponManager>? setup = null, MatchState state = MatchState.Playing)
    {
        var go = new GameObject("Weapons");
        // The object stays inactive until the holder, slots, setup and match state are in place,
        // so that the component starts with them. The Step after activation gives it the first
        // frame, in which it can draw a weapon.
        go.SetActive(false);
        go.transform.SetParent(rig.Player.transform, false);
        var manager = go.AddComponent<WeaponManager>();
        manager.weaponParent = rig.Holder;
        for (int i = 0; i < slots.Length; i++) manager.m_WeaponSlots[i] = slots[i];
        setup?.Invoke(manager);
        GameManager.Instance!.MatchState = state;
        go.SetActive(true);
        rig.Step();
        return manager;
    }

    /// <summary>
    /// The slot is counted from one, so 2 selects m_WeaponSlots[1]. The press has been through a
    /// frame when this returns, so a caller that times a switch must read the clock first.
    /// </summary>
    void PressSlot(int slot)
    {
        UIInputController.ClickLoadoutIndex = slot;
        rig.Step();
    }

    void PressQuickGrenade()
    {
        UIInputController.Grenades = true;
        rig.Step();
        // Lowered without a further Step, so the press lasts one frame and the next frame a caller
        // runs already sees the key up.
        UIInputController.Grenades = false;
    }

    float SecondsUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float start = Time.time;
        // RunUntil gives up after maxSeconds of game time, so a condition that never comes true
        // fails the test instead of hanging it.
        Assert.True(rig.Host.RunUntil(condition, maxSeconds), "condition never held");
        return Time.time - start;
    }

    static bool Drawn(Weapon w) => w.gameObject.activeSelf;

    [Fact]
    public void A_career_change_fills_the_slots_in_loadout_order_and_play_draws_the_first()
    {
        // Loaded before the class change, which turns a career into weapons. Manager is not used
        // here because the slots must start empty and the change has to come before the first
        // frame.
        WeaponCatalog.Load(rig.Data, new List<DataProblem>());
        var go = new GameObject("Weapons");
        go.SetActive(false);
        go.transform.SetParent(rig.Player.transform, false);
        var manager = go.AddComponent<WeaponManager>();
        manager.weaponParent = rig.Holder;
        GameManager.Instance!.MatchState = MatchState.Playing;
        go.SetActive(true);

        // Raised after activation, when the manager can hear it, and before the first Step, so
        // that the frame that starts play finds filled slots to draw from.
        EventHelper.CallOnPlayerClassChange(PlayerClass.Captain, true);
        EventHelper.CallOnPlayerClassChange(PlayerClass.Recon, false); // another's career is no business of ours
        rig.Step();

        var slots = manager.m_WeaponSlots;
        Assert.Equal(new[] { "BR-3", "R45", "Combat Knife", "Med Kit", "HG-2 Frag" },
            slots.Take(5).Select(w => w!.weaponInfor.WeaponName).ToArray());
        Assert.All(slots.Skip(5), Assert.Null);
        Assert.All(slots.Take(5), w => Assert.Same(rig.Holder, w!.transform.parent));
        Assert.Equal(WeaponManager.SlotCount, loadoutBar[0].Length);
        Assert.Same(slots[0], manager.CurrentGun);
        Assert.Equal(new[] { true, false, false, false, false }, slots.Take(5).Select(w => Drawn(w!)).ToArray());
    }

    [Fact]
    public void Waiting_for_play_keeps_every_weapon_away_until_they_are_released()
    {
        var rifle = Stowed();
        var pistol = Stowed(WeaponType.Pistol);
        var manager = Manager(new Weapon?[] { rifle, pistol }, state: MatchState.Waiting);

        // This press is dropped and not remembered: the release below draws the rifle in slot one,
        // not the pistol.
        PressSlot(2);
        rig.RunFor(2f);
        Assert.False(Drawn(rifle) || Drawn(pistol));
        Assert.False(manager.CanSwich);
        Assert.False(loadoutShown[^1]);

        // No Step follows, so the release has to draw the weapon and show the bar within the call
        // itself.
        manager.ReleaseWeapons(true);
        Assert.True(Drawn(rifle));
        Assert.Same(rifle, manager.CurrentGun);
        Assert.True(loadoutShown[^1]);
    }

    /// <summary>
    /// The test sets SwichTime to 1 s, so the rows tell which clock a style follows. HideAndDraw
    /// waits that 1 s whatever the model reports, CounterStrike waits for nothing, and
    /// HideCompletelyAndThenDraw waits for the model's holster time, which may be zero.
    /// </summary>
    public static TheoryData<WeaponManager.ChangeWeaponStyle, float, float> Styles => new()
    {
        // style, holster time of the old weapon's model -> seconds until the new weapon is drawn
        { WeaponManager.ChangeWeaponStyle.HideAndDraw, 0.4f, 1f },
        { WeaponManager.ChangeWeaponStyle.CounterStrike, 0.4f, 0f },
        { WeaponManager.ChangeWeaponStyle.HideCompletelyAndThenDraw, 0.4f, 0.4f },
        { WeaponManager.ChangeWeaponStyle.HideCompletelyAndThenDraw, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_slot_press_puts_the_drawn_weapon_away_and_draws_the_slots_by_the_switch_style(
        WeaponManager.ChangeWeaponStyle style, float holster, float drawnAfter)
    {
        var rifle = Stowed(setup: w => w.gameObject.AddComponent<TimedHolster>().holster = holster);
        var pistol = Stowed(WeaponType.Pistol);
        var manager = Manager(new Weapon?[] { rifle, pistol }, m =>
        {
            m.changeWeaponStyle = style;
            m.SwichTime = 1f;
        });
        Assert.Same(rifle, manager.CurrentGun);

        float pressed = Time.time;
        PressSlot(2);
        // Switching is locked from the press frame on, even for the style that does not wait.
        Assert.False(manager.CanSwich);
        SecondsUntil(() => manager.CurrentGun == pistol);
        float seconds = Time.time - pressed;

        // The press frame, the wait, then the old weapon goes and the new one comes a frame later.
        Assert.InRange(seconds, drawnAfter + 2f / 60f - 0.001f, drawnAfter + 3f / 60f + 0.001f);
        Assert.False(Drawn(rifle));
        Assert.True(Drawn(pistol));
        // PreviousGun is a slot index and not a weapon: 0 is the rifle's slot. No Step comes
        // before this, so CanSwich must be true again in the frame in which the pistol becomes
        // current.
        Assert.Equal((1, 0, true), (manager.currentWeaponIndex, manager.PreviousGun, manager.CanSwich));
    }

    /// <summary>
    /// Slots are numbered as pressed. The test passes three weapons, so slot 4 is null and slot 3
    /// holds the launcher without rounds.
    /// </summary>
    public static TheoryData<string, int> Refused => new()
    {
        { "the drawn slot", 1 },
        { "an empty slot", 4 },
        { "an empty weapon that may not be drawn empty", 3 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pressing_the_drawn_slot_an_empty_one_or_a_spent_weapon_that_may_not_be_drawn_so_does_nothing(string what, int slot)
    {
        var rifle = Stowed();
        var pistol = Stowed(WeaponType.Pistol);
        var spent = Stowed(WeaponType.Launcher, w =>
        {
            w.canBeTakenWhenIsEmpty = false;
            w.numberOfClips = 0;
        });
        // Set after Stowed, because making a weapon fills its magazine. The setup callback has
        // only cleared the reserve.
        spent.bulletsLeft = 0;
        var manager = Manager(new Weapon?[] { rifle, pistol, spent });

        PressSlot(slot);
        rig.RunFor(1.5f);

        Assert.True(manager.CurrentGun == rifle, what);
        Assert.True(Drawn(rifle));
        Assert.Equal((0, true), (manager.currentWeaponIndex, manager.CanSwich));
    }

    [Fact]
    public void A_quick_grenade_reads_slot_two_while_it_flies_then_the_weapon_drawn_before_comes_back()
    {
        var rifle = Stowed();
        var pistol = Stowed(WeaponType.Pistol);
        var grenade = Stowed(WeaponType.Grenade, Grenade);
        var manager = Manager(new Weapon?[] { rifle, pistol, null, null, grenade }, m => m.SwichTime = 0.2f);
        // The pistol is drawn first to show that the weapon that returns after the throw is the
        // one held before it, and not simply the first slot.
        PressSlot(2);
        SecondsUntil(() => manager.CurrentGun == pistol && manager.CanSwich);
        rig.RunFor(2f);

        PressQuickGrenade();
        // During a quick throw the index reads 2 although the grenade sits at index 4. Using it on
        // m_WeaponSlots in that time would find the empty third slot here, not the grenade.
        Assert.Equal(2, manager.currentWeaponIndex);
        Assert.True(manager.isFastFire);
        // Both weapons change over within the press frame, so a quick throw does not wait for the
        // 0.2 s of SwichTime.
        Assert.False(Drawn(pistol));
        Assert.True(Drawn(grenade));
        float thrown = SecondsUntil(() => WeaponRig.Shots.Count == 1);
        Assert.InRange(thrown, 0.85f - 0.001f, 0.85f + 1f / 60f + 0.001f);
        SecondsUntil(() => !manager.isFastFire);

        Assert.Equal(1, manager.currentWeaponIndex);
        Assert.Same(pistol, manager.CurrentGun);
        Assert.True(Drawn(pistol));
        Assert.False(Drawn(grenade));
        Assert.Equal((1, 0), (grenade.bulletsLeft, grenade.numberOfClips)); // the next grenade is in hand
    }

    [Fact]
    public void A_quick_grenade_waits_for_a_running_switch_a_grenade_in_hand_and_twice_its_fire_interval_since_the_last()
    {
        var rifle = Stowed();
        var pistol = Stowed(WeaponType.Pistol);
        var grenade = Stowed(WeaponType.Grenade, Grenade);
        var manager = Manager(new Weapon?[] { rifle, pistol, null, null, grenade }, m => m.SwichTime = 0.5f);
        // Longer than the 3.2 s required between throws, so that only the running switch can be
        // what refuses the first grenade press.
        rig.RunFor(3.5f);

        PressSlot(2);
        PressQuickGrenade(); // a switch is running
        Assert.NotEqual(2, manager.currentWeaponIndex);
        SecondsUntil(() => manager.CanSwich);

        PressQuickGrenade();
        SecondsUntil(() => !manager.isFastFire);
        Assert.Single(WeaponRig.Shots);
        PressQuickGrenade(); // back in hand, but the last throw is not two fire intervals old
        Assert.False(manager.isFastFire);
        // Added to the time taken to bring the pistol back, this carries the clock past 3.2 s
        // since the last throw.
        rig.RunFor(1.7f);
        PressQuickGrenade();
        Assert.True(manager.isFastFire);
        SecondsUntil(() => !manager.isFastFire);
        Assert.Equal(2, WeaponRig.Shots.Count);

        // Past the interval again, so the empty hand is the only reason left to refuse the press.
        rig.RunFor(3.5f);
        Assert.Equal(0, grenade.bulletsLeft);
        PressQuickGrenade(); // none left
        Assert.False(manager.isFastFire);
    }

    /// <summary>
    /// The false case leaves a hole in slot two, which the kit has to pass over and still reach the
    /// grenade in slot five.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ammunition_kit_refills_the_primary_the_pistol_and_the_grenades_and_nothing_else(bool pistolSlotFilled)
    {
        // Two magazines of 30 are held as 60 rounds, and a kit adds one magazine, which gives 90.
        // A grenade magazine is a single round, so there the reserve goes from 1 to 2, below its
        // limit of 3.
        var primary = Stowed(setup: w => w.numberOfClips = 2);
        var pistol = pistolSlotFilled ? Stowed(WeaponType.Pistol, w => w.numberOfClips = 2) : null;
        var third = Stowed(setup: w => w.numberOfClips = 2);
        var fourth = Stowed(WeaponType.Launcher, w => w.numberOfClips = 2);
        var grenade = Stowed(WeaponType.Grenade, w =>
        {
            Grenade(w);
            w.maxNumberOfClips = 3;
        });
        Manager(new[] { primary, pistol, third, fourth, grenade });

        // The other prop type goes first as a control: the same event must leave the reserves
        // alone unless it carries AmmoProp.
        EventHelper.DispatchLocalPlayerPropUse(0, PropType.MedkitProp, rig.Player);
        Assert.Equal((60, 60, 1), (primary.numberOfClips, third.numberOfClips, grenade.numberOfClips));
        EventHelper.DispatchLocalPlayerPropUse(0, PropType.AmmoProp, rig.Player);

        Assert.Equal(90, primary.numberOfClips);
        if (pistol is not null) Assert.Equal(90, pistol.numberOfClips);
        Assert.Equal(60, third.numberOfClips);
        Assert.Equal(60, fourth.numberOfClips);
        Assert.Equal(2, grenade.numberOfClips);
    }
}
