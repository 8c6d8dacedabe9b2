using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Content.Soldier;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Frontend;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Content;

/// <summary>
/// The battle scene: the map of the match's size under a warm late-afternoon sun, the match's scene singletons, the
/// overview camera that the kill camera flies, the game cameras, the weapons' pools, the bot roster, the conquest
/// with its score, the touch controls, the pause panel, the match HUD and the career page.
/// </summary>
public static class BattleScene
{
    public const string Name = "battle";
    public const int BuildIndex = 4;

    /// <summary>Names of the holders of the bot roster, the conquest game and the HUD.</summary>
    public const string BotsHolder = "AIManager", ConquestHolder = "Conquest", HudHolder = "HUD";

    /// <summary>
    /// Frames between poses of a figure in a battle nobody watches (a headless match): its bones only carry the hit
    /// boxes then, and a shot at it puts it on the fight rate as the bullet leaves the muzzle.
    /// </summary>
    public const int UnwatchedPoseInterval = 8;

    /// <summary>
    /// Frames between poses of a fighting figure in a battle nobody watches: bullets meet its hit boxes at a pose at
    /// most a frame old, which no shot can tell from the exact one, at half the cost of posing every frame.
    /// </summary>
    public const int UnwatchedFightPoseInterval = 2;

    public static void Register() => SceneManager.Register(Name, BuildIndex, Build);

    /// <summary>Sets the size of the next battle from the number of combatants, the local player included.</summary>
    public static void Configure(int players)
    {
        GameManager.MaxPlayersNumber = players;
        GameManager.MatchLevel = MapLayouts.LevelForPlayers(players);
    }

    static void Build(Scene scene)
    {
        GameLayers.Register();
        RenderSettings.Reset();
        Animator.unviewedPoseInterval = UnwatchedPoseInterval;
        Animator.unviewedFightPoseInterval = UnwatchedFightPoseInterval;
        SoldierTemplates.Register();

        var level = GameManager.MatchLevel;
        var layout = MapLayouts.Load(level);
        var map = MapGenerator.Generate(layout);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathEx.FromEuler(35f, 30f, 0f);

        new GameObject(nameof(UpdateManager)).AddComponent<UpdateManager>();
        var manager = new GameObject(nameof(GameManager)).AddComponent<GameManager>();
        new GameObject(nameof(SceneInit)).AddComponent<SceneInit>();
        new GameObject(nameof(SpawnPointManager)).AddComponent<SpawnPointManager>();
        var pool = new GameObject(nameof(ObjectPooling)).AddComponent<ObjectPooling>();
        WeaponPools.Install(pool);
        var modes = new GameObject(nameof(GameModes)).AddComponent<GameModes>();

        var battlefield = new GameObject("Battlefield");
        battlefield.AddComponent<BattleField>().map = map;
        battlefield.AddComponent<HeightFog>();
        // The map waits switched off until the mode's variant for this size is switched on at the first frame.
        var variant = BattlefieldBuilder.Build(map, battlefield.transform);
        variant.SetActive(false);
        modes.gameModes.Add(new GameModeMatchLevel
        {
            gameMode = GameMode.InfantryConquest,
            matchLevels = { new GameMatchLevel { matchLevel = level, MatchLevelObjects = { variant } } },
        });

        manager.killCameraInstance = BuildOverview(map);
        MapNavigation.Bake(map);

        BattleCameras.Build(map);
        new GameObject(BotsHolder).AddComponent<AIManager>();
        var conquest = new GameObject(ConquestHolder);
        var game = conquest.AddComponent<ConquestGame>();
        game.ConquestTime = layout.conquest.captureTime;
        game.AddScore = layout.conquest.scorePoints;
        game.AddScoreRate = layout.conquest.scorePeriod;
        conquest.AddComponent<UIConquest>();
        var touch = TouchControls.Create();
        PausePanel.Create();
        HudBuilder.Create(new GameObject(HudHolder).transform, touch);
        CareerPage.Create();
    }

    /// <summary>The overview camera, carried by the kill camera so its flights start and end at the overview.</summary>
    static KillCam BuildOverview(BattleMap map)
    {
        var go = new GameObject("KillCam") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.farClipPlane = 2500f;
        var killCam = go.AddComponent<KillCam>();
        killCam.KillCamera = camera;
        var overview = go.AddComponent<OverviewCamera>();
        overview.Place(map.CameraOf(Team.TeamA));
        return killCam;
    }
}
