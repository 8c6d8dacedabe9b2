using System.Numerics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Checks a map layout after it is read and repairs what a battle cannot be played without: both bases, at least
/// one flag, flags far enough apart, a play area on the terrain. Each fault is reported with the file and field.
/// </summary>
public sealed class MapLayoutCheck
{
    /// <summary>Flags closer than this would share one fight; conquest needs them apart.</summary>
    public const float MinimumFlagSpacing = 100f;

    /// <summary>A flag this near a base could be held from the spawn.</summary>
    public const float MinimumFlagToBase = 60f;

    /// <summary>
    /// Shortest side of the play area, metres. The fallback area meets it even on the smallest
    /// terrain allowed: 128 m less 12.8 m at each edge leaves 102.4 m.
    /// </summary>
    const float MinimumPlaySide = 100f;
    const int MaximumCount = 20000;
    const int MaximumCaptureTime = 600, MaximumScorePoints = 1000;
    const float MaximumScorePeriod = 600f;

    readonly string file;
    /// <summary>
    /// The caller's own list, not a copy: MapLayouts.Read may already have put reading problems in
    /// it, and hands the same list on afterwards.
    /// </summary>
    readonly List<DataProblem> problems;

    public MapLayoutCheck(string file, List<DataProblem> problems)
    {
        this.file = file;
        this.problems = problems;
    }

    void Report(string field, string message) => problems.Add(new DataProblem(file, field, message));

    public void Check(MapLayout layout)
    {
        CheckTerrain(layout);
        CheckPlayArea(layout);
        CheckBases(layout);
        CheckFlags(layout);
        CheckCounts(layout);
        CheckCameras(layout);
        CheckConquest(layout);
        CheckMirror(layout);
    }

    void CheckTerrain(MapLayout layout)
    {
        var defaults = new MapLayout();
        // The range tests here are written as a negated "inside the range", so a NaN, for which
        // every comparison is false, is replaced too. Turning them round to "below or above" would
        // let it through.
        if (!(layout.size >= 128f && layout.size <= 4096f))
        {
            Report(nameof(MapLayout.size), $"must be 128 to 4096 metres, is {layout.size}; using {defaults.size}");
            layout.size = defaults.size;
        }
        // The size is already repaired here, so the quotient is a true cell count: 4096 m at 1 m
        // gives 4096 cells and is refused, while 1024 m at 0.5 m gives 2048 and passes.
        if (!(layout.cellSize >= 0.5f && layout.cellSize <= 8f) || layout.size / layout.cellSize > 2048f)
        {
            // With the size at most 4096 m, size / 2048 is at most 2 m, so the default of 2 m
            // wins; the maximum keeps the cell limit should the default shrink or the size limit
            // grow.
            float fallback = MathF.Max(defaults.cellSize, layout.size / 2048f);
            Report(nameof(MapLayout.cellSize), $"must be 0.5 to 8 metres and give at most 2048 cells a side, is {layout.cellSize}; using {fallback}");
            layout.cellSize = fallback;
        }
        if (!(layout.hillHeight >= 0f && layout.hillHeight <= 200f))
        {
            Report(nameof(MapLayout.hillHeight), $"must be 0 to 200 metres, is {layout.hillHeight}");
            layout.hillHeight = defaults.hillHeight;
        }
        if (!(layout.hillScale >= 20f))
        {
            Report(nameof(MapLayout.hillScale), $"must be at least 20 metres, is {layout.hillScale}");
            layout.hillScale = defaults.hillScale;
        }
        if (!(layout.borderHeight >= 0f && layout.borderHeight <= 300f))
        {
            Report(nameof(MapLayout.borderHeight), $"must be 0 to 300 metres, is {layout.borderHeight}");
            layout.borderHeight = defaults.borderHeight;
        }
        if (!(layout.flagRadius >= 4f && layout.flagRadius <= 40f))
        {
            Report(nameof(MapLayout.flagRadius), $"must be 4 to 40 metres, is {layout.flagRadius}");
            layout.flagRadius = defaults.flagRadius;
        }
    }

