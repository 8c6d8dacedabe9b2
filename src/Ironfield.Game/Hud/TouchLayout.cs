using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Moves the HUD's bottom panels out from under the thumbs while the touch controls show: the stick and the button
/// cluster own the bottom corners, so the player's panel goes under the minimap's readouts and the weapon panel
/// with its loadout bar under the kill feed. Follows the touch setting as it changes.
/// </summary>
public sealed class TouchLayout : BehaviourBase
{
    /// <summary>Where a panel sits with and without the touch controls: an anchor (also its pivot) and an offset.</summary>
    public readonly record struct Placement(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 touchAnchor, Vector2 touchPosition);

    public readonly List<Placement> placements = new();

    readonly Action m_OnSettings;
    bool m_Subscribed;

    public TouchLayout() => m_OnSettings = Apply;

    protected override void Start()
    {
        Apply();
        EventHelper.onGameSettingsChange += m_OnSettings;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed) EventHelper.onGameSettingsChange -= m_OnSettings;
        m_Subscribed = false;
        base.OnDestroy();
    }

    /// <summary>Places every panel for the current touch setting.</summary>
    public void Apply()
    {
        bool touch = ControlSettings.touch;
        foreach (var p in placements)
        {
            if (p.rect == null) continue;
            p.rect.anchorMin = p.rect.anchorMax = p.rect.pivot = touch ? p.touchAnchor : p.anchor;
            p.rect.anchoredPosition = touch ? p.touchPosition : p.position;
        }
    }
}
