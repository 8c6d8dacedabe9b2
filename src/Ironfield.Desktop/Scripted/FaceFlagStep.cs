using Ironfield.Engine.Platform;

namespace Ironfield.Desktop.Scripted;

/// <summary>Turns the local player's view onto the nearest flag with the mouse, holding keys meanwhile.</summary>
internal sealed class FaceFlagStep : DemoStep
{
    /// <summary>Close enough to call it facing.</summary>
    const float Tolerance = 2f;

    /// <summary>The flag pole's middle, where the eye rests.</summary>
    const float LookHeight = 2f;

    readonly KeyCode[] keys;

    public FaceFlagStep(params KeyCode[] keys) => this.keys = keys;

    public override float Limit => 10f;

    public override string Describe() => "turn to the nearest flag";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        foreach (var key in keys) hands.Hold(key);
        var view = DemoWorld.View;
        if (view == null) return false;
        var flag = DemoWorld.NearestFlag(view.transform.position);
        if (flag == null)
        {
            Failure = "the battle has no flag";
            return false;
        }
        var point = flag.transform.position + System.Numerics.Vector3.UnitY * LookHeight;
        return MouseAim.Towards(hands, view, point) < Tolerance;
    }
}
