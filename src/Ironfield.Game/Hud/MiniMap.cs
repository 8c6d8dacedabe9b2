using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>
/// The corner map: the whole play area, north (world +X) up like the compass, with the flags in their holders'
/// colours, the living mates as dots and the local player as an arrow along its heading. Shown while the local player
/// lives.
/// </summary>
public sealed class MiniMap : UIGroup
{
    /// <summary>Share added round the play area so marks at its edge stay inside the frame.</summary>
    const float Margin = 0.04f;

    /// <summary>The ground under the marks; its picture is drawn from the battle map at the first frame.</summary>
    public RawImage? mapImage;

    /// <summary>Draws the marks.</summary>
    public MiniMapGraphic? marks;

    /// <summary>The world (x, z) the map covers.</summary>
    public Rect bounds = new(0, 0, 1000, 1000);

    public ConquestFlagPoint[] flags = Array.Empty<ConquestFlagPoint>();

    readonly Action<Player?> m_OnDeath;
    readonly Action m_OnSpawn;
    bool m_Subscribed;

    public MiniMap()
    {
        m_OnDeath = _ => Group.alpha = 0f;
        m_OnSpawn = () => Group.alpha = 1f;
    }

    protected override void Start()
    {
        var field = BattleField.Instance;
        var map = field == null ? null : field.map;
        if (map is not null)
        {
            bounds = BoundsOf(map);
            if (mapImage != null) mapImage.texture = MiniMapTexture.Build(map, bounds);
        }
        var points = FindObjectsByType<ConquestFlagPoint>(true);
        points.RemoveAll(p => p.flagPointType != FlagPointType.Flag);
        points.Sort((a, b) => string.CompareOrdinal(a.PointName, b.PointName));
        flags = points.ToArray();
        if (marks != null) marks.map = this;
        Group.alpha = 0f;
        EventHelper.onLocalPlayerDeath += m_OnDeath;
        EventHelper.onLocalPlayerSpawn += m_OnSpawn;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed)
        {
            EventHelper.onLocalPlayerDeath -= m_OnDeath;
            EventHelper.onLocalPlayerSpawn -= m_OnSpawn;
            m_Subscribed = false;
        }
        base.OnDestroy();
    }

    /// <summary>The world (x, z) a map of the battle shows: the play area and a little round it.</summary>
    public static Rect BoundsOf(BattleMap map)
    {
        var area = map.playArea;
        float grow = MathF.Max(area.width, area.height) * Margin;
        return Rect.MinMax(area.xMin - grow, area.yMin - grow, area.xMax + grow, area.yMax + grow);
    }

    /// <summary>The side of the square the map shows, in metres.</summary>
    public static float SpanOf(Rect bounds) => MathF.Max(1f, MathF.Max(bounds.width, bounds.height));

    /// <summary>
    /// A world point on a map of <paramref name="size"/> units showing <paramref name="bounds"/>, relative to the map's
    /// middle: world +X (north) is up, world −Z (east) is to the right.
    /// </summary>
    public static Vector2 WorldToMap(Vector3 world, Rect bounds, float size)
    {
        var c = bounds.center;
        float k = size / SpanOf(bounds);
        return new Vector2(-(world.Z - c.Y) * k, (world.X - c.X) * k);
    }

    /// <summary>A world direction as a direction on the map.</summary>
    public static Vector2 DirectionOnMap(Vector3 direction) => new(-direction.Z, direction.X);
}
