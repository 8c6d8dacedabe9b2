/*
 * Checks that aiming through a telescopic sight fades out the compass and that lowering the sight
 * restores it, while aiming a weapon without one leaves the HUD as it was.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Hud;

public class ScopedHudTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LookingThroughATelescopicSightClearsTheLensAndLoweringItBringsTheHudBack(bool telescopic, bool cleared)
    {
        using var scene = new HudScene();
        scene.Local();
        var weapon = new GameObject("Rifle").AddComponent<Weapon>();
        weapon.enabled = false;
        var scope = weapon.gameObject.AddComponent<WeaponScope>();
        // Both cases carry and aim a WeaponScope; only the weapon's reference to it makes the
        // sight telescopic.
        if (telescopic) weapon.scope = scope;
        // Tells the HUD which weapon is in hand, which must happen before aiming can affect it.
        EventHelper.ChangeWeaponEvent(weapon);
        var compass = scene.Hud.transform.Find("Compass")!.gameObject.GetComponent<CanvasGroup>()!;

        scope.m_Aim = true;
        scene.Run(0.1f);
        Assert.Equal(cleared, ScopedHud.Scoped);
        Assert.Equal(cleared ? 0f : 1f, compass.alpha);

        scope.m_Aim = false;
        scene.Run(0.1f);
        Assert.False(ScopedHud.Scoped);
        Assert.Equal(1f, compass.alpha);
    }
}
