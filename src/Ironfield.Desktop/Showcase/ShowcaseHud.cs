using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// The battle HUD over the showcase: the score and flag strip at the top, and a marker above each flag with its
/// letter and distance. Seen from the Cobalt side: Cobalt's flag in its colour brightened, the enemy's in red,
/// the contested one white.
/// </summary>
internal sealed class ShowcaseHud : Behaviour
{
    public static readonly string[] FlagLetters = { "A", "B", "C" };
    static readonly Color Mate = Color.Lerp(ShowcaseScene.Cobalt, Color.white, 0.55f);
    static readonly Color Enemy = UiStyle.Enemy;
    /// <summary>Enemy red lifted for text, which is thin and sits on a see-through panel over the bright sky.</summary>
    public static readonly Color EnemyText = Color.Lerp(UiStyle.Enemy, Color.white, 0.25f);
    /// <summary>Each flag's owner as the HUD shows it: mate, nobody, enemy.</summary>
    public static readonly Color[] FlagOwners = { Mate, PropModels.Neutral, Enemy };

    const float MarkerRadius = 19f, MarkerLift = 11.5f;
    const string CobaltName = "COBALT", SandName = "SAND", CobaltScore = "312", SandScore = "287";

    /// <summary>"0 m" … "999 m", made once so the markers allocate nothing per frame.</summary>
    static readonly string[] distances = Enumerable.Range(0, 1000).Select(d => $"{d} m").ToArray();

    public static IEnumerable<string> Texts => FlagLetters.Concat(new[] { CobaltName, SandName, CobaltScore, SandScore, "0123456789 m" });

    protected internal override void OnGUI()
    {
        var camera = Camera.main;
        if (camera == null) return;
        float scale = Screen.height / 1080f;
        DrawScoreStrip(scale);
        var eye = camera.transform.position;
        for (int i = 0; i < ShowcaseTerrain.Flags.Length; i++)
        {
            var flag = ShowcaseTerrain.Flags[i];
            var world = new Vector3(flag.X, flagHeights[i] + MarkerLift, flag.Y);
            var screen = camera.WorldToScreenPoint(world);
            if (screen.Z <= 0.5f) continue;
            // Markers stay in the open part of the screen, pinned to its edge when their flag is outside it.
            float margin = 40f * scale;
            float rightEdge = Screen.width - margin;
            if (panel is not null) rightEdge = MathF.Min(rightEdge, RectTransformUtility.ScreenBounds(panel).xMin - margin);
            var centre = new Vector2(Math.Clamp(screen.X, margin, rightEdge), Math.Clamp(Screen.height - screen.Y, margin * 2.5f, Screen.height - margin));
            int metres = Math.Clamp((int)Vector3.Distance(eye, world), 0, distances.Length - 1);
            DrawMarker(centre, scale, i, distances[metres]);
        }
    }

    readonly float[] flagHeights = new float[ShowcaseTerrain.Flags.Length];
    RectTransform? panel;

    /// <summary>The HUD over the terrain's flags; markers keep clear of <paramref name="sidePanel"/>.</summary>
    public static ShowcaseHud Create(ShowcaseTerrain terrain, RectTransform? sidePanel)
    {
        var hud = new GameObject("Showcase HUD").AddComponent<ShowcaseHud>();
        hud.panel = sidePanel;
        for (int i = 0; i < hud.flagHeights.Length; i++)
            hud.flagHeights[i] = terrain.Height(ShowcaseTerrain.Flags[i].X, ShowcaseTerrain.Flags[i].Y);
        return hud;
    }

    static void DrawMarker(Vector2 centre, float scale, int flag, string distance)
    {
        var list = UiDrawList.Current;
        float r = MarkerRadius * MathF.Max(0.75f, scale);
        list.Circle(centre, r + 3f * scale, new Color(0f, 0f, 0f, 0.55f));
        list.Circle(centre, r, FlagOwners[flag].WithAlpha(0.9f), 3.5f * scale);
        list.Text(new Rect(centre.X - r, centre.Y - r, r * 2f, r * 2f), FlagLetters[flag], 26f * scale, Color.white, TextAnchor.MiddleCenter, true);
        var size = UiText.Measure(distance, 18f * scale);
        var box = new Rect(centre.X - size.X / 2f - 6f * scale, centre.Y + r + 6f * scale, size.X + 12f * scale, size.Y + 2f * scale);
        list.Rect(box, new Color(0f, 0f, 0f, 0.45f), 4f * scale);
        list.Text(box, distance, 18f * scale, Color.white, TextAnchor.MiddleCenter);
    }

    static void DrawScoreStrip(float scale)
    {
        var list = UiDrawList.Current;
        float w = 560f * scale, h = 56f * scale;
        var strip = new Rect((Screen.width - w) / 2f, 24f * scale, w, h);
        list.Rect(strip, UiStyle.Panel, 6f * scale);
        // Team names and scores on either side, flags in the middle.
        float pad = 16f * scale;
        list.Rect(new Rect(strip.x, strip.y, 6f * scale, h), Mate, 3f * scale);
        list.Rect(new Rect(strip.xMax - 6f * scale, strip.y, 6f * scale, h), Enemy, 3f * scale);
        list.Text(new Rect(strip.x + pad, strip.y, 120f * scale, h), CobaltName, 20f * scale, Mate, TextAnchor.MiddleLeft, true);
        list.Text(new Rect(strip.x + pad + 92f * scale, strip.y, 80f * scale, h), CobaltScore, 32f * scale, Color.white, TextAnchor.MiddleLeft, true);
        list.Text(new Rect(strip.xMax - pad - 120f * scale, strip.y, 120f * scale, h), SandName, 20f * scale, EnemyText, TextAnchor.MiddleRight, true);
        list.Text(new Rect(strip.xMax - pad - 172f * scale, strip.y, 80f * scale, h), SandScore, 32f * scale, Color.white, TextAnchor.MiddleRight, true);
        float d = 36f * scale, gap = 10f * scale;
        float x = strip.center.X - (3f * d + 2f * gap) / 2f;
        for (int i = 0; i < FlagLetters.Length; i++)
        {
            var cell = new Rect(x + i * (d + gap), strip.y + (h - d) / 2f, d, d);
            list.Rect(cell, FlagOwners[i].WithAlpha(i == 1 ? 0.25f : 0.85f), 5f * scale);
            list.Text(cell, FlagLetters[i], 22f * scale, Color.white, TextAnchor.MiddleCenter, true);
        }
    }
}
