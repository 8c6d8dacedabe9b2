using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Pops up a notice for each kill of the local player. Kills by explosion go to a list of up to five notices that
/// fade on their own; every other kill waits its turn for the single notice, so kills made close together are shown
/// one after another, 2 s each; the local player's assists queue for the single notice the same way. Kills made
/// while the notifier is disabled make no notice.
/// </summary>
public sealed class LocalKillNotifier : BehaviourBase
{
    public const int ListSize = 5;

    static LocalKillNotifier? _instance;

    public float IndividualShowTime = 1.5f;

    /// <summary>Holds the list notices and the single notice.</summary>
    public RectTransform? multipleNotifierRoot;

    /// <summary>Parent of the list notices; the first child is the top one.</summary>
    public RectTransform? panelRect;

    /// <summary>Makes one list notice.</summary>
    public Template? notificationTemplate;

    public LocalKillUI? staticNotification;

    /// <summary>Kills waiting for the single notice; the first is the one shown.</summary>
    public readonly List<KillInfo> localKillsQueque = new();

    public int killUIIndex;
    public readonly LocalKillUI?[] killUIList = new LocalKillUI?[ListSize];

    /// <summary>Canvas units from the top of one list notice to the top of the next.</summary>
    public float listSpacing = 64f;

    readonly LocalKillEvent m_OnLocalKill;
    readonly Action<KillInfo> m_OnAssist;
    readonly Action m_OnSingleDone;
    readonly Stack<KillInfo> m_FreeInfos = new();

    public LocalKillNotifier()
    {
        m_OnLocalKill = OnLocalKill;
        m_OnAssist = ShowNotification;
        m_OnSingleDone = SingleDone;
    }

    /// <summary>The stored notifier, or the first one in the loaded scenes; never creates one.</summary>
    public static LocalKillNotifier? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<LocalKillNotifier>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventHelper.onLocalKill += m_OnLocalKill;
        Combat.CombatServices.showLocalAssist = m_OnAssist;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventHelper.onLocalKill -= m_OnLocalKill;
        if (Combat.CombatServices.showLocalAssist == m_OnAssist) Combat.CombatServices.showLocalAssist = null;
    }

    /// <summary>A kill of the local player; explosion kills (<paramref name="isList"/>) go to the list.</summary>
    public void OnLocalKill(KillInfo info, bool isList)
    {
        if (info is null) return;
        if (isList) InstanceSingleNotification(info);
        else ShowNotification(info);
    }

    /// <summary>Shows the kill at once when nothing waits, else queues it behind the others.</summary>
    public void ShowNotification(KillInfo info)
    {
        // The health managers refill one record per kill, so the queue keeps its own copies.
        var copy = m_FreeInfos.Count > 0 ? m_FreeInfos.Pop() : new KillInfo();
        copy.Killer = info.Killer;
        copy.Killed = info.Killed;
        copy.KillMethod = info.KillMethod;
        copy.damageCount = info.damageCount;
        copy.byHeadShot = info.byHeadShot;
        copy.isAssist = info.isAssist;
        bool idle = localKillsQueque.Count == 0;
        localKillsQueque.Add(copy);
        if (idle) ShowFirst();
    }

    void ShowFirst()
    {
        if (staticNotification == null) return;
        staticNotification.InitIndividual(localKillsQueque[0], IndividualShowTime, m_OnSingleDone);
    }

    void SingleDone()
    {
        if (localKillsQueque.Count == 0) return;
        m_FreeInfos.Push(localKillsQueque[0]);
        localKillsQueque.RemoveAt(0);
        if (localKillsQueque.Count > 0) ShowFirst();
    }

    /// <summary>A list notice in the next of the five slots, made the first time the slot is used, put on top.</summary>
    public void InstanceSingleNotification(KillInfo info)
    {
        if (panelRect == null || notificationTemplate is null) return;
        var notice = killUIList[killUIIndex];
        if (notice == null)
        {
            var go = Instantiate(notificationTemplate, panelRect.transform);
            go.SetActive(true);
            notice = go.GetComponent<LocalKillUI>();
            if (notice == null) notice = go.AddComponent<LocalKillUI>();
            killUIList[killUIIndex] = notice;
        }
        notice!.transform.SetAsFirstSibling();
        notice.InitList(info);
        killUIIndex = (killUIIndex + 1) % ListSize;
        Arrange();
    }

    void Arrange()
    {
        var panel = panelRect!.transform;
        for (int i = 0; i < panel.childCount; i++)
        {
            var rect = panel.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = new Vector2(0f, -i * listSpacing);
        }
    }
}
