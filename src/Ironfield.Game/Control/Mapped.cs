namespace Ironfield.Game.Control;

/// <summary>The list of actions of a binding table.</summary>
public sealed class Mapped
{
    public List<ButtonData> ButtonMap = new();

    public Mapped Copy()
    {
        var copy = new Mapped { ButtonMap = new List<ButtonData>(ButtonMap.Count) };
        foreach (var b in ButtonMap) copy.ButtonMap.Add(b.Copy());
        return copy;
    }
}
