using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

public partial class Weapon
{
    const int ReloadDelayStep = 1, ReloadLoadStep = 2, ReloadRoundStep = 3;

    WeaponSequence reload;
    int roundsToGo;
    readonly int[] roundCount = new int[1];

    /// <summary>
    /// Starts a reload after <paramref name="delay"/> seconds, replacing one that has not begun yet. Ignored while a
    /// reload runs, while the weapon is put away, or with a negative reserve.
    /// </summary>
    public void Reload(float delay)
    {
        if (isReloading || !gameObject.activeInHierarchy || numberOfClips < 0) return;
        reload.Then(ReloadDelayStep, delay);
    }

    /// <summary>
    /// A magazine reload fills the magazine from the reserve when its time is up. A round-by-round reload moves the
    /// rounds one at a time, each taking its share of a full reload's time, and a press of the trigger stops it with
    /// the rounds loaded so far. Either way firing stays blocked until the reload ends, even when there was nothing to
    /// load.
    /// </summary>
    void ReloadStep()
    {
        switch (reload.step)
        {
            case ReloadDelayStep:
                BeginReload();
                break;
            case ReloadLoadStep:
                int rounds = RoundsToLoad;
                bulletsLeft += rounds;
                if (!HaveInfinityAmmo) numberOfClips -= rounds;
                FinishReload();
                break;
            case ReloadRoundStep:
                LoadNextRound();
                break;
        }
    }

    void BeginReload()
    {
        if (weaponType == WeaponType.Launcher && warhead != null && !warhead!.activeSelf) warhead.SetActive(true);
        isAiming = false;
        m_canFire = false;

        if (numberOfClips > 0 || inReloadMode)
        {
            isReloading = true;
            if (reloadPer == ReloadPer.Bullet)
            {
                BeginRoundByRound();
                return;
            }
            WeaponServices.loadCountDown?.Invoke(ReloadTime);
            var animation = Animation;
            if (animation is not null) animation.PlayReload(ReloadTime, null, WeaponAnimationBase.AnimationFlags.None, null);
        }
        reload.Then(ReloadLoadStep, ReloadTime);
    }

    float RoundReloadTime => ReloadTime / Math.Max(1, BulletsPerMagazine);

    void BeginRoundByRound()
    {
        roundsToGo = RoundsToLoad;
        WeaponServices.loadCountDown?.Invoke(roundsToGo * RoundReloadTime);
        var animation = Animation;
        if (animation is not null)
        {
            roundCount[0] = roundsToGo;
            animation.PlayReload(ReloadTime, roundCount, WeaponAnimationBase.AnimationFlags.SplitReload, null);
        }
        if (roundsToGo <= 0) FinishReload();
        else reload.Then(ReloadRoundStep, RoundReloadTime);
    }

    void LoadNextRound()
    {
        if (numberOfClips <= 0)
        {
            FinishReload();
            return;
        }
        bulletsLeft += 1;
        if (!HaveInfinityAmmo) numberOfClips -= 1;
        RefreshHud();
        if (--roundsToGo <= 0) FinishReload();
        else reload.Then(ReloadRoundStep, RoundReloadTime);
    }

    /// <summary>A press of the trigger during a round-by-round reload: no more rounds go in.</summary>
    void CancelRoundReload()
    {
        if (reload.step == ReloadRoundStep) FinishReload();
        var animation = Animation;
        if (animation is not null) animation.CancelAnimation(WeaponAnimationBase.WeaponAnimationType.Reload);
    }

    void FinishReload()
    {
        reload.Stop();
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
            StopSequences();
            // What the stopped routines would have cleared on their way out, so the next draw can fire again.
            isBursting = false;
            grenadeFired = false;
        }
        var animation = Animation;
        return animation is null ? 0f : animation.PlayTakeOut();
    }
}
