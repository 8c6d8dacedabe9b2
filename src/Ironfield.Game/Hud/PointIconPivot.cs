using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>
/// Keeps the conquest points' icons centred on their points both ways they are placed: over the point on screen
/// during play, where the icon is put at the point itself, and on the respawn page's map, where it is put half an
/// icon down and left of it (its lower-left corner).
/// </summary>
public sealed class PointIconPivot : Behaviour
{
    static readonly Vector2 Middle = new(0.5f, 0.5f), LowerLeft = Vector2.Zero;

    public readonly List<RectTransform> icons = new();

    readonly Action<bool> m_OnPage;
    bool m_Started;

    public PointIconPivot() => m_OnPage = OnPage;

    protected override void Start()
    {
        EventHelper.onSetRespawnSelectPage += m_OnPage;
        m_Started = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Started) return;
        EventHelper.onSetRespawnSelectPage -= m_OnPage;
        m_Started = false;
    }

    void OnPage(bool onMap)
    {
        var pivot = onMap ? LowerLeft : Middle;
        foreach (var icon in icons)
            if (icon != null) icon.pivot = pivot;
    }
}
