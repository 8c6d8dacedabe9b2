using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Tests.Combat;

/// <summary>
/// A battle scene built by hand for fights: game data, a dispatcher, a playing match manager with a kill camera, and
/// combatants made of a body, an aim target, hit boxes on bones, a health manager and an inactive ragdoll. Records what
/// the fights told the HUD, the roster and the event hub.
/// </summary>
sealed class CombatScene : IDisposable
{
    public static readonly TeamInfor TeamA = new() { TeamName = "Blue", TeamType = Team.TeamA };
    public static readonly TeamInfor TeamB = new() { TeamName = "Green", TeamType = Team.TeamB };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly GameManager Manager;
    public readonly KillCam KillCam;

    public readonly List<FeedData> Feed = new();
    public readonly List<(string highlight, string text, Team team)> Highlights = new();
    public readonly List<(KillInfo info, string damage, bool list)> LocalKills = new();
    public readonly List<Player?> LocalDeaths = new();
    public readonly List<string> Roster = new();
    public readonly List<(Team team, int points)> Scores = new();
    public readonly List<bool> HitMarkers = new();
    public readonly List<float> SkillCharge = new();
    public readonly List<(int kills, int deaths, int assists)> Kda = new();

    readonly Action<Player?> onDeath;
    readonly LocalKillEvent onKill;

    public CombatScene(float frameRate = 60f)
    {
        Host = GameRun.Start(1, frameRate);
        Data = new GameData
        {
            SpawnProtectedTime = 0,
            PlayerRespawnTime = 5f,
            AllTeamInfors = { TeamA, TeamB },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, supportBots = true } },
        };
        GameData.Use(Data);

        CombatServices.sendKillMessage = Feed.Add;
        CombatServices.sendTeamHighlightMessage = (h, t, team) => Highlights.Add((h, t, team));
        CombatServices.setBotDeath = bot => Roster.Add("set " + bot.PlayerName);
        CombatServices.onBotDeath = bot => Roster.Add("queue " + bot.PlayerName);
        CombatServices.showHitMarker = HitMarkers.Add;
        CombatServices.addSkillCharge = SkillCharge.Add;
        CombatServices.updatePlayerKDA = (k, d, a) => Kda.Add((k, d, a));
        MatchServices.addConquestScore = (team, points) => Scores.Add((team, points));
        onDeath = LocalDeaths.Add;
        onKill = (info, list) => LocalKills.Add((info, info.damageCount, list));
        EventHelper.onLocalPlayerDeath += onDeath;
        EventHelper.onLocalKill += onKill;

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = TeamA;
        Manager.MatchState = MatchState.Playing;
        KillCam = new GameObject("KillCam").AddComponent<KillCam>();
        KillCam.MoveEndPos = new Vector3(0f, 120f, 0f);
        Manager.killCameraInstance = KillCam;
    }

    /// <summary>The local player on TeamA, registered and known to the match manager as its local player.</summary>
    public Combatant Local(string name = "Me")
    {
        var c = Build<TestSoldier, PlayerHealthManager>(name);
        var references = c.Body.gameObject.AddComponent<PlayerReferences>();
        references.firstPersonController = c.Body;
        references.playerRagdoll = c.Ragdoll;
        references.m_playerAnimator = c.Animator;
        c.Ragdoll.playerReferences = references;
        c.Local.playerReferences = references;
        var hud = new GameObject("hud");
        c.Local.healthImage = new GameObject("health bar").AddComponent<Image>();
        c.Local.healthText = new GameObject("health number").AddComponent<Text>();
        c.Local.damageAlpha = hud.AddComponent<CanvasGroup>();
        c.Local.damageAlpha.alpha = 0f;
        Manager.LocalPlayerReferences = references;
        c.Body.InitRealInfo(name, 0, -1, 0, true, TeamA, PlayerClass.Assault);
        return c;
    }

    /// <summary>A bot of that team under that id; it wakes on the next frame.</summary>
    public Combatant Bot(TeamInfor team, int id, string? name = null)
    {
        name ??= "bot " + id;
        var c = Build<TestBot, AIHealth>(name);
        c.Body.InitAIPlayerInfor(id, name, 0, team, PlayerClass.Assault);
        return c;
    }

    /// <summary>
    /// A combatant with a soldier figure whose limbs are a ragdoll carrying the hit boxes, as the templates are built.
    /// </summary>
    public static Combatant Build<TBody, THealth>(string name, Vector3 position = default) where TBody : Player, new() where THealth : PlayerHealthManagerBase, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var body = go.AddComponent<TBody>();
        var aim = new GameObject(name + " aim");
        aim.transform.SetParent(go.transform, false);
        aim.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        body.AimTarget = aim.transform;
        var health = go.AddComponent<THealth>();

        var model = new GameObject(name + " model");
        model.transform.SetParent(go.transform, false);
        var animator = model.AddComponent<Animator>();
        SoldierRig.Build(model.transform);
        var ragdoll = model.AddComponent<PlayerRagdoll>();
        ragdoll.RightHand = animator.GetBoneTransform(HumanBodyBones.RightHand);
        RagdollBuilder.Build(animator, ragdoll);

        var boxes = go.AddComponent<HitBoxManager>();
        boxes.playerHealthManager = health;
        boxes.SetupHitboxes(animator);
        var bones = new Dictionary<HumanBodyBones, HitBoxBase>();
        foreach (var box in boxes.hitBoxBases) bones[box.hitBoxInfo.Bone] = box;
        return new Combatant(body, health, bones, ragdoll, animator);
    }

    /// <summary>Runs the frame that wakes new combatants (and lets a zero protection time run out).</summary>
    public void Ready() => Host.Step(2);

    public void Dispose()
    {
        EventHelper.onLocalPlayerDeath -= onDeath;
        EventHelper.onLocalKill -= onKill;
        GameRun.End(Host);
    }
}

