namespace Ironfield.Game.Core;

/// <summary>
/// A breakable prop of the destruction kit as the scene preparation sees it: something that must be set up once,
/// after the scene has loaded and before play starts.
/// </summary>
public interface IBreakableProp
{
    /// <summary>Prepares the prop's pieces so it can break during play.</summary>
    void Initialize();
}
