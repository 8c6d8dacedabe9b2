using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>One tab of a <see cref="ListButtons"/> bar: its button, its highlight and the panel it opens.</summary>
public sealed class ButtonInfor
{
    public Button? button;

    /// <summary>Shown while the tab is open.</summary>
    public CanvasGroup? child;

    /// <summary>The panel the tab opens.</summary>
    public CanvasGroup? targetCanvas;

    UIGroup? m_UIGroup;
    bool m_Looked;

    /// <summary>The panel's set-up component, looked up once; none when the panel has none.</summary>
    public UIGroup? UIGroup
    {
        get
        {
            if (!m_Looked && targetCanvas != null)
            {
                var group = targetCanvas.GetComponent<UIGroup>();
                m_UIGroup = group == null ? null : group;
                m_Looked = true;
            }
            return m_UIGroup;
        }
    }
}
