/*
 * Checks the HUD's weapon displays: the ammunition warning, the equipped weapon panel and the
 * loadout bar. Gun makes a disabled weapon with a chosen type and magazine. The warning follows
 * the weapon's bulletsLeft as soon as it is assigned, while the panel and the bar are told through
 * WeaponServices delegates. A HudScene therefore has to exist before either is driven.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Hud;

public class WeaponHudTests
{
    static Weapon Gun(WeaponType type, int magazine, string name = "AR-7")
    {
        var weapon = new GameObject(name).AddComponent<Weapon>();
        // Only the HUD reads it here; its own frame would fire and reload.
        weapon.enabled = false;
        weapon.weaponType = type;
        weapon.weaponInfor.WeaponName = name;
        weapon.weaponInfor.bulletsPerClip = magazine;
        return weapon;
    }

    /// <summary>
    /// With 30 rounds, 8 left (27 %) gives no warning, 7 (23 %) asks for a reload and 6 (20 %) is
    /// already low. One round of 4 is 25 % and still silent. A grenade with 1 of 10 is not called
    /// low, and a knife gives no warning even at 0.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Machinegun, 30, 8, null)]
    [InlineData(WeaponType.Machinegun, 30, 7, "RELOAD")]
    [InlineData(WeaponType.Machinegun, 30, 6, "LOW AMMO")]
    [InlineData(WeaponType.Machinegun, 30, 1, "LOW AMMO")]
    [InlineData(WeaponType.Machinegun, 30, 0, "OUT OF AMMO")]
    [InlineData(WeaponType.Pistol, 4, 1, null)]
    [InlineData(WeaponType.Pistol, 4, 0, "OUT OF AMMO")]
    [InlineData(WeaponType.Grenade, 10, 1, null)]
    [InlineData(WeaponType.Launcher, 1, 0, "OUT OF AMMO")]
    [InlineData(WeaponType.Knife, 1, 0, null)]
    public void TheLowAmmunitionWarningFollowsTheMagazine(WeaponType type, int magazine, int left, string? shown)
    {
        using var scene = new HudScene();
        var indicator = scene.Find<AmmoIndicatorUI>();
        var gun = Gun(type, magazine);

        // The assignment alone must update the indicator; no frame is run and no service is called
        // in between.
        gun.bulletsLeft = left;

        var text = indicator.indicatorText!;
        if (shown is null) Assert.False(text.enabled);
        else
        {
            Assert.True(text.enabled);
            Assert.Equal(shown, text.text);
        }
    }

    [Fact]
    public void ADeathClearsTheWarningForTheKillScreen()
    {
        using var scene = new HudScene();
        var text = scene.Find<AmmoIndicatorUI>().indicatorText!;
        Gun(WeaponType.Machinegun, 30).bulletsLeft = 0;
        Assert.True(text.enabled);

        // The event accepts a null killer, and the warning must go at once, without a frame
        // passing.
        EventHelper.DispatchPlayerLocalDeathEvent(null);

        Assert.False(text.enabled);
    }

    [Fact]
    public void TheWarningColoursSayHowUrgentItIs()
    {
        using var scene = new HudScene();
        var text = scene.Find<AmmoIndicatorUI>().indicatorText!;
        var gun = Gun(WeaponType.Machinegun, 30);

        // One count from each stage: 7 asks for a reload, 3 is low and 0 is empty, and the colour
        // changes with each.
        gun.bulletsLeft = 7;
        Assert.Equal(Color.white, text.color);
        gun.bulletsLeft = 3;
        Assert.Equal(HudStyle.You, text.color);
        gun.bulletsLeft = 0;
        Assert.Equal(HudStyle.Enemy, text.color);
    }

    [Fact]
    public void ThePanelShowsNameRoundsReserveAndFireMode()
    {
        using var scene = new HudScene();
        var panel = scene.Find<EquippedWeaponUI>();
        // A burst weapon is labelled SEMI.
        var gun = Gun(WeaponType.Burst, 30);
        gun.bulletsLeft = 30;
        gun.numberOfClips = 90;

        WeaponServices.setAmmoOf!(gun);
        Assert.Equal("AR-7", panel.WeaponNameText!.text);
        Assert.Equal("30", panel.AmmoText!.text);
        Assert.Equal("90", panel.ClipText!.text);
        Assert.Equal("SEMI", panel.FireTypeText!.text);
        Assert.Equal(Color.white, panel.AmmoText.color);

        // An empty magazine with endless reserve: the reserve text becomes the endless sign, while
        // the round count still takes the gradient's colour at 0, since 0 of 30 are left.
        gun.bulletsLeft = 0;
        gun.HaveInfinityAmmo = true;
        WeaponServices.setAmmoOf!(gun);
        Assert.Equal(EquippedWeaponUI.Endless, panel.ClipText.text);
        Assert.Equal(panel.AmmoTextColorGradient.Evaluate(0f), panel.AmmoText.color);

        // Changes the label without a new weapon being passed, so the mode can switch on its own.
        WeaponServices.setFireType!(FireType.Auto);
        Assert.Equal("AUTO", panel.FireTypeText.text);
    }

    [Fact]
    public void AKnifeShowsNoCounts()
    {
        using var scene = new HudScene();
        var panel = scene.Find<EquippedWeaponUI>();

        WeaponServices.setAmmoOf!(Gun(WeaponType.Knife, 1, "Combat Knife"));

        Assert.Equal(EquippedWeaponUI.NoCount, panel.AmmoText!.text);
        Assert.Equal(EquippedWeaponUI.NoCount, panel.ClipText!.text);
        Assert.Equal(EquippedWeaponUI.NoCount, panel.FireTypeText!.text);
    }

    [Fact]
    public void TheLoadoutBarShowsEachSlotsWeaponAndLightsTheOneInHand()
    {
        using var scene = new HudScene();
        var bar = scene.Find<WeaponLoadoutUI>();
        var rifle = Gun(WeaponType.Machinegun, 30, "AR-7");
        var pistol = Gun(WeaponType.Pistol, 15, "P9");

        // Five entries, one for each slot, with null for an empty one. Slots count from 0, so the
        // next call puts the pistol in hand.
        WeaponServices.setLoadout!(new[] { rifle, pistol, null, null, null });
        WeaponServices.setEquippedSlot!(1);
        // Gives the icons and highlights time to reach their final alpha, as the checks below
        // expect exactly 0 or 1.
        scene.Run(0.5f);

        var icons = bar.SlotsGroups.Select(s => s.transform.FindDeep(WeaponLoadoutUI.IconName)!.gameObject.GetComponent<Ironfield.Engine.UI.Image>()!).ToArray();
        var selects = bar.SlotsGroups.Select(s => s.transform.FindDeep(WeaponLoadoutUI.SelectName)!.gameObject.GetComponent<Ironfield.Engine.UI.Image>()!).ToArray();
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 0f }, icons.Select(i => i.rendererColor.a));
        Assert.Same(WeaponIcons.Of(pistol), icons[1].sprite);
        // Makes the check above meaningful: if both weapons shared one icon, a wrong slot could
        // still match.
        Assert.NotSame(icons[0].sprite, icons[1].sprite);
        Assert.Equal(new[] { 0f, 1f, 0f, 0f, 0f }, selects.Select(i => i.rendererColor.a));

        // Hiding takes effect at once, as no frame runs before the check.
        WeaponServices.setLoadoutUIActive!(false);
        Assert.Equal(0f, bar.content!.alpha);
    }
}
