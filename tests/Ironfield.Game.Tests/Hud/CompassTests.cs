/*
 * Checks how a view direction becomes a compass heading and how the HUD strip shows it. Headings
 * start at world +X and grow towards −Z, so world +Z reads 270, which is west. Some tests call the
 * static Compass.HeadingOf directly; others turn or place a local player in a HudScene, run frames
 * and read the strip's marks and readout.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class CompassTests
{
    /// <summary>The direction of a heading: world +X turned by that many degrees about world up (90 is −Z).</summary>
    static Vector3 Facing(float heading) =>
        Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathEx.Deg2Rad));

    [Theory]
    [InlineData(0, GameTexts.North)]
    [InlineData(45, GameTexts.NorthEast)]
    [InlineData(90, GameTexts.East)]
    [InlineData(135, GameTexts.SouthEast)]
    [InlineData(180, GameTexts.South)]
    [InlineData(225, GameTexts.SouthWest)]
    [InlineData(270, GameTexts.West)]
    [InlineData(315, GameTexts.NorthWest)]
    public void TheReadoutNamesTheEightCompassPoints(int heading, string name)
    {
        using var scene = new HudScene();
        var player = scene.Local();
        // Bearings are truncated towards north: a nudge away from north keeps the point itself through float error.
        float nudge = heading == 180 ? 0f : heading < 180 ? 0.2f : -0.2f;
        player.transform.rotation = MathEx.LookRotation(Facing(heading + nudge), Vector3.UnitY);
        var compass = scene.Find<Compass>();

        scene.Host.Step(2);

        Assert.Equal(heading, Compass.HeadingOf(player.transform.forward));
        Assert.Equal(name, compass.currentDirectionValue!.text);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 30)]
    [InlineData(-30f, 330)]
    [InlineData(179.5f, 179)]
    public void HeadingsBetweenThePointsAreWholeDegrees(float heading, int shown)
    {
        // The added height tilts the view upwards and must not change the heading. −30 wraps to
        // 330, and 179.5 is cut to 179, not rounded.
        Assert.Equal(shown, Compass.HeadingOf(Facing(heading) + new Vector3(0f, 0.3f, 0f)));
    }

    [Fact]
    public void FacingWorldForwardReadsWest()
    {
        Assert.Equal(270, Compass.HeadingOf(Vector3.UnitZ));
        Assert.Equal(0, Compass.NormalizeAngle(0));
    }

    [Fact]
    public void MarksSitByBearingAndTheMiddleMarkHidesItsText()
    {
        using var scene = new HudScene();
        var player = scene.Local();
        var compass = scene.Find<Compass>();
        // The player joins after the HUD was built, so frames must run before the strip follows
        // its direction.
        scene.Host.Step(2);

        var marks = compass.m_ElementsDictionnary;
        // One mark every 15 degrees fills the circle: 24 × 15 = 360.
        Assert.Equal(24, marks.Count);
        var north = marks.Single(m => m.textContent!.text == GameTexts.North);
        var northWest = marks.Single(m => m.textContent!.text == GameTexts.NorthWest);
        var southWest = marks.Single(m => m.textContent!.text == GameTexts.SouthWest);

        // Facing +Z (west): north-west is an eighth of a turn to the right, south-west as far to the left, and
        // north, a quarter turn away, lies beyond the strip's reach.
        Assert.True(compass.visibilityAngle < 180f);
        // A mark's offset is its bearing minus the heading, times WidthMultiplier: 315 − 270 = 45
        // and 225 − 270 = −45.
        Assert.Equal(45f * compass.WidthMultiplier, northWest.Rect.localPosition.X, 2);
        Assert.Equal(-45f * compass.WidthMultiplier, southWest.Rect.localPosition.X, 2);
        Assert.Equal(1f, northWest.canvasGroup!.alpha);
        Assert.Equal(0f, north.canvasGroup!.alpha);
        var west = marks.Single(m => m.textContent!.text == GameTexts.West);
        Assert.Equal(0f, west.Rect.localPosition.X, 2);
        // Only the text of the middle mark goes transparent, since the mark's image is checked
        // below at its enlarged scale.
        Assert.Equal(0f, west.textContent!.color.a);
        Assert.Equal(1f, northWest.textContent!.color.a);
        Assert.Equal(1.2f, west.mainImage!.transform.localScale.X, 3);
        // The mark at 15 lies 105 degrees from the view direction and has the small scale.
        Assert.Equal(0.8f, marks.Single(m => m.textContent!.text == "15").mainImage!.transform.localScale.X, 3);
    }

    [Fact]
    public void TheStripShowsOnlyWhileTheLocalPlayerLives()
    {
        using var scene = new HudScene();
        var compass = scene.Find<Compass>();
        Assert.Equal(0f, compass.Group.alpha);

        // The events alone switch the strip: the scene has no local player, no frame runs in
        // between, and the death carries a null argument.
        EventHelper.DispatchPlayerLocalSpawnEvent();
        Assert.Equal(1f, compass.Group.alpha);
        EventHelper.DispatchPlayerLocalDeathEvent(null);
        Assert.Equal(0f, compass.Group.alpha);
    }
}
