/*
 * Toggles the opacity of a CanvasGroup from the local player's spawn and death events, which it
 * follows from Awake until OnDestroy.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>Shows its panel while the local player lives: hidden until the first spawn and at each death.</summary>
public sealed class LifeVisibility : Behaviour
{
    public CanvasGroup? group;

    readonly Action<Player?> m_OnDeath;
    readonly Action m_OnSpawn;
    bool m_Subscribed;

    public LifeVisibility()
    {
        m_OnDeath = _ => Show(false);
        m_OnSpawn = () => Show(true);
    }

    protected override void Awake()
    {
        // An assigned group is kept; otherwise one is found or added on this object.
        if (group == null) group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Show(false);
        EventHelper.onLocalPlayerDeath += m_OnDeath;
        EventHelper.onLocalPlayerSpawn += m_OnSpawn;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        // Nothing to detach unless Awake has subscribed.
        if (!m_Subscribed) return;
        EventHelper.onLocalPlayerDeath -= m_OnDeath;
        EventHelper.onLocalPlayerSpawn -= m_OnSpawn;
        m_Subscribed = false;
    }

    void Show(bool show)
    {
        // Only opacity changes, so the object stays active while hidden.
        if (group != null) group.alpha = show ? 1f : 0f;
    }
}
