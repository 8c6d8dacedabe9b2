namespace Ironfield.Engine.Animation;

/// <summary>
/// The soldier's state machine over <see cref="SoldierClips"/>, keyed on the parameters the bot and player code set.
/// Layer "Base" moves the whole body by stance and speed; "UpperBody" overrides the arms with the weapon hold and its
/// gestures; "Recoil" adds a twitch per shot.
/// </summary>
public static class SoldierAnimation
{
    // Parameters.
    public const string SpeedY = "SpeedY", SpeedX = "SpeedX", InputMagnitude = "InputMagnitude";
    public const string Crouch = "Crouch", Prone = "Prone", SeatType = "SeatType", IdleWeaponID = "IdleWeaponID";
    public const string Throw = "Sword Attack", Fire = "Fire";

    /// <summary><see cref="IdleWeaponID"/> value of a pistol hold; any other value holds a long gun.</summary>
    public const int PistolHold = 1;

    // States.
    public const string Locomotion = "Locomotion", CrouchState = "Crouch", ProneState = "Prone", Seated = "Seated", Death = "Death";
    public const string AimRifle = "Aim Rifle", AimPistol = "Aim Pistol", Equip = "Equip", Reload = "Start Reload", ThrowState = "Throw", Free = "Free", Limp = "Limp";
    public const string FireState = "Fire", Still = "Still";

    public const string BaseLayer = "Base", UpperBodyLayer = "UpperBody", RecoilLayer = "Recoil";

    const AnimatorConditionMode If = AnimatorConditionMode.If, IfNot = AnimatorConditionMode.IfNot;
    const AnimatorConditionMode Greater = AnimatorConditionMode.Greater, EqualTo = AnimatorConditionMode.Equals, NotEqual = AnimatorConditionMode.NotEqual;

    /// <summary>
    /// Builds a fresh controller. InputMagnitude 0/1/2 is idle/walk/run; while walking, (SpeedX, SpeedY) picks forward,
    /// back or sideways steps. Crouch and Prone pick the stance, SeatType above 0 sits. IdleWeaponID 1 holds a pistol
    /// (changing it plays the equip gesture). Triggers "Sword Attack" (throw) and "Fire"; state "Start Reload" is played
    /// by name, and the death fall through <see cref="PlayDeath"/>.
    /// </summary>
    public static AnimatorController CreateController(SoldierClips? clips = null)
    {
        var c = clips ?? new SoldierClips();
        var ctl = new AnimatorController("Soldier");
        ctl.AddFloat(SpeedY);
        ctl.AddFloat(SpeedX);
        ctl.AddFloat(InputMagnitude);
        ctl.AddBool(Crouch);
        ctl.AddBool(Prone);
        ctl.AddInt(SeatType);
        ctl.AddInt(IdleWeaponID);
        ctl.AddTrigger(Throw);
        ctl.AddTrigger(Fire);

        BuildBase(ctl, c);
        BuildUpperBody(ctl, c);
        BuildRecoil(ctl, c);
        return ctl;
    }

    /// <summary>Plays the fall to the ground: the whole body takes it, the weapon hold and recoil let go.</summary>
    public static void PlayDeath(Animator animator)
    {
        animator.Play(Death, 0, 0f);
        animator.Play(Limp, 1, 0f);
        animator.Play(Still, 2, 0f);
    }

