using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Frontend;

/// <summary>
/// Names the spawn point chosen on the career page's map. Each opening starts at the team's base, which the
/// conquest chooses by itself, as it does again when the enemy takes the flag chosen.
/// </summary>
public sealed class SpawnChoiceReadout : Behaviour
{
    public const string BaseText = "Deploy at the base", FlagFormat = "Deploy at flag {0}";

    public Text? label;

    ConquestFlagPoint? m_Chosen;
    bool m_Started;

    readonly Action<bool> m_OnPage;
    readonly Action m_OnFlagLost;

    public SpawnChoiceReadout()
    {
        m_OnPage = _ => Choose(null);
        m_OnFlagLost = () => Choose(null);
    }

    /// <summary>The flag chosen; none for the base.</summary>
    public ConquestFlagPoint? Chosen => m_Chosen;

    protected override void Start()
    {
        foreach (var point in FindObjectsByType<ConquestFlagPoint>(true))
        {
            if (point.flagPointType != FlagPointType.Flag || point.pointFlagButton == null) continue;
            var flag = point;
            point.pointFlagButton.onClick.AddListener(() => Choose(flag));
        }
        EventHelper.onSetRespawnSelectPage += m_OnPage;
        EventHelper.onSelectSpawnPointEnenmyConquest += m_OnFlagLost;
        m_Started = true;
        Choose(null);
    }

    protected override void OnDestroy()
    {
        if (!m_Started) return;
        EventHelper.onSetRespawnSelectPage -= m_OnPage;
        EventHelper.onSelectSpawnPointEnenmyConquest -= m_OnFlagLost;
        m_Started = false;
    }

    void Choose(ConquestFlagPoint? flag)
    {
        m_Chosen = flag;
        if (label != null) label.text = flag == null ? BaseText : string.Format(FlagFormat, flag.PointName);
    }
}
