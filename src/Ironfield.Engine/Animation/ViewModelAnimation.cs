namespace Ironfield.Engine.Animation;

/// <summary>
/// The first-person weapon's state machine over <see cref="ViewModelClips"/>, with the state and parameter names the
/// weapon code plays and sets. Layer 0 holds the weapon (draw, idle, reload, aim, sprint, and the swing of knives,
/// grenades and props); layer 1 adds the kick of each shot.
/// </summary>
public static class ViewModelAnimation
{
    // Parameters.
    public const string DrawSpeed = "DrawSpeed", FireSpeed = "FireSpeed", ReloadSpeed = "ReloadSpeed", AimSpeed = "AimSpeed";
    public const string IsEmptyIdle = "IsEmptyIdle", IsSprint = "IsSprint", FireTrigger = "Fire";

    // States.
    public const string DrawIn = "DrawIn", DrawInEmpty = "DrawInEmpty", Idle = "Idle", IdleEmpty = "IdleEmpty", Fire = "Fire";
    public const string Reload = "Reload", ReloadEmpty = "ReloadEmpty", Aim = "Aim", Sprint = "Sprint", Detonate = "Detonate", Empty = "Empty";

    public const string BaseLayer = "Base", FireLayer = "Fire";

    /// <summary>Glide time that smooths cuts between the weapon's states.</summary>
    public const float PoseSmoothing = 0.05f;

    const AnimatorConditionMode If = AnimatorConditionMode.If, IfNot = AnimatorConditionMode.IfNot;

    /// <summary>
    /// Builds a fresh controller. States without a clip in <paramref name="clips"/> are left out (a knife has no
    /// "Reload" or "Aim"), so the weapon code's checks for a clip and the states agree.
    /// </summary>
    public static AnimatorController CreateController(ViewModelClips clips)
    {
        var ctl = new AnimatorController("ViewModel " + clips.style);
        ctl.AddFloat(DrawSpeed, 1f);
        ctl.AddFloat(FireSpeed, 1f);
        ctl.AddFloat(ReloadSpeed, 1f);
        ctl.AddFloat(AimSpeed, 1f);
        ctl.AddBool(IsEmptyIdle);
        ctl.AddBool(IsSprint);
        ctl.AddTrigger(FireTrigger);

        var layer = ctl.AddLayer(BaseLayer);
        var idle = layer.AddState(Idle, clips.Idle);
        var idleEmpty = layer.AddState(IdleEmpty, clips.IdleEmpty);
        var draw = layer.AddState(DrawIn, clips.DrawIn).WithSpeed(1f, DrawSpeed);
        var drawEmpty = layer.AddState(DrawInEmpty, clips.DrawInEmpty).WithSpeed(1f, DrawSpeed);
        var sprint = layer.AddState(Sprint, clips.Sprint);
        var fire = layer.AddState(Fire, clips.Fire).WithSpeed(1f, FireSpeed);
        layer.defaultState = draw;

        idle.AddTransition(idleEmpty, 0.2f).AddCondition(If, IsEmptyIdle);
        idleEmpty.AddTransition(idle, 0.2f).AddCondition(IfNot, IsEmptyIdle);
        foreach (var s in new[] { idle, idleEmpty }) s.AddTransition(sprint, 0.2f).AddCondition(If, IsSprint);
        foreach (var s in new[] { idle, idleEmpty }) s.AddTransition(fire, 0.05f).AddCondition(If, FireTrigger);
        sprint.AddTransition(idleEmpty, 0.2f).AddCondition(IfNot, IsSprint).AddCondition(If, IsEmptyIdle);
        sprint.AddTransition(idle, 0.2f).AddCondition(IfNot, IsSprint);

        var settled = new List<AnimatorState> { draw, drawEmpty, fire };
        if (clips.Reload is not null) settled.Add(layer.AddState(Reload, clips.Reload).WithSpeed(1f, ReloadSpeed));
        if (clips.ReloadBolt is not null) settled.Add(layer.AddState(ReloadEmpty, clips.ReloadBolt).WithSpeed(1f, ReloadSpeed));
        if (clips.Detonate is not null) settled.Add(layer.AddState(Detonate, clips.Detonate));
        foreach (var s in settled)
        {
            s.AddExitTransition(idleEmpty, 1f, 0.1f).AddCondition(If, IsEmptyIdle);
            s.AddExitTransition(idle, 1f, 0.1f).AddCondition(IfNot, IsEmptyIdle);
        }
        if (clips.Aim is not null)
        {
            // Aim holds its last pose until the weapon plays Idle again.
            var aim = layer.AddState(Aim, clips.Aim).WithSpeed(1f, AimSpeed);
            aim.AddTransition(sprint, 0.2f).AddCondition(If, IsSprint);
        }

        var kick = ctl.AddLayer(FireLayer, 1f, AnimatorLayerBlendingMode.Additive);
        var still = kick.AddState(Empty);
        if (!clips.firesOnBaseLayer)
        {
            var shot = kick.AddState(Fire, clips.Fire).WithSpeed(1f, FireSpeed);
            shot.AddExitTransition(still, 1f, 0f);
        }
        return ctl;
    }
}
