using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Content;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Simulation;

/// <summary>
/// The real battle scene on a headless host with nobody playing: bots only, both sides at full strength. Each
/// <see cref="Step"/> is one frame. Made for the simulator and the benchmarks, one at a time: it empties the
/// process-wide service seats when it starts and when it is disposed.
/// </summary>
public sealed class BotBattle : IDisposable
{
    public const float FrameRate = 60f;

    public readonly HeadlessHost Host;
    public readonly int Seed;

    bool placeFilled;
    float playingSince = -1f;

    /// <summary>The last team seen holding each point of the conquest, by the point's place in its list.</summary>
    Team[] holders = Array.Empty<Team>();

    /// <param name="backend">The host's backend; none runs the battle unwatched (<see cref="UnwatchedBackend"/>).</param>
    public BotBattle(int players, int seed, IBackend? backend = null)
    {
        Seed = seed;
        Host = new HeadlessHost(seed, FrameRate, backend ?? new UnwatchedBackend());
        ServiceSeats.EmptyAll();
        GameScenes.Register();
        BattleScene.Configure(players);
        Host.Loop.LoadScene(BattleScene.Name);
        Host.Step();
    }

    public GameManager? Manager => GameManager.Instance;

    /// <summary>The match was won: a score reached the target.</summary>
    public bool Over
    {
        get
        {
            var manager = Manager;
            return manager != null && manager.MatchState == MatchState.Finishing;
        }
    }

    /// <summary>Times a flag went to a team that had not held it just before.</summary>
    public int FlagCaptures { get; private set; }

    /// <summary>Game minutes since play started; 0 before.</summary>
    public float PlayedMinutes => playingSince < 0f ? 0f : (Time.time - playingSince) / 60f;

    public void Step()
    {
        Host.Step();
        var manager = Manager;
        if (manager == null || manager.MatchState != MatchState.Playing) return;
        if (playingSince < 0f) playingSince = Time.time;
        else if (!placeFilled) placeFilled = FillLocalPlace(manager);
        CountCaptures();
    }

    void CountCaptures()
    {
        var game = ConquestGame.Instance;
        if (game == null) return;
        var points = game.Points;
        if (holders.Length != points.Count) holders = new Team[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point == null || point.flagPointType != FlagPointType.Flag || point.Team == Team.None) continue;
            if (point.Team != holders[i]) FlagCaptures++;
            holders[i] = point.Team;
        }
    }

    /// <summary>Steps until play has run for <paramref name="seconds"/> of game time or the match is over.</summary>
    public void PlayFor(float seconds)
    {
        while (!Over && (playingSince < 0f || Time.time - playingSince < seconds)) Step();
    }

    /// <summary>
    /// The place the roster keeps for the local player on its team goes to one more bot, so both sides field the
    /// same number. True once the roster has laid out its places and the bot is in.
    /// </summary>
    static bool FillLocalPlace(GameManager manager)
    {
        var roster = AIManager.Instance;
        if (roster == null) return true;
        if (roster.TeamAPlayersSlots.Count == 0) return false;
        var team = manager.LocalPlayerTeamInfor.TeamType;
        if (roster.hasSpaceInTeamForBot(team)) roster.SpawnBot(null, team);
        return true;
    }

    /// <summary>Ends the battle's run, so none of its objects hears from a later one, and empties the seats.</summary>
    public void Dispose()
    {
        Host.Dispose();
        ServiceSeats.EmptyAll();
    }
}
