using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// The mates' icons on the map of the respawn page: one icon per mate slot of a full match, turned with the mate's
/// heading, a dead mark in red for the fallen. Shown while the respawn page with its map is open; placed through
/// the match manager's map calibration each slow pass.
/// </summary>
public sealed class UIPlayerLocation : BehaviourBase
{
    public Texture2D? teamMateSprite, squadMateSprite, deadSprite;

    /// <summary>Makes one icon (a raw image).</summary>
    public Template? iconTemplate;

    public bool m_EnableUpdate;

    /// <summary>Half an icon's width: icons are placed by their lower-left corner.</summary>
    public float m_IconWidth;

    public CanvasGroup? m_Canvas;
    public RawImage?[] m_MateIcons = Array.Empty<RawImage?>();
    public Color m_TeamColor = Color.white;

    readonly Action<bool> m_OnPage;
    bool m_Subscribed;

    public UIPlayerLocation() => m_OnPage = EnableUpdatePlayersLocation;

    protected override void Start()
    {
        if (m_Canvas == null) m_Canvas = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        m_Canvas.alpha = 0f;
        InstantiateIcon();
        EventHelper.onSetRespawnSelectPage += m_OnPage;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed) EventHelper.onSetRespawnSelectPage -= m_OnPage;
        m_Subscribed = false;
        base.OnDestroy();
    }

    public void InstantiateIcon()
    {
        var manager = GameManager.Instance;
        m_TeamColor = manager is null ? Color.white : HudStyle.OnPanel(manager.LocalPlayerTeamInfor.TeamColor);
        if (iconTemplate is null) return;
        int count = Math.Max(0, GameManager.MaxPlayersNumber / 2 - 1);
        m_MateIcons = new RawImage?[count];
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(iconTemplate, transform);
            var icon = go.GetComponent<RawImage>();
            if (icon == null) continue;
            icon.color = m_TeamColor;
            m_MateIcons[i] = icon;
            if (i == 0) m_IconWidth = icon.rectTransform.sizeDelta.X * 0.5f;
        }
    }

    public void EnableUpdatePlayersLocation(bool show)
    {
        m_EnableUpdate = show;
        if (m_Canvas != null) m_Canvas.alpha = show ? 1f : 0f;
    }

    public override void OnSlowUpdate()
    {
        if (!m_EnableUpdate) return;
        var manager = GameManager.Instance;
        if (manager is null) return;
        manager.SetUIMapData();
        int next = 0;
        foreach (var mate in manager.MatePlayerList.Values)
        {
            if (mate == null) continue;
            if (next >= m_MateIcons.Length) break;
            var icon = m_MateIcons[next++];
            if (icon == null) continue;
            if (mate.IsAlive)
            {
                icon.texture = teamMateSprite;
                icon.color = m_TeamColor;
                var e = mate.transform.localEulerAngles;
                icon.transform.localEulerAngles = new Vector3(-e.X, 0f, -e.Y);
            }
            else
            {
                icon.texture = deadSprite;
                icon.color = HudStyle.Enemy;
            }
            var at = mate.transform.position.GetMapPoint(m_IconWidth);
            icon.rectTransform.position = new Vector3(at.X, at.Y, 0f);
        }
    }
}
