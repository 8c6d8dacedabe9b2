using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// A map of the middle of the field in the bottom-left corner, north up: the ground's own colours (tracks, sand,
/// the shade of woods and buildings) painted once into a raw image, the flags as discs in their owner's colour
/// with their letters, and a yellow arrow where the camera stands, turning with its view.
/// </summary>
internal sealed class ShowcaseMinimap : Behaviour
{
    const int Resolution = 192;
    const float Span = 600f, Side = 280f, Frame = 8f, FlagDot = 30f, ArrowSize = 26f;
    static readonly Vector2 Middle = new(0f, 10f);

    RectTransform arrow = null!;
    Transform viewer = null!;

    /// <summary>Builds the map on its own canvas; the arrow follows <paramref name="camera"/>.</summary>
    public static ShowcaseMinimap Create(ShowcaseTerrain terrain, Camera camera, Color[] flagColors)
    {
        var canvas = UiFactory.CreateCanvas("Minimap", 8);
        var frame = UiFactory.CreateImage(canvas.transform, "Minimap frame", UiStyle.Panel);
        frame.cornerRadius = UiStyle.CornerRadius;
        frame.raycastTarget = false;
        UiFactory.Place(frame.rectTransform, Vector2.Zero, new Vector2(UiStyle.Margin, UiStyle.Margin), new Vector2(Side + 2f * Frame, Side + 2f * Frame));

        var map = UiFactory.CreateObject("Map", frame.transform).AddComponent<RawImage>();
        map.texture = Paint(terrain);
        map.raycastTarget = false;
        map.rectTransform.Stretch(Frame, Frame, Frame, Frame);

        for (int i = 0; i < ShowcaseTerrain.Flags.Length; i++)
        {
            var dot = UiFactory.CreateImage(map.transform, $"Flag {ShowcaseHud.FlagLetters[i]}", flagColors[i], ProceduralSprites.Disc());
            dot.raycastTarget = false;
            UiFactory.Place(dot.rectTransform, Vector2.Zero, OnMap(ShowcaseTerrain.Flags[i]), new Vector2(FlagDot, FlagDot));
            dot.rectTransform.pivot = new Vector2(0.5f);
            var letter = UiFactory.CreateText(dot.transform, ShowcaseHud.FlagLetters[i], 18, TextAnchor.MiddleCenter);
            letter.bold = true;
            letter.color = Color.Hex("#1E2024");
        }

        var minimap = canvas.gameObject.AddComponent<ShowcaseMinimap>();
        var marker = UiFactory.CreateImage(map.transform, "View", UiStyle.You, Arrow());
        marker.raycastTarget = false;
        UiFactory.Place(marker.rectTransform, Vector2.Zero, Vector2.Zero, new Vector2(ArrowSize, ArrowSize));
        marker.rectTransform.pivot = new Vector2(0.5f);
        minimap.arrow = marker.rectTransform;
        minimap.viewer = camera.transform;
        minimap.LateUpdate();
        return minimap;
    }

    protected internal override void LateUpdate()
    {
        var p = viewer.position;
        arrow.anchoredPosition = OnMap(new Vector2(p.X, p.Z));
        // The arrow points up at heading 0 (north); screen rotation runs the other way round from the compass.
        var forward = viewer.forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        arrow.transform.localRotation = MathEx.FromEuler(0f, 0f, -heading);
    }

    /// <summary>A ground point as a position on the map, in canvas units from its bottom-left corner.</summary>
    static Vector2 OnMap(Vector2 ground) => ((ground - Middle) / Span + new Vector2(0.5f)) * Side;

    static Texture2D Paint(ShowcaseTerrain terrain)
    {
        var tex = new Texture2D(Resolution, Resolution) { name = "Minimap" };
        float step = Span / Resolution;
        for (int y = 0; y < Resolution; y++)
            for (int x = 0; x < Resolution; x++)
            {
                // Rows run from the top, which is north.
                float wx = Middle.X - Span / 2f + (x + 0.5f) * step;
                float wz = Middle.Y + Span / 2f - (y + 0.5f) * step;
                var ground = terrain.Ground(wx, wz);
                tex.SetPixel(x, y, terrain.ColorAt(ground, terrain.Normal(wx, wz)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>An arrowhead pointing up, white so the image's colour tints it.</summary>
    static Sprite Arrow()
    {
        const int size = 32;
        var canvas = new SpriteCanvas(size, size, "View arrow");
        Span<Vector2> points = stackalloc Vector2[] { new(16f, 2f), new(29f, 29f), new(16f, 22f), new(3f, 29f) };
        canvas.FillPolygon(points, Color.white);
        return canvas.ToSprite();
    }
}
