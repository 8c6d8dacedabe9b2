using System.Collections;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The local player's weapons: it builds the career's loadout into fixed slots, switches between them with a put-down
/// and put-up, throws the quick grenade, blocks and releases every weapon (waiting for play, vehicles, death), refills
/// from ammunition kits and owns the field of view of the view and weapon cameras. The holder's movement (aim offset,
/// walk bob, kick-back, the switch's dip) lives in <c>WeaponManager.Holder.cs</c>.
/// </summary>
public sealed partial class WeaponManager : WeaponManagerBase
{
    public enum WeaponSwitchState
    {
        Up = 0,
        Down = 1,
        PutDownPrevious = 2,
        PutUpNew = 3,
    }

    public enum ChangeWeaponStyle
    {
        /// <summary>The old weapon is put away over the switch time, then the new one drawn.</summary>
        HideAndDraw = 0,

        /// <summary>The new weapon comes at once.</summary>
        CounterStrike = 1,

        /// <summary>The switch waits for the old weapon's holster animation, however long it is.</summary>
        HideCompletelyAndThenDraw = 2,
    }

    public enum AutoChangeOnPickup
    {
        Always = 0,
        OnlyOnEmptySlots = 1,
        OnlyOnReplacements = 2,
        Never = 3,
    }

    public const int SlotCount = 9;

    /// <summary>Slots 0–3 answer the slot inputs 1–4.</summary>
    public const int SelectableSlots = 4;

    /// <summary>The quick grenade's slot.</summary>
    public const int GrenadeSlot = 4;

    /// <summary>The slot a quick throw reads as current while it runs.</summary>
    const int QuickThrowSlot = 2;

    public Camera? weaponCamera;
    public Transform? weaponParent;
    public FirstPersonController? firstPersonController;

    /// <summary>Slots 0–3 answer the slot inputs, 4 holds the quick grenade; 0, 1 and 4 take ammunition kits.</summary>
    public Weapon?[] m_WeaponSlots = new Weapon?[SlotCount];

    public float defaultFOV = 60f;

    /// <summary>The weapon camera's field of view as a share of the view's.</summary>
    public float weaponFOVMultiplier = 1f;

    public int currentWeaponIndex;

    /// <summary>Seconds of each half of a switch.</summary>
    public float SwichTime = 1f;

    /// <summary>Not used: nothing is picked up.</summary>
    public float PickUpTime = 2.5f;

    public ChangeWeaponStyle changeWeaponStyle = ChangeWeaponStyle.HideAndDraw;
    public AudioClip[] fireModeSounds = Array.Empty<AudioClip>();

    /// <summary>Not used: nothing is picked up.</summary>
    public AutoChangeOnPickup EquipPickUpMode = AutoChangeOnPickup.Always;

    public Weapon? CurrentGun;

    /// <summary>Switching and the quick throw are allowed.</summary>
    public bool CanSwich = true;

    /// <summary>The slot to go back to after a quick throw.</summary>
    public int PreviousGun;

    /// <summary>A quick throw (or a remote bomb's placing) is under way.</summary>
    public bool isFastFire;

    AudioSource? ASource;
    WaitSeconds? switchWait;

    readonly Action<PickUpData> onPickUp;
    readonly Action<PlayerClass, bool> onClassChange;
    readonly Action<int, PropType, Player> onPropUse;
    readonly Action onReturnWeapon, onPlayFireModeSound, onBlock;
    readonly Action<bool> onRelease;
    readonly Func<float> onDefaultFov;
    readonly Action<GameObject, bool> onInitPickUp;

    public WeaponManager()
    {
        onPickUp = PickUpWeapon;
        onClassChange = SetupLoadout;
        onPropUse = AmmoPropUse;
        onReturnWeapon = OnReturnWeapon;
        onPlayFireModeSound = PlayFireModeSound;
        onBlock = BlockAllWeapons;
        onRelease = ReleaseWeapons;
        onDefaultFov = () => defaultFOV;
        onInitPickUp = InitPickUp;
    }

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        ASource = GetComponent<AudioSource>();
        if (ASource == null) ASource = gameObject.AddComponent<AudioSource>();
        ASource!.playOnAwake = false;
        if (firstPersonController == null) firstPersonController = GetComponentInParent<FirstPersonController>();
        if (weaponParent == null) Log.Error($"{name}: the weapon manager has no weapon holder; weapons are made under it instead");

