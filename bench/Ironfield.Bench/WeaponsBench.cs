using System.Diagnostics;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Content.Soldier;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;
using Physics = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Bench;

/// <summary>
/// The bullet path and the cost of a shot. Bullets: real pooled bullets flying over the real battle map between
/// soldiers standing round the flags (hit boxes, scenery, terrain, impacts and holes included), fired again as soon as
/// they stop; the cost of one bullet's fixed step is the slope of the step time over the number in flight, and its
/// inverse is the bullets a 1 ms share of the step carries. The step times leave out the bench's own re-firing (its
/// loop over the bullets and the shots it launches, timed where it runs): what is counted is bullets simulated, and
/// the cost of a shot is measured on its own below. Shots: the authored weapons fired by the local player for
/// thousands of shots after a warm-up, their bullets landing on a wall, and the bytes that allocates per shot.
/// <c>weapons flight</c> measures the bullets in flight only.
/// </summary>
static class WeaponsBench
{
    const int Seed = 1;
    const int Soldiers = 120;
    static readonly int[] InFlight = { 0, 500, 1000, 2000, 4000 };
    const int WarmSteps = 100, TimedSteps = 300;

    /// <summary>
    /// Steps flown with every bullet in flight before any count is timed, so that the whole step (bots, physics and
    /// every bullet path) runs optimised code and the first counts are not timed half warm.
    /// </summary>
    const int FirstWarmSteps = 500;

