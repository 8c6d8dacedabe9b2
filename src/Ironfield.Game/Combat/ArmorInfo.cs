namespace Ironfield.Game.Combat;

/// <summary>One armour grade: how many points it has and how much of a hit gets through while they last.</summary>
public sealed class ArmorInfo
{
    public ArmorGrade armorGrade = ArmorGrade.None;

    /// <summary>Points when put on.</summary>
    public int Armor = 100;

    /// <summary>Fraction of the damage that still passes while the armour lasts.</summary>
    public float ArmorDamageReduction = 0.8f;

    /// <summary>Points left; may go below 0 on the hit that breaks it.</summary>
    public int CurrentArmor;

    public void Init() => CurrentArmor = Armor;

    /// <summary>The damage that passes. The armour soaks the whole hit from its points, so one big hit can break it.</summary>
    public int Use(int damage)
    {
        if (CurrentArmor <= 0) return damage;
        CurrentArmor -= damage;
        // The nudge keeps a product such as 0.7 x 10 from truncating to 6 through float rounding.
        return (int)(ArmorDamageReduction * damage + 1e-4f);
    }
}