        EventHelper.onPickUp += onPickUp;
        EventHelper.onPlayerClassChange += onClassChange;
        EventHelper.onPropUse += onPropUse;
        WeaponServices.defaultFOV = onDefaultFov;
        WeaponServices.returnWeapon = onReturnWeapon;
        WeaponServices.playFireModeSound = onPlayFireModeSound;
        ControlServices.defaultFOV = onDefaultFov;
        CombatServices.blockAllWeapons = onBlock;
        CombatServices.releaseWeapons = onRelease;
        CombatServices.initPickUp = onInitPickUp;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventHelper.onPickUp -= onPickUp;
        EventHelper.onPlayerClassChange -= onClassChange;
        EventHelper.onPropUse -= onPropUse;
        // The next local player's manager may already have plugged in its own entries.
        if (WeaponServices.defaultFOV == onDefaultFov) WeaponServices.defaultFOV = null;
        if (WeaponServices.returnWeapon == onReturnWeapon) WeaponServices.returnWeapon = null;
        if (WeaponServices.playFireModeSound == onPlayFireModeSound) WeaponServices.playFireModeSound = null;
        if (ControlServices.defaultFOV == onDefaultFov) ControlServices.defaultFOV = null;
        if (CombatServices.blockAllWeapons == onBlock) CombatServices.blockAllWeapons = null;
        if (CombatServices.releaseWeapons == onRelease) CombatServices.releaseWeapons = null;
        if (CombatServices.initPickUp == onInitPickUp) CombatServices.initPickUp = null;
    }

    protected override void Start()
    {
        SetFOV(defaultFOV);
        var manager = GameManager.Instance;
        if (manager != null && manager.MatchState == MatchState.Waiting) BlockAllWeapons();
        else ReleaseWeapons(true);
    }

    static void InitPickUp(GameObject pickUp, bool autoDestroy)
    {
        var component = pickUp.GetComponent<PickUpWeapon>();
        if (component != null) component.InitPickUpWeapon(autoDestroy);
    }

    // ---- loadout ------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the career's weapons into the slots in loadout order. A slot whose weapon cannot be made stays empty and
    /// the next ones still fill; a weapon a later career change replaces is destroyed with its slot's change.
    /// </summary>
    public void SetupLoadout(PlayerClass playerClass, bool isLocal)
    {
        if (!isLocal) return;
        // The event reaches every manager; the one of a local player that has already died keeps out of it.
        if (firstPersonController != null && !firstPersonController.IsAlive) return;
        var loadout = playerClass.GetPlayerClassLoadout();
        if (loadout is null || loadout.classLoadouts.Count == 0)
        {
            Log.Error("职业武器为空");
            return;
        }
        var parent = weaponParent != null ? weaponParent : CachedTransform;
        for (int slot = 0; slot < loadout.classLoadouts.Count; slot++)
        {
            if (slot >= m_WeaponSlots.Length)
            {
                Log.Error("插槽超过数组界限");
                continue;
            }
            var weapon = loadout.classLoadouts[slot].GetListWeapon(parent);
            if (weapon == null) continue;
            weapon.Initialized();
            var replaced = m_WeaponSlots[slot];
            if (replaced != null)
            {
                if (ReferenceEquals(replaced, CurrentGun)) CurrentGun = null;
                Destroy(replaced.gameObject);
            }
            m_WeaponSlots[slot] = weapon;
        }
        WeaponServices.setLoadout?.Invoke(m_WeaponSlots);
    }

    // ---- the frame ----------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        var player = firstPersonController;
        if (player != null && player.IsDriver) return;
        SelectSlot();
        AccumulateKick();
    }

    void SelectSlot()
    {
        if (!CanSwich) return;
        for (int slot = 1; slot <= SelectableSlots; slot++)
        {
            if (!GameInput.WeaponSlot(slot, GameInputType.Down)) continue;
            ChangeCurrentWeaponTo(slot - 1);
            break;
        }
        UIInputController.ClickLoadoutIndex = 0;

        int wheel = GameInput.WheelStep();
        if (wheel != 0 && CanSwich) SwitchWeapon(wheel < 0);

        if (GameInput.QuickNade(GameInputType.Down) && CanQuickThrow) DoSingleGrenadeThrow();
    }

    bool CanQuickThrow
    {
        get
        {
            var grenade = m_WeaponSlots[GrenadeSlot];
            return CanSwich && grenade != null && grenade.m_AllowQuickFire && grenade.bulletsLeft > 0 && grenade.FireRatePassed
                && currentWeaponIndex != GrenadeSlot && !isFastFire;
        }
    }

    /// <summary>Starts the switch to a slot: not to the drawn slot, an empty one, or an empty weapon that may not be drawn so.</summary>
    public void ChangeCurrentWeaponTo(int next)
    {
        if (!CanTake(next) || !CanSwich) return;
        PreviousGun = currentWeaponIndex;
        StartRoutine(ChangeGun(currentWeaponIndex, next));
    }

    bool CanTake(int slot)
    {
        if (slot == currentWeaponIndex || slot < 0 || slot >= m_WeaponSlots.Length) return false;
        var weapon = m_WeaponSlots[slot];
        if (weapon == null) return false;
        return weapon.canBeTakenWhenIsEmpty || weapon.bulletsLeft > 0 || weapon.numberOfClips > 0;
    }

    IEnumerator ChangeGun(int from, int to)
    {
        CanSwich = false;
        var old = m_WeaponSlots[from];
        if (old != null)
        {
            m_WeaponSwitchState = WeaponSwitchState.PutDownPrevious;
            m_TimeStartedWeaponSwitch = Time.time;
            float holster = old.DisableWeapon(false);
            switch (changeWeaponStyle)
            {
                case ChangeWeaponStyle.HideAndDraw:
                    yield return WaitFor(SwichTime);
                    break;
                case ChangeWeaponStyle.HideCompletelyAndThenDraw:
                    SwichTime = holster;
                    yield return WaitFor(holster);
                    break;
            }
            old.gameObject.SetActive(false);
        }
        yield return null;
        m_WeaponMainLocalPosition = Vector3.Zero;
        currentWeaponIndex = to;
        TakeWeapon(m_WeaponSlots[to], to, true);
    }

    WaitSeconds WaitFor(float seconds)
    {
        if (switchWait is null || switchWait.seconds != seconds) switchWait = Wait.Seconds(seconds);
        return switchWait;
    }

    public override void TakeWeapon(Weapon? weapon, int weaponIndex, bool forced)
    {
        WeaponServices.setEquippedSlot?.Invoke(weaponIndex);
        if (!(CanSwich || forced) || weapon == null) return;
        weapon.ShowWeapon(false);
        CanSwich = true;
        AnnounceWeapon(weapon);
        CurrentGun = weapon;
    }

    static void AnnounceWeapon(Weapon? weapon)
    {
        if (weapon == null) return;
        EventHelper.ChangeWeaponEvent(weapon);
        WeaponServices.setupCrosshairForWeapon?.Invoke(weapon);
    }

    /// <summary>The mouse wheel's cycle over the selectable slots that could be drawn now.</summary>
    public override void SwitchWeapon(bool ascendingOrder)
    {
        int step = ascendingOrder ? 1 : -1;
        int slot = Math.Clamp(currentWeaponIndex, 0, SelectableSlots - 1);
        for (int tried = 1; tried < SelectableSlots; tried++)
        {
            slot = (slot + step + SelectableSlots) % SelectableSlots;
            if (!CanTake(slot)) continue;
            ChangeCurrentWeaponTo(slot);
            return;
        }
    }

    public override void SwtichToWeaponIndex(int newWeaponIndex, bool force)
    {
        if (force && m_WeaponSlots.Length > newWeaponIndex && newWeaponIndex >= 0 && m_WeaponSlots[newWeaponIndex] != null)
        {
            StopAllRoutines();
            if (isFastFire) EndQuickThrow();
            CanSwich = true;
        }
        ChangeCurrentWeaponTo(newWeaponIndex);
    }

    public override void RemoveWeapon(Weapon weapon)
    {
        int slot = Array.IndexOf(m_WeaponSlots, weapon);
        if (slot >= 0) RemoveWeaponIndex(slot);
    }

    public override void RemoveWeaponIndex(int index)
    {
        if (index < 0 || index >= m_WeaponSlots.Length) return;
        var weapon = m_WeaponSlots[index];
        if (weapon == null) return;
        m_WeaponSlots[index] = null;
        if (ReferenceEquals(weapon, CurrentGun)) CurrentGun = null;
        Destroy(weapon.gameObject);
        WeaponServices.setLoadout?.Invoke(m_WeaponSlots);
    }

    public override void PickUpWeapon(PickUpData data) { }

    // ---- quick grenade ------------------------------------------------------------------------------

    /// <summary>Throws the grenade of slot 4 without drawing it, then goes back to the weapon drawn before.</summary>
    public void DoSingleGrenadeThrow()
    {
        var grenade = m_WeaponSlots[GrenadeSlot];
        if (grenade == null || grenade.weaponType != WeaponType.Grenade) return;
        isFastFire = true;
        PreviousGun = currentWeaponIndex;
        currentWeaponIndex = QuickThrowSlot;
        var previous = m_WeaponSlots[PreviousGun];
        if (previous != null)
        {
            previous.DisableWeapon(false);
            previous.gameObject.SetActive(false);
        }
        grenade.ShowWeapon(true);
        AnnounceWeapon(grenade);
        StartRoutine(grenade.FastGrenadeFire(onReturnWeapon));
        CanSwich = false;
    }

    /// <summary>After a quick throw, or when a drawn grenade has run out: the weapon drawn before comes back.</summary>
    public void OnReturnWeapon()
    {
        var current = SlotWeapon(currentWeaponIndex);
        if (current != null) current.gameObject.SetActive(false);
        currentWeaponIndex = PreviousGun;
        var weapon = SlotWeapon(currentWeaponIndex);
        if (weapon != null) weapon.ShowWeapon(false);
        CurrentGun = weapon;
        isFastFire = false;
        CanSwich = true;
        AnnounceWeapon(weapon);
    }

    /// <summary>A quick throw cut short (by a block or a forced switch): the grenade goes away and the slot is the previous one again.</summary>
    void EndQuickThrow()
    {
        var grenade = m_WeaponSlots[GrenadeSlot];
        if (grenade != null) grenade.gameObject.SetActive(false);
        currentWeaponIndex = PreviousGun;
        isFastFire = false;
    }

    Weapon? SlotWeapon(int slot) => slot >= 0 && slot < m_WeaponSlots.Length ? m_WeaponSlots[slot] : null;

    // ---- blocking -----------------------------------------------------------------------------------

    /// <summary>Puts every weapon away and keeps them away: while waiting for play, in a vehicle, dead.</summary>
    public void BlockAllWeapons()
    {
        var drawn = CurrentGun;
        if (drawn != null)
        {
            drawn.gameObject.SetActive(false);
            drawn.DisableWeapon(false);
        }
        m_WeaponSwitchState = WeaponSwitchState.PutDownPrevious;
        m_TimeStartedWeaponSwitch = Time.time;
        StopAllRoutines();
        if (isFastFire) EndQuickThrow();
        MatchServices.setCrosshairVisible?.Invoke(false);
        WeaponServices.blockCrosshair?.Invoke(true);
        CanSwich = false;
        var touch = UIInputController.Instance;
        if (touch != null) touch.HideTargetInputUI(InputUIType.WeaponInputUI);
        WeaponServices.clearLoadoutSlots?.Invoke();
        WeaponServices.setLoadoutUIActive?.Invoke(false);
        SetFOV(defaultFOV);
    }

    /// <summary>Lets the weapons out again; with none drawn, draws the first slot's (<paramref name="takeFirst"/>) or the current slot's.</summary>
    public void ReleaseWeapons(bool takeFirst)
    {
        m_WeaponSwitchState = WeaponSwitchState.Up;
        CanSwich = true;
        m_WeaponMainLocalPosition = Vector3.Zero;
        WeaponServices.blockCrosshair?.Invoke(false);
        MatchServices.setCrosshairVisible?.Invoke(true);
        var touch = UIInputController.Instance;
        if (touch != null) touch.ShowTargetInputUI(InputUIType.WeaponInputUI);
        WeaponServices.setLoadoutUIActive?.Invoke(true);
        WeaponServices.setLoadout?.Invoke(m_WeaponSlots);

        foreach (var weapon in m_WeaponSlots)
            if (weapon != null && weapon.gameObject.activeSelf) return;
        if (takeFirst) currentWeaponIndex = 0;
        TakeWeapon(SlotWeapon(currentWeaponIndex), currentWeaponIndex, false);
    }

    // ---- ammunition, sounds, view -------------------------------------------------------------------

    /// <summary>An ammunition kit refills the primary, the pistol and the grenades; other kits are not the weapons' business.</summary>
    public void AmmoPropUse(int value, PropType propType, Player player)
    {
        if (propType != PropType.AmmoProp) return;
        RefillSlot(0);
        RefillSlot(1);
        RefillSlot(GrenadeSlot);
    }

    void RefillSlot(int slot)
    {
        var weapon = m_WeaponSlots[slot];
        if (weapon != null) weapon.AmmoPropUse();
    }

    public void PlayFireModeSound()
    {
        if (fireModeSounds.Length == 0) return;
        var at = weaponCamera != null ? weaponCamera.transform.position : CachedTransform.position;
        AudioSource.PlayClipAtPoint(fireModeSounds[Rand.Range(0, fireModeSounds.Length)], at);
    }

    /// <summary>The view's field of view, and the weapon camera's in proportion.</summary>
    public void SetFOV(float fov)
    {
        if (firstPersonController != null) firstPersonController.SetPlayerCameraFOV(fov);
        else WeaponServices.setPlayerCameraFOV?.Invoke(fov);
        if (weaponCamera != null) weaponCamera.fieldOfView = weaponFOVMultiplier * fov;
    }
}
