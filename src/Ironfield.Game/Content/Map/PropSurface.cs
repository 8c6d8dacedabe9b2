namespace Ironfield.Game.Content.Map;

/// <summary>What a building piece or wall is made of (the variant of those props).</summary>
public enum PropSurface
{
    Concrete = 0,
    Brick = 1,
    Metal = 2,
    Timber = 3,
}
