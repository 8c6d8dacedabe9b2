using System.Collections;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Core;

/// <summary>
/// Prepares the battle scene's breakable props, one a second behind a cover screen, then hands the match to the
/// <see cref="GameManager"/>.
/// </summary>
public sealed class SceneInit : Behaviour
{
    /// <summary>Shown while the props are prepared.</summary>
    public GameObject? Content;

    /// <summary>Scene objects that carry breakable props.</summary>
    public List<GameObject> breakableObjects = new();

    readonly List<IBreakableProp> m_Breakables = new();
    readonly WaitSeconds m_WaitFor = Wait.Seconds(1f);

    protected override void Start()
    {
        SetContentVisible(true);
        foreach (var carrier in breakableObjects)
        {
            if (carrier == null) continue;
            var prop = carrier.GetComponentInChildren<IBreakableProp>(true);
            if (prop is not null) m_Breakables.Add(prop);
        }
        if (m_Breakables.Count == 0) Finish();
        else StartRoutine(PrepareBreakables());
    }

    IEnumerator PrepareBreakables()
    {
        while (m_Breakables.Count > 0)
        {
            yield return m_WaitFor;
            var prop = m_Breakables[0];
            m_Breakables.RemoveAt(0);
            prop.Initialize();
        }
        Finish();
    }

    void Finish()
    {
        SetContentVisible(false);
        MatchServices.playBombSound?.Invoke();
        var manager = GameManager.Instance;
        if (manager is null) Log.Error("SceneInit: no match manager in the scene; the match cannot start");
        else manager.SceneInitOver();
    }

    void SetContentVisible(bool visible)
    {
        if (Content != null) Content.SetActive(visible);
    }
}
