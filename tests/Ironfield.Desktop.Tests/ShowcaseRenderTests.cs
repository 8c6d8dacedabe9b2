using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Ironfield.Desktop.Tests;

/// <summary>Renders the showcase battlefield in a real window and checks the picture and the renderer's draw-call count.</summary>
public class ShowcaseRenderTests
{
    const int DrawCallBudget = 300;

    readonly ITestOutputHelper output;

    public ShowcaseRenderTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void The_showcase_draws_a_full_battlefield_within_the_draw_call_budget()
    {
        using var display = XvfbSession.Open();
        var dir = Directory.CreateTempSubdirectory("ironfield-showcase-");
        try
        {
            var png = Path.Combine(dir.FullName, "showcase.png");
            var r = ProcessRunner.RunGame(
                new[] { "--home", dir.FullName, "--scene", "showcase", "--seed", "3", "--windowed", "1280x720", "--screenshot", png, "--after", "1.5" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0, $"ironfield exited with {r.ExitCode}: {r.Errors}\n{r.Output}");

            var counts = Regex.Match(r.Output + r.Errors, @"Screenshot saved to .* \((\d+) draw calls, (\d+) objects, (\d+) triangles\)");
            Assert.True(counts.Success, $"the renderer's counts were not reported:\n{r.Output}");
            int drawCalls = int.Parse(counts.Groups[1].Value), objects = int.Parse(counts.Groups[2].Value);
            output.WriteLine($"showcase frame: {drawCalls} draw calls, {objects} objects, {counts.Groups[3].Value} triangles");
            Assert.InRange(drawCalls, 20, DrawCallBudget);
            // Instancing is what keeps the count low: far more objects than draws.
            Assert.True(objects > drawCalls * 8, $"{objects} objects in {drawCalls} draws");

            var picture = Picture.Load(png);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours: the frame looks blank");
            // Sky above, grass below.
            var sky = picture.Average(100, 120, 600, 60);
            Assert.True(sky.B > sky.R + 20 && sky.B > 170, $"sky is {sky}");
            var ground = picture.Average(0, 600, 400, 100);
            Assert.True(ground.G > ground.B + 20 && ground.G > ground.R, $"ground is {ground}");
            // Soldiers of both teams stand on the field: cobalt blue and sand pixels in the view's lower half.
            int cobalt = picture.Count(0, 330, 960, 390, c => c.B > c.R + 70 && c.B > c.G + 30);
            int sand = picture.Count(0, 330, 960, 390, c => c.R > 160 && c.R - c.B > 75 && c.G > c.R * 0.7f && c.R > c.G);
            output.WriteLine($"cobalt pixels {cobalt}, sand pixels {sand}");
            Assert.True(cobalt > 800, $"{cobalt} cobalt pixels: no Cobalt soldiers in view");
            Assert.True(sand > 80, $"{sand} sand pixels: no Sand soldiers in view");
            // The widget panel on the right: darker than the field behind it, with white text.
            Assert.True(picture.CountBright(980, 90, 280, 420, 230) > 400, "no white text on the widget panel");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
