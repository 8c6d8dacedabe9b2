using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Frontend;

/// <summary>
/// The match goal beside the career page, and the switch of the conquest's score bar: both come with play and go
/// when the match ends; the score bar only in the conquest modes.
/// </summary>
public sealed class UIGameModes : Behaviour
{
    public Text? tagetText;

    /// <summary>The conquest's score bar.</summary>
    public GameObject? UIConquest;

    readonly Action<MatchState> m_OnMatchState;
    bool m_Started;

    public UIGameModes() => m_OnMatchState = MatchStateChange;

    protected override void Start()
    {
        if (tagetText != null) tagetText.text = "";
        EventHelper.onMatchStateChanged += m_OnMatchState;
        m_Started = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Started) return;
        EventHelper.onMatchStateChanged -= m_OnMatchState;
        m_Started = false;
    }

    public void MatchStateChange(MatchState state)
    {
        var manager = GameManager.Instance;
        if (state == MatchState.Playing)
        {
            if (manager is null) return;
            if (UIConquest != null && manager.GameMode is GameMode.Conquest or GameMode.InfantryConquest) UIConquest.SetActive(true);
            var settings = manager.GameModeSettings;
            if (tagetText != null) tagetText.text = settings.ModeName + ": " + settings.GetGoalFullName(0);
        }
        else if (state == MatchState.Finishing)
        {
            if (UIConquest != null) UIConquest.SetActive(false);
            if (tagetText != null) tagetText.text = "";
        }
    }
}
