using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// The kill feed: a ring of <see cref="numberOfPooledPrefabs"/> lines under <see cref="KillfeedPanel"/>. Each kill
/// takes the next line of the ring and puts it on top, so the seventh kill of a quick run reuses the oldest line.
/// Shown only while the HUD mask holds the kill-feed layer.
/// </summary>
public sealed class KillFeedUI : KillFeedUIBase
{
    public int numberOfPooledPrefabs = 6;

    /// <summary>Parent of the lines; the first child is the top line.</summary>
    public RectTransform? KillfeedPanel;

    /// <summary>Makes one line.</summary>
    public Template? KillfeedPrefab;

    /// <summary>Canvas units from the top of one line to the top of the next.</summary>
    public float lineSpacing = 42f;

    public KillFeedUIBinding[]? pool;
    public int currentPooled;

    KillFeed[] m_Records = Array.Empty<KillFeed>();

    protected override void Start() => PreparePool();

    /// <summary>Runs the shown lines' frames (see <see cref="KillFeedUIBinding"/>).</summary>
    public override void OnUpdate()
    {
        if (pool is null) return;
        foreach (var line in pool)
            if (line != null && line.gameObject.activeInHierarchy && line.enabled) line.OnUpdate();
    }

    public override KillFeed NextLine()
    {
        PreparePool();
        return m_Records[m_Records.Length == 0 ? 0 : currentPooled % m_Records.Length];
    }

    public override void SetKillFeed(KillFeed feed)
    {
        var references = UIReferences.Instance;
        if (references != null && !references.IsShown(RoomUILayers.KillFeed)) return;
        PreparePool();
        if (pool is null || pool.Length == 0 || KillfeedPanel == null) return;
        var line = pool[currentPooled];
        line.Init(feed);
        line.transform.SetAsFirstSibling();
        currentPooled = (currentPooled + 1) % pool.Length;
        Arrange();
    }

    void PreparePool()
    {
        if (pool is not null) return;
        int count = Math.Max(1, numberOfPooledPrefabs);
        m_Records = new KillFeed[count];
        for (int i = 0; i < count; i++) m_Records[i] = new KillFeed();
        if (KillfeedPanel == null || KillfeedPrefab is null)
        {
            Log.Warning("KillFeedUI: no panel or line template; kills are not listed");
            pool = Array.Empty<KillFeedUIBinding>();
            return;
        }
        pool = new KillFeedUIBinding[count];
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(KillfeedPrefab, KillfeedPanel.transform);
            var binding = go.GetComponent<KillFeedUIBinding>() ?? go.AddComponent<KillFeedUIBinding>();
            pool[i] = binding;
            go.SetActive(false);
        }
    }

    // Lines hang from the panel's top edge in sibling order, the newest first.
    void Arrange()
    {
        var panel = KillfeedPanel!;
        for (int i = 0; i < panel.transform.childCount; i++)
        {
            var rect = panel.transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = new Vector2(0f, -i * lineSpacing);
        }
    }
}
