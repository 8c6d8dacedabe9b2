using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// A combatant's name plate. A mate gets a small indicator drawn over it while the local player is within
/// <see cref="hideDistance"/>; an enemy's plate in the world (name and health bar) shows for <see cref="showTime"/>
/// seconds after each hit, rounded up to slow passes. Screen drawing stops while plates are blocked and once the
/// match is finishing.
/// </summary>
public sealed class NamePlateDrawer : NamePlateBase
{
    const float MinScale = 0.6f, MaxScale = 1f;
    const float FontBase = 25f;
    const float SliderFollow = 0.1f;

    public float hideDistance = 10f;
    public float showTime = 5f;
    public Slider? healthBarSlider;
    public Text? playerNameText;
    public NamePlateStyle StylePresent = new();

    /// <summary>The plate in the world, and the point the screen drawing hangs from.</summary>
    public Transform? positionReference;

    /// <summary>The world plate's canvas and its opacity, which the HUD lowers to keep a crowd of plates readable.</summary>
    public Canvas? plateCanvas;
    public CanvasGroup? plateGroup;

    public InforDrawType InforDrawType = InforDrawType.None;

    public float m_Distance = float.PositiveInfinity;
    public float m_Time;
    public Vector3 m_ScreenPoint;
    public float m_ScreenHeight;
    public Player? m_Player;
    public Color m_TeamColor, m_BackColor, m_BarColor, m_LableColor;
    public float m_SlowUpdateTime = 0.5f;

    /// <summary>The combatant is an enemy of the local player (as of its naming).</summary>
    public bool IsEnemyPlate { get; private set; }

    /// <summary>Set when the combatant has died: the plate shows no more until it is named for a new life.</summary>
    public bool Retired { get; private set; }

    // The plate manager runs the hooks of its plates, not the dispatcher: a plate is switched on and off at every hit
    // and every respawn, and each switch would have the dispatcher copy its hook arrays.
    protected override void Awake() { }
    protected override void OnEnable() { }
    protected override void OnDisable() { }
    protected override void OnDestroy() { }

    public override void SetName(string playerName)
    {
        Retired = false;
        PlayerName = playerName ?? "";
        if (m_Player == null) m_Player = GetComponentInParent<Player>();
        var dispatcher = UpdateManager.instance;
        m_SlowUpdateTime = dispatcher is null ? 0.5f : dispatcher.SlowUpdateTime;
        var style = StylePresent;
        IsEnemyPlate = m_Player == null || m_Player.IsEnemy;
        if (IsEnemyPlate)
        {
            m_TeamColor = style.EnemyColor;
            m_BackColor = style.HealthEnemyBackColor;
            m_BarColor = style.HealthBarEnemyColor;
            SetActive(InforDrawType.None);
        }
        else
        {
            m_TeamColor = style.TeamColor;
            m_BackColor = style.HealthBackColor;
            m_BarColor = style.HealthBarColor;
            SetActive(InforDrawType.Label);
            if (positionReference != null) positionReference.gameObject.SetActive(false);
        }
        if (playerNameText != null)
        {
            playerNameText.SetLiteral(PlayerName);
            playerNameText.color = m_TeamColor;
        }
        style.style = m_TeamColor;
    }

    public override void SetActive(InforDrawType type)
    {
        if (Retired) type = InforDrawType.None;
        bool on = type != InforDrawType.None;
        enabled = on;
        if (positionReference != null) positionReference.gameObject.SetActive(on);
        InforDrawType = type;
        m_Time = showTime;
    }

    /// <summary>Ready for another combatant: the next naming finds its owner afresh.</summary>
    public void Reuse()
    {
        Retired = false;
        m_Player = null;
        m_Distance = float.PositiveInfinity;
        if (healthBarSlider != null) healthBarSlider.SetValueWithoutNotify(healthBarSlider.maxValue);
    }

    /// <summary>The combatant has died: hidden for good.</summary>
    public void Retire()
    {
        SetActive(InforDrawType.None);
        Retired = true;
    }

    public override void OnSlowUpdate()
    {
        if (IsEnemyPlate)
        {
            m_Time -= m_SlowUpdateTime;
            if (m_Time <= 0f) SetActive(InforDrawType.None);
        }
        var local = LocalPlayer();
        if (local != null) m_Distance = Vector3.Distance(Anchor, local.transform.position);
    }

