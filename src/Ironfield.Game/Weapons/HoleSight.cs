using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A red-dot sight: a window with a lit dot in it that sits on the line of sight when the weapon is raised. It needs
/// nothing per frame; it names the sight's parts for whoever dresses or hides them.
/// </summary>
public sealed class HoleSight : Behaviour
{
    /// <summary>The camera the sight is seen through.</summary>
    public Camera? mainCamera;

    /// <summary>The lit dot.</summary>
    public GameObject? dot;

    /// <summary>The dot's texture.</summary>
    public Texture2D? noise;

    /// <summary>The tinted window the dot floats in.</summary>
    public GameObject? mask;

    /// <summary>Size of the dot, in minutes of angle.</summary>
    public float size = 10f;
}
