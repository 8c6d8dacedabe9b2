/*
 * Builds a whole scene in code: `Register` hands `Build` to the scene manager, and `Build` runs
 * the placing steps in a fixed order. Buildings, cover and vegetation share one `Layout`, a list
 * of occupied circles, so each step sees what earlier ones took and the largest things choose
 * their ground first. These steps draw random spots, reject the bad ones and stop at a target
 * count or a limit of tries, so crowded ground cannot hang the build. Flags, trucks and soldiers
 * go to positions taken from tables instead. Once built, soldiers are driven by their own
 * `ShowcaseSoldier` component.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// Everything the engine draws and plays, in one battlefield: a kilometre of terrain in chunks, about 2,000 trees and
/// rocks, a hundred buildings with real doors and windows, 240 soldiers of both teams going through their gaits,
/// three flags, trucks with an engine idling in 3-D, and an interface panel with every widget.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "showcase";
    public const int BuildIndex = 101;
    /// <summary>
    /// Shared out over fifteen squads a side by integer division, 120 / 15 = 8 soldiers each. A
    /// number that fifteen does not divide would leave the remainder unmade.
    /// </summary>
    public const int SoldiersPerTeam = 120;
    /// <summary>
    /// Targets rather than promises: each placing loop ends when it reaches its count or runs out
    /// of tries.
    /// </summary>
    public const int Trees = 1500, Rocks = 500, Buildings = 100;
    const int TerrainSeed = 7;

    /// <summary>
    /// Team colours, also used as keys for the truck meshes. In the soldier code Cobalt is team 0
    /// and Sand team 1.
    /// </summary>
    public static readonly Color Cobalt = Color.Hex("#3A66C4"), Sand = Color.Hex("#C8A464");

    /// <summary>Texts the interface shows, so their glyphs are ready before the first frame.</summary>
    public static IEnumerable<string> Texts => ShowcasePanel.Texts.Concat(ShowcaseHud.Texts);

    public static void Register() => SceneManager.Register(Name, BuildIndex, Build);

    /// <summary>
    /// Order matters here. The layout must exist before anything is scattered, the effects before
    /// the soldiers that are given them, and the camera before the listener and minimap that use
    /// it.
    /// </summary>
    static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var terrain = new ShowcaseTerrain(TerrainSeed);
        var sun = new GameObject("Sun").AddComponent<Light>();
        // Set before `direction` is read, since the direction follows from the rotation. The sun
        // has to stay tilted: straight down, the horizontal part used for `shadowDir` would be
        // zero and normalising it would give NaN.
        sun.transform.rotation = MathEx.FromEuler(35f, 40f, 0f);
        var sunTravel = sun.direction;
        // Unit vector over the ground (X, Z) pointing the way shadows fall; callers multiply it by
        // a height to find how far a shadow is shifted.
        var shadowDir = Vector2.Normalize(new Vector2(sunTravel.X, sunTravel.Z));

        var layout = new Layout(terrain);
        // Reserves the circles the camera code names before anything is scattered, so buildings,
        // cover and plants stay out of them.
        foreach (var (centre, radius) in ShowcaseCamera.Foreground()) layout.Take(centre, radius);
        var buildings = PlaceBuildings(layout, shadowDir);
        PlaceCover(layout);
        PlaceVegetation(layout, shadowDir);
        BuildTerrain(terrain);
        PlaceFlags(terrain);
        PlaceTrucks(terrain);
        var effects = ShowcaseEffects.Create(terrain);
        PlaceSoldiers(terrain, effects);

        var camera = ShowcaseCamera.Create(terrain);
        camera.gameObject.AddComponent<AudioListener>();
        ShowcaseHud.Create(terrain, ShowcasePanel.Create());
        ShowcaseMinimap.Create(terrain, camera, ShowcaseHud.FlagOwners);
        Log.Info($"Showcase: {buildings} buildings, {Trees} trees, {Rocks} rocks, {SoldiersPerTeam * 2} soldiers");
    }

    /// <summary>What stands where, so nothing is placed inside anything else.</summary>
    sealed class Layout
    {
        public readonly ShowcaseTerrain Terrain;
        /// <summary>
        /// Circles on the ground plane, where `p.Y` holds world Z. Entries are only added, and
        /// `Free` scans the full list, so its cost grows with everything placed.
        /// </summary>
        readonly List<(Vector2 p, float r)> taken = new();

        public Layout(ShowcaseTerrain terrain) => Terrain = terrain;

        /// <summary>
        /// True when a circle of radius `r` at `p` stays clear of the map's edge, the tracks and
        /// all the circles taken so far. It reserves nothing: a caller that goes on to place
        /// something must call `Take` itself.
        /// </summary>
        public bool Free(Vector2 p, float r, float trackClearance)
        {
            // Measures the centre, not the rim, and keeps it at least 20 m inside the edge.
            if (MathF.Abs(p.X) > ShowcaseTerrain.Size / 2f - 20f || MathF.Abs(p.Y) > ShowcaseTerrain.Size / 2f - 20f) return false;
            if (Terrain.TrackDistance(p) < r + trackClearance) return false;
            // Compares squared distances to spare a square root. Circles may touch but not
            // overlap: radii 1.8 and 3.5 need centres at least 5.3 m apart.
            foreach (var (q, s) in taken)
                if (Vector2.DistanceSquared(p, q) < (r + s) * (r + s)) return false;
            return true;
        }

        /// <summary>
        /// Records without testing, which lets the foreground circles overlap one another.
        /// </summary>
        public void Take(Vector2 p, float r) => taken.Add((p, r));
    }

    /// <summary>
    /// Makes a single object with one renderer and no LOD group. Position and rotation are set
    /// after parenting, so they are world values even when a parent is given.
    /// </summary>
    static GameObject Place(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.transform.rotation = rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    /// <summary>A near and a far renderer under one object, switched by a LOD group; nothing drawn below <paramref name="hideBelow"/>.</summary>
    static GameObject PlaceWithLod(string name, Mesh near, Mesh far, Material material, Vector3 position, Quaternion rotation, float scale,
        float farBelow, float hideBelow)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = rotation;
        // Scale sits on the root, so the near and far children inherit the same size and nothing
        // shifts when one replaces the other.
        root.transform.localScale = new Vector3(scale);
        var n = new GameObject("Near", root.transform).AddComponent<MeshRenderer>();
        n.mesh = near;
        n.material = material;
        var f = new GameObject("Far", root.transform).AddComponent<MeshRenderer>();
        f.mesh = far;
        f.material = material;
        var group = root.AddComponent<LODGroup>();
        // Nearest first: the near mesh shows down to a relative height of `farBelow`, the far mesh
        // from there to `hideBelow`. So `farBelow` must be the larger, as in 0.09 and 0.012 for
        // buildings.
        group.SetLODs(new[] { new LOD(farBelow, new[] { n }), new LOD(hideBelow, new[] { f }) });
        group.RecalculateBounds();
        return root;
    }

    /// <summary>
    /// Fills the towns first, then scatters farms until the total is reached, and returns how many
    /// buildings really stand.
    /// </summary>
    static int PlaceBuildings(Layout layout, Vector2 shadowDir)
    {
        var kinds = Enum.GetValues<BuildingModels.Kind>();
        // Indexed later by `(int)kind`, which works only while the enum's values run 0, 1, 2 and
        // so on without gaps.
        var models = kinds.Select(BuildingModels.Make).ToArray();
        var material = new Material(Color.white, "Buildings");
        // Settlements by the flags and bases, farms out in the fields.
        var towns = new List<(Vector2 centre, float spread, int count)>
        {
            (ShowcaseTerrain.Flags[0] + new Vector2(-20f, 35f), 55f, 18),
            (ShowcaseTerrain.Flags[1] + new Vector2(0f, 0f), 70f, 26),
            (ShowcaseTerrain.Flags[2] + new Vector2(25f, 30f), 55f, 18),
            (ShowcaseTerrain.Bases[0], 45f, 10),
            (ShowcaseTerrain.Bases[1], 45f, 10),
        };
        int placed = 0;
        // `n` counts successes in this town and `placed` the overall total. A town of 18 gets at
        // most 720 tries; if it falls short, the farm loop makes up the difference, because that
        // loop goes by the total. The towns ask for 82, leaving at least 18 farms.
        foreach (var (centre, spread, count) in towns)
            for (int n = 0, tries = 0; n < count && tries < count * 40; tries++)
            {
                var p = centre + Rand.insideUnitCircle * spread;
                var kind = PickKind(tries);
                var model = models[(int)kind];
                // Half the footprint's diagonal plus 2 m, so the circle holds the building at any
                // yaw. A 6 by 8 m footprint gives 10 / 2 + 2 = 7 m.
                float r = model.footprint.Length() / 2f + 2f;
                if (!layout.Free(p, r, 4f) || layout.Terrain.FlatDistance(p) < 16f) continue;
                if (TryPlaceBuilding(layout, model, material, p, r, shadowDir)) { n++; placed++; }
            }
        // Tries anywhere within 380 m of the centre on each axis. After 4000 tries it gives up, so
        // the result can be under the target.
        for (int tries = 0; placed < Buildings && tries < 4000; tries++)
        {
            var p = new Vector2(Rand.Range(-380f, 380f), Rand.Range(-380f, 380f));
            var model = models[(int)PickKind(tries)];
            float r = model.footprint.Length() / 2f + 2f;
            if (!layout.Free(p, r, 4f) || layout.Terrain.FlatDistance(p) < 16f) continue;
            if (TryPlaceBuilding(layout, model, material, p, r, shadowDir)) placed++;
        }
        return placed;
    }

    /// <summary>
    /// Goes by the last digit of the try number, giving four cottages, two blocks, one warehouse,
    /// one ruin and two sheds in ten tries; 27 gives a ruin. Rejected tries use up numbers too, so
    /// the mix that ends up standing can differ.
    /// </summary>
    static BuildingModels.Kind PickKind(int n) => (n % 10) switch
    {
        0 or 1 or 2 or 3 => BuildingModels.Kind.Cottage,
        4 or 5 => BuildingModels.Kind.Block,
        6 => BuildingModels.Kind.Warehouse,
        7 => BuildingModels.Kind.Ruin,
        _ => BuildingModels.Kind.Shed,
    };

    /// <summary>
    /// Tests the ground under the building and, if it is level enough, places it, reserves its
    /// circle and stamps its shadow. The caller must have checked `Free` with the same `r`. On
    /// false nothing has changed. The yaw is a random quarter turn: rounding gives 0 to 4, where 0
    /// and 4 are the same heading and each get half a share, so the four headings come out equally
    /// likely.
    /// </summary>
    static bool TryPlaceBuilding(Layout layout, BuildingModels.Building model, Material material, Vector2 p, float r, Vector2 shadowDir)
    {
        var t = layout.Terrain;
        // Facing the nearest track, square to the world so streets line up.
        float yaw = MathF.Round(Rand.Range(0f, 4f)) * 90f;
        var half = model.footprint / 2f;
        float lowest = float.MaxValue, highest = float.MinValue;
        // Samples the four corners and the middle, turned as the building will be, so a hump under
        // the floor counts as well as a slope across it.
        foreach (var c in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(-half.X, half.Y), half, Vector2.Zero })
        {
            var q = p + Rotate(c, yaw);
            float h = t.Height(q.X, q.Y);
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        // The plinth reaches 1.2 m below the floor: steeper ground than that is no place for a house.
        if (highest - lowest > 1.0f) return false;
        var rotation = MathEx.FromEuler(0f, yaw, 0f);
        // The origin goes 0.1 m below the highest sample. With at most 1.0 m between the samples,
        // the lowest one is no more than 0.9 m beneath the origin, within the plinth's 1.2 m.
        PlaceWithLod(model.kind.ToString(), model.near, model.far, material, new Vector3(p.X, highest - 0.1f, p.Y), rotation, 1f, 0.09f, 0.012f);
        layout.Take(p, r);
        // The shadow grows with height: a 10 m building has its box moved 5.5 m along `shadowDir`
        // and widened by 3 m on each side. The angle is passed in radians here, though `Rotate`
        // takes degrees.
        t.Shade.StampBox(p + shadowDir * model.height * 0.55f, half + new Vector2(model.height * 0.3f), yaw * MathEx.Deg2Rad, 2.5f, 0.5f);
        return true;
    }

    /// <summary>
    /// Turns a ground offset (X, Z) the same way `FromEuler` turns the model. If the two disagreed,
    /// heights would be sampled away from the real corners. At 90 degrees, (3, 4) becomes (4, -3).
    /// </summary>
    static Vector2 Rotate(Vector2 v, float yawDegrees)
    {
        var (sin, cos) = MathF.SinCos(yawDegrees * MathEx.Deg2Rad);
        // A positive yaw turns +Z towards +X.
        return new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
    }

    /// <summary>Cover at waist and chest height round every flag, containers and crates in the towns.</summary>
    static void PlaceCover(Layout layout)
    {
        var t = layout.Terrain;
        var sandbags = PropModels.Sandbags();
        var barrier = PropModels.Barrier();
        var crates = PropModels.Crates();
        var containers = PropModels.ContainerColors.Select(PropModels.Container).ToArray();
        var material = new Material(Color.white, "Props");
        foreach (var flag in ShowcaseTerrain.Flags)
        {
            // Ten slots round the flag, 36 degrees apart with up to 0.2 radians of jitter either
            // way. Two neighbours can come within 0.23 radians, about 3.4 m at a distance of 15 m,
            // which is less than the 3.6 m two walls need, so `Free` is still tested. A refused
            // slot stays empty.
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.Tau / 10f + Rand.Range(-0.2f, 0.2f);
                float dist = Rand.Range(15f, 26f);
                var p = flag + new Vector2(MathF.Cos(a), MathF.Sin(a)) * dist;
                if (!layout.Free(p, 1.8f, 1.5f)) continue;
                // Walls face the flag, so they are cover for someone defending it.
                var yaw = MathF.Atan2(flag.X - p.X, flag.Y - p.Y) * MathEx.Rad2Deg;
                // Slots 2, 5 and 8 get a barrier, the rest sandbags.
                var mesh = i % 3 == 2 ? barrier : sandbags;
                Place(mesh == barrier ? "Barrier" : "Sandbags", mesh, material, t.Ground(p.X, p.Y), MathEx.FromEuler(0f, yaw, 0f));
                layout.Take(p, 1.8f);
            }
            for (int i = 0; i < 4; i++)
            {
                var p = flag + Rand.insideUnitCircle * 40f;
                // The distance test keeps the middle open, as `insideUnitCircle` can land right
                // beside the flag. There is no second try, so a flag may get fewer than four
                // containers.
                if (!layout.Free(p, 3.5f, 2f) || Vector2.Distance(p, flag) < 14f) continue;
                var yaw = Rand.Range(0f, 180f);
                // Sunk 5 cm, which hides small gaps under the flat base on uneven ground.
                Place("Container", containers[Rand.Range(0, containers.Length)], material, t.Ground(p.X, p.Y) - new Vector3(0f, 0.05f, 0f), MathEx.FromEuler(0f, yaw, 0f));
                layout.Take(p, 3.5f);
            }
            for (int i = 0; i < 6; i++)
            {
                var p = flag + Rand.insideUnitCircle * 35f;
                if (!layout.Free(p, 1f, 1f) || Vector2.Distance(p, flag) < 13f) continue;
                Place("Crates", crates, material, t.Ground(p.X, p.Y), MathEx.FromEuler(0f, Rand.Range(0f, 90f), 0f));
                layout.Take(p, 1f);
            }
        }
    }

    /// <summary>
    /// Scatters trees, then rocks, into what the buildings and cover left free, and stamps shade
    /// under each.
    /// </summary>
    static void PlaceVegetation(Layout layout, Vector2 shadowDir)
    {
        var t = layout.Terrain;
        var species = Enum.GetValues<VegetationModels.Species>();
        var trees = new List<(Mesh near, Mesh far, float height)>();
        // Two tints of each species, every tree with its own last argument: 31, 38, 45 and so on,
        // as the list grows.
        foreach (var s in species)
            for (int tint = 0; tint < 2; tint++) trees.Add(VegetationModels.Tree(s, tint, 31 + trees.Count * 7));
        var rocks = Enumerable.Range(0, 3).Select(i => VegetationModels.Rock(100 + i * 13)).ToArray();
        var material = new Material(Color.white, "Vegetation");
        var forest = new ValueNoise(91);

        int placed = 0;
        for (int tries = 0; placed < Trees && tries < Trees * 30; tries++)
        {
            var p = new Vector2(Rand.Range(-470f, 470f), Rand.Range(-470f, 470f));
            // Woods where the forest noise is high, a few lone trees elsewhere; none on the flags' open ground.
            float density = forest.Fractal(p.X / 140f, p.Y / 140f, 3);
            // Below the noise threshold only 8% of candidates go on. This runs before `Free`, so
            // most open-ground candidates skip the scan of the taken list.
            if (density < 0.05f && !Rand.Chance(0.08f)) continue;
            // The scale is not drawn yet, so the test uses a fixed 1.6 m. The circle recorded
            // below is 1.4 times the scale, from 1.12 to 1.82 m.
            if (t.FlatDistance(p) < 34f || !layout.Free(p, 1.6f, 2.5f)) continue;
            // The remainder keeps the index in range even if the random value were exactly 1,
            // which would otherwise point one past the end.
            var kind = trees[(int)(Rand.value * trees.Count) % trees.Count];
            float scale = Rand.Range(0.8f, 1.3f);
            var ground = t.Ground(p.X, p.Y) - new Vector3(0f, 0.15f, 0f);
            PlaceWithLod("Tree", kind.near, kind.far, material, ground, MathEx.FromEuler(0f, Rand.Range(0f, 360f), 0f), scale, 0.09f, 0.006f);
            layout.Take(p, 1.4f * scale);
            // Two stamps: a wide one where the crown's shadow falls and a smaller one at the foot.
            // A tree 8 m high at scale 1.25 stands 10 m tall, so the first lies 4.5 m along
            // `shadowDir` with a radius of 3 m.
            t.Shade.Stamp(p + shadowDir * kind.height * scale * 0.45f, 2.4f * scale, 0.55f);
            t.Shade.Stamp(p, 1.6f * scale, 0.35f);
            placed++;
        }
        // The counter starts again for rocks, while the layout keeps the trees, so rocks stay
        // clear of them.
        placed = 0;
        for (int tries = 0; placed < Rocks && tries < Rocks * 30; tries++)
        {
            var p = new Vector2(Rand.Range(-470f, 470f), Rand.Range(-470f, 470f));
            if (t.FlatDistance(p) < 20f || !layout.Free(p, 1.2f, 1.5f)) continue;
            // Rocks gather on the slopes.
            var n = t.Normal(p.X, p.Y);
            // A normal with Y above 0.97 means a slope under about 14 degrees; only 30% of
            // candidates on such ground are kept.
            if (n.Y > 0.97f && !Rand.Chance(0.3f)) continue;
            var (near, far) = rocks[Rand.Range(0, rocks.Length)];
            float scale = Rand.Range(0.7f, 2.6f);
            // Sinking grows with size, from 0.08 m at scale 0.7 to 0.31 m at 2.6, so large rocks
            // are bedded as deeply in proportion as small ones.
            var ground = t.Ground(p.X, p.Y) - new Vector3(0f, 0.12f * scale, 0f);
            // The right-hand rotation acts first: the rock spins about its own up axis and is then
            // tipped to the slope. Swapped, the spin would swing the tilt away from the ground's
            // normal.
            var tilt = MathEx.FromToRotation(Vector3.UnitY, n) * MathEx.FromEuler(0f, Rand.Range(0f, 360f), 0f);
            PlaceWithLod("Rock", near, far, material, ground, tilt, scale, 0.04f, 0.004f);
            layout.Take(p, 0.6f * scale);
            t.Shade.Stamp(p + shadowDir * 0.4f * scale, 0.8f * scale, 0.4f);
            placed++;
        }
    }

    static void BuildTerrain(ShowcaseTerrain terrain)
    {
        var material = new Material(Color.white, "Terrain");
        var root = new GameObject("Terrain");
        // The cast drops any fraction, so `Size` must be a whole multiple of `ChunkSize`, or a
        // strip along the high X and Z edges would have no ground.
        int chunks = (int)(ShowcaseTerrain.Size / ShowcaseTerrain.ChunkSize);
        float half = ShowcaseTerrain.Size / 2f;
        for (int j = 0; j < chunks; j++)
            for (int i = 0; i < chunks; i++)
            {
                float x0 = -half + i * ShowcaseTerrain.ChunkSize, z0 = -half + j * ShowcaseTerrain.ChunkSize;
                var chunk = new GameObject($"Chunk {i},{j}", root.transform);
                // Nearest, the full grid with grass growing on it; then the full grid bare, then coarser ones.
                var levels = new[] { (cells: 64, height: 0.9f, grass: true), (cells: 64, height: 0.45f, grass: false), (cells: 32, height: 0.2f, grass: false), (cells: 8, height: 0f, grass: false) };
                var lods = new LOD[levels.Length];
                Mesh? fine = null;
                // Runs from coarsest to nearest because the grass level grows on the bare 64-cell
                // mesh. Level 1 makes that mesh and stores it in `fine`, and level 0 then uses it.
                // Storing by `lods[l]` still leaves the array nearest first.
                for (int l = levels.Length - 1; l >= 0; l--)
                {
                    var (cells, height, grass) = levels[l];
                    var mesh = grass && fine is not null
                        ? GrassTufts.Grow(fine, terrain, x0, z0, ShowcaseTerrain.ChunkSize, 0.05f, i * 31 + j)
                        : TerrainMeshBuilder.Chunk(terrain.Height, terrain.ColorAt, x0, z0, ShowcaseTerrain.ChunkSize, cells, 3f, $"Terrain {i},{j} L{l}");
                    // Keeps the first 64-cell mesh, the bare one. Level 0 also has 64 cells, but
                    // `fine` is set by then and stays as it is.
                    if (cells == 64) fine ??= mesh;
                    var r = new GameObject($"L{l}", chunk.transform).AddComponent<MeshRenderer>();
                    r.mesh = mesh;
                    r.material = material;
                    lods[l] = new LOD(height, new[] { r });
                }
                var group = chunk.AddComponent<LODGroup>();
                // The last level's height is 0, so a chunk is not dropped for looking small and
                // distant ground stays visible.
                group.SetLODs(lods);
                group.RecalculateBounds();
                // The chunk's width, not its height, says how big it looks from the ground.
                group.size = ShowcaseTerrain.ChunkSize;
            }
    }

    static void PlaceFlags(ShowcaseTerrain terrain)
    {
        var pole = PropModels.FlagPole();
        var material = new Material(Color.white, "Flags");
        // Matched by index with `ShowcaseTerrain.Flags` and `ShowcaseHud.FlagLetters`; a further
        // flag needs an entry here too, or the loop runs past the end.
        var owners = new[] { Cobalt, PropModels.Neutral, Sand };
        for (int i = 0; i < ShowcaseTerrain.Flags.Length; i++)
        {
            var p = ShowcaseTerrain.Flags[i];
            var ground = terrain.Ground(p.X, p.Y);
            Place($"Flag {ShowcaseHud.FlagLetters[i]}", pole, material, ground, Quaternion.Identity);
            Place($"Flag {ShowcaseHud.FlagLetters[i]} cloth", PropModels.FlagCloth(owners[i]), material, ground, MathEx.FromEuler(0f, 30f * i, 0f));
            // The ring is shaped from the terrain round `p`, so its points are already in world
            // space and the object stays at the origin. Giving it the flag's position would move
            // it twice.
            Place($"Flag {ShowcaseHud.FlagLetters[i]} ring", PropModels.CaptureRing(terrain, p, 12f, 0.35f), material, Vector3.Zero, Quaternion.Identity);
        }
    }

    static void PlaceTrucks(ShowcaseTerrain terrain)
    {
        var material = new Material(Color.white, "Vehicles");
        var spots = new[]
        {
            (team: Cobalt, p: new Vector2(-53f, -70f), yaw: 60f, engine: true),
            (team: Cobalt, p: ShowcaseTerrain.Bases[0] + new Vector2(8f, 6f), yaw: 10f, engine: false),
            (team: Sand, p: new Vector2(40f, 52f), yaw: 200f, engine: false),
            (team: Sand, p: ShowcaseTerrain.Bases[1] + new Vector2(-8f, -6f), yaw: 190f, engine: false),
        };
        // One mesh per team, shared by its trucks. Each spot's `team` must be one of these two
        // colours, or the lookup throws.
        var meshes = new Dictionary<Color, Mesh> { [Cobalt] = PropModels.Truck(Cobalt), [Sand] = PropModels.Truck(Sand) };
        foreach (var (team, p, yaw, engine) in spots)
        {
            var n = terrain.Normal(p.X, p.Y);
            // Heading first, then the tilt to the slope, so the truck keeps its yaw and still
            // rests along the ground.
            var rotation = MathEx.FromToRotation(Vector3.UnitY, n) * MathEx.FromEuler(0f, yaw, 0f);
            var truck = Place("Truck", meshes[team], material, terrain.Ground(p.X, p.Y), rotation);
            terrain.Shade.Stamp(p, 2.6f, 0.4f);
            if (!engine) continue;
            // The engine idles where one can hear it from the camera: a looping clip, placed in 3-D, started as the source wakes.
            var source = truck.AddComponent<AudioSource>();
            source.clip = Synth.Get(SoundRecipes.EngineLowAccel);
            source.loop = true;
            source.spatialBlend = 1f;
            source.minDistance = 4f;
            source.maxDistance = 80f;
            source.volume = 0.8f;
        }
    }

    /// <summary>
    /// Builds each soldier as bones with parts, a blob shadow, a LOD group, an animator and a
    /// walker. Controller, models, blob mesh and materials are made once and shared by the crowd.
    /// </summary>
    static void PlaceSoldiers(ShowcaseTerrain terrain, ShowcaseEffects effects)
    {
        var controller = SoldierAnimation.CreateController();
        var figureMaterial = new Material(Color.white, "Soldiers");
        var shadowMaterial = new Material(new Color(0f, 0f, 0f, 0.38f), "Blob shadow") { unlit = true };
        var blob = PropModels.BlobShadow();
        var teams = new[] { (name: "Cobalt", model: new SoldierModel(Cobalt, "Cobalt")), (name: "Sand", model: new SoldierModel(Sand, "Sand")) };
        var squads = SquadCentres();
        // `squads.Length / 2` is the number of squads on one side, so both teams need equally many
        // entries in `SquadCentres`.
        int perSquad = SoldiersPerTeam / (squads.Length / 2);
        int made = 0;
        for (int s = 0; s < squads.Length; s++)
        {
            var (team, centre) = squads[s];
            var (name, model) = teams[team];
            for (int k = 0; k < perSquad && made < SoldiersPerTeam * 2; k++, made++)
            {
                // Each soldier has a loop of its own: a centre within 7 m of the squad's and a
                // radius up to 11 m, so none strays more than 18 m from the squad's centre.
                var loop = centre + Rand.insideUnitCircle * 7f;
                float radius = Rand.Range(4f, 11f);
                var root = new GameObject($"{name} soldier {s}.{k}");
                root.transform.position = terrain.Ground(loop.X, loop.Y);
                var near = new List<MeshRenderer>();
                var far = new List<MeshRenderer>();
                // Fills `near` and `far`, so it has to run before the lists are copied into the
                // LOD group below.
                var socket = Dress(root.transform, model, figureMaterial, near, far);
                var shadow = new GameObject("Shadow", root.transform);
                shadow.transform.localPosition = new Vector3(0f, 0.05f, 0f);
                shadow.transform.localScale = new Vector3(1.1f, 1f, 1.1f);
                var sr = shadow.AddComponent<MeshRenderer>();
                sr.mesh = blob;
                sr.material = shadowMaterial;
                // The shadow joins only the near list, so it disappears when the plain figure
                // takes over.
                near.Add(sr);

                var lod = root.AddComponent<LODGroup>();
                // Size and centre come from the rig's standing height instead of
                // `RecalculateBounds`, so all soldiers switch detail at the same distance whatever
                // their pose.
                lod.size = SoldierRig.Height;
                lod.localReferencePoint = new Vector3(0f, SoldierRig.Height / 2f, 0f);
                lod.SetLODs(new[] { new LOD(SoldierModel.DetailedHeight, near.ToArray()), new LOD(SoldierModel.PlainHeight, far.ToArray()) });

                var animator = root.AddComponent<Animator>();
                animator.runtimeController = controller;
                var walker = root.AddComponent<ShowcaseSoldier>();
                // Cobalt came from the south and faces north, Sand the other way; each a little off the straight line.
                float enemyYaw = (team == 0 ? 0f : 180f) + Rand.Range(-25f, 25f);
                // Must run before the walker's `Start` and `Update`, which use the references
                // given here. The random start clock of 0 to 30 s covers the full 28 s gait cycle,
                // so the crowd does not move in step; 29 simply wraps to 1 s in.
                walker.Setup(terrain, effects, animator, socket, shadow.transform, loop, radius, Rand.Range(0f, MathF.Tau), Rand.Chance(0.5f), Rand.Range(0f, 30f), enemyYaw);
            }
        }
    }

    /// <summary>Fifteen squads a side: Cobalt from the south, Sand from the north, meeting round the flags.</summary>
    static (int team, Vector2 centre)[] SquadCentres()
    {
        var f = ShowcaseTerrain.Flags;
        var b = ShowcaseTerrain.Bases;
        // The first number indexes the `teams` array in `PlaceSoldiers` and also decides which way
        // the soldier faces when stopped.
        return new (int, Vector2)[]
        {
            (0, new(-34f, -62f)), (0, new(-12f, -52f)), (0, new(-62f, -50f)), (0, new(-50f, -10f)), (0, f[0] + new Vector2(8f, -6f)),
            (0, f[0] + new Vector2(-20f, 10f)), (0, f[1] + new Vector2(-18f, -22f)), (0, f[1] + new Vector2(14f, -26f)), (0, f[2] + new Vector2(-24f, -30f)),
            (0, b[0] + new Vector2(0f, 20f)), (0, b[0] + new Vector2(-25f, 5f)), (0, new(-95f, -100f)), (0, new(70f, -90f)), (0, new(110f, -60f)), (0, new(-130f, -120f)),
            (1, new(-4f, -34f)), (1, new(20f, -38f)), (1, new(-32f, -36f)), (1, f[1] + new Vector2(16f, 18f)), (1, f[1] + new Vector2(-22f, 24f)), (1, f[2] + new Vector2(6f, 8f)),
            (1, f[2] + new Vector2(22f, -14f)), (1, f[0] + new Vector2(24f, 30f)), (1, new(-60f, 40f)), (1, new(70f, 40f)),
            (1, b[1] + new Vector2(0f, -20f)), (1, b[1] + new Vector2(25f, -5f)), (1, new(-100f, 90f)), (1, new(110f, 110f)), (1, new(-20f, 110f)),
        };
    }

    /// <summary>Bones for a figure and, on each, its near part and (on a child) its far part; returns the weapon socket.</summary>
    static Transform Dress(Transform root, SoldierModel model, Material material, List<MeshRenderer> near, List<MeshRenderer> far)
    {
        var bones = SoldierRig.Build(root);
        // Falls back to the root if no bone has the socket's name, so callers get a usable
        // transform either way.
        Transform socket = root;
        // `bones` and `SoldierRig.Bones` are read by the same index, so `Build` must return bones
        // in the table's order.
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            string name = SoldierRig.Bones[i].name;
            if (name == SoldierRig.WeaponSocket) socket = bone;
            // The socket bone carries the rifle, which is the same for both teams; other bones ask
            // the team's model, which may have no part for them.
            var detailed = name == SoldierRig.WeaponSocket ? SoldierModel.Rifle : model.DetailedPart(name);
            var plain = name == SoldierRig.WeaponSocket ? SoldierModel.RifleSimple : model.PlainPart(name);
            if (detailed is not null)
            {
                var r = bone.gameObject.AddComponent<MeshRenderer>();
                r.mesh = detailed;
                r.material = material;
                near.Add(r);
            }
            if (plain is not null)
            {
                // The bone itself may already hold the near renderer, so the far one gets a child
                // object. With no offset of its own, it follows the bone's animation just the
                // same.
                var r = new GameObject("Far", bone).AddComponent<MeshRenderer>();
                r.mesh = plain;
                r.material = material;
                far.Add(r);
            }
        }
        return socket;
    }
}
