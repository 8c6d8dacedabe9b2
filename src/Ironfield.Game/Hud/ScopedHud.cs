using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// Clears the lens while the local player looks through a telescopic sight: the compass, the score bar, the capture
/// bar, the flags' markers and the name plates would otherwise float inside the glass, over the very target. What
/// sits outside the lens is under the scope's black anyway. Everything comes back as the scope comes down.
/// </summary>
public sealed class ScopedHud : BehaviourBase
{
    /// <summary>True while the local player looks through a scope; name plates stay hidden meanwhile.</summary>
    public static bool Scoped { get; private set; }

    /// <summary>The groups hidden while scoped.</summary>
    public readonly List<CanvasGroup> hidden = new();

    readonly EventChangeWeapon m_OnWeapon;
    readonly Action<Player?> m_OnDeath;
    Weapon? m_Weapon;

    public ScopedHud()
    {
        m_OnWeapon = w => m_Weapon = w;
        m_OnDeath = _ => m_Weapon = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventHelper.onChangeWeapon += m_OnWeapon;
        EventHelper.onLocalPlayerDeath += m_OnDeath;
    }

    protected override void OnDisable()
    {
        EventHelper.onChangeWeapon -= m_OnWeapon;
        EventHelper.onLocalPlayerDeath -= m_OnDeath;
        Apply(false);
        base.OnDisable();
    }

    public override void OnUpdate()
    {
        bool scoped = m_Weapon != null && m_Weapon.scope is WeaponScope { m_Aim: true };
        if (scoped != Scoped) Apply(scoped);
    }

    void Apply(bool scoped)
    {
        Scoped = scoped;
        foreach (var group in hidden)
            if (group != null) group.alpha = scoped ? 0f : 1f;
    }
}
