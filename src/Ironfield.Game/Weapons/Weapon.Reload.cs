using System.Collections;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

public partial class Weapon
{
    Routine? reloadRoutine;
    WaitSeconds? reloadDelayWait, reloadWait;
    bool cancelRoundReload;
    readonly int[] roundCount = new int[1];

    /// <summary>
    /// Starts a reload after <paramref name="delay"/> seconds, replacing one that has not begun yet. Ignored while a
    /// reload runs, while the weapon is put away, or with a negative reserve.
    /// </summary>
    public void Reload(float delay)
    {
        if (isReloading || !gameObject.activeInHierarchy || numberOfClips < 0) return;
        StopRoutine(reloadRoutine);
        reloadRoutine = StartRoutine(DoReload(delay));
    }

    /// <summary>
    /// A magazine reload fills the magazine from the reserve when its time is up. A round-by-round reload moves the
    /// rounds one at a time, each taking its share of a full reload's time, and a press of the trigger stops it with
    /// the rounds loaded so far. Either way firing stays blocked until the reload ends, even when there was nothing to
    /// load.
    /// </summary>
    IEnumerator DoReload(float delay)
    {
        if (isReloading) yield break;
        yield return WaitFor(ref reloadDelayWait, delay);

        if (weaponType == WeaponType.Launcher && warhead != null && !warhead!.activeSelf) warhead.SetActive(true);
        isAiming = false;
        m_canFire = false;

        if (numberOfClips > 0 || inReloadMode)
        {
            isReloading = true;
            if (reloadPer == ReloadPer.Bullet)
            {
                yield return LoadRoundByRound();
                FinishReload();
                yield break;
            }
            WeaponServices.loadCountDown?.Invoke(ReloadTime);
            var animation = Animation;
            if (animation is not null) animation.PlayReload(ReloadTime, null, WeaponAnimationBase.AnimationFlags.None, null);
        }

        yield return WaitFor(ref reloadWait, ReloadTime);
        int rounds = RoundsToLoad;
        bulletsLeft += rounds;
        if (!HaveInfinityAmmo) numberOfClips -= rounds;
        FinishReload();
    }

    IEnumerator LoadRoundByRound()
    {
        int rounds = RoundsToLoad;
        float perRound = ReloadTime / Math.Max(1, BulletsPerMagazine);
        cancelRoundReload = false;
        WeaponServices.loadCountDown?.Invoke(rounds * perRound);
        var animation = Animation;
        if (animation is not null)
        {
            roundCount[0] = rounds;
            animation.PlayReload(ReloadTime, roundCount, WeaponAnimationBase.AnimationFlags.SplitReload, null);
        }

        for (int loaded = 0; loaded < rounds; loaded++)
        {
            float due = Time.time + perRound;
            while (Time.time < due && !cancelRoundReload) yield return null;
            if (cancelRoundReload || numberOfClips <= 0) yield break;
            bulletsLeft += 1;
            if (!HaveInfinityAmmo) numberOfClips -= 1;
            RefreshHud();
        }
    }

    /// <summary>A press of the trigger during a round-by-round reload: no more rounds go in.</summary>
    void CancelRoundReload()
    {
        cancelRoundReload = true;
        var animation = Animation;
        if (animation is not null) animation.CancelAnimation(WeaponAnimationBase.WeaponAnimationType.Reload);
    }

    void FinishReload()
    {
        RefreshHud();
        var animation = Animation;
        if (animation is not null) animation.SetIdleState(bulletsLeft <= 0);
        m_canAim = true;
        m_canFire = true;
        isReloading = false;
        inReloadMode = false;
    }

    int RoundsToLoad => Math.Max(0, Math.Min(numberOfClips, BulletsPerMagazine - bulletsLeft));

    /// <summary>
    /// An ammunition kit's refill: one more magazine into the reserve, up to its limit. A grenade with none left at
    /// all gets a grenade in hand instead.
    /// </summary>
    public void AmmoPropUse()
    {
        int magazine = BulletsPerMagazine;
        int cap = maxNumberOfClips * magazine;
        if (numberOfClips >= cap) return;
        if (weaponType == WeaponType.Grenade)
        {
            if (numberOfClips <= 0 && bulletsLeft <= 0) bulletsLeft = magazine;
            else numberOfClips = Math.Clamp(numberOfClips + magazine, 0, cap);
            WeaponServices.updateGrenadesLeftCount?.Invoke(numberOfClips + bulletsLeft);
            return;
        }
        numberOfClips = Math.Clamp(numberOfClips + magazine, 0, cap);
        if (gameObject.activeInHierarchy) RefreshHud();
    }

    public override void ShowWeapon(bool fastFire)
    {
        gameObject.SetActive(true);
        if (weaponType == WeaponType.Launcher && warhead != null) warhead!.SetActive(bulletsLeft > 0);
        RefreshHud();
        if (fastFire) return;

        var animation = Animation;
        if (animation is null)
        {
            DrawComplete();
            return;
        }
        bool isEmpty = (weaponType != WeaponType.Knife && bulletsLeft <= 0) || remoteControll;
        Invoke(nameof(DrawComplete), animation.PlayTakeIn(isEmpty));
    }

    void DrawComplete()
    {
        m_canAim = true;
        m_canFire = true;
        if (inReloadMode) Reload(0.2f);
    }

    /// <summary>
    /// Puts the weapon away; answers the seconds the holster takes. A reload in progress resumes after the next draw.
    /// A quick kill (<paramref name="isFastKill"/>) leaves the weapon's routines running.
    /// </summary>
    public float DisableWeapon(bool isFastKill)
    {
        isFireReload = false;
        m_canAim = false;
        isAiming = false;
        isFiring = false;
        scope?.CancleAim();
        if (lastAimState)
        {
            lastAimState = false;
            EventHelper.DispatchLocalAimEvent(false);
        }
        if (isReloading)
        {
            isReloading = false;
            inReloadMode = true;
        }
        m_canFire = false;
        CancelInvoke(nameof(DrawComplete));
        CancelInvoke(nameof(FireDelayedFirstShot));
        pendingFirstShot = false;
        if (!isFastKill)
        {
            StopAllRoutines();
            // What the stopped routines would have cleared on their way out, so the next draw can fire again.
            isBursting = false;
            grenadeFired = false;
        }
        var animation = Animation;
        return animation is null ? 0f : animation.PlayTakeOut();
    }
}
