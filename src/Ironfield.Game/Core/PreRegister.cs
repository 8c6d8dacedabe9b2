namespace Ironfield.Game.Core;

/// <summary>A pool authored on the scene's pool component: its name, the template it copies and how many copies.</summary>
public sealed class PreRegister
{
    public string Name = "";

    /// <summary>Name of the template.</summary>
    public string Prefab = "";

    public int Length;
}
