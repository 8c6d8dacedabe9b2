using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

/// <summary>Shared record of hook calls, cleared by each test.</summary>
static class Calls
{
    public static readonly List<string> Log = new();
}

/// <summary>Records its OnUpdate under its label and runs an optional action inside it.</summary>
class UpdateProbe : BehaviourBase
{
    public string Label = "";
    public Action<UpdateProbe>? During;

    public override void OnUpdate()
    {
        Calls.Log.Add(Label);
        During?.Invoke(this);
    }
}

/// <summary>Records the game time of every slow pass.</summary>
class SlowProbe : BehaviourBase
{
    public readonly List<float> Times = new();

    public override void OnSlowUpdate() => Times.Add(Time.time);
}

class PlainBehaviour : BehaviourBase { }

class FixedAndLate : BehaviourBase
{
    public override void OnFixedUpdate() { }
    public override void OnLateUpdate() { }
}

class GuiOnly : BehaviourBase
{
    public override void OnGUIUpdate() { }
}

/// <summary>Records every hook by name, to show the order of the passes within a frame.</summary>
class AllHooks : BehaviourBase
{
    public override void OnUpdate() => Calls.Log.Add("Update");
    public override void OnFixedUpdate() => Calls.Log.Add("Fixed");
    public override void OnLateUpdate() => Calls.Log.Add("Late");
    public override void OnSlowUpdate() => Calls.Log.Add("Slow");
    public override void OnGUIUpdate() => Calls.Log.Add("Gui");
}

abstract class PanelBase : BehaviourBase
{
    public override void OnUpdate() { }
}

/// <summary>Overrides nothing itself; its base does.</summary>
class InheritsUpdate : PanelBase { }

/// <summary>Throws from OnUpdate while <see cref="Fail"/> is set.</summary>
class ThrowingProbe : UpdateProbe
{
    public bool Fail;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (Fail) throw new InvalidOperationException("probe failure");
    }
}

/// <summary>Skips its removal step, so a destroyed copy stays in the dispatcher's arrays.</summary>
class LeakingProbe : UpdateProbe
{
    protected override void OnDisable() { }
    protected override void OnDestroy() { }
}
