/*
 * Runs a batch of bot-only battles one after another and writes a text report of them. Main parses
 * the arguments, quiets the console log and calls Run, which has RunMatch build, step and dispose
 * a BotBattle per match, then turns each result into a line and ends with a summary. When a time
 * limit was given, state changes are written as they happen, while deaths are gathered in a list
 * that is emptied for each match and written at its end. Scores, players and kills are read
 * through process-wide instances, so they must be collected before the battle is disposed, and
 * matches cannot overlap.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Simulation;

/// <summary>
/// Plays bot-only battles without a window at exact 60 Hz frames, as fast as the machine allows. Each match is
/// played to its end and told in one line (seed, winner, score, game minutes, real seconds, kills by career), with a
/// summary after the last; with a time limit it is watched instead, telling its state changes as they happen and at
/// the end who is still alive on each side and every death with its cause.
/// </summary>
public sealed class BattleSimulator
{
    readonly SimulationOptions options;
    /// <summary>
    /// Stays the caller's: nothing here closes it.
    /// </summary>
    readonly TextWriter output;
    /// <summary>
    /// Filled only while watching, cleared at the start of each match and listed by Report.
    /// </summary>
    readonly List<string> deaths = new();
    readonly List<MatchResult> results = new();

    public BattleSimulator(SimulationOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
    }

    /// <summary>The matches played so far.</summary>
    public IReadOnlyList<MatchResult> Results => results;

    /// <summary>
    /// Rests on whether a limit was given, not on its size: asking for 3600 seconds runs as long as
    /// the default but gives the watched report.
    /// </summary>
    bool Watching => options.Seconds is not null;

    /// <summary>Runs the command line after <c>simulate</c>; the process exit code.</summary>
    public static int Main(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Help and errors both come back with null options, so help has to be tested first.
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
        // A battle notes every death and respawn; only what goes wrong belongs beside the report.
        var level = Log.ConsoleLevel;
        // The level is static and outlives this run, hence the restore in the finally even when a
        // match throws.
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            new BattleSimulator(options, output).Run();
        }
        finally
        {
            Log.ConsoleLevel = level;
        }
        // A match without a winner still counts as success; only bad arguments give 2.
        return 0;
    }

    public void Run()
    {
        var level = MapLayouts.LevelForPlayers(options.Players);
        string span = Watching ? string.Create(CultureInfo.InvariantCulture, $"watching {options.Limit:0.#} s of each") : "each to its end";
        output.WriteLine($"Simulating {options.Matches} match(es) of {options.Players} bots on the {MapLayouts.NameFor(level)} map, seed {options.Seed}, {span}");
        var clock = Stopwatch.StartNew();
        for (int m = 0; m < options.Matches; m++)
        {
            // With seed 7 and three matches the seeds are 7, 8 and 9, so the third can be run
            // alone by asking for seed 9.
            var result = RunMatch(m + 1, options.Seed + m);
            results.Add(result);
            output.WriteLine(Line(m + 1, result));
        }
        WriteSummary();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Done in {clock.Elapsed.TotalSeconds:0.00} s of real time"));
    }

    /// <summary>
    /// Steps one battle until its score ends it or the engine clock reaches the limit, whichever is
    /// first. That clock also covers the time before play starts, which PlayedMinutes leaves out,
    /// so a match cut off by the limit can report fewer minutes than the limit.
    /// </summary>
    MatchResult RunMatch(int number, int seed)
    {
        deaths.Clear();
        if (Watching) output.WriteLine($"Match {number} (seed {seed})");
        var clock = Stopwatch.StartNew();
        Action<MatchState> onState = s => { if (Watching) Note($"{s}"); };
        // Subscribed before the battle is built, because its constructor already loads the scene
        // and steps a frame. The delegate is kept in a variable so that the finally removes this
        // same one.
        EventHelper.onMatchStateChanged += onState;
        try
        {
            using var battle = new BotBattle(options.Players, seed);
            // The kill feed is where every death is told; listen alongside whatever HUD is listening.
            var feed = CombatServices.sendKillMessage;
            // Put in after the constructor, which empties the service seats and loads the scene;
            // the earlier handler is called first so it goes on receiving every message.
            CombatServices.sendKillMessage = data =>
            {
                feed?.Invoke(data);
                if (Watching) RecordDeath(data);
            };
            while (Time.time < options.Limit && !battle.Over) battle.Step();
            var manager = battle.Manager;
            if (Watching) Report(manager);
            // The result is built before the using declaration disposes the battle, while the
            // manager and its players can still be read.
            return Result(seed, manager, battle.PlayedMinutes, clock.Elapsed.TotalSeconds, battle.FlagCaptures);
        }
        finally
        {
            EventHelper.onMatchStateChanged -= onState;
        }
    }

    static MatchResult Result(int seed, GameManager? manager, float minutes, double realSeconds, int captures)
    {
        var score = UIConquest.Instance;
        int a = 0, b = 0, target = 0;
        Team winner = Team.None;
        if (score != null && manager != null)
        {
            // The score is kept as local side and other side, so it is turned into A and B here.
            // With the local player on TeamB, 50 for the mates and 41 for the enemy become a = 41
            // and b = 50.
            bool localA = manager.LocalPlayerTeamInfor.TeamType == Team.TeamA;
            a = localA ? score.MateScore : score.EnemyScore;
            b = localA ? score.EnemyScore : score.MateScore;
            target = score.TargetScore;
            // A match stopped by the limit keeps Team.None whatever its score. If both sides are
            // at the target the higher one wins, and a tie goes to TeamA: 50-51 of 50 gives TeamB,
            // 50-50 gives TeamA.
            if (manager.MatchState == MatchState.Finishing)
                winner = a >= target && a >= b ? Team.TeamA : b >= target ? Team.TeamB : Team.None;
        }
        var result = new MatchResult(seed, winner, a, b, target, minutes, realSeconds, captures);
        if (manager != null)
            foreach (var p in manager.RealAndBotPlayerList.Values)
            {
                if (p == null) continue;
                int career = (int)p.playerClass;
                // The class value serves as the array index; one outside the array is left out of
                // the career counts but still added to its side's.
                if (career >= 0 && career < MatchResult.CareerCount) result.KillsByCareer[career] += p.KillCount;
                if (p.PlayerTeamType == Team.TeamA) result.KillsA += p.KillCount;
                else if (p.PlayerTeamType == Team.TeamB) result.KillsB += p.KillCount;
            }
        return result;
    }

    static string Line(int number, MatchResult r)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"Match {number}: seed {r.Seed}, ");
        s.Append(r.Finished ? $"winner {r.Winner}" : "no winner");
        s.Append(CultureInfo.InvariantCulture, $", score {r.ScoreA}-{r.ScoreB} of {r.TargetScore}, {r.GameMinutes:0.0} game min, {r.RealSeconds:0.0} s real, flags taken {r.FlagCaptures}, kills {r.Kills} ({r.KillsA}-{r.KillsB}): ");
        AppendCareers(s, r.KillsByCareer);
        return s.ToString();
    }

    /// <summary>
    /// Needs at least one result, since every mean divides by the count; Parse accepts no fewer
    /// than one match.
    /// </summary>
    void WriteSummary()
    {
        int n = results.Count, winsA = 0, winsB = 0;
        var kills = new int[MatchResult.CareerCount];
        double minutes = 0, real = 0, captures = 0;
        float shortest = float.MaxValue, longest = 0f;
        foreach (var r in results)
        {
            if (r.Winner == Team.TeamA) winsA++;
            else if (r.Winner == Team.TeamB) winsB++;
            minutes += r.GameMinutes;
            real += r.RealSeconds;
            captures += r.FlagCaptures;
            shortest = MathF.Min(shortest, r.GameMinutes);
            longest = MathF.Max(longest, r.GameMinutes);
            for (int c = 0; c < kills.Length; c++) kills[c] += r.KillsByCareer[c];
        }
        var s = new StringBuilder();
        // Percentages are of all matches, unfinished ones included: two wins for TeamA and one
        // unfinished out of three show 67% and 0%.
        s.Append(CultureInfo.InvariantCulture, $"Summary: {n} matches, {Team.TeamA} won {winsA} ({100.0 * winsA / n:0}%), {Team.TeamB} won {winsB} ({100.0 * winsB / n:0}%), unfinished {n - winsA - winsB}; ");
        s.Append(CultureInfo.InvariantCulture, $"game minutes mean {minutes / n:0.0} (shortest {shortest:0.0}, longest {longest:0.0}); real seconds mean {real / n:0.0}; flags taken per match {captures / n:0.0}; kills per match {kills.Sum() / (double)n:0.0}, in all {kills.Sum()}: ");
        AppendCareers(s, kills);
        output.WriteLine(s.ToString());
    }

    static void AppendCareers(StringBuilder s, int[] kills)
    {
        bool first = true;
        for (int c = 0; c < kills.Length; c++)
        {
            if (kills[c] == 0) continue;
            if (!first) s.Append(", ");
            s.Append(CultureInfo.InvariantCulture, $"{(PlayerClass)c} {kills[c]}");
            first = false;
        }
        // Still true only when every count was zero.
        if (first) s.Append("none");
    }

    void Note(string what) => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Time.time,8:0.00} s  {what}"));

    void RecordDeath(FeedData data)
    {
        var manager = GameManager.Instance;
        string victim = NameOf(manager, data.RightPlayerId);
        // The order decides the wording: a negative weapon is a fall whoever is named as killer,
        // and a missing killer is caught before the ids are compared, so two negative ids do not
        // read as a death by own hand.
        string cause = data.WeaponId < 0 ? "fell to death"
            : data.LeftPlayerId < 0 ? "died with nobody to blame"
            : data.LeftPlayerId == data.RightPlayerId ? "died by own hand"
            : $"killed by {NameOf(manager, data.LeftPlayerId)} with weapon {data.WeaponId}{(data.HeadShot ? ", head shot" : "")}";
        // Time and names are fixed as text at the moment of death, so the later listing does not
        // depend on the player still being in the roster.
        deaths.Add(string.Create(CultureInfo.InvariantCulture, $"{Time.time,8:0.00} s  {victim} {cause}"));
    }

    /// <summary>
    /// An id that is no longer in the roster is shown as a number, such as #12.
    /// </summary>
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
        // Drops the padding that aligned the time to eight characters, leaving just the four-space
        // indent.
        foreach (var line in deaths) output.WriteLine("    " + line.TrimStart());
    }
}
