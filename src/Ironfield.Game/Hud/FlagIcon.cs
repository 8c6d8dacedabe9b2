using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>A conquest flag on the HUD: its letter in the holder's colour and a ring of capture progress.</summary>
public sealed class FlagIcon : Behaviour
{
    public Image? disc;
    public Image? ring;
    public Text? letter;

    RectTransform? m_Rect;

    public RectTransform Rect => m_Rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Shows the point as it stands now.</summary>
    public void Show(ConquestFlagPoint point)
    {
        var holder = ConquestHud.ColourOf(point.Team);
        if (letter != null) letter.color = holder;
        if (ring == null) return;
        int time = point.ConquestTime;
        float progress = time > 0 ? Math.Clamp(point.CurrentProgress / time, 0f, 1f) : 1f;
        // The progress counts for the team taking the flag, or for its holder once taken.
        ring.fillAmount = progress;
        ring.color = ConquestHud.ColourOf(point.UsePointTeam != Team.None ? point.UsePointTeam : point.Team);
    }
}
