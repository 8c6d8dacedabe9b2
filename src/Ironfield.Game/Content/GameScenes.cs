namespace Ironfield.Game.Content;

/// <summary>The game's entry point for a host: registers every scene the game has.</summary>
public static class GameScenes
{
    public static void Register()
    {
        BattleScene.Register();
    }
}
