using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// The dynamic crosshair: it widens with running, walking and each shot, narrows when crouching, prone or aiming,
/// eases back at <see cref="ScaleLerp"/>, and fades while aiming or running. A weapon with a static crosshair shows a
/// fixed mark that never reacts; a weapon without one shows nothing. Hits of the local player flash the hit marker,
/// in <see cref="HitMarkerColor"/> when they kill. It answers the crosshair entries of the match, the weapons and
/// the health managers while it is enabled.
/// </summary>
public sealed class Crosshair : CrosshairBase
{
    /// <summary>Seconds the hit marker's colour takes to change.</summary>
    const float HitColorFade = 0.1f;

    /// <summary>Walking widens by this share of <see cref="OnRunIncrease"/>.</summary>
    const float WalkShare = 0.4f;

    public bool fadeOnAim = true;
    public bool fadeOnRun = true;
    public float ScaleLerp = 5f;
    public float RotationSpeed = 2f;

    /// <summary>Seconds after a shot during which the next shot does not widen the crosshair again.</summary>
    public float OnFireScaleRate = 0.1f;

    public float OnCrouchReduce = 8f;
    public float OnProneReduce = 8f;
    public float OnRunIncrease = 20f;

    /// <summary>Seconds the hit marker shows.</summary>
    public float Duration = 1f;

    /// <summary>The size the hit marker moves towards, by <see cref="hitScaleCurve"/>.</summary>
    public float IncreaseAmount = 25f;

    public Color HitMarkerColor = Color.white;
    public AnimationCurve hitScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve hitAlphaCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public AudioSource? hitAudioSource;
    public List<AudioClip> hitAudioClip = new();

    public UICrosshairInfo genericCrosshair = new();
    public UICrosshairInfo staticCrosshairs = new() { isStatic = true };

    /// <summary>The rectangle the crosshair's arms hang on; its size is the crosshair's spread.</summary>
    public RectTransform? RootContent;

    public RectTransform? HitMarkerRoot;

    /// <summary>The hit marker's picture, whose colour marks a kill.</summary>
    public Graphic? hitIcon;

    public Vector2 InitSizeDelta;
    public bool isAim;
    public CanvasGroup? CrossAlpha;
    public Quaternion InitialRotation = Quaternion.Identity;
    public float lastTimeFire;
    public CanvasGroup? m_HitAlpha;
    public Vector2 defaultHitSize;
    public float hitDuration = 1f;
    public bool m_allowFade = true;
    public PlayerState playerState = PlayerState.Idle;

    UICrosshairInfo? m_currentCrosshair;
    float m_HitRate = 1f;

    readonly Action<bool> m_OnHit, m_Show, m_OnAim;
    readonly Action m_OnFire;
    readonly Action<Player?> m_OnDeath;
    readonly Action<PlayerState, PlayerState> m_OnState;
    readonly Action<Weapon> m_Setup;
    readonly Action<bool> m_Block;

    public Crosshair()
    {
        m_OnHit = OnHit;
        m_Show = Show;
        m_OnAim = OnAim;
        m_OnFire = OnFire;
        m_OnDeath = _ =>
        {
            playerState = PlayerState.Idle;
            isAim = false;
        };
        m_Setup = SetupCrosshairForWeapon;
        m_Block = block => Block = block;
        m_OnState = (_, to) => playerState = to;
    }

    /// <summary>The group shown now: the generic one until a weapon says otherwise.</summary>
    public UICrosshairInfo CurrentCrosshair => m_currentCrosshair ??= genericCrosshair;

    protected override void Awake()
    {
        base.Awake();
        genericCrosshair.Init();
        staticCrosshairs.Init();
        if (RootContent != null)
        {
            InitSizeDelta = RootContent.sizeDelta;
            InitialRotation = RootContent.transform.localRotation;
            CrossAlpha = RootContent.GetComponent<CanvasGroup>() ?? RootContent.gameObject.AddComponent<CanvasGroup>();
        }
        if (HitMarkerRoot != null)
        {
            defaultHitSize = HitMarkerRoot.sizeDelta;
            m_HitAlpha = HitMarkerRoot.GetComponent<CanvasGroup>() ?? HitMarkerRoot.gameObject.AddComponent<CanvasGroup>();
            m_HitAlpha.alpha = 0f;
        }
        // The authored duration becomes a rate, so the marker's clock advances by a multiplication per frame.
        m_HitRate = Duration > 0f ? 1f / Duration : 1f;
    }

    protected override void OnEnable()
    {
        CombatServices.showHitMarker = m_OnHit;
        MatchServices.setCrosshairVisible = m_Show;
        WeaponServices.crosshairOnAim = m_OnAim;
        WeaponServices.crosshairOnFire = m_OnFire;
        WeaponServices.setupCrosshairForWeapon = m_Setup;
        WeaponServices.blockCrosshair = m_Block;
        EventHelper.onLocalPlayerDeath += m_OnDeath;
        EventHelper.onLocalPlayerStateChanged += m_OnState;
    }

    protected override void OnDisable()
    {
        if (CombatServices.showHitMarker == m_OnHit) CombatServices.showHitMarker = null;
        if (MatchServices.setCrosshairVisible == m_Show) MatchServices.setCrosshairVisible = null;
        if (WeaponServices.crosshairOnAim == m_OnAim) WeaponServices.crosshairOnAim = null;
        if (WeaponServices.crosshairOnFire == m_OnFire) WeaponServices.crosshairOnFire = null;
        if (WeaponServices.setupCrosshairForWeapon == m_Setup) WeaponServices.setupCrosshairForWeapon = null;
        if (WeaponServices.blockCrosshair == m_Block) WeaponServices.blockCrosshair = null;
        EventHelper.onLocalPlayerDeath -= m_OnDeath;
        EventHelper.onLocalPlayerStateChanged -= m_OnState;
    }

