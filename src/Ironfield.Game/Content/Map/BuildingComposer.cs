using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Builds a one-storey building from wall pieces: every wall is cut by a door or windows into solid pieces beside,
/// below and above the openings, so the openings are real holes to look, walk and shoot through. A floor slab and
/// a flat roof close it.
/// </summary>
public static class BuildingComposer
{
    public const float WallHeight = 3.2f;
    public const float WallThickness = 0.25f;

    /// <summary>Wide enough for a soldier to pass with room on both sides.</summary>
    public const float DoorWidth = 2f;
    public const float DoorHeight = 2.3f;
    public const float WindowWidth = 1.3f;
    public const float WindowSill = 1f;
    public const float WindowTop = 2.1f;

    /// <summary>The floor's top stands this far above the levelled ground.</summary>
    public const float FloorRise = 0.12f;

    const float FloorDepth = 0.4f;
    const float Foundation = 0.5f;
    const float RoofThickness = 0.22f;
    const float RoofOverhang = 0.25f;
    const float SlotLength = 3f;

    readonly record struct Opening(float centre, float width, float bottom, float top);

    /// <summary>The pieces of the building, in no particular order.</summary>
    public static void Compose(in BuildingPlan plan, Action<MapProp> add)
    {
        var rng = new MapRandom(plan.detailSeed);
        var o = plan.outline;
        float w = o.halfSize.X * 2f, d = o.halfSize.Y * 2f;
        float floorTop = plan.floorHeight + FloorRise;
        float wallBottom = plan.floorHeight - Foundation;
        float wallTop = floorTop + WallHeight;
        float t = WallThickness;

        var front = Openings(w, rng, door: true);
        var back = Openings(w, rng, door: w >= 9f && rng.Chance(0.5f));
        var left = Openings(d - 2f * t, rng, door: false);
        var right = Openings(d - 2f * t, rng, door: false);

        // Front and back run along the building's x, the sides along its z, each just inside the outline.
        Wall(plan, add, front, w, new Vector2(0f, d * 0.5f - t * 0.5f), alongX: true, floorTop, wallBottom, wallTop);
        Wall(plan, add, back, w, new Vector2(0f, -d * 0.5f + t * 0.5f), alongX: true, floorTop, wallBottom, wallTop);
        Wall(plan, add, left, d - 2f * t, new Vector2(-w * 0.5f + t * 0.5f, 0f), alongX: false, floorTop, wallBottom, wallTop);
        Wall(plan, add, right, d - 2f * t, new Vector2(w * 0.5f - t * 0.5f, 0f), alongX: false, floorTop, wallBottom, wallTop);

        var centre = new Vector3(o.center.X, 0f, o.center.Y);
        add(new MapProp(PropKind.BuildingFloor, (int)PropSurface.Concrete, centre with { Y = floorTop - FloorDepth },
            o.yaw, new Vector3(w - 2f * t, FloorDepth, d - 2f * t)));
        add(new MapProp(PropKind.BuildingRoof, (int)plan.roof, centre with { Y = wallTop },
            o.yaw, new Vector3(w + 2f * RoofOverhang, RoofThickness, d + 2f * RoofOverhang)));
    }

    /// <summary>
    /// Openings spread evenly along a wall, one per slot of about three metres: a door in the middle slot when asked
    /// for, windows in most others, and never a blind wall.
    /// </summary>
    static List<Opening> Openings(float length, MapRandom rng, bool door)
    {
        int slots = Math.Max(1, (int)((length - 0.8f) / SlotLength));
        float spacing = length / slots;
        int doorSlot = door ? slots / 2 : -1;
        var openings = new List<Opening>();
        for (int k = 0; k < slots; k++)
        {
            float centre = -length * 0.5f + (k + 0.5f) * spacing;
            if (k == doorSlot) openings.Add(new Opening(centre, MathF.Min(DoorWidth, spacing - 0.5f), 0f, DoorHeight));
            else if (rng.Chance(door ? 0.85f : 0.7f)) openings.Add(Window(centre, spacing));
        }
        if (openings.Count == 0) openings.Add(Window(-length * 0.5f + (slots / 2 + 0.5f) * spacing, spacing));
        return openings;
    }

    static Opening Window(float centre, float spacing) => new(centre, MathF.Min(WindowWidth, spacing - 0.6f), WindowSill, WindowTop);

    static void Wall(BuildingPlan plan, Action<MapProp> add, List<Opening> openings, float length, Vector2 offset, bool alongX,
        float floorTop, float bottom, float top)
    {
        // Side walls are turned a quarter so every piece's own x runs along its wall.
        float yaw = plan.outline.yaw + (alongX ? 0f : 90f);
        void Piece(float from, float to, float low, float high)
        {
            if (to - from < 0.02f || high - low < 0.02f) return;
            float mid = (from + to) * 0.5f;
            var local = alongX ? new Vector2(offset.X + mid, offset.Y) : new Vector2(offset.X, offset.Y + mid);
            var at = plan.outline.ToWorld(local.X, local.Y);
            add(new MapProp(PropKind.BuildingWall, (int)plan.walls, new Vector3(at.X, low, at.Y), yaw,
                new Vector3(to - from, high - low, WallThickness)));
        }

        float cursor = -length * 0.5f;
        foreach (var o in openings)
        {
            float start = o.centre - o.width * 0.5f, end = o.centre + o.width * 0.5f;
            Piece(cursor, start, bottom, top);
            if (o.bottom > 0f) Piece(start, end, bottom, floorTop + o.bottom);
            Piece(start, end, floorTop + o.top, top);
            cursor = end;
        }
        Piece(cursor, length * 0.5f, bottom, top);
    }
}
