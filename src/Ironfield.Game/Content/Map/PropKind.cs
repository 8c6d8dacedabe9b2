namespace Ironfield.Game.Content.Map;

/// <summary>What a prop of the map is; it decides its model and whether it stops bodies and bullets.</summary>
public enum PropKind
{
    /// <summary>A piece of a building's wall beside, below or above a door or window.</summary>
    BuildingWall,
    BuildingRoof,
    BuildingFloor,
    /// <summary>A free-standing wall.</summary>
    Wall,
    /// <summary>A shipping container; its variant is one of the four container colours.</summary>
    Container,
    Crate,
    /// <summary>Waist-high cover.</summary>
    Sandbags,
    /// <summary>Chest-high concrete cover.</summary>
    Barrier,
    /// <summary>A base's tent; its variant is the number of the team whose canvas it wears.</summary>
    Tent,
    /// <summary>Variant 0 a pine, 1 a broadleaf tree.</summary>
    Tree,
    /// <summary>Variant 0 to 2: three rock shapes.</summary>
    Rock,
}
