using System.Collections;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Drives a first-person weapon model's state machine: draw, idle, fire, reload, aim and sprint, each played at the
/// speed that makes its clip last as long as the weapon's own timing, with the draw and holster sounds. It sits on
/// the model (a child of the weapon) next to the model's animator, and hears the animations' events: the reload's
/// sounds, the knife's strike and the sniper's bolt.
/// </summary>
public sealed class WeaponAnimation : WeaponAnimationBase
{
    public enum AnimationType
    {
        Animation = 0,
        Animator = 1,
    }

    /// <summary>How shots follow each other in the animation; the state machine settles it, so nothing reads it.</summary>
    public enum FireBlendMethod
    {
        FireRate = 0,
        FireSpeed = 1,
        FireRateCrossFade = 2,
        FireSpeedCrossFade = 3,
    }

    /// <summary>An event with this integer stops the reload sound.</summary>
    const int StopSoundEvent = 100;

    /// <summary>The kick layer of a gun.</summary>
    const int FireLayer = 1;

    /// <summary>Only an animator model plays idle, aim and the knife.</summary>
    public AnimationType m_AnimationType = AnimationType.Animator;

    public FireBlendMethod fireBlendMethod = FireBlendMethod.FireSpeed;

    // The model's clips: their lengths set the playback speeds, and a missing one means the move is not played.
    public AnimationClip? idle, idleEmpty, drawIn, drawInEmpty, drawOut, fire, reload, reloadBolt, aim;

    /// <summary>Speeds of the draw and of the holster.</summary>
    public float DrawSpeed = 1f, HideSpeed = 1f;

    public AudioClip? drawInClip, drawOutClip;

    /// <summary>The weapon this model shows; found among the parents when not set.</summary>
    public Weapon? ParentGun;

    /// <summary>The weapon's type, as it was when the model was made.</summary>
    public WeaponType gunType = WeaponType.Machinegun;

    /// <summary>A reload was asked to stop.</summary>
    public bool cancelReload;

    public Animator? m_Animator;
    public AudioSource? m_AudioSource;

    WaitSeconds? drawWait;

    /// <summary>Takes the clips of a generated model and the animator they play on.</summary>
    public void UseClips(ViewModelClips clips, Animator animator)
    {
        m_Animator = animator;
        idle = clips.Idle;
        idleEmpty = clips.IdleEmpty;
        drawIn = clips.DrawIn;
        drawInEmpty = clips.DrawInEmpty;
        drawOut = clips.DrawOut;
        fire = clips.Fire;
        reload = clips.Reload;
        reloadBolt = clips.ReloadBolt;
        aim = clips.Aim;
    }

    protected override void Awake()
    {
        if (ParentGun == null) ParentGun = GetComponentInParent<Weapon>();
        if (ParentGun != null) gunType = ParentGun.weaponType;
        else Log.Warning($"{name}: a weapon model with no weapon above it; it animates without its weapon's state");
        if (m_Animator == null) m_Animator = GetComponent<Animator>();
        if (m_AudioSource != null) return;
        var source = gameObject.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        source.minDistance = 2f;
        source.maxDistance = 10f;
        source.volume = 1f;
        source.playOnAwake = false;
        m_AudioSource = source;
    }

    bool HasAnimator => m_AnimationType == AnimationType.Animator && m_Animator != null;

    bool MagazineEmpty => ParentGun != null && ParentGun.bulletsLeft <= 0;

    static float Speed(AnimationClip clip, float duration) => clip.length / MathF.Max(duration, 1e-3f);

    public override float PlayFire(float fireTime, AnimationFlags flags)
    {
        if (gunType == WeaponType.Knife) return KnifeFire(fireTime);
        if (HasAnimator) SetIdleState(MagazineEmpty);
        if (gunType == WeaponType.Grenade) return GrenadeFire(fireTime, (flags & AnimationFlags.QuickFire) != 0);
        if (fire is null || m_Animator == null) return 0f;
        float speed = Speed(fire, fireTime);
        m_Animator.SetFloat(ViewModelAnimation.FireSpeed, speed);
        // A prop's use moves the whole figure; a gun's kick is added on top of what the base layer shows.
        m_Animator.Play(ViewModelAnimation.Fire, gunType == WeaponType.Prop ? 0 : FireLayer, 0f);
        return speed;
    }

    float KnifeFire(float fireTime)
    {
        if (fire is null || !HasAnimator) return 0f;
        float speed = Speed(fire, fireTime);
        m_Animator!.SetFloat(ViewModelAnimation.FireSpeed, speed);
        m_Animator.SetTrigger(ViewModelAnimation.FireTrigger);
        return speed;
    }

    /// <summary>
    /// A throw. A quick throw first draws the grenade, then throws; it answers how long both take. A plain throw
    /// answers the seconds of the throw, so the weapon's reload waits for the arm to come back.
    /// </summary>
    float GrenadeFire(float fireTime, bool quick)
    {
        if (fire is null || m_Animator == null) return 0f;
        if (!quick)
        {
            Throw(fireTime);
            return fireTime;
        }
        float draw = PlayTakeIn(false);
        StartRoutine(ThrowAfterDraw(draw, fireTime));
        return fireTime + (drawIn is null ? 0f : drawIn.length / DrawSpeed);
    }

