using System.Numerics;
using Ironfield.Engine.Core;
using Texture2D = Ironfield.Engine.Rendering.Texture2D;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Hud;

/// <summary>How name plates look: colours for mates and enemies, sizes, and the textures of the indicator and the bar.</summary>
public sealed class NamePlateStyle : DataAsset
{
    public Texture2D? IndicatorIcon;
    public float IndicatorIconSize = 15f;

    /// <summary>The indicator's colour by health fraction.</summary>
    public ColorGradient HealthValueGradient = new(
        new ColorGradient.Key(0f, Color.Hex("#E0393B")),
        new ColorGradient.Key(0.5f, Color.Hex("#FFD23F")),
        new ColorGradient.Key(1f, Color.Hex("#3FBF5A")));

    public float NameSize = 12f;
    public Color EnemyColor = Color.red;
    public Color TeamColor = Color.green;
    public Color TeammateColor = Color.yellow;
    public Texture2D? HealthBarTexture;
    public float HealthBarThickness = 7f;
    public Color HealthBackColor = new(0f, 0f, 0f, 0.5f);
    public Color HealthEnemyBackColor = new(0f, 0f, 0f, 0.5f);
    public Color HealthBarColor = new(0f, 1f, 0f, 0.9f);
    public Color HealthBarEnemyColor = new(0f, 1f, 0f, 0.9f);
    public Vector2 HealthBackOffset;
    public Texture2D? TalkingIcon;

    /// <summary>The colour of the name labels; set to the plate's colour when it is named.</summary>
    public Color style = Color.white;
}