    void CheckPlayArea(MapLayout layout)
    {
        var a = layout.playArea;
        bool onTerrain = a is not null && a.minX >= 0f && a.minZ >= 0f && a.maxX <= layout.size && a.maxZ <= layout.size;
        // The side test also refuses an area whose minimum and maximum are swapped, since its
        // width or depth is negative. A missing area leaves onTerrain false, so Width is not read
        // from null.
        if (onTerrain && a!.Width >= MinimumPlaySide && a.Depth >= MinimumPlaySide) return;
        float inset = layout.size * 0.1f;
        Report(nameof(MapLayout.playArea), $"must lie on the {layout.size} m terrain and be at least {MinimumPlaySide} m a side; using the terrain less {inset} m at each edge");
        layout.playArea = new MapArea { minX = inset, minZ = inset, maxX = layout.size - inset, maxZ = layout.size - inset };
    }

    void CheckBases(MapLayout layout)
    {
        var bases = layout.bases;
        // Runs backwards so that RemoveAt shifts only entries already visited, which also keeps
        // the reported index equal to the place in the authored list.
        for (int i = bases.Count - 1; i >= 0; i--)
        {
            var b = bases[i];
            string field = $"{nameof(MapLayout.bases)}[{i}]";
            if (b is null || b.team is not (Team.TeamA or Team.TeamB))
            {
                Report(field, "needs the team TeamA or TeamB; dropped");
                bases.RemoveAt(i);
                continue;
            }
            // FindIndex gives the team's first entry, so the first base wins: of A, B, A the third
            // is dropped. Null entries lower in the list have not been reached yet, hence the null
            // test.
            if (bases.FindIndex(o => o is not null && o.team == b.team) != i)
            {
                Report(field, $"a second base for {b.team}; dropped");
                bases.RemoveAt(i);
                continue;
            }
            // The radius is repaired before the position, because it is the margin the position is
            // tested with.
            if (!(b.radius >= 8f && b.radius <= 80f))
            {
                Report($"{field}.{nameof(MapBaseLayout.radius)}", $"must be 8 to 80 metres, is {b.radius}");
                b.radius = new MapBaseLayout().radius;
            }
            if (!Inside(layout.playArea, b.x, b.z, b.radius))
            {
                Report(field, "must lie inside the play area with its radius; moved inside");
                (b.x, b.z) = ClampInside(layout.playArea, b.x, b.z, b.radius);
            }
        }
        EnsureBase(layout, Team.TeamA, layout.playArea.minZ);
        EnsureBase(layout, Team.TeamB, layout.playArea.maxZ);
    }

    /// <summary>
    /// Adds a base only when the team has none left. The edge given merely picks the half: in the
    /// default area (272 to 752) TeamA's edge 272 lies below the middle 512, so its base stands at
    /// z = 272 + 28 + 10 = 310, and TeamB's at 714. Needs a list already cleared of null entries.
    /// </summary>
    void EnsureBase(MapLayout layout, Team team, float edgeZ)
    {
        if (layout.bases.Exists(b => b.team == team)) return;
        var a = layout.playArea;
        var standIn = new MapBaseLayout { team = team, x = (a.minX + a.maxX) * 0.5f };
        standIn.z = edgeZ < (a.minZ + a.maxZ) * 0.5f ? a.minZ + standIn.radius + 10f : a.maxZ - standIn.radius - 10f;
        Report(nameof(MapLayout.bases), $"no base for {team}; one stands at ({standIn.x}, {standIn.z})");
        layout.bases.Add(standIn);
    }

