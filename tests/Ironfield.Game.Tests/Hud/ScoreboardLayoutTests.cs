/*
 * Lays out the HUD at two screen sizes, opens the scoreboard and checks that its box overlaps
 * neither the status, weapon and score panels nor the minimap.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class ScoreboardLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheOpenBoardLeavesThePanelsItDoesNotHideInTheClear(int width, int height)
    {
        int widthBefore = Screen.width, heightBefore = Screen.height;
        // The scene starts without a HUD so that the HUD is built only after the screen size is
        // set.
        using var scene = new HudScene(build: false);
        try
        {
            Screen.SetSize(width, height);
            scene.Hud = HudBuilder.Create();
            var board = scene.Find<Scoreboard>();
            board.SetShown(true);
            scene.Run(0.1f);

            var boardBox = Bounds(board.gameObject);
            var hud = scene.Hud.transform;
            foreach (var name in new[] { "PlayerInforPage", "EquippedWeapon", "ScoreBar" })
                Assert.False(boardBox.Overlaps(Bounds(hud.FindDeep(name)!.gameObject)), $"the board at {boardBox} covers {name}");
            var map = Bounds(hud.gameObject.GetComponentsInChildren<MiniMap>(true)[0].gameObject);
            Assert.False(boardBox.Overlaps(map), $"the board at {boardBox} covers the minimap at {map}");
        }
        finally
        {
            // The size is static state shared with other tests, so it is put back even when an
            // assertion fails. The scene is disposed after this, since it is declared outside the
            // try.
            Screen.SetSize(widthBefore, heightBefore);
        }
    }

    static Rect Bounds(GameObject go) => RectTransformUtility.ScreenBounds(go.GetComponent<RectTransform>()!);
}
