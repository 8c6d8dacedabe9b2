using Ironfield.Engine.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class HudLayerTests
{
    /// <summary>Every group of the HUD by the name of its root.</summary>
    static readonly string[] AllGroups =
    {
        "TopScoreBoard", "CaptureBar", "KillFeed", "KillNotices", "Compass", "MiniMap", "Readouts", "PlayerStats",
        "Crosshair", "DamageIndicator", "Scoreboards", "WeaponData", "Loadout",
    };

    [Fact]
    public void TheLayersAreOneBitEach()
    {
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

        hud.UIMask = UIReferences.AllLayers & ~layer;
        Assert.False(hud.IsShown(layer));
        foreach (var name in AllGroups)
            Assert.True(groups.Contains(name) != Root(hud, name).activeSelf, name);

        hud.UIMask = UIReferences.AllLayers;
        Assert.All(AllGroups, name => Assert.True(Root(hud, name).activeSelf, name));
    }

    static GameObject Root(UIReferences hud, string name)
    {
        var t = hud.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name == name) return t.GetChild(i).gameObject;
        throw new InvalidOperationException("no HUD group " + name);
    }
}