    /// <summary>Weapons measured for allocation, one of each fire pattern that launches bullets.</summary>
    static readonly string[] ShotWeapons = { "AR-7", "BR-3", "P9", "SR-9", "SG-12" };
    const int WarmShots = 1000, TimedShots = 2000;

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        var (stepMs, perBullet) = BulletFlight();
        for (int i = 0; i < InFlight.Length; i++)
            Console.WriteLine($"fixed_step_{InFlight[i]}_bullets: {stepMs[i]:0.000} ms");
        Console.WriteLine($"bullet_step_cost: {perBullet * 1000.0:0.00} us");
        Console.WriteLine($"bullets_per_ms: {1.0 / perBullet:0} bullets");
        if (args.Length > 0 && args[0] == "flight") return;
        foreach (var weapon in ShotWeapons)
            Console.WriteLine($"alloc_per_shot_{weapon}: {AllocationPerShot(weapon):0.##} bytes");
    }

    // ---- bullets in flight ----------------------------------------------------------------------

    /// <summary>Median fixed-step time for each count in flight, and the least-squares cost of one bullet's step in ms.</summary>
    static (double[] stepMs, double perBullet) BulletFlight()
    {
        var host = new HeadlessHost(Seed, frameRate: 50f);
        GameData.Use(null);
        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.MatchState = MatchState.Playing;
        var pool = new GameObject("Pool").AddComponent<ObjectPooling>();
        WeaponPools.Install(pool);
        SoldierTemplates.Register();

        var map = MapGenerator.Generate(MapLayouts.Load(MatchLevel.Big));
        BattlefieldBuilder.Build(map);
        var rng = new Random(Seed);
        var targets = StandSoldiers(map, rng);
        var gunner = new GameObject("Gunner").AddComponent<Gunner>();
        gunner.Setup(targets, InFlight[^1], rng, pool.transform);
        gunner.active = InFlight[^1];
        host.Step(FirstWarmSteps);

        var stepMs = new double[InFlight.Length];
        for (int i = 0; i < InFlight.Length; i++)
        {
            gunner.active = InFlight[i];
            host.Step(WarmSteps);
            stepMs[i] = MedianStepMs(host, gunner);
        }
        GameData.Use(null);
        return (stepMs, Slope(InFlight, stepMs));
    }

    /// <summary>Median fixed-step time less what the gunner spent re-firing in that step.</summary>
    static double MedianStepMs(HeadlessHost host, Gunner gunner)
    {
        var samples = new double[TimedSteps];
        for (int i = 0; i < TimedSteps; i++)
        {
            gunner.firingTicks = 0;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds - gunner.firingTicks * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(samples);
        return samples[TimedSteps / 2];
    }

    /// <summary>Bots of both teams standing in groups round each flag, too tough to die, their brains switched off.</summary>
    static Player[] StandSoldiers(BattleMap map, Random rng)
    {
        var data = GameData.Instance;
        var soldiers = new Player[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            var flag = map.flags[i % map.flags.Count];
            float angle = (float)(rng.NextDouble() * Math.PI * 2), distance = 5f + 30f * (float)rng.NextDouble();
            var at = GroundBelow(flag.position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance);
            var team = i % 2 == 0 ? data.AllTeamInfors[0] : data.AllTeamInfors[1];
            var template = team.TeamType == Team.TeamA ? data.BotTeamA ?? SoldierTemplates.DefaultBotA : data.BotTeamB ?? SoldierTemplates.DefaultBotB;
            var go = EngineObject.Instantiate(Template.Find(template)!, at, Quaternion.Identity);
            var bot = go.GetComponent<Player>()!;
            bot.InitAIPlayerInfor(100 + i, $"bot {i}", 0, team, PlayerClass.Assault);
            bot.enabled = false;
            go.GetComponent<AIHealth>()!.MaxHealth = int.MaxValue / 2;
            soldiers[i] = bot;
        }
        return soldiers;
    }

    static Vector3 GroundBelow(Vector3 p)
    {
        var top = new Vector3(p.X, 500f, p.Z);
        return Physics.Raycast(top, -Vector3.UnitY, out var hit, 1000f, GameLayers.Mask(GameLayers.Environment)) ? hit.point : p;
    }

    /// <summary>
    /// Keeps the first <see cref="active"/> bullets in flight: a bullet that has stopped is fired again at once from
    /// one soldier's eyes towards another's chest, a little off. Each bullet keeps its own shot record.
    /// </summary>
    sealed class Gunner : Behaviour
    {
        public int active;
        /// <summary>Stopwatch ticks spent re-firing since the bench last cleared it.</summary>
        public long firingTicks;
        static readonly float[] speeds = { 320f, 420f, 460f, 880f };
        Player[] soldiers = Array.Empty<Player>();
        Bullet[] bullets = Array.Empty<Bullet>();
        BulletData[] shots = Array.Empty<BulletData>();
        Random rng = null!;

        public void Setup(Player[] targets, int count, Random random, Transform pool)
        {
            soldiers = targets;
            rng = random;
            var template = Template.Find(ProjectileTemplates.Bullet)!;
            bullets = new Bullet[count];
            shots = new BulletData[count];
            for (int i = 0; i < count; i++)
            {
                // Under the pool, where the pool keeps its bullets.
                var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, pool);
                go.SetActive(false);
                bullets[i] = go.GetComponent<Bullet>()!;
                shots[i] = new BulletData();
            }
        }

        protected internal override void FixedUpdate()
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < active; i++)
                if (!bullets[i].isFlying) Fire(i);
            firingTicks += Stopwatch.GetTimestamp() - start;
        }

        void Fire(int i)
        {
            var shooter = soldiers[rng.Next(soldiers.Length)];
            var target = soldiers[rng.Next(soldiers.Length)];
            var from = shooter.transform.position + new Vector3(0f, 1.6f, 0f);
            var to = target.AimTarget!.position;
            var direction = to - from;
            direction = direction.LengthSquared() > 1f ? Vector3.Normalize(direction) : Vector3.UnitX;
            // About one shot in three misses by enough to go past into the scenery.
            var off = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.06f;
            direction = Vector3.Normalize(direction + off);
            from += direction * 0.6f;

            var shot = shots[i];
            shot.Actor = shooter;
            shot.ActorViewID = shooter.PlayerServerID;
            shot.Damage = 25f;
            shot.Speed = speeds[i % speeds.Length];
            shot.Range = 300f;
            shot.DropFactor = 1f;
            shot.ImpactForce = 50f;
            shot.Position = from;
            shot.Inaccuracity = direction;

            var go = bullets[i].gameObject;
            go.transform.SetPositionAndRotation(from, MathEx.LookRotation(direction));
            go.SetActive(true);
            bullets[i].InitProjectile(shot);
        }
    }

    /// <summary>Least-squares slope of <paramref name="y"/> over <paramref name="x"/>.</summary>
    static double Slope(int[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), num = 0, den = 0;
        for (int i = 0; i < x.Length; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }
        return num / den;
    }

    // ---- allocation per shot --------------------------------------------------------------------

    /// <summary>
    /// The local player fires <paramref name="weaponName"/> at a wall 40 m off, pressing and letting go on alternate
    /// frames (held for automatic fire), with an endless reserve so it reloads as in play. Bytes per shot once warm.
    /// </summary>
    static double AllocationPerShot(string weaponName)
    {
        var host = new HeadlessHost(Seed, frameRate: 60f);
        GameData.Use(null);
        GameInput.input = InputType.Mobile;
        UIInputController.ClearInput();
        WeaponServices.Reset();
        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        // The match only lends the weapon its local player; its own per-minute report is no part of a shot.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.MatchState = MatchState.Finishing;
        var pool = new GameObject("Pool").AddComponent<ObjectPooling>();
        WeaponPools.Install(pool);

        var ground = new GameObject("Ground") { layer = GameLayers.Environment, tag = Bullet.DirtTag };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var wall = new GameObject("Wall") { layer = GameLayers.Environment, tag = Bullet.ConcreteTag };
        wall.transform.position = new Vector3(0f, 2f, 40f);
        wall.AddComponent<BoxCollider>().size = new Vector3(60f, 6f, 0.5f);

        var body = new GameObject("LocalPlayer");
        var player = body.AddComponent<Player>();
        player.IsLocalPlayer = true;
        var view = new GameObject("View");
        view.transform.SetParent(body.transform, false);
        view.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var camera = view.AddComponent<Camera>();
        var holder = new GameObject("WeaponHolder");
        holder.transform.SetParent(view.transform, false);
        var references = body.AddComponent<PlayerReferences>();
        references.firstPersonController = player;
        references.playerCamera = camera;
        manager.LocalPlayerReferences = references;

        var go = EngineObject.Instantiate(Template.Find(weaponName)!, holder.transform);
        go.SetActive(false);
        var weapon = go.GetComponent<Weapon>()!;
        weapon.HaveInfinityAmmo = true;
        weapon.Initialized();
        weapon.ShowWeapon(false);
        var trigger = new GameObject("Trigger").AddComponent<Trigger>();
        trigger.weapon = weapon;

        trigger.shots = 0;
        while (trigger.shots < WarmShots) host.Step();
        trigger.shots = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (trigger.shots < TimedShots) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        WeaponServices.Reset();
        UIInputController.ClearInput();
        GameData.Use(null);
        return bytes / (double)trigger.shots;
    }

    /// <summary>Works the touch fire button as a player would and counts the rounds the weapon spends.</summary>
    sealed class Trigger : BehaviourBase
    {
        public Weapon weapon = null!;
        public int shots;
        int lastRounds = -1;
        bool pressed;

        public override void OnUpdate()
        {
            // The weapon has read this frame's button (it came up first); what it saw is the state held last.
            GameInput.LastUpdate();
            // Automatic fire holds the trigger; everything else is pressed anew on every other frame.
            pressed = weapon.weaponType == WeaponType.Machinegun || !pressed;
            UIInputController.Fire = pressed;
        }

        public override void OnLateUpdate()
        {
            int rounds = weapon.bulletsLeft;
            if (lastRounds >= 0 && rounds < lastRounds) shots += lastRounds - rounds;
            lastRounds = rounds;
        }
    }
}