/// <summary>One hand-built combatant and its parts.</summary>
sealed record Combatant(Player Body, PlayerHealthManagerBase Health, Dictionary<HumanBodyBones, HitBoxBase> Boxes, PlayerRagdoll Ragdoll, Animator Animator)
{
    public PlayerHealthManager Local => (PlayerHealthManager)Health;

    /// <summary>Swaps the body left at death for one that only keeps how it was asked to fall.</summary>
    public RecordingRagdoll RecordRagdoll()
    {
        var recording = Body.gameObject.AddComponent<RecordingRagdoll>();
        Health.playerRagdoll = recording;
        if (Health is PlayerHealthManager local && local.playerReferences != null) local.playerReferences.playerRagdoll = recording;
        return recording;
    }

    /// <summary>A shot from <paramref name="attacker"/> on one of the boxes.</summary>
    public void Shoot(Player? attacker, int damage, HumanBodyBones bone = HumanBodyBones.Spine, DamageCause cause = DamageCause.Player, int gunId = 3) =>
        Boxes[bone].ReceiveDamage(new DamageData(damage, cause, Vector3.Zero, false, gunId, attacker, attacker is null ? 0 : attacker.PlayerServerID)
        {
            HitPosition = Body.transform.position + Vector3.UnitY,
            HitCollider = Boxes[bone].hitBoxInfo.collider,
        });
}

class TestSoldier : Player { }

/// <summary>A bot brain that keeps what it was told and dies the way a bot controller does, ending in the combatant's death.</summary>
sealed class TestBot : Player, IBotController
{
    public readonly List<Vector3> Hits = new();
    public readonly List<Player?> Deaths = new();
    public bool FocusOnSingleTarget { get; set; }
    public bool FollowTaskPoint { get; set; }
    public Transform? TargetTransform { get; set; }

    public void OnDeath(Player? killer)
    {
        Deaths.Add(killer);
        Death(killer);
    }

    public void OnGetHit(Vector3 position) => Hits.Add(position);

    public void SetTarget(Transform? target) => TargetTransform = target;
}

/// <summary>A ragdoll that keeps how it was asked to take over the body.</summary>
sealed class RecordingRagdoll : PlayerRagdollBase
{
    public readonly List<(string how, RagdollInfo info)> Calls = new();

    public override void Ragdolled(RagdollInfo info) => Calls.Add(("ragdolled", info));

    public override void SetLocalRagdoll(RagdollInfo info) => Calls.Add(("local", info));

    public override void SetActiveRagdollPhysics(bool active) { }

    public override void IgnoreColliders(Collider[] colliders, bool ignore) { }

    public override void IgnorePlayerCollider() { }
}

sealed class Jeep : IDriveVehicle { }
