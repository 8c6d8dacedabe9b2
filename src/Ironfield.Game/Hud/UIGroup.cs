using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// A panel of the interface that can be set up (again) when it is opened. Panels extend <see cref="Init"/> to
/// refresh themselves; the opacity group on the panel's object fades and switches the whole panel.
/// </summary>
public class UIGroup : BehaviourBase, IUIGroup
{
    protected bool _initialize;

    CanvasGroup? m_Group;

    public virtual UIGroup currentUIGroup => this;

    public virtual bool initialize
    {
        get => _initialize;
        set => _initialize = value;
    }

    /// <summary>The panel's opacity group, added when the panel has none.</summary>
    public CanvasGroup Group
    {
        get
        {
            if (m_Group == null)
            {
                m_Group = GetComponent<CanvasGroup>();
                if (m_Group == null) m_Group = gameObject.AddComponent<CanvasGroup>();
            }
            return m_Group!;
        }
    }

    public virtual void Init() => initialize = true;
}
