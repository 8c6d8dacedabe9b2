using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>
/// The heading strip at the top of the screen: a mark every <see cref="angleScaleValue"/> degrees over the
/// <see cref="visibilityAngle"/> in front of the player, named at the eight compass points, one mark per conquest
/// flag in its holder's colour, and the heading itself as a name or a number. North is world +X and east is −Z, so
/// facing world +Z reads West. Shown while the local player lives.
/// </summary>
public sealed class Compass : UIGroup
{
    /// <summary>Marks this close to the middle hide their text, which the heading readout covers.</summary>
    const float ClearMiddle = 20f;

    public RectTransform? compasRect;
    public float visibilityAngle = 180f;
    public int angleScaleValue = 15;
    public Text? currentDirectionValue;

    /// <summary>Makes one bearing mark, and one flag mark.</summary>
    public Template? markerTemplate, flagMarkerTemplate;

    public readonly Dictionary<int, string> Directions = new()
    {
        [0] = GameTexts.North,
        [45] = GameTexts.NorthEast,
        [90] = GameTexts.East,
        [135] = GameTexts.SouthEast,
        [180] = GameTexts.South,
        [225] = GameTexts.SouthWest,
        [270] = GameTexts.West,
        [315] = GameTexts.NorthWest,
    };

    public float heightDifferenceMultiplier = 2f, minScale = 0.5f, distanceMinScale = 50f, compasMarginRatio = 0.8f;

    Transform? m_PlayerTransform;
    public readonly List<CompassMarker> m_ElementsDictionnary = new();
    readonly List<(CompassMarker marker, ConquestFlagPoint point)> m_Flags = new();
    float m_WidthMultiplier;
    float m_heightOffset;
    int m_ShownHeading = int.MinValue;
    bool m_Started;

    readonly Action<Player?> m_OnDeath;
    readonly Action m_OnSpawn;

    public Compass()
    {
        m_OnDeath = OnLocalPlayerDie;
        m_OnSpawn = OnLocalPlayerRespawn;
    }

    /// <summary>UI units per degree of bearing.</summary>
    public float WidthMultiplier => m_WidthMultiplier;

    protected override void Start()
    {
        if (compasRect != null)
        {
            var size = compasRect.rect;
            m_WidthMultiplier = visibilityAngle > 0f ? size.width / visibilityAngle : 0f;
            m_heightOffset = size.height * 0.5f;
        }
        Init();
        Group.alpha = 0f;
        EventHelper.onLocalPlayerDeath += m_OnDeath;
        EventHelper.onLocalPlayerSpawn += m_OnSpawn;
        m_Started = true;
    }

    protected override void OnDestroy()
    {
        if (m_Started)
        {
            EventHelper.onLocalPlayerDeath -= m_OnDeath;
            EventHelper.onLocalPlayerSpawn -= m_OnSpawn;
            m_Started = false;
        }
        base.OnDestroy();
    }

    public override void Init()
    {
        base.Init();
        if (compasRect == null || markerTemplate is null) return;
        int step = Math.Max(1, angleScaleValue);
        for (int i = 0; i < 360 / step; i++)
        {
            int a = i * step;
            var marker = MakeMarker(markerTemplate);
            if (marker is null) continue;
            var dir = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathEx.Deg2Rad));
            bool named = Directions.TryGetValue(a, out var name);
            if (marker.mainImage != null) marker.mainImage.transform.localScale = new Vector3(named ? 1.2f : 0.8f);
            marker.isDirection = true;
            marker.Initialize(named ? name! : NumberTexts.Of(a), dir);
            RegisterCompassElement(marker);
        }
        AddFlagMarkers();
    }

    // One mark per flag of the conquest, lettered; its colour follows the holder.
    void AddFlagMarkers()
    {
        if (flagMarkerTemplate is null) return;
        foreach (var point in FindObjectsByType<ConquestFlagPoint>(true))
        {
            if (point.flagPointType != FlagPointType.Flag) continue;
            var marker = MakeMarker(flagMarkerTemplate);
            if (marker is null) continue;
            marker.isDirection = false;
            marker.target = point.transform;
            if (marker.textContent != null) marker.textContent.text = point.PointName;
            RegisterCompassElement(marker);
            m_Flags.Add((marker, point));
        }
    }

    CompassMarker? MakeMarker(Template template)
    {
        var go = Instantiate(template, compasRect!.transform);
        var marker = go.GetComponent<CompassMarker>();
        if (marker == null)
        {
            Log.Warning($"Compass: template {template.name} makes no compass marker");
            Destroy(go);
            return null;
        }
        return marker;
    }

    public void RegisterCompassElement(CompassMarker marker)
    {
        if (marker != null && !m_ElementsDictionnary.Contains(marker)) m_ElementsDictionnary.Add(marker);
    }

    /// <summary>A signed bearing in [−360, 360] as a heading in [0, 360).</summary>
    public static int NormalizeAngle(int angle) => angle > 0 ? 360 - angle : -angle;

    /// <summary>The heading of a forward direction: 0 facing world +X, 90 facing −Z, 270 facing +Z.</summary>
    public static int HeadingOf(Vector3 forward) => NormalizeAngle((int)MathEx.SignedAngle(Level(forward), Vector3.UnitX, Vector3.UnitY));

    /// <summary>
    /// The direction on the ground: a view tilted up or down (a slope, a vehicle) must not turn the bearings, which
    /// are measured about world up only.
    /// </summary>
    static Vector3 Level(Vector3 forward)
    {
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitX;
    }

    public void OnLocalPlayerDie(Player? killer) => Group.alpha = 0f;

    public void OnLocalPlayerRespawn() => Group.alpha = 1f;

    public override void OnUpdate()
    {
        if (m_PlayerTransform == null)
        {
            var manager = GameManager.Instance;
            var references = manager is null ? null : manager.LocalPlayerReferences;
            if (references != null) m_PlayerTransform = references.transform;
            return;
        }
        var player = m_PlayerTransform!;
        var forward = Level(player.forward);
        var from = player.position;
        float half = visibilityAngle * 0.5f;
        foreach (var marker in m_ElementsDictionnary)
        {
            if (marker == null) continue;
            marker.Follow(from);
            float s = MathEx.SignedAngle(forward, marker.direction, Vector3.UnitY);
            var group = marker.canvasGroup;
            if (s > -half && s < half)
            {
                if (group != null) group.alpha = 1f;
                float x = s * m_WidthMultiplier;
                marker.Rect.localPosition = new Vector3(x, m_heightOffset, 0f);
                if (marker.isDirection && marker.textContent != null)
                    marker.textContent.color = MathF.Abs(x) < ClearMiddle ? Color.clear : Color.white;
            }
            else if (group != null) group.alpha = 0f;
        }
        foreach (var (marker, point) in m_Flags)
            if (marker != null && marker.mainImage != null && point != null) marker.mainImage.color = ConquestHud.ColourOf(point.Team);
        ShowHeading(HeadingOf(forward));
    }

    void ShowHeading(int heading)
    {
        if (heading == m_ShownHeading || currentDirectionValue == null) return;
        m_ShownHeading = heading;
        currentDirectionValue.text = Directions.TryGetValue(heading, out var name) ? name : NumberTexts.Of(heading);
    }
}
