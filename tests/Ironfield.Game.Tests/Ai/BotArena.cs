using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Soldier;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Ai;

/// <summary>What a bot's projectile was started with, copied when it started.</summary>
sealed record BotShot(float Time, string Pool, Player? Actor, Vector3 Direction, Vector3 Muzzle, int LeftInMagazine, float Damage, float Speed);

/// <summary>A pooled projectile that notes how it was started and by which pool.</summary>
sealed class ShotProbe : ProjectileBase
{
    public static readonly List<BotShot> Shots = new();

    public string Pool = "";

    public override void InitProjectile(BulletData data)
    {
        var bot = data.Actor as AIController;
        var attack = bot != null ? bot.AIAttack : null;
        var weapon = attack != null ? attack.CurrentWeapon : null;
        Shots.Add(new BotShot(Time.time, Pool, data.Actor, Vector3.Normalize(data.Inaccuracity),
            data.muzzlePos != null ? data.muzzlePos.forward : Vector3.Zero, weapon != null ? weapon.leftBullet : -1, data.Damage, data.Speed));
    }
}

/// <summary>A flag point with nothing but its owner and kind, for bots to head for.</summary>
sealed class ArenaFlag : ConquestFlagPointBase { }

/// <summary>
/// A flat 200 m field for bots: a ground box on the environment layer with a baked walkable grid, the game data with
/// the shipped weapons and loadouts, a playing match manager, a roster that spawns nobody by itself, pools of probe
/// projectiles, and bots built from the soldier template. Walls are solid and cut out of the walkable grid.
/// </summary>
sealed class BotArena : IDisposable
{
    public const string BotTemplate = "Test.ArenaBot";
    public const float HalfSize = 100f;

    public static readonly TeamInfor TeamA = new() { TeamName = "Cobalt", TeamType = Team.TeamA };
    public static readonly TeamInfor TeamB = new() { TeamName = "Sand", TeamType = Team.TeamB };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly GameManager Manager;
    public readonly AIManager Roster;
    readonly List<(Vector3 centre, Vector3 size)> walls = new();
    int nextId = 1000;

    public BotArena(int seed = 3, params (Vector3 centre, Vector3 size)[] wallBoxes)
    {
        Host = GameRun.Start(seed);
        ShotProbe.Shots.Clear();
        Data = new GameData
        {
            SpawnProtectedTime = 0,
            PlayerRespawnTime = 5f,
            AllTeamInfors = { TeamA, TeamB },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, supportBots = true } },
        };
        var problems = new List<DataProblem>();
        WeaponCatalog.Load(Data, problems);
        Assert.Empty(problems);
        GameData.Use(Data);
        GameLayers.Register();
        Template.Register(BotTemplate, go => SoldierTemplates.Build(go, Color.white, local: false));
        Template.Register("Test.ShotProbe", go => go.AddComponent<ShotProbe>());

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = TeamA;
        var pool = new GameObject("Pool").AddComponent<ObjectPooling>();
        foreach (var name in new[] { "Bullet", "Grenade", "ImpactGrenade" })
        {
            pool.RegisterObject(name, Template.Find("Test.ShotProbe"), 64);
            foreach (Transform copy in pool.transform.children)
            {
                var probe = copy.GetComponent<ShotProbe>();
                if (probe != null && probe.Pool.Length == 0) probe.Pool = name;
            }
        }

        var ground = new GameObject("Ground") { layer = GameLayers.Environment };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2f * HalfSize, 1f, 2f * HalfSize);
        var input = new NavBakeInput(new Vector2(-HalfSize, -HalfSize), new Vector2(HalfSize, HalfSize));
        foreach (var (centre, size) in wallBoxes)
        {
            var wall = new GameObject("Wall") { layer = GameLayers.Environment };
            wall.transform.position = centre;
            wall.AddComponent<BoxCollider>().size = size;
            input.obstacles.Add(NavObstacle.Box(new Vector2(centre.X, centre.Z), new Vector2(size.X, size.Z) * 0.5f, 0f,
                centre.Y - size.Y * 0.5f, centre.Y + size.Y * 0.5f));
        }
        NavMesh.Bake(input);

        Roster = new GameObject("AIManager").AddComponent<AIManager>();
        Roster.BotsActive = false;
        Manager.MatchState = MatchState.Playing;
    }

    /// <summary>A bot of that team and career at <paramref name="at"/>, facing <paramref name="yaw"/> degrees, listed with the roster.</summary>
    public AIController Bot(TeamInfor team, Vector3 at, float yaw = 0f, PlayerClass career = PlayerClass.Assault, Action<AIController>? setup = null)
    {
        var go = EngineObject.Instantiate(Template.Find(BotTemplate)!, at, MathEx.FromEuler(0f, yaw, 0f));
        var bot = go.GetComponent<AIController>()!;
        bot.behaviorSettings = new AIBehaviorSettings { GetRandomTargetOnStart = false };
        setup?.Invoke(bot);
        int id = nextId++;
        bot.InitBot(id, "bot " + id, team, career);
        bot.Init();
        Roster.AllBots.Add(bot);
        return bot;
    }

    /// <summary>An enemy that stays put and never shoots back: a bot without a career carries no weapon, and its agent is off.</summary>
    public AIController Dummy(TeamInfor team, Vector3 at, float yaw = 0f) =>
        Bot(team, at, yaw, PlayerClass.None, b => b.navAgent!.enabled = false);

    /// <summary>A flag point of that owner at <paramref name="at"/>, registered with the bots' task points.</summary>
    public ArenaFlag Flag(string name, Vector3 at, Team owner = Team.None)
    {
        var go = new GameObject("Flag " + name);
        go.transform.position = at;
        var flag = go.AddComponent<ArenaFlag>();
        flag.PointName = name;
        flag.flagPointType = FlagPointType.Flag;
        flag.Team = owner;
        AISceneTaskPointManager.Register(flag);
        return flag;
    }

    /// <summary>Every bot takes its enemies from the roster's fresh list.</summary>
    public void RefreshTargets() => Roster.UpdateTargetList();

    public static List<BotShot> Shots => ShotProbe.Shots;

    public static List<BotShot> ShotsBy(Player bot) =>
        ShotProbe.Shots.Where(s => ReferenceEquals(s.Actor, bot) && s.Pool == "Bullet").ToList();

    /// <summary>The grenades the bot threw, of whatever kind.</summary>
    public static List<BotShot> GrenadesBy(Player bot) =>
        ShotProbe.Shots.Where(s => ReferenceEquals(s.Actor, bot) && s.Pool != "Bullet").ToList();

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Degrees between the bot's facing and the direction to <paramref name="point"/>, on the ground plane.</summary>
    public static float FacingError(AIController bot, Vector3 point)
    {
        var to = point - bot.transform.position;
        var forward = bot.transform.forward;
        return MathEx.Angle(new Vector3(forward.X, 0f, forward.Z), new Vector3(to.X, 0f, to.Z));
    }

    public void Dispose()
    {
        ShotProbe.Shots.Clear();
        GameRun.End(Host);
    }
}
