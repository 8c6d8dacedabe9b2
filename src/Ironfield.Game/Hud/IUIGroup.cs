namespace Ironfield.Game.Hud;

/// <summary>A panel that sets itself up when it is first opened.</summary>
public interface IUIGroup
{
    UIGroup currentUIGroup { get; }

    bool initialize { get; set; }
}
