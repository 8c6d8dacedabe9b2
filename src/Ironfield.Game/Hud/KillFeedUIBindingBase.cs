using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>One line of the kill feed.</summary>
public abstract class KillFeedUIBindingBase : BehaviourBase
{
    public abstract void Init(KillFeed feed);
}