    public override void OnLateUpdate()
    {
        if (positionReference == null || !positionReference.gameObject.activeSelf) return;
        var health = Health();
        if (healthBarSlider != null && health is not null)
        {
            healthBarSlider.maxValue = health.GetMaxHealth();
            healthBarSlider.value = MathEx.Lerp(healthBarSlider.value, health.GetHealth(), SliderFollow);
        }
        var camera = RenderingCamera();
        if (camera == null) return;
        var toCamera = camera.transform.position - positionReference.position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() > 1e-6f) positionReference.rotation = MathEx.LookRotation(-toCamera, Vector3.UnitY);
    }

    public override void OnGUIUpdate()
    {
        if (BlockDraw || ScopedHud.Scoped || InforDrawType is InforDrawType.None or InforDrawType.UI) return;
        var manager = GameManager.Instance;
        if (manager is not null && manager.MatchState == MatchState.Finishing) return;
        var camera = RenderingCamera();
        if (camera == null || positionReference == null) return;
        m_ScreenPoint = camera.WorldToScreenPoint(positionReference.position);
        if (!(m_ScreenPoint.Z > 0f) || !(m_Distance < hideDistance)) return;
        m_ScreenHeight = Screen.height;
        Draw(m_ScreenPoint, m_ScreenHeight);
    }

    void Draw(Vector3 screen, float h)
    {
        var style = StylePresent;
        float k = Math.Clamp(hideDistance / (hideDistance + screen.Z), MinScale, MaxScale);
        int fontSize = (int)(k * FontBase);
        float icon = k * style.IndicatorIconSize;
        float nameBox = k * style.NameSize;
        var health = Health();
        float hp = health is null ? 0f : health.GetHealth(), max = health is null ? 1f : Math.Max(1, health.GetMaxHealth());
        float full = k * 2f * max, bar = k * 2f * hp, thickness = k * style.HealthBarThickness;
        m_LableColor = style.HealthValueGradient.Evaluate(hp / max);
        float x = screen.X, y = h - screen.Y;

        var type = InforDrawType;
        if (type is InforDrawType.NameLabel or InforDrawType.Label or InforDrawType.LabelHealthBar or InforDrawType.All && style.IndicatorIcon is not null)
            Gui.DrawTexture(new Rect(x - icon * 0.5f, y, icon, icon), style.IndicatorIcon!, m_LableColor);
        if (type is InforDrawType.Name or InforDrawType.NameHealthBar or InforDrawType.NameLabel or InforDrawType.All)
            Gui.Label(new Rect(x - 5f, y - icon, nameBox, nameBox), PlayerName, fontSize, style.style);
        if (type is InforDrawType.NameHealthBar or InforDrawType.HealthBar or InforDrawType.LabelHealthBar or InforDrawType.All && style.HealthBarTexture is not null)
        {
            var at = new Rect(x - full * 0.5f, y - icon - nameBox, full, thickness);
            Gui.DrawTexture(at, style.HealthBarTexture!, m_BackColor);
            Gui.DrawTexture(new Rect(at.x, at.y, bar, thickness), style.HealthBarTexture!, m_BarColor);
        }
    }

    /// <summary>Where the plate hangs: the world plate's point, or the combatant itself without one.</summary>
    public Vector3 Anchor => positionReference != null ? positionReference.position : transform.position;

    /// <summary>Whether a mate's indicator would be drawn now, distance and blocking considered (not the view).</summary>
    public bool DrawsIndicator => !BlockDraw && InforDrawType is InforDrawType.Label or InforDrawType.LabelHealthBar or InforDrawType.NameLabel or InforDrawType.All
        && m_Distance < hideDistance;

    PlayerHealthManagerBase? Health()
    {
        if (m_Player == null) return null;
        var health = m_Player.healthManager;
        return health == null ? null : health;
    }

    static Player? LocalPlayer()
    {
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        var local = references == null ? null : references.Actor;
        return local == null ? null : local;
    }

    static Engine.Rendering.Camera? RenderingCamera()
    {
        var manager = GameManager.Instance;
        var camera = manager is null ? null : manager.CameraRendered;
        return camera == null ? null : camera;
    }
}
