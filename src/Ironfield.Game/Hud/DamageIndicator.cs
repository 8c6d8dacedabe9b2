using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Points at the last hit's origin for <see cref="FadeTime"/> seconds, fully visible for all but the last of them:
/// straight up for an attacker in front, sideways for one to the side, down for one behind, the angle growing as
/// one minus the cosine of the true bearing. Only present when the game data turns damage indicators on; answers
/// the health manager's indicator entry while enabled.
/// </summary>
public sealed class DamageIndicator : DamageIndicatorBase
{
    public float FadeTime = 3f;

    /// <summary>The rectangle turned towards the attacker, about the middle of the screen.</summary>
    public RectTransform? indicatorPivot;

    public CanvasGroup? indicatorAlpha;

    public float alpha;
    public float rotationOffset;
    public Vector3 eulerAngle;
    public Vector3 forward;
    public Vector3 rhs;
    public Vector3 attackDirection;

    readonly Action<Vector3> m_SetHit;
    readonly Action m_OnSpawn;
    bool m_Subscribed;

    public DamageIndicator()
    {
        m_SetHit = SetHit;
        m_OnSpawn = OnLocalSpawn;
    }

    protected override void Awake()
    {
        base.Awake();
        enabled = GameData.Instance.ShowDamageIndicator;
        EventHelper.onLocalPlayerSpawn += m_OnSpawn;
        m_Subscribed = true;
        if (indicatorAlpha != null) indicatorAlpha.alpha = 0f;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed) EventHelper.onLocalPlayerSpawn -= m_OnSpawn;
        m_Subscribed = false;
    }

    protected override void OnEnable() => CombatServices.pointDamageIndicator = m_SetHit;

    protected override void OnDisable()
    {
        if (CombatServices.pointDamageIndicator == m_SetHit) CombatServices.pointDamageIndicator = null;
    }

    void OnLocalSpawn()
    {
        alpha = 0f;
        if (indicatorAlpha != null) indicatorAlpha.alpha = 0f;
    }

    public override void SetHit(Vector3 direction)
    {
        if (direction == Vector3.Zero) return;
        alpha = FadeTime;
        attackDirection = direction;
    }

    public override void UpdateIndicator()
    {
        if (!enabled || alpha <= 0f) return;
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        var player = references == null ? null : references.Actor;
        if (player == null) return;
        alpha -= Time.deltaTime;

        var toAttacker = attackDirection - player!.transform.position;
        toAttacker.Y = 0f;
        rhs = toAttacker.LengthSquared() > 0f ? Vector3.Normalize(toAttacker) : Vector3.Zero;
        var camera = references!.playerCamera;
        forward = camera != null ? camera.transform.forward : transform.forward;
        rotationOffset = BearingOffset(forward, rhs);
        if (indicatorPivot == null) return;
        if (indicatorAlpha != null) indicatorAlpha.alpha = alpha;
        var euler = indicatorPivot.transform.localEulerAngles;
        eulerAngle = new Vector3(euler.X, euler.Y, -rotationOffset);
        indicatorPivot.transform.localEulerAngles = eulerAngle;
    }

    /// <summary>
    /// The arrow's turn for a view direction and the flat direction to the attacker: (1 − cos) × 90°, to the right
    /// (positive) when the attacker is on the right.
    /// </summary>
    public static float BearingOffset(Vector3 forward, Vector3 toAttacker)
    {
        float turn = (1f - Vector3.Dot(forward, toAttacker)) * 90f;
        return Vector3.Cross(forward, toAttacker).Y > 0f ? turn : -turn;
    }
}
