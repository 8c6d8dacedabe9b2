using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Simulation;

/// <summary>
/// Plays battles without a window at exact 60 Hz frames, as fast as the machine allows, and reports each match: its
/// state changes as they happen, then who is still alive on each side and every death with its cause.
/// </summary>
public sealed class BattleSimulator
{
    const float FrameRate = 60f;

    readonly SimulationOptions options;
    readonly TextWriter output;
    readonly List<string> deaths = new();

    public BattleSimulator(SimulationOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
    }

    /// <summary>Runs the command line after <c>simulate</c>; the process exit code.</summary>
    public static int Main(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var (options, error, help) = SimulationOptions.Parse(args);
        if (help)
        {
            output.WriteLine(SimulationOptions.Usage);
            return 0;
        }
        if (options is null)
        {
            errors.WriteLine($"ironfield simulate: {error}");
            errors.WriteLine("Try 'ironfield simulate --help' for the options.");
            return 2;
        }
        new BattleSimulator(options, output).Run();
        return 0;
    }

    public void Run()
    {
        var level = MapLayouts.LevelForPlayers(options.Players);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Simulating {options.Matches} match(es) of {options.Players} players on the {MapLayouts.NameFor(level)} map, seed {options.Seed}, up to {options.Seconds:0.#} s each"));
        var clock = Stopwatch.StartNew();
        for (int m = 0; m < options.Matches; m++) RunMatch(m + 1, options.Seed + m);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Done in {clock.Elapsed.TotalSeconds:0.00} s of real time"));
    }

    void RunMatch(int number, int seed)
    {
        deaths.Clear();
        output.WriteLine($"Match {number} (seed {seed})");
        var host = new HeadlessHost(seed, FrameRate);
        MatchServices.Reset();
        CombatServices.Reset();
        GameScenes.Register();
        BattleScene.Configure(options.Players);

        Action<MatchState> onState = s => Note($"{s}");
        EventHelper.onMatchStateChanged += onState;
        try
        {
            host.Loop.LoadScene(BattleScene.Name);
            host.Step();
            // The kill feed is where every death is told; listen alongside whatever HUD is listening.
            var feed = CombatServices.sendKillMessage;
            CombatServices.sendKillMessage = data =>
            {
                feed?.Invoke(data);
                RecordDeath(data);
            };
            var manager = GameManager.Instance;
            while (Time.time < options.Seconds && (manager == null || manager.MatchState != MatchState.Finishing)) host.Step();
            Report(manager);
        }
        finally
        {
            EventHelper.onMatchStateChanged -= onState;
            CombatServices.Reset();
            MatchServices.Reset();
        }
    }

    void Note(string what) => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Time.time,8:0.00} s  {what}"));

    void RecordDeath(FeedData data)
    {
        var manager = GameManager.Instance;
        string victim = NameOf(manager, data.RightPlayerId);
        string cause = data.WeaponId < 0 ? "fell to death"
            : data.LeftPlayerId < 0 ? "died with nobody to blame"
            : data.LeftPlayerId == data.RightPlayerId ? "died by own hand"
            : $"killed by {NameOf(manager, data.LeftPlayerId)} with weapon {data.WeaponId}{(data.HeadShot ? ", head shot" : "")}";
        deaths.Add(string.Create(CultureInfo.InvariantCulture, $"{Time.time,8:0.00} s  {victim} {cause}"));
    }

    static string NameOf(GameManager? manager, int id) =>
        manager != null && manager.RealAndBotPlayerList.TryGetValue(id, out var p) && p != null ? $"{p.PlayerName} ({p.PlayerTeamType})" : $"#{id}";

    void Report(GameManager? manager)
    {
        int alphaAlive = 0, alphaAll = 0, bravoAlive = 0, bravoAll = 0;
        if (manager != null)
            foreach (var p in manager.RealAndBotPlayerList.Values)
            {
                if (p == null) continue;
                bool alive = p.IsAlive;
                if (p.PlayerTeamType == Team.TeamA) { alphaAll++; if (alive) alphaAlive++; }
                else if (p.PlayerTeamType == Team.TeamB) { bravoAll++; if (alive) bravoAlive++; }
            }
        Note($"end: {Team.TeamA} {alphaAlive} of {alphaAll} alive, {Team.TeamB} {bravoAlive} of {bravoAll} alive, {deaths.Count} death(s)");
        foreach (var line in deaths) output.WriteLine("    " + line.TrimStart());
    }
}
