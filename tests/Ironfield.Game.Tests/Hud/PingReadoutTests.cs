/*
 * Checks the ping readout by parsing its markup into runs, as the text toolkit would, and
 * comparing text, boldness and colour at the limits: up to 100 plain, 101 to 299 yellow, from 300
 * red.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class PingReadoutTests
{
    [Theory]
    [InlineData(0, "0", null)]
    [InlineData(100, "100", null)]
    [InlineData(101, "101", "yellow")]
    [InlineData(299, "299", "yellow")]
    [InlineData(300, "300", "red")]
    public void ThePingReadsAsAuthoredAndItsColourClosesWhateverTheTagsCase(int ping, string number, string? colour)
    {
        using var scene = new HudScene();
        var runs = RichText.Parse(scene.Find<PingTracker>().Readout(ping));

        Assert.Equal("PING:: " + number, string.Concat(runs.Select(r => r.text)));
        Assert.True(runs[0].bold);
        Assert.Equal("PING:", runs[0].text);
        var last = runs[^1];
        // Without a colour the separator and number form one run; a colour tag splits them, so the
        // number stands alone.
        Assert.Equal(colour is null ? ": " + number : number, last.text);
        Assert.Equal(colour is null ? null : RichText.Parse($"<color={colour}>x</color>")[0].color, last.color);
    }
}