    /// <summary>
    /// Goes forwards into a new list, so of two clashing flags the earlier stays and the authored
    /// order is kept.
    /// </summary>
    void CheckFlags(MapLayout layout)
    {
        var flags = layout.flags;
        var kept = new List<MapFlagLayout>();
        for (int i = 0; i < flags.Count; i++)
        {
            var f = flags[i];
            string field = $"{nameof(MapLayout.flags)}[{i}]";
            if (f is null) { Report(field, "empty entry"); continue; }
            // A name is compared only with flags already kept: an unnamed flag followed by "A"
            // become "A" and "B", and a dropped flag leaves its name free.
            if (string.IsNullOrWhiteSpace(f.name) || kept.Exists(k => k.name == f.name))
            {
                string name = FreeName(kept);
                Report($"{field}.{nameof(MapFlagLayout.name)}", $"needs a name of its own, has \"{f.name}\"; named {name}");
                f.name = name;
            }
            if (!Inside(layout.playArea, f.x, f.z, layout.flagRadius)) { Report(field, "lies outside the play area; dropped"); continue; }
            var near = kept.Find(k => Vector2.Distance(new(k.x, k.z), new(f.x, f.z)) < MinimumFlagSpacing);
            if (near is not null) { Report(field, $"is closer than {MinimumFlagSpacing} m to flag {near.name}; dropped"); continue; }
            // Measured from the base's centre, so its radius is added: a 28 m base keeps flags 88
            // m away.
            var baseNear = layout.bases.Find(b => Vector2.Distance(new(b.x, b.z), new(f.x, f.z)) < b.radius + MinimumFlagToBase);
            if (baseNear is not null) { Report(field, $"is too close to the base of {baseNear.team}; dropped"); continue; }
            kept.Add(f);
        }
        if (kept.Count == 0)
        {
            var a = layout.playArea;
            var standIn = new MapFlagLayout { name = "A", x = (a.minX + a.maxX) * 0.5f, z = (a.minZ + a.maxZ) * 0.5f };
            Report(nameof(MapLayout.flags), $"no usable flag; one stands at the middle of the play area ({standIn.x}, {standIn.z})");
            kept.Add(standIn);
        }
        layout.flags = kept;
    }

    /// <summary>
    /// The first letter not in use; with all 26 taken by 26 flags the next is F27.
    /// </summary>
    static string FreeName(List<MapFlagLayout> taken)
    {
        for (char c = 'A'; c <= 'Z'; c++)
            if (!taken.Exists(k => k.name == c.ToString())) return c.ToString();
        return $"F{taken.Count + 1}";
    }

    void CheckCounts(MapLayout layout)
    {
        layout.coverPerFlag = Count(nameof(MapLayout.coverPerFlag), layout.coverPerFlag);
        layout.scatteredCover = Count(nameof(MapLayout.scatteredCover), layout.scatteredCover);
        layout.buildings = Count(nameof(MapLayout.buildings), layout.buildings);
        layout.walls = Count(nameof(MapLayout.walls), layout.walls);
        layout.containers = Count(nameof(MapLayout.containers), layout.containers);
        layout.crates = Count(nameof(MapLayout.crates), layout.crates);
        layout.trees = Count(nameof(MapLayout.trees), layout.trees);
        layout.rocks = Count(nameof(MapLayout.rocks), layout.rocks);
        layout.vehiclesPerTeam = Count(nameof(MapLayout.vehiclesPerTeam), layout.vehiclesPerTeam);
        layout.spawnPointsPerFlag = Count(nameof(MapLayout.spawnPointsPerFlag), layout.spawnPointsPerFlag);
        layout.spawnPointsPerBase = Count(nameof(MapLayout.spawnPointsPerBase), layout.spawnPointsPerBase);
        // Runs after the clamp, so -3 becomes 0 and then 1, with two reports. The other counts may
        // stay at zero.
        if (layout.spawnPointsPerBase == 0)
        {
            Report(nameof(MapLayout.spawnPointsPerBase), "a base needs at least one spawn point; using 1");
            layout.spawnPointsPerBase = 1;
        }
    }

    /// <summary>
    /// Unlike the measurements, a count goes to the nearest limit and not to its default: -5 gives
    /// 0 and 50000 gives 20000.
    /// </summary>
    int Count(string field, int value)
    {
        if (value >= 0 && value <= MaximumCount) return value;
        int fixedValue = Math.Clamp(value, 0, MaximumCount);
        Report(field, $"must be 0 to {MaximumCount}, is {value}; using {fixedValue}");
        return fixedValue;
    }

