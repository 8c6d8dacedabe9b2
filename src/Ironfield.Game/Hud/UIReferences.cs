using Ironfield.Engine.Core;
using Ironfield.Game.Control;

namespace Ironfield.Game.Hud;

/// <summary>
/// The battle interface's reference holder: the touch controller, the player's panel, and the mask of HUD groups
/// that are shown. Each group's root is filed under its layer; a layer missing from the mask keeps its groups
/// switched off.
/// </summary>
public sealed class UIReferences : Behaviour
{
    /// <summary>Every group of the match HUD.</summary>
    public const RoomUILayers AllLayers = RoomUILayers.TopScoreBoard | RoomUILayers.WeaponData | RoomUILayers.PlayerStats
        | RoomUILayers.KillFeed | RoomUILayers.Time | RoomUILayers.Loadout | RoomUILayers.Scoreboards | RoomUILayers.Misc
        | RoomUILayers.Compass;

    static UIReferences? _instance;

    public RoomUILayers m_uiMask = AllLayers;

    public UIInputController? UIInputController;

    public PlayerUIBank? playerUIBank;

    readonly List<(RoomUILayers layer, GameObject root)> m_Groups = new();

    /// <summary>The stored holder, or the first one in the loaded scenes; never creates one.</summary>
    public static UIReferences? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<UIReferences>();
            return _instance;
        }
    }

    /// <summary>The groups shown; setting it switches the filed groups on and off.</summary>
    public RoomUILayers UIMask
    {
        get => m_uiMask;
        set
        {
            m_uiMask = value;
            foreach (var (layer, root) in m_Groups)
                if (root != null) root.SetActive(IsShown(layer));
        }
    }

    /// <summary>The filed groups: each root with its layer.</summary>
    public IReadOnlyList<(RoomUILayers layer, GameObject root)> Groups => m_Groups;

    /// <summary>Every layer of <paramref name="layer"/> is in the mask.</summary>
    public bool IsShown(RoomUILayers layer) => (m_uiMask & layer) == layer;

    /// <summary>Files a group's root under its layer and shows or hides it by the mask.</summary>
    public void AddGroup(RoomUILayers layer, GameObject root)
    {
        m_Groups.Add((layer, root));
        root.SetActive(IsShown(layer));
    }

    protected override void Awake() => _instance = this;

    // The touch controls come from their own builder; found here when nobody handed them over.
    protected override void Start()
    {
        if (UIInputController == null) UIInputController = Control.UIInputController.Instance;
    }
}
