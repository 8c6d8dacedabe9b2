using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Storage;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Hud;

/// <summary>
/// A battle scene with the real match HUD: game data with the two teams, a dispatcher, a playing match manager whose
/// local team is TeamA, and the HUD built by <see cref="HudBuilder"/>. Soldiers are registered combatants without
/// bodies; the local player has a view camera. Input comes from the touch state.
/// </summary>
sealed class HudScene : IDisposable
{
    public static readonly TeamInfor TeamA = new() { TeamName = "Cobalt", TeamType = Team.TeamA, TeamColor = Color.Hex("#3A66C4") };
    public static readonly TeamInfor TeamB = new() { TeamName = "Sand", TeamType = Team.TeamB, TeamColor = Color.Hex("#C8A464") };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly GameManager Manager;
    public UIReferences Hud = null!;

    /// <summary>Builds the scene; <paramref name="before"/> adds what must exist before the HUD (the conquest).</summary>
    public HudScene(Action<HudScene>? before = null, bool build = true)
    {
        Host = GameRun.Start(1);
        DataFolders.UseHome(Directory.CreateTempSubdirectory("ironfield-hud-").FullName);
        Data = new GameData
        {
            AllTeamInfors = { TeamA, TeamB },
            highLightColor = Color.Hex("#FFD23F"),
            ShowDamageIndicator = true,
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, GameGoalsOptions = new[] { 50 } } },
        };
        GameData.Use(Data);
        // The kill feed and the loadout bar show the authored weapons' pictures.
        WeaponCatalog.Load(Data, new List<Ironfield.Game.Content.DataProblem>());
        GameInput.input = InputType.Mobile;
        UIInputController.ClearInput();

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = TeamA;
        Manager.MatchState = MatchState.Playing;
        before?.Invoke(this);
        if (build) Build();
    }

    public void Build()
    {
        Hud = HudBuilder.Create();
        Host.Step(1);
    }

    public T Find<T>() where T : class => EngineObject.FindFirstObjectByType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the HUD");

    /// <summary>A registered bot of the team at a place.</summary>
    public Player Soldier(TeamInfor team, int id, string name, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var player = go.AddComponent<Player>();
        player.InitAIPlayerInfor(id, name, 0, team, PlayerClass.Assault);
        return player;
    }

    /// <summary>The local player on TeamA at a place, facing +Z, with a view camera, known to the match manager.</summary>
    public Player Local(string name = "Me", Vector3 at = default)
    {
        var go = new GameObject(name) { tag = GameManager.LOCAL_PLAYER_TAG };
        go.transform.position = at;
        var player = go.AddComponent<Player>();
        var references = go.AddComponent<PlayerReferences>();
        references.firstPersonController = player;
        var eye = new GameObject("Eye");
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        references.playerCamera = eye.AddComponent<Camera>();
        Manager.LocalPlayerReferences = references;
        Manager.cameraRender = references.playerCamera;
        player.InitRealInfo(name, 0, -1, 0, true, TeamA, PlayerClass.Assault);
        return player;
    }

    /// <summary>Runs frames for that many seconds of game time.</summary>
    public void Run(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        GameInput.input = InputType.Keyboard;
        GameRun.End(Host);
    }
}