    void CheckCameras(MapLayout layout)
    {
        var cameras = layout.cameras;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            var c = cameras[i];
            string field = $"{nameof(MapLayout.cameras)}[{i}]";
            if (c is null || c.team is not (Team.TeamA or Team.TeamB) || cameras.FindIndex(o => o is not null && o.team == c.team) != i)
            {
                Report(field, "needs a team of its own, TeamA or TeamB; dropped");
                cameras.RemoveAt(i);
                continue;
            }
            if (!(c.fieldOfView >= 10f && c.fieldOfView <= 120f))
            {
                Report($"{field}.{nameof(MapCameraLayout.fieldOfView)}", $"must be 10 to 120 degrees, is {c.fieldOfView}");
                c.fieldOfView = new MapCameraLayout().fieldOfView;
            }
            if (!(c.height >= 5f && c.height <= 2000f))
            {
                Report($"{field}.{nameof(MapCameraLayout.height)}", $"must be 5 to 2000 metres, is {c.height}");
                c.height = new MapCameraLayout().height;
            }
        }
        foreach (var team in new[] { Team.TeamA, Team.TeamB })
        {
            if (cameras.Exists(c => c.team == team)) continue;
            var standIn = OverviewBehindBase(layout, team);
            Report(nameof(MapLayout.cameras), $"no overview camera for {team}; one looks over the map from behind its base");
            cameras.Add(standIn);
        }
    }

    /// <summary>
    /// Dropping one flag of a pair, or moving one base inside, can break the twins, so this judges
    /// the final sites. Only whether a mirror exists counts here; the mirror itself is discarded.
    /// </summary>
    void CheckMirror(MapLayout layout)
    {
        if (!layout.mirrored || MapMirror.Of(layout) is not null) return;
        Report(nameof(MapLayout.mirrored), "the bases and flags do not stand in twins about the middle of the play area; the map is made without a mirror");
        layout.mirrored = false;
    }

    void CheckConquest(MapLayout layout)
    {
        var defaults = new MapConquestLayout();
        // A missing section takes the defaults without a report.
        if (layout.conquest is null)
        {
            layout.conquest = defaults;
            return;
        }
        var c = layout.conquest;
        string field = nameof(MapLayout.conquest);
        if (!(c.captureTime >= 1 && c.captureTime <= MaximumCaptureTime))
        {
            Report($"{field}.{nameof(MapConquestLayout.captureTime)}", $"must be 1 to {MaximumCaptureTime} seconds, is {c.captureTime}; using {defaults.captureTime}");
            c.captureTime = defaults.captureTime;
        }
        if (!(c.scorePoints >= 0 && c.scorePoints <= MaximumScorePoints))
        {
            Report($"{field}.{nameof(MapConquestLayout.scorePoints)}", $"must be 0 to {MaximumScorePoints}, is {c.scorePoints}; using {defaults.scorePoints}");
            c.scorePoints = defaults.scorePoints;
        }
        // The points pay on slow passes, half a second apart; a shorter period would pay no faster.
        if (!(c.scorePeriod >= 0.5f && c.scorePeriod <= MaximumScorePeriod))
        {
            Report($"{field}.{nameof(MapConquestLayout.scorePeriod)}", $"must be 0.5 to {MaximumScorePeriod} seconds, is {c.scorePeriod}; using {defaults.scorePeriod}");
            c.scorePeriod = defaults.scorePeriod;
        }
    }

    /// <summary>A camera high behind the team's base, looking at the middle of the play area.</summary>
    static MapCameraLayout OverviewBehindBase(MapLayout layout, Team team)
    {
        var a = layout.playArea;
        var centre = new Vector2((a.minX + a.maxX) * 0.5f, (a.minZ + a.maxZ) * 0.5f);
        var home = layout.bases.Find(b => b.team == team)!;
        // The small nudge keeps a base exactly at the centre from giving a zero vector, which
        // would normalise to NaN; the camera then stands off along +z.
        var away = Vector2.Normalize(new Vector2(home.x, home.z) - centre + new Vector2(0f, 1e-3f));
        // For a base at (512, 310) in the default 480 m area the camera stands 120 m farther out,
        // at (512, 190), and 216 m up. It may lie outside the play area.
        var at = new Vector2(home.x, home.z) + away * (a.Width * 0.25f);
        return new MapCameraLayout { team = team, x = at.X, z = at.Y, height = a.Width * 0.45f, lookX = centre.X, lookZ = centre.Y };
    }

    static bool Inside(MapArea a, float x, float z, float margin) =>
        x - margin >= a.minX && x + margin <= a.maxX && z - margin >= a.minZ && z + margin <= a.maxZ;

    /// <summary>
    /// Math.Clamp throws when its lower bound exceeds its upper, as an 80 m margin in a 100 m area
    /// would cause (80 against 20); the maximum raises the upper bound to the lower.
    /// </summary>
    static (float, float) ClampInside(MapArea a, float x, float z, float margin) =>
        (Math.Clamp(x, a.minX + margin, MathF.Max(a.minX + margin, a.maxX - margin)),
         Math.Clamp(z, a.minZ + margin, MathF.Max(a.minZ + margin, a.maxZ - margin)));
}
