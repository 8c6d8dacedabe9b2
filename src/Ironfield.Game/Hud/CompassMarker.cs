using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// One mark on the compass strip: a bearing (a tick with its name or number) standing for a fixed world direction,
/// or a flag whose direction is worked out from the player each frame.
/// </summary>
public sealed class CompassMarker : Behaviour
{
    public Image? mainImage;
    public CanvasGroup? canvasGroup;

    /// <summary>A bearing rather than a flag.</summary>
    public bool isDirection;

    public Text? textContent;

    /// <summary>The world direction it stands for (horizontal, unit length).</summary>
    public Vector3 direction;

    /// <summary>For a flag: where it is; the direction follows the player.</summary>
    public Transform? target;

    RectTransform? m_Rect;

    public RectTransform Rect => m_Rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>A bearing mark: its text and the direction it stands for.</summary>
    public void Initialize(string textDirection, Vector3 angleDirection)
    {
        if (isDirection && textContent != null) textContent.text = textDirection;
        direction = angleDirection;
    }

    /// <summary>Points a flag mark from <paramref name="from"/> to its target; false when it has none.</summary>
    public bool Follow(Vector3 from)
    {
        if (target == null) return false;
        var d = target.position - from;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) direction = Vector3.Normalize(d);
        return true;
    }
}
