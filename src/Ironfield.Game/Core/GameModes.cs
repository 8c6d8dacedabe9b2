using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// Scene component that switches on one of the map variants authored for the match's mode and size, so each
/// battle of a size can look a little different.
/// </summary>
public sealed class GameModes : Behaviour
{
    public List<GameModeMatchLevel> gameModes = new();

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Warning("GameModes: no match manager in the scene; no map variant switched on");
            return;
        }
        ActivateFor(manager.GameMode, GameManager.MatchLevel);
    }

    /// <summary>
    /// Activates one variant of the entry for the mode and size, drawn uniformly; nothing when no entry matches.
    /// Returns the activated object, or none.
    /// </summary>
    public GameObject? ActivateFor(GameMode mode, MatchLevel level)
    {
        foreach (var modeEntry in gameModes)
        {
            if (modeEntry.gameMode != mode) continue;
            foreach (var levelEntry in modeEntry.matchLevels)
            {
                if (levelEntry.matchLevel != level) continue;
                var variants = levelEntry.MatchLevelObjects;
                if (variants.Count == 0) return null;
                var chosen = variants[Rand.Range(0, variants.Count)];
                if (chosen == null) return null;
                chosen.SetActive(true);
                return chosen;
            }
            return null;
        }
        return null;
    }
}
