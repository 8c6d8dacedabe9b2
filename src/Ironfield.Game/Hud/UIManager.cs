using Ironfield.Engine.Core;

namespace Ironfield.Game.Hud;

/// <summary>A table from panels to the objects that stand for them; the battle leaves it empty.</summary>
public sealed class UIManager : Behaviour
{
    public readonly Dictionary<UIGroup, GameObject> AllUIGroups = new(ReferenceEqualityComparer.Instance);

    /// <summary>The object stored for the panel, or none.</summary>
    public GameObject? GetTargetUI(UIGroup target) =>
        target is not null && AllUIGroups.TryGetValue(target, out var found) ? found : null;
}
