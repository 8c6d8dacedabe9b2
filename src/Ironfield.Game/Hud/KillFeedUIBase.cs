using Ironfield.Engine.Core;

namespace Ironfield.Game.Hud;

/// <summary>The panel of kill-feed lines.</summary>
public abstract class KillFeedUIBase : UIGroup
{
    static KillFeedUIBase? _instance;

    /// <summary>The stored panel, or the first one in the loaded scenes; never creates one.</summary>
    public static KillFeedUIBase? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<KillFeedUIBase>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    /// <summary>Shows a line, newest on top.</summary>
    public abstract void SetKillFeed(KillFeed feed);

    /// <summary>A record to fill for the next line; the panel reuses its records as it reuses its lines.</summary>
    public abstract KillFeed NextLine();
}
