/*
 * Checks the two ways in which parts of the HUD are hidden. UIMask switches whole groups on or off
 * by layer bit, while the open scoreboard makes the kill feed and loadout bar transparent through
 * their canvas groups. Both must be undone completely when the mask is full again or the board
 * closes.
 */
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class HudLayerTests
{
    [Fact]
    public void TheLayersAreOneBitEach()
    {
        // Separate bits let a mask combine layers freely; together the nine values add up to 511.
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32, 64, 128, 256 }, Enum.GetValues<RoomUILayers>().Select(l => (int)l));
        Assert.Equal(511, (int)UIReferences.AllLayers);
    }

    [Theory]
    [InlineData(RoomUILayers.TopScoreBoard, new[] { "TopScoreBoard" })]
    [InlineData(RoomUILayers.WeaponData, new[] { "WeaponData", "Crosshair" })]
    [InlineData(RoomUILayers.PlayerStats, new[] { "PlayerStats", "DamageIndicator" })]
    [InlineData(RoomUILayers.KillFeed, new[] { "KillFeed" })]
    [InlineData(RoomUILayers.Loadout, new[] { "Loadout" })]
    [InlineData(RoomUILayers.Scoreboards, new[] { "Scoreboards" })]
    [InlineData(RoomUILayers.Misc, new[] { "CaptureBar", "KillNotices", "Readouts" })]
    [InlineData(RoomUILayers.Compass, new[] { "Compass", "MiniMap" })]
    public void ALayerLeftOutOfTheMaskSwitchesOffItsGroupsAndNoOther(RoomUILayers layer, string[] groups)
    {
        using var scene = new HudScene();
        var hud = scene.Hud;
        Assert.Equal(groups.OrderBy(g => g), hud.Groups.Where(g => g.layer == layer).Select(g => g.root.name).OrderBy(g => g));

        // Clears just this layer's bit: without the value 4, for example, 511 becomes 507.
        hud.UIMask = UIReferences.AllLayers & ~layer;
        Assert.False(hud.IsShown(layer));
        // The two sides must differ: a group of the removed layer is inactive, and a group of
        // another layer is active.
        foreach (var (filed, root) in hud.Groups)
            Assert.True((filed == layer) != root.activeSelf, root.name);

        hud.UIMask = UIReferences.AllLayers;
        Assert.All(hud.Groups, g => Assert.True(g.root.activeSelf, g.root.name));
    }

    [Fact]
    public void TheOpenScoreboardTakesTheKillFeedAndLoadoutBarOutFromUnderIt()
    {
        using var scene = new HudScene();
        var board = scene.Find<Scoreboard>();
        // Looks up a group by its object's name under the HUD and reads its transparency, not its
        // active state.
        float Alpha(string layer) => scene.Hud.transform.Find(layer)!.gameObject.GetComponent<Ironfield.Engine.UI.CanvasGroup>()!.alpha;

        board.SetShown(true);
        Assert.Equal(0f, Alpha("KillFeed"));
        Assert.Equal(0f, Alpha("Loadout"));

        board.SetShown(false);
        Assert.Equal(1f, Alpha("KillFeed"));
        Assert.Equal(1f, Alpha("Loadout"));
    }
}