    public override void Show(bool show)
    {
        if (Block || RootContent == null) return;
        RootContent.gameObject.SetActive(show);
    }

    public override void OnAim(bool aiming)
    {
        if (RootContent == null || CurrentCrosshair.isStatic) return;
        isAim = aiming;
    }

    public override void OnFire()
    {
        if (RootContent == null || CurrentCrosshair.isStatic) return;
        float now = Time.time;
        if (now < lastTimeFire) return;
        float size = CurrentCrosshair.OnFireScaleAmount;
        RootContent.sizeDelta = new Vector2(size, size) + GetPlayerStateVector();
        lastTimeFire = now + OnFireScaleRate;
    }

    public override void OnHit(bool isKill)
    {
        if (HitMarkerRoot == null) return;
        if (hitIcon != null) hitIcon.CrossFadeColor(isKill ? HitMarkerColor : Color.white, HitColorFade, true, true);
        hitDuration = 0f;
        HitMarkerRoot.sizeDelta = defaultHitSize;
        if (m_HitAlpha != null) m_HitAlpha.alpha = hitAlphaCurve.Evaluate(0f);
        if (hitAudioSource != null && hitAudioClip.Count > 0) hitAudioSource.PlayOneShot(hitAudioClip[Rand.Range(0, hitAudioClip.Count)]);
    }

    public override void SetupCrosshairForWeapon(WeaponType type) { }

    public override void SetupCrosshairForWeapon(Weapon? weapon)
    {
        if (weapon is null)
        {
            Log.Warning("武器不应为空");
            return;
        }
        switch (weapon.weaponInfor.crossHairType)
        {
            case CrossHairType.Generic:
                genericCrosshair.alpha = 1f;
                staticCrosshairs.alpha = 1f;
                m_currentCrosshair = genericCrosshair;
                break;
            case CrossHairType.Static:
                genericCrosshair.alpha = 0f;
                staticCrosshairs.alpha = 1f;
                m_currentCrosshair = staticCrosshairs;
                break;
            default:
                genericCrosshair.alpha = 0f;
                staticCrosshairs.alpha = 0f;
                m_currentCrosshair = staticCrosshairs;
                break;
        }
        if (m_currentCrosshair.isStatic)
        {
            // A fixed mark stands at its rest size and full opacity whatever happened before.
            isAim = false;
            if (RootContent != null) RootContent.sizeDelta = InitSizeDelta;
            if (CrossAlpha != null) CrossAlpha.alpha = 1f;
        }
    }

    public override void AllowFade(bool allow) => m_allowFade = allow;

    public override void UpdateCrosshair()
    {
        UpdateHitMarker();
        if (RootContent == null || CurrentCrosshair.isStatic) return;
        var target = isAim ? new Vector2(CurrentCrosshair.OnAimScaleAmount) : InitSizeDelta;
        target += GetPlayerStateVector();
        float k = Math.Clamp(Time.unscaledDeltaTime * ScaleLerp, 0f, 1f);
        RootContent.sizeDelta = Vector2.Lerp(RootContent.sizeDelta, target, k);

        if (CrossAlpha == null) return;
        bool hide = (isAim && m_allowFade && fadeOnAim) || (fadeOnRun && playerState == PlayerState.Running);
        CrossAlpha.alpha = MathEx.Lerp(CrossAlpha.alpha, hide ? 0f : 1f, Math.Clamp(Time.deltaTime * 10f, 0f, 1f));
    }

    void UpdateHitMarker()
    {
        if (HitMarkerRoot == null || hitDuration >= 1f) return;
        hitDuration = MathF.Min(1f, hitDuration + Time.unscaledDeltaTime * m_HitRate);
        float k = Math.Clamp(hitScaleCurve.Evaluate(hitDuration), 0f, 1f);
        HitMarkerRoot.sizeDelta = Vector2.Lerp(defaultHitSize, new Vector2(IncreaseAmount), k);
        if (m_HitAlpha != null) m_HitAlpha.alpha = hitDuration >= 1f ? 0f : hitAlphaCurve.Evaluate(hitDuration);
    }

    /// <summary>What the local player's movement adds to the crosshair's size now.</summary>
    public Vector2 GetPlayerStateVector() => StateVector(playerState, GameInput.GetMoveInput() != Vector3.Zero);

    /// <summary>
    /// What a movement state adds to the size: the run increase when running or jumping, 0.4 of it when walking
    /// (moving in any other state but a vehicle seat), less the crouch or prone reduction.
    /// </summary>
    public Vector2 StateVector(PlayerState state, bool moving)
    {
        var v = Vector2.Zero;
        if (state is PlayerState.Running or PlayerState.Jumping) v += new Vector2(OnRunIncrease);
        else if (state != PlayerState.InVehicle && moving) v += new Vector2(WalkShare * OnRunIncrease);
        if (state == PlayerState.Crouching) v -= new Vector2(OnCrouchReduce);
        if (state == PlayerState.Prone) v -= new Vector2(OnProneReduce);
        return v;
    }
}
