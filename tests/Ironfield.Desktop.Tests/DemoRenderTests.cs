using Raylib_cs;

namespace Ironfield.Desktop.Tests;

/// <summary>Renders the demo scene in a real window and checks the saved picture.</summary>
public class DemoRenderTests
{
    [DisplayFact]
    public void The_demo_renders_sky_ground_shapes_decals_caption_and_scope()
    {
        using var display = XvfbSession.Open();
        var dir = Directory.CreateTempSubdirectory("ironfield-render-");
        try
        {
            var png = Path.Combine(dir.FullName, "demo.png");
            var r = ProcessRunner.RunGame(
                new[] { "--home", dir.FullName, "--scene", "demo", "--seed", "7", "--windowed", "1280x720", "--screenshot", png, "--after", "2" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
            Assert.True(r.ExitCode == 0, $"ironfield exited with {r.ExitCode}: {r.Errors}\n{r.Output}");
            Assert.True(File.Exists(png), "no screenshot was written");

            var picture = Picture.Load(png);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() >= 60, $"only {picture.DistinctColours()} colours: the frame looks blank");

            // Sky at the top: blue over red, bright.
            var sky = picture.Average(560, 10, 160, 20);
            Assert.True(sky.B > sky.R + 20 && sky.B > 170, $"sky is {sky}");
            // Ground at the bottom: green grass.
            var ground = picture.Average(400, 640, 480, 60);
            Assert.True(ground.G > ground.B + 20 && ground.G > ground.R, $"ground is {ground}");
            // The shapes stand between sky and ground: the middle band holds their colours.
            Assert.True(picture.DistinctColours(0, 280, 1280, 200) >= 40, "no shapes in the middle of the view");
            // Rounds land in the dirt in front of the shapes from the first second on: their holes are the only
            // near-black pixels there, so none means ground decals are hidden by the ground or not drawn.
            int holes = picture.Count(600, 420, 240, 100, c => c.R < 45 && c.G < 45 && c.B < 45);
            Assert.True(holes > 40, $"{holes} bullet-hole pixels in front of the shapes");
            // The caption panel in the top-left is darker than the sky and holds white text.
            var panel = picture.Average(30, 30, 340, 90);
            Assert.True(panel.B < sky.B - 30, $"caption panel is {panel}");
            Assert.True(picture.CountBright(30, 30, 360, 90, 230) > 300, "no white caption text");

            // The spotting scope in the top-right shows what its camera drew into a render texture, the right way
            // up: the ribbed container fills the lens and its pale band lies in the upper half, not the lower.
            var corner = picture.Average(1068, 20, 12, 12);
            Assert.True(corner.R < 30 && corner.G < 30 && corner.B < 30, $"scope mask corner is {corner}");
            static bool Pale(Color c) => c.R > 185 && c.G > 185 && c.B > 185 && Math.Abs(c.R - c.B) < 30;
            int paleAbove = picture.Count(1104, 40, 120, 70, Pale), paleBelow = picture.Count(1104, 122, 120, 70, Pale);
            Assert.True(paleAbove > 200 && paleBelow * 4 < paleAbove, $"pale band pixels: {paleAbove} above the middle, {paleBelow} below");
            int ribs = picture.Count(1104, 40, 120, 150, c => c.R > c.B + 60);
            Assert.True(ribs > 120 * 150 / 2, $"{ribs} container pixels in the scope");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

/// <summary>A decoded image's pixels.</summary>
internal sealed class Picture
{
    readonly Color[] pixels;

    public int Width { get; }
    public int Height { get; }

    Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var colours = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colours[i];
            Raylib.UnloadImageColors(colours);
            return new Picture(image.Width, image.Height, copy);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public Color At(int x, int y) => pixels[y * Width + x];

    public int DistinctColours() => DistinctColours(0, 0, Width, Height);

    /// <summary>Colours in the area, counted at 5 bits per channel so noise does not inflate the count.</summary>
    public int DistinctColours(int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
            }
        return seen.Count;
    }

    public (int R, int G, int B) Average(int x0, int y0, int w, int h)
    {
        long r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        long n = (long)w * h;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    public int Count(int x0, int y0, int w, int h, Func<Color, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(At(x, y))) count++;
        return count;
    }

    public int CountBright(int x0, int y0, int w, int h, int threshold)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                if (c.R >= threshold && c.G >= threshold && c.B >= threshold) count++;
            }
        return count;
    }
}
