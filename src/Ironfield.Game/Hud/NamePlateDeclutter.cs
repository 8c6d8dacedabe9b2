using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Camera = Ironfield.Engine.Rendering.Camera;

namespace Ironfield.Game.Hud;

/// <summary>
/// Keeps the enemies' world plates readable when a fight bunches up: plates beyond <see cref="range"/> or behind
/// cover stay hidden, the nearest <see cref="maxPlates"/> show, a plate whose screen box would overlap a nearer
/// shown one is skipped, and plates fade out towards the edge of the range. Works on reused buffers, so a frame
/// allocates nothing.
/// </summary>
public sealed class NamePlateDeclutter
{
    /// <summary>Metres beyond which no enemy plate shows: past a rifle's usual fighting range.</summary>
    public float range = 100f;

    /// <summary>How many enemy plates may show at once.</summary>
    public int maxPlates = 6;

    /// <summary>The opacity a plate has at the edge of the range; full up to half of it.</summary>
    public float farAlpha = 0.45f;

    /// <summary>What hides a plate: the ground and anything built.</summary>
    public LayerMask occluders = GameLayers.Mask(GameLayers.Default, GameLayers.Environment);

    struct Candidate
    {
        public NamePlateDrawer plate;
        public Vector3 screen;
        public Rect box;
    }

    Candidate[] candidates = new Candidate[32];
    Rect[] shown = new Rect[8];

    /// <summary>
    /// Sets the opacity of every enemy plate that is up, as seen through <paramref name="camera"/>; with
    /// <paramref name="hideAll"/> every one is hidden.
    /// </summary>
    public void Apply(Dictionary<Player, NamePlateDrawer>.ValueCollection plates, Camera camera, bool hideAll = false)
    {
        int count = 0;
        var eye = camera.transform.position;
        foreach (var plate in plates)
        {
            if (plate == null || !plate.IsEnemyPlate || plate.plateGroup == null || !plate.positionReference!.gameObject.activeSelf) continue;
            var anchor = plate.Anchor;
            var screen = camera.WorldToScreenPoint(anchor);
            if (hideAll || !(screen.Z > 0f) || Vector3.Distance(eye, anchor) >= range)
            {
                plate.plateGroup.alpha = 0f;
                continue;
            }
            if (count == candidates.Length) Array.Resize(ref candidates, count * 2);
            candidates[count++] = new Candidate { plate = plate, screen = screen, box = ScreenBox(plate, screen) };
        }
        SortByDepth(count);

        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref candidates[i];
            bool show = kept < maxPlates && !Overlaps(c.box, kept) && !Occluded(eye, c.plate.Anchor);
            if (show)
            {
                if (kept == shown.Length) Array.Resize(ref shown, kept * 2);
                shown[kept++] = c.box;
            }
            c.plate.plateGroup!.alpha = show ? AlphaAt(c.screen.Z) : 0f;
            c.plate = null!;
        }
    }

    /// <summary>Full opacity up to half the range, then down to <see cref="farAlpha"/> at its edge.</summary>
    public float AlphaAt(float depth)
    {
        float t = Math.Clamp((depth - range * 0.5f) / (range * 0.5f), 0f, 1f);
        return 1f + (farAlpha - 1f) * t;
    }

    /// <summary>Where the plate lands on the screen, in pixels, as its world canvas places and scales it.</summary>
    static Rect ScreenBox(NamePlateDrawer plate, Vector3 screen)
    {
        var canvas = plate.plateCanvas!;
        float k = canvas.worldPixelsPerUnit * (canvas.worldReferenceDistance > 0f
            ? Math.Clamp(canvas.worldReferenceDistance / screen.Z, canvas.worldMinScale, canvas.worldMaxScale)
            : 1f);
        var size = canvas.rectTransform.sizeDelta * k;
        var pivot = canvas.rectTransform.pivot;
        return new Rect(screen.X - pivot.X * size.X, screen.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    bool Overlaps(Rect box, int kept)
    {
        for (int i = 0; i < kept; i++)
            if (box.Overlaps(shown[i])) return true;
        return false;
    }

    bool Occluded(Vector3 eye, Vector3 anchor) => Physics.Linecast(eye, anchor, occluders.value, QueryTriggerInteraction.Ignore);

    // Insertion sort: a handful of plates, nearly in order from the frame before.
    void SortByDepth(int count)
    {
        for (int i = 1; i < count; i++)
        {
            var c = candidates[i];
            int j = i - 1;
            while (j >= 0 && candidates[j].screen.Z > c.screen.Z)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
    }
}