    static void BuildBase(AnimatorController ctl, SoldierClips c)
    {
        var layer = ctl.AddLayer(BaseLayer);
        var walk = new BlendTree("Walk Directions", SpeedX, SpeedY)
            .AddChild(c.Idle, 0f, 0f)
            .AddChild(c.Walk, 0f, 1f)
            .AddChild(c.WalkBack, 0f, -1f)
            .AddChild(c.StrafeLeft, -1f, 0f)
            .AddChild(c.StrafeRight, 1f, 0f);
        var locomotion = layer.AddState(Locomotion, new BlendTree("Locomotion", InputMagnitude)
            .AddChild(c.Idle, 0f).AddChild(walk, 1f).AddChild(c.Run, 2f));
        var crouch = layer.AddState(CrouchState, new BlendTree("Crouch", InputMagnitude)
            .AddChild(c.CrouchIdle, 0f).AddChild(c.CrouchWalk, 1f));
        var prone = layer.AddState(ProneState, new BlendTree("Prone", InputMagnitude)
            .AddChild(c.ProneIdle, 0f).AddChild(c.ProneCrawl, 1f));
        var seated = layer.AddState(Seated, c.Seated);
        layer.AddState(Death, c.Death);

        locomotion.AddTransition(prone, 0.45f).AddCondition(If, Prone);
        locomotion.AddTransition(crouch, 0.25f).AddCondition(If, Crouch);
        crouch.AddTransition(prone, 0.4f).AddCondition(If, Prone);
        crouch.AddTransition(locomotion, 0.25f).AddCondition(IfNot, Crouch);
        prone.AddTransition(crouch, 0.45f).AddCondition(IfNot, Prone).AddCondition(If, Crouch);
        prone.AddTransition(locomotion, 0.5f).AddCondition(IfNot, Prone).AddCondition(IfNot, Crouch);
        layer.AddAnyStateTransition(seated, 0.2f).AddCondition(Greater, SeatType, 0f);
        seated.AddTransition(locomotion, 0.2f).AddCondition(EqualTo, SeatType, 0f);
    }

    static void BuildUpperBody(AnimatorController ctl, SoldierClips c)
    {
        var layer = ctl.AddLayer(UpperBodyLayer, 1f, AnimatorLayerBlendingMode.Override,
            BoneMask.Of(SoldierRig.LeftUpperArm, SoldierRig.RightUpperArm));
        var rifle = layer.AddState(AimRifle, c.AimRifle);
        var pistol = layer.AddState(AimPistol, c.AimPistol);
        var equip = layer.AddState(Equip, c.Equip);
        var reload = layer.AddState(Reload, c.Reload);
        var toss = layer.AddState(ThrowState, c.Throw);
        // Prone and seated figures keep the arms of their whole-body clip.
        var free = layer.AddState(Free);
        // After death nothing brings the weapon hold back; re-enabling the animator starts over.
        layer.AddState(Limp);

        layer.AddAnyStateTransition(free, 0.3f).AddCondition(If, Prone);
        layer.AddAnyStateTransition(free, 0.2f).AddCondition(Greater, SeatType, 0f);
        free.AddTransition(pistol, 0.3f).AddCondition(IfNot, Prone).AddCondition(EqualTo, SeatType, 0f).AddCondition(EqualTo, IdleWeaponID, PistolHold);
        free.AddTransition(rifle, 0.3f).AddCondition(IfNot, Prone).AddCondition(EqualTo, SeatType, 0f).AddCondition(NotEqual, IdleWeaponID, PistolHold);

        rifle.AddTransition(equip, 0.1f).AddCondition(EqualTo, IdleWeaponID, PistolHold);
        pistol.AddTransition(equip, 0.1f).AddCondition(NotEqual, IdleWeaponID, PistolHold);
        rifle.AddTransition(toss, 0.1f).AddCondition(If, Throw);
        pistol.AddTransition(toss, 0.1f).AddCondition(If, Throw);
        foreach (var gesture in new[] { equip, reload, toss })
        {
            gesture.AddExitTransition(pistol, 1f, 0.15f).AddCondition(EqualTo, IdleWeaponID, PistolHold);
            gesture.AddExitTransition(rifle, 1f, 0.15f).AddCondition(NotEqual, IdleWeaponID, PistolHold);
        }
    }

    static void BuildRecoil(AnimatorController ctl, SoldierClips c)
    {
        var layer = ctl.AddLayer(RecoilLayer, 1f, AnimatorLayerBlendingMode.Additive);
        var still = layer.AddState(Still);
        var fire = layer.AddState(FireState, c.Fire);
        layer.AddAnyStateTransition(fire, 0f).AddCondition(If, Fire).ToSelf();
        fire.AddExitTransition(still, 1f, 0.05f);
    }
}
