/*
 * Checks how ArmorInfo splits a hit between its own points and the damage it passes on, with Init
 * called before the first Use.
 */
using Ironfield.Game.Combat;

namespace Ironfield.Game.Tests.Combat;

public class ArmorInfoTests
{
    /// <summary>
    /// The reduction is the share that passes: at 0.8 a hit of 30 passes 24, yet the points lose
    /// all 30.
    /// </summary>
    [Theory]
    [InlineData(100, 0.8f, 30, 24, 70)]
    [InlineData(10, 0.8f, 50, 40, -40)] // one big hit breaks it
    [InlineData(0, 0.8f, 50, 50, 0)]    // spent armour lets hits through whole
    [InlineData(100, 0.7f, 10, 7, 90)]  // no float rounding down to 6
    public void Armour_soaks_the_whole_hit_and_passes_its_share(int points, float reduction, int damage, int passes, int left)
    {
        var armour = new ArmorInfo { Armor = points, ArmorDamageReduction = reduction };
        armour.Init();

        Assert.Equal(passes, armour.Use(damage));
        Assert.Equal(left, armour.CurrentArmor);
    }

    [Fact]
    public void After_breaking_the_next_hit_passes_whole()
    {
        var armour = new ArmorInfo { Armor = 10 };
        armour.Init();
        // Leaves the points at -40, which must then count as no armour.
        armour.Use(50);
        Assert.Equal(50, armour.Use(50));
    }
}