    IEnumerator ThrowAfterDraw(float draw, float fireTime)
    {
        if (draw > 0f)
        {
            if (drawWait is null || drawWait.seconds != draw) drawWait = Wait.Seconds(draw);
            yield return drawWait;
        }
        Throw(fireTime);
    }

    void Throw(float fireTime)
    {
        if (fire is null || m_Animator == null) return;
        m_Animator.SetFloat(ViewModelAnimation.FireSpeed, Speed(fire, fireTime));
        m_Animator.Play(ViewModelAnimation.Fire, 0, 0f);
    }

    /// <summary>A magazine reload; a round-by-round reload has no move of its own.</summary>
    public override void PlayReload(float reloadDuration, int[]? data, AnimationFlags flags, Action? onFinish)
    {
        if ((flags & AnimationFlags.SplitReload) != 0)
        {
            if (data is null || data.Length == 0) Log.Warning($"{name}: a round-by-round reload without its round count");
            return;
        }
        if (reload is null || m_Animator == null) return;
        bool bolt = MagazineEmpty && reloadBolt is not null;
        var clip = bolt ? reloadBolt! : reload;
        m_Animator.SetFloat(ViewModelAnimation.ReloadSpeed, Speed(clip, reloadDuration));
        m_Animator.Play(bolt ? ViewModelAnimation.ReloadEmpty : ViewModelAnimation.Reload, 0, 0f);
    }

    public override float PlayTakeIn(bool isEmpty)
    {
        var clip = isEmpty ? drawInEmpty : drawIn;
        PlayHandlingSound(drawInClip, clip, DrawSpeed);
        SetIdleState(isEmpty);
        if (clip is null || m_Animator == null) return 0f;
        m_Animator.SetFloat(ViewModelAnimation.DrawSpeed, DrawSpeed);
        m_Animator.Play(isEmpty ? ViewModelAnimation.DrawInEmpty : ViewModelAnimation.DrawIn, 0, 0f);
        m_Animator.SetLayerWeight(FireLayer, 1f);
        return clip.length / DrawSpeed;
    }

    public override float PlayTakeOut()
    {
        PlayHandlingSound(drawOutClip, drawOut, HideSpeed);
        return 0f;
    }

    /// <summary>A draw or holster sound, stretched to last as long as its move does at that speed.</summary>
    void PlayHandlingSound(AudioClip? sound, AnimationClip? move, float speed)
    {
        var source = m_AudioSource;
        if (sound is null || source == null) return;
        float seconds = move is null || speed <= 0f ? sound.length : move.length / speed;
        source!.pitch = seconds > 0f ? Math.Clamp(sound.length / seconds, 0.5f, 2f) : 1f;
        source.PlayOneShot(sound);
    }

    public override void PlayIdle()
    {
        if (idle is not null && HasAnimator) m_Animator!.Play(ViewModelAnimation.Idle, 0, 0f);
    }

    public override float PlayAim(float aimDuration)
    {
        if (aim is null || !HasAnimator) return 0f;
        m_Animator!.SetFloat(ViewModelAnimation.AimSpeed, aimDuration);
        m_Animator.Play(ViewModelAnimation.Aim, 0, 0f);
        return aim.length / MathF.Max(aimDuration, 1e-3f);
    }

    public override void CancelAnimation(WeaponAnimationType type)
    {
        if (type == WeaponAnimationType.Reload) cancelReload = true;
    }

    public override float GetAnimationDuration(WeaponAnimationType type, float[]? data) => type switch
    {
        WeaponAnimationType.Fire when fire is not null && ParentGun != null => Speed(fire, ParentGun.FireRate),
        WeaponAnimationType.TakeIn when drawIn is not null => drawIn.length / DrawSpeed,
        _ => 0f,
    };

    public override void SetIdleState(bool emptyBullet)
    {
        if (m_Animator != null) m_Animator.SetBool(ViewModelAnimation.IsEmptyIdle, emptyBullet && idleEmpty is not null);
    }

    public override void SetMoveState(bool isSprint)
    {
        if (m_Animator != null) m_Animator.SetBool(ViewModelAnimation.IsSprint, isSprint);
    }

    public override void PlayAnimation(string name, int layer)
    {
        if (m_Animator != null) m_Animator.Play(name, layer, 0f);
    }

    // ---- animation events --------------------------------------------------------------------------

    /// <summary>A reload's sound: the event's clip from the event's second on, or silence for the stop event.</summary>
    public void ReloadSound(AnimationEvent e)
    {
        var source = m_AudioSource;
        if (source == null) return;
        if (e.intParameter == StopSoundEvent)
        {
            source!.Stop();
            return;
        }
        if (e.objectReferenceParameter is not AudioClip clip) return;
        source!.pitch = 1f;
        source.clip = clip;
        source.time = e.floatParameter;
        source.Play();
    }

    /// <summary>The knife's swing reaches its target.</summary>
    public void KnifeAttack()
    {
        if (ParentGun != null) ParentGun.KnifeAttack();
    }

    /// <summary>The sniper rifle's bolt is worked.</summary>
    public void playSniperFX()
    {
        if (ParentGun != null) ParentGun.playSniperFX();
    }
}
