using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Takes the kills and messages of the match and hands them to the kill feed as lines, and keeps the icons that
/// stand for something other than a weapon.
/// </summary>
public abstract class KillFeedManagerBase : BehaviourBase
{
    static KillFeedManagerBase? _instance;

    public List<CustomIcons> customIcons = new();

    /// <summary>The stored manager, or the first one in the loaded scenes; never creates one.</summary>
    public static KillFeedManagerBase? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<KillFeedManagerBase>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    public abstract void SendKillMessageEvent(FeedData data);

    public abstract void SendMessageEvent(string message);

    public abstract void SendTeamHighlightMessage(string highlight, string normal, Team team);

    public abstract void OnMessageReceive(FeedData data);

    public abstract void AddCustomIcon(string key, Sprite icon);

    public abstract int GetCustomIconIndex(string key);

    public abstract CustomIcons? GetCustomIconByIndex(int index);

    public abstract Sprite? GetCustomIcon(string key);
}
