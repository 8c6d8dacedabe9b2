using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Content;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Frontend;

/// <summary>
/// The career page's map: the battle seen from above, north up like the minimap, on which the conquest's points and
/// the mates' icons are placed. It is the match manager's map panel, showing the same area as the minimap, and is
/// measured afresh at each opening (the window may have changed size meanwhile).
/// </summary>
public sealed class SpawnMap : Behaviour
{
    /// <summary>Pixels along a side of the picture; larger than the minimap's, since the page shows it larger.</summary>
    public const int PictureSize = 384;

    public RawImage? mapImage;

    readonly Action<bool> m_OnPage;
    bool m_Started;

    public SpawnMap() => m_OnPage = OnPage;

    protected override void Start()
    {
        EventHelper.onSetRespawnSelectPage += m_OnPage;
        m_Started = true;
        var manager = GameManager.Instance;
        if (manager is null) return;
        manager.map = mapImage != null ? mapImage.rectTransform : GetComponent<RectTransform>();
        var field = BattleField.Instance;
        var map = field == null ? null : field.map;
        if (map is null) return;
        var bounds = MiniMap.BoundsOf(map);
        // The picture is the square round the bounds' middle; the points must land on that square.
        float span = MiniMap.SpanOf(bounds);
        var centre = bounds.center;
        manager.mapArea = new Rect(centre.X - span * 0.5f, centre.Y - span * 0.5f, span, span);
        if (mapImage != null) mapImage.texture = MiniMapTexture.Build(map, bounds, PictureSize);
    }

    protected override void OnDestroy()
    {
        if (!m_Started) return;
        EventHelper.onSetRespawnSelectPage -= m_OnPage;
        m_Started = false;
    }

    void OnPage(bool open)
    {
        var manager = GameManager.Instance;
        if (open && manager is not null) manager.SetUIMapData();
    }
}
