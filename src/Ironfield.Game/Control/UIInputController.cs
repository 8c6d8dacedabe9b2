/*
 * Turns the outputs of the touch controls into static input fields and decides which controls are
 * visible. Button and stick handlers only write those fields; game events, subscribed in Awake and
 * released in OnDestroy, switch the groups and refresh the read-outs. Start wires the loadout and
 * skill buttons, hides everything until a spawn and applies the touch setting. Vehicle and weapon
 * questions go through delegates in ControlServices, each of which may be missing and is then
 * treated as "no". The input fields outlive the component because they are static, so it clears
 * them when it is destroyed and when the input type changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Vehicles;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// The touch controls' hub: the controls' outputs arrive at its handlers, which write the shared input state that
/// <see cref="GameInput"/> reads. It shows and hides the three groups of controls (player, weapon, vehicle) as the
/// player spawns, dies, enters and leaves vehicles, and keeps the weapon buttons, the magnification text, the
/// fire-mode icon, the reload countdown, the grenade count and the skill charge up to date.
/// <para>
/// The controls show only with the <see cref="ControlSettings.touch"/> setting; without it this component still runs
/// the skill charge and the vehicle entry, which the keyboard reaches through <see cref="GameInput.Skill"/> and
/// <see cref="GameInput.Interact"/>.
/// </para>
/// </summary>
public sealed class UIInputController : BehaviourBase
{
    /// <summary>
    /// Logged when leaving is asked for without a vehicle; it says that the object being driven
    /// should not be null.
    /// </summary>
    const string NoVehicleError = "驾驶对象不应为null";

    // ---- shared input state -----------------------------------------------------------------------

    /// <summary>x strafe, z forward, length at most 1.</summary>
    public static Vector3 Move;
    public static Vector2 Look;
    /// <summary>
    /// The click handlers only ever set their flags to true, while the state handlers write true on
    /// press and false on lift. Jump is written in both ways, by the jump button and by the
    /// handbrake.
    /// </summary>
    public static bool Run, Jump, Crouch, Prone, SwitchView, Reload, SwitchFireMode, Fire, Grenades, Aim, Interact, Brake;

    /// <summary>The loadout button last pressed (1 for the first), 0 for none.</summary>
    public static int ClickLoadoutIndex;

    /// <summary>
    /// Set by Awake, or found on demand by Instance.
    /// </summary>
    static UIInputController? _instance;

    // ---- scene references -------------------------------------------------------------------------

    public CanvasGroup? PlayerInput, WeaponInput, VehicleInput;
    public GameObject? AimButton, CancleAimButton, LoadAmmoButton, SwitchFireModeButton, SwitchViewButton, GrenadesButton;

    /// <summary>The stance panel.</summary>
    public GameObject? PlayerState;

    public GameObject? UseVehicleButton;
    public UIButton? SkillButton;
    public Image? SkillIcon;
    public Image? SkillFillImage, loadAmmoCountDownImage, fireModeIcon;

    /// <summary>The look drag area.</summary>
    public Image? InputDragUI;

    public Text? SkillFiilNumber, aimRatioText, grenadesText, viewText, VehicleTipText;
    /// <summary>
    /// The order is the loadout number: entry 0 reports 1.
    /// </summary>
    public readonly List<UIButton> loadouts = new();
    public readonly List<FireModeIcon> fireModeIcons = new();

    /// <summary>The canvas of the controls, shown with the touch setting.</summary>
    public Canvas? controlsCanvas;

    /// <summary>The skill ring's colour over the charge; careers carry no colours of their own.</summary>
    public ColorGradient skillGradient = new(
        new ColorGradient.Key(0f, Color.Hex("#7A8894")),
        new ColorGradient.Key(0.99f, Color.Hex("#5FB8E8")),
        new ColorGradient.Key(1f, Color.Hex("#9EF0FF")));

    // ---- run-time state ---------------------------------------------------------------------------

    public Weapon? currentWeapon;
    /// <summary>
    /// Null until the local player's first class with a loadout is known; the skill charge does not
    /// move before that.
    /// </summary>
    public PlayerClassLoadout? curretPlayerClass;
    /// <summary>
    /// The vehicle within reach or the one being used; m_InVehicle tells the two apart. Null when
    /// there is neither.
    /// </summary>
    public IDriveVehicle? m_DriveVehicle;

    /// <summary>0 to 100.</summary>
    public float skillCharge;

    bool m_InVehicle;
    /// <summary>
    /// The running reload countdown, kept so that a new reload or a weapon change can stop it.
    /// </summary>
    Routine? m_CountDown;
    /// <summary>
    /// The seat numbers last written to the text. -1 matches no real count and so forces the next
    /// write.
    /// </summary>
    int m_TipSeats = -1, m_TipFree = -1;
    /// <summary>
    /// The percentage last written; -1 makes the first update write its text even at 0%.
    /// </summary>
    int m_ShownCharge = -1;

    /// <summary>
    /// The delegates are kept in fields so that OnDestroy removes the very objects Awake added. The
    /// lambda in addSkillCharge could not be recognised again otherwise.
    /// </summary>
    readonly EventChangeWeapon onChangeWeapon;
    readonly Action<FireType> onSwitchFireMode;
    readonly Action<PlayerClass, bool> onPlayerClassChange;
    readonly Action<bool, IDriveVehicle> onVehicleTrigger;
    readonly Action<Player?> onLocalPlayerDeath;
    readonly Action onLocalPlayerSpawn, onSettingsChange;
    readonly Action<MatchState> onMatchStateChanged;
    readonly Action<float> addSkillCharge;
    readonly Action<bool> adjustSeat;

    public UIInputController()
    {
        onChangeWeapon = ChangedWeapon;
        onSwitchFireMode = UpdateFireModeIcon;
        onPlayerClassChange = PlayerClassChange;
        onVehicleTrigger = SetVehicleButtonState;
        onLocalPlayerDeath = LocalPlayerDead;
        onLocalPlayerSpawn = LocalPlayerSpawn;
        onMatchStateChanged = MatchStateChange;
        onSettingsChange = ApplyTouchSetting;
        // Adapts the two-argument method to the one-argument service: combat code can add charge
        // but not reset it.
        addSkillCharge = fill => UpdateSkillCharge(fill, false);
        adjustSeat = LocalPlayerAdjustSeat;
    }

    /// <summary>The stored controller, or the first one in the loaded scenes.</summary>
    public static UIInputController? Instance
    {
        get
        {
            // Searches only while nothing is stored; a search without result is repeated at the
            // next read.
            if (_instance == null) _instance = FindFirstObjectByType<UIInputController>();
            return _instance;
        }
    }

    /// <summary>The first-person controller of the local player's references.</summary>
    public Player? localPlayer
    {
        get
        {
            var manager = GameManager.Instance;
            // Each step may be missing, for example before a match has its references, and then
            // the result is null.
            if (manager == null) return null;
            var references = manager!.LocalPlayerReferences;
            return references == null ? null : references!.firstPersonController;
        }
    }

    /// <summary>Forgets every touch, as at the start of a run.</summary>
    public static void ClearInput()
    {
        Move = Vector3.Zero;
        Look = Vector2.Zero;
        Run = Jump = Crouch = Prone = SwitchView = Reload = SwitchFireMode = Fire = Grenades = Aim = Interact = Brake = false;
        ClickLoadoutIndex = 0;
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // The latest controller to wake becomes the shared one.
        _instance = this;
        EventHelper.onChangeWeapon += onChangeWeapon;
        EventHelper.onSwitchFireMode += onSwitchFireMode;
        EventHelper.onPlayerClassChange += onPlayerClassChange;
        EventHelper.onVehicleTrigger += onVehicleTrigger;
        EventHelper.onLocalPlayerDeath += onLocalPlayerDeath;
        EventHelper.onLocalPlayerSpawn += onLocalPlayerSpawn;
        EventHelper.onMatchStateChanged += onMatchStateChanged;
        EventHelper.onGameSettingsChange += onSettingsChange;
        // This is a single slot and not an event, so assigning it replaces whatever was registered
        // before.
        CombatServices.addSkillCharge = addSkillCharge;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventHelper.onChangeWeapon -= onChangeWeapon;
        EventHelper.onSwitchFireMode -= onSwitchFireMode;
        EventHelper.onPlayerClassChange -= onPlayerClassChange;
        EventHelper.onVehicleTrigger -= onVehicleTrigger;
        EventHelper.onLocalPlayerDeath -= onLocalPlayerDeath;
        EventHelper.onLocalPlayerSpawn -= onLocalPlayerSpawn;
        EventHelper.onMatchStateChanged -= onMatchStateChanged;
        EventHelper.onGameSettingsChange -= onSettingsChange;
        // Clears the slot only if it still holds this controller's delegate. If a newer controller
        // has registered meanwhile, its registration must survive.
        if (CombatServices.addSkillCharge == addSkillCharge) CombatServices.addSkillCharge = null;
        // Compares the bare reference, so the stored controller is dropped only when it is this
        // object.
        if (ReferenceEquals(_instance, this)) _instance = null;
        // Touches held on controls that are gone must not keep firing or walking in the next scene.
        ClearInput();
    }

    protected override void Start()
    {
        for (int i = 0; i < loadouts.Count; i++)
        {
            // A copy for each pass: all closures would share i itself, and with four slots each
            // would later read its final value 4.
            int index = i + 1;
            loadouts[i].buttonClickOutputEvent.AddListener(() => LoadoutClickIndexInput(index));
        }
        // Everything stays hidden until the spawn event shows the player group.
        HideTargetInputUI(InputUIType.All);
        var data = GameData.Instance;
        if (data.canUseSkill && SkillButton != null)
        {
            SkillButton.gameObject.SetActive(true);
            // Added only when skills are allowed, so with skills off a touch on the button could
            // do nothing.
            SkillButton.buttonClickOutputEvent.AddListener(SkillUse);
        }
        if (SwitchViewButton != null) SwitchViewButton.SetActive(data.openThirdView);
        // Nobody can look around before the spawn; LocalPlayerSpawn opens the drag area.
        SetDragAccepts(false);
        // The settings event reports only changes, so the present value has to be applied once
        // here.
        ApplyTouchSetting();
    }

    public override void OnUpdate()
    {
        // The keyboard's ways into what only the touch controls do.
        if (GameInput.input != InputType.Keyboard) return;
        // SkillUse checks the charge itself, so the key can be pressed at any time.
        if (GameInput.Skill(GameInputType.Down)) SkillUse();
        if (GameInput.Interact(GameInputType.Down))
        {
            // The state is asked first because m_DriveVehicle stays set while driving. One press
            // therefore either leaves or enters, never both.
            if (m_InVehicle) LocalPlayerExitVehicl();
            else if (m_DriveVehicle is not null) LocalPlayerEnterVehicle();
        }
    }

    public override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Must stay above the early returns below, so that it runs in each late update with or
        // without a vehicle.
        GameInput.LastUpdate();
        if (m_DriveVehicle is null || VehicleTipText == null || ControlServices.seatsOf is null) return;
        var (seats, free) = ControlServices.seatsOf(m_DriveVehicle);
        // Writes the text only when a number changed, which saves building a string each frame.
        if (seats == m_TipSeats && free == m_TipFree) return;
        m_TipSeats = seats;
        m_TipFree = free;
        // Shows taken seats over all seats: 4 seats with 1 free read "3/4". The colour turns red
        // when none is free.
        VehicleTipText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", seats - free, seats);
        VehicleTipText.color = free > 0 ? Color.white : Color.red;
    }

    /// <summary>Shows the controls and takes input from them exactly when the touch setting is on.</summary>
    void ApplyTouchSetting()
    {
        bool touch = ControlSettings.touch;
        if (controlsCanvas != null) controlsCanvas.enabled = touch;
        var wanted = touch ? InputType.Mobile : InputType.Keyboard;
        // Clears the input only when the type really changes. The settings event can also come for
        // other settings, and those must not drop a finger held on the stick.
        if (GameInput.input != wanted)
        {
            ClearInput();
            GameInput.input = wanted;
        }
    }

    // ---- handlers ---------------------------------------------------------------------------------

    public void DisposeMoveInput(float x, float y)
    {
        // The stick's vertical axis becomes z, forward; the y component is carried over unchanged.
        var move = new Vector3(x, Move.Y, y);
        float length = move.Length();
        // Shortens but never lengthens: (1, 1) has length 1.41 and becomes about (0.71, 0.71),
        // while a half push stays half.
        Move = length > 1f ? move / length : move;
        // Checked after the shortening, so only a push mostly forwards runs. A full diagonal gives
        // z 0.71 and walks.
        Run = Move.Z > 0.8f;
    }

    public void DisposeLookInput(float x, float y) => Look = new Vector2(x, y);

    public void DisposeJumpInput() => Jump = true;

    /// <summary>
    /// Follows the button, unlike DisposeJumpInput, so Jump goes back to false on release.
    /// </summary>
    public void DisposeCarSkid(bool state) => Jump = state;

    public void DisposeCrouchInput() => Crouch = true;

    public void DisposeProneInput() => Prone = true;

    public void DisposeSwitchViewInput() => SwitchView = true;

    public void DisposeReloadInput() => Reload = true;

    public void DisposeSwitchFireModeInput() => SwitchFireMode = true;

    public void DisposeFireInput(bool state) => Fire = state;

    public void DisposeGrenadesInput(bool state) => Grenades = state;

    public void DisposeAimClickInput()
    {
        Aim = true;
        // The cancel button now covers the aim button, so the next touch there ends the aiming.
        if (CancleAimButton != null) CancleAimButton.SetActive(true);
    }

    public void DisposeCancleAimClickInput()
    {
        // Hidden before the text is updated; the update passes true for isClose and so does not
        // show it again.
        if (CancleAimButton != null) CancleAimButton.SetActive(false);
        Aim = false;
        // Puts the read-out back to the ratio of the current weapon. Without a weapon the text is
        // left as it is.
        if (currentWeapon != null) UpdateAimRatioText(ControlServices.DefaultFOV / WeaponZoom(currentWeapon!), true);
    }

    public void LoadoutClickIndexInput(int index) => ClickLoadoutIndex = index;

    /// <summary>
    /// Pedals and steering write one axis each and leave the other alone, so throttle and steering
    /// combine. The latest event on an axis decides its value, and a lift writes 0.
    /// </summary>
    public void DisposeVehicleMoveForward(bool state) => Move.Z = state ? 1f : 0f;

    public void DisposeVehicleMoveBack(bool state) => Move.Z = state ? -1f : 0f;

    public void DisposeVehicleTurnToLeft(bool state) => Move.X = state ? -1f : 0f;

    public void DisposeVehicleTurnToRight(bool state) => Move.X = state ? 1f : 0f;

    // The side fire buttons are laid out but do nothing.
    public void DisposeLeftSideClickInput() { }
    public void DisposeLeftSideHoldInput(bool state) { }
    public void DisposeRighttSideClickInput() { }
    public void DisposeRighttSideHoldInput(bool state) { }

    // ---- groups -----------------------------------------------------------------------------------

    public CanvasGroup? GetInputUI(InputUIType type) => type switch
    {
        InputUIType.PlayerInputUI => PlayerInput,
        InputUIType.WeaponInputUI => WeaponInput,
        InputUIType.VehicleInputUI => VehicleInput,
        _ => null,
    };

    public void HideTargetInputUI(InputUIType type)
    {
        // All needs its own branch because GetInputUI gives null for it. Hiding covers the vehicle
        // group too, which showing does not.
        if (type == InputUIType.All)
        {
            SetGroup(PlayerInput, false);
            SetGroup(WeaponInput, false);
            SetGroup(VehicleInput, false);
        }
        else SetGroup(GetInputUI(type), false);
    }

    /// <summary>Shows a group; All shows the player and weapon groups, never the vehicle group.</summary>
    public void ShowTargetInputUI(InputUIType type)
    {
        if (type == InputUIType.All)
        {
            SetGroup(PlayerInput, true);
            SetGroup(WeaponInput, true);
        }
        else SetGroup(GetInputUI(type), true);
    }

    /// <summary>
    /// Fades the group and stops its touches but leaves its objects active, so single buttons keep
    /// their own shown or hidden state. A missing group is skipped.
    /// </summary>
    static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (group == null) return;
        group.alpha = shown ? 1f : 0f;
        group.blocksRaycasts = shown;
    }

    /// <summary>
    /// Switches only the hit test of the look area; it has no visible picture to hide.
    /// </summary>
    void SetDragAccepts(bool accepts)
    {
        if (InputDragUI != null) InputDragUI.raycastTarget = accepts;
    }

    // ---- spawn, death, match ----------------------------------------------------------------------

    void LocalPlayerSpawn()
    {
        // Reverses the state set by Start or by the last death. The weapon group is not shown by
        // this handler.
        SetDragAccepts(true);
        ShowTargetInputUI(InputUIType.PlayerInputUI);
    }

    void LocalPlayerDead(Player? killer)
    {
        SetDragAccepts(false);
        HideTargetInputUI(InputUIType.All);
        // The vehicle state is dropped before the exit call, which passes true here and whose
        // result is ignored. An ordinary exit passes false and goes ahead only when the call
        // agrees.
        m_DriveVehicle = null;
        m_InVehicle = false;
        ControlServices.exitVehicle?.Invoke(true);
    }

    void MatchStateChange(MatchState state)
    {
        // Only the finishing state matters; other states leave the groups as they are.
        if (state == MatchState.Finishing) HideTargetInputUI(InputUIType.All);
    }

    // ---- aiming and weapons -----------------------------------------------------------------------

    /// <summary>The magnification read-out: "x4" for a ratio of 4.x, empty at 1 or less.</summary>
    public void UpdateAimRatioText(float aimRatio, bool isClose)
    {
        // Cuts off the fraction, so 3.9 reads as 3. An infinite or undefined ratio counts as 0 and
        // leaves the text empty.
        int r = float.IsFinite(aimRatio) ? (int)aimRatio : 0;
        // Covers aiming that did not start with the aim button: as long as isClose is false, the
        // way to cancel has to be on screen.
        if (!isClose && CancleAimButton != null && !CancleAimButton.activeSelf) CancleAimButton.SetActive(true);
        if (aimRatioText != null) aimRatioText.text = r <= 1 ? "" : "x" + r.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateGrenadesLeftCount(int count)
    {
        if (grenadesText != null) grenadesText.text = Hud.NumberTexts.Of(count);
    }

    public void UpdateViewStateText(bool isfirst)
    {
        if (viewText != null) viewText.text = isfirst ? GameTexts.FirstView : GameTexts.ThirdView;
    }

    void ChangedWeapon(Weapon weapon)
    {
        // Set first, because cancelling the aim further down reads it and must already use the new
        // weapon's zoom.
        currentWeapon = weapon;
        // An amount above 0 is the sign of a running countdown; the routine ends once it reaches
        // 0.
        if (loadAmmoCountDownImage != null && loadAmmoCountDownImage.fillAmount > 0f)
        {
            // The countdown belonged to the weapon put away.
            StopRoutine(m_CountDown);
            m_CountDown = null;
            loadAmmoCountDownImage.fillAmount = 0f;
            loadAmmoCountDownImage.raycastTarget = false;
        }
        // With no weapon there is nothing to ask the services about, so the weapon buttons go and
        // the rest is skipped.
        if (weapon == null)
        {
            SetActive(AimButton, false);
            SetActive(LoadAmmoButton, false);
            SetActive(SwitchFireModeButton, false);
            return;
        }
        // Without the service the weapon is treated as no gun, and its aim, reload and fire-mode
        // buttons stay hidden.
        bool gun = ControlServices.weaponTypeOf is not null && ControlServices.weaponTypeOf(weapon).IsGun();
        SetActive(AimButton, gun);
        SetActive(LoadAmmoButton, gun);
        SetActive(SwitchFireModeButton, gun && ControlServices.canSwitchFireMode is not null && ControlServices.canSwitchFireMode(weapon));
        // Aiming does not carry over to the next weapon.
        if (CancleAimButton != null && CancleAimButton.activeSelf) DisposeCancleAimClickInput();
        UpdateAimRatioText(ControlServices.DefaultFOV / WeaponZoom(weapon), true);
        if (ControlServices.fireTypeOf is not null) UpdateFireModeIcon(ControlServices.fireTypeOf(weapon));
    }

    static float WeaponZoom(Weapon weapon)
    {
        // The zoom is used as a field of view: a quarter of DefaultFOV gives a ratio of 4 and the
        // text "x4". A missing or zero zoom falls back to DefaultFOV, so the ratio is 1 and the
        // text empty; it also keeps callers from dividing by zero.
        float zoom = ControlServices.weaponZoom is null ? 0f : ControlServices.weaponZoom(weapon);
        // Without a sight there is no magnification to show.
        return zoom > 0f ? zoom : ControlServices.DefaultFOV;
    }

    public void UpdateFireModeIcon(FireType fireType)
    {
        // An undefined type, or one without an entry in the list, leaves the picture unchanged.
        if (fireType == FireType.Undefined || fireModeIcon == null) return;
        foreach (var entry in fireModeIcons)
            if (entry.fireType == fireType)
            {
                fireModeIcon.sprite = entry.Icon;
                return;
            }
    }

    /// <summary>Runs the reload countdown ring over the reload button for the weapon's reload time.</summary>
    public void LoadCountDown(float reloadtime)
    {
        // The old routine must stop first, or two of them would write the same image in turn.
        StopRoutine(m_CountDown);
        m_CountDown = StartRoutine(CountDown(reloadtime));
    }

    IEnumerator CountDown(float reloadtime)
    {
        var image = loadAmmoCountDownImage;
        if (image == null) yield break;
        // Set before the first wait, so the ring is full at once and ChangedWeapon can see that a
        // reload runs.
        image.fillAmount = 1f;
        image.raycastTarget = true;
        float elapsed = 0f;
        while (image.fillAmount > 0f)
        {
            yield return null;
            elapsed += Time.deltaTime;
            // For a reload of 2 seconds, 0.5 seconds elapsed leave 0.75. A time of zero or less
            // ends the countdown after one frame, without a division.
            image.fillAmount = reloadtime > 0f ? 1f - elapsed / reloadtime : 0f;
        }
        image.raycastTarget = false;
        m_CountDown = null;
    }

    // ---- skill ------------------------------------------------------------------------------------

    void PlayerClassChange(PlayerClass playerClass, bool isLocal)
    {
        if (!isLocal || !GameData.Instance.canUseSkill) return;
        // Choosing the same class again keeps the charge; only a real change resets it.
        if (curretPlayerClass is not null && curretPlayerClass.playerClass == playerClass) return;
        var loadout = playerClass.GetPlayerClassLoadout();
        if (loadout is null) return;
        // Must be set before the reset below, because UpdateSkillCharge returns at once while it
        // is null.
        curretPlayerClass = loadout;
        var icon = TouchIcons.Skill;
        if (SkillIcon != null) SkillIcon.sprite = icon;
        UpdateSkillCharge(0f, true);
        if (SkillButton != null) SkillButton.gameObject.SetActive(true);
    }

    public void UpdateSkillCharge(float fill, bool reset)
    {
        if (curretPlayerClass is null) return;
        // Capped at 100: 80 plus 30 gives 100, and the surplus is lost.
        skillCharge = reset ? 0f : MathF.Min(skillCharge + fill, 100f);
        float share = skillCharge / 100f;
        if (SkillFillImage != null)
        {
            SkillFillImage.fillAmount = share;
            // The last two colour keys lie at 0.99 and 1, so the ring changes its look just as the
            // charge fills up.
            SkillFillImage.color = skillGradient.Evaluate(share);
        }
        int percent = (int)MathF.Round(share * 100f);
        // The ring moves with each gain, but the text is rewritten only when the whole percentage
        // changes.
        if (SkillFiilNumber != null && percent != m_ShownCharge)
        {
            m_ShownCharge = percent;
            SkillFiilNumber.text = Hud.NumberTexts.PercentOf(percent);
        }
    }

    public void SkillUse()
    {
        // Spends the charge by setting it back to 0; below 100 the call does nothing.
        if (skillCharge >= 100f) UpdateSkillCharge(0f, true);
    }

    // ---- vehicles ---------------------------------------------------------------------------------

    void SetVehicleButtonState(bool enter, IDriveVehicle vehicle)
    {
        SetActive(UseVehicleButton, enter);
        // Entering the trigger offers the vehicle, leaving it withdraws the offer.
        m_DriveVehicle = enter ? vehicle : null;
        // Another vehicle may have the same seat numbers, so the remembered ones are voided to
        // have the text written afresh.
        m_TipSeats = m_TipFree = -1;
    }

    public void LocalPlayerEnterVehicle()
    {
        if (m_DriveVehicle is null || ControlServices.enterVehicle is null) return;
        // The service decides, and it receives the callback that reports later seat changes. After
        // a refusal nothing on screen has changed.
        if (!ControlServices.enterVehicle(m_DriveVehicle, adjustSeat)) return;
        m_InVehicle = true;
        SetActive(UseVehicleButton, false);
        // Hidden apart from the player group, since a seat change can bring that group back during
        // the ride, and crouch and prone must then stay away.
        SetActive(PlayerState, false);
        CancelAimIfShown();
        HideTargetInputUI(InputUIType.PlayerInputUI);
        ShowTargetInputUI(InputUIType.VehicleInputUI);
    }

    public void LocalPlayerExitVehicl()
    {
        // Leaving needs the vehicle set at entry; without it the call is logged as an error and
        // changes nothing.
        if (m_DriveVehicle is null)
        {
            Log.Error(NoVehicleError);
            return;
        }
        var player = localPlayer;
        // A dead player is taken out by LocalPlayerDead instead.
        if (player != null && !player!.IsAlive) return;
        // Comes before the exit request, so the aim ends even if the request is refused.
        CancelAimIfShown();
        // A missing service or a refusal keeps the player in the vehicle with the vehicle controls
        // showing.
        if (ControlServices.exitVehicle is null || !ControlServices.exitVehicle(false)) return;
        m_InVehicle = false;
        ShowTargetInputUI(InputUIType.PlayerInputUI);
        HideTargetInputUI(InputUIType.VehicleInputUI);
        SetActive(PlayerState, true);
        // Cleared last; entering again needs a new trigger event to set it.
        m_DriveVehicle = null;
    }

    /// <summary>The vehicle HUD changed the player's seat: true for a seat without the player's own controls.</summary>
    public void LocalPlayerAdjustSeat(bool value)
    {
        // The aim belongs to the old seat and ends with any change, whichever way the player group
        // then goes.
        CancelAimIfShown();
        if (value) HideTargetInputUI(InputUIType.PlayerInputUI);
        else ShowTargetInputUI(InputUIType.PlayerInputUI);
    }

    void CancelAimIfShown()
    {
        // The visible cancel button serves as the sign that the player is aiming.
        if (CancleAimButton != null && CancleAimButton.activeSelf) DisposeCancleAimClickInput();
    }

    static void SetActive(GameObject? go, bool active)
    {
        // Calls into the object only when its state differs, so handlers can repeat a request
        // without switching it again.
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }
}
