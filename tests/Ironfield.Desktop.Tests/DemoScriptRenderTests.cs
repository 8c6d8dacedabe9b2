namespace Ironfield.Desktop.Tests;

/// <summary>Plays a demo script in a real window and checks the picture it ends on.</summary>
public class DemoScriptRenderTests
{
    [DisplayFact]
    public void The_walk_demo_deploys_the_player_and_ends_on_a_first_person_view()
    {
        using var display = XvfbSession.Open();
        var dir = Directory.CreateTempSubdirectory("ironfield-walk-");
        try
        {
            var png = Path.Combine(dir.FullName, "walk.png");
            var r = ProcessRunner.RunGame(
                new[] { "--home", dir.FullName, "--demo", "walk", "--seed", "7", "--windowed", "640x360", "--screenshot", png },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, timeoutSeconds: 120);
            var said = r.Output + r.Errors;
            Assert.True(r.ExitCode == 0, $"ironfield exited with {r.ExitCode}: {said}");
            Assert.Contains("Demo 'walk' ends with the player", said);

            var picture = Picture.Load(png);
            // A small window: the software renderer the tests run on fills it four times faster.
            Assert.Equal((640, 360), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() >= 60, $"only {picture.DistinctColours()} colours: the frame looks blank");
            var sky = picture.Average(150, 5, 340, 20);
            Assert.True(sky.B > sky.R + 20, $"the top of the view is {sky}, not sky");
            // The rifle in the lower right is gunmetal and polymer: dark and grey, unlike grass, trees and trunks.
            int gun = picture.Count(350, 215, 290, 145, c => c.R < 70 && c.G < 70 && c.B < 75 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 14);
            Assert.True(gun > 4000, $"{gun} gunmetal pixels in the lower right: no first-person weapon in view");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
