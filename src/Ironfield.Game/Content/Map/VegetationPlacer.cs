using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Rocks on steep and stony ground and scattered over the field; then trees in woods that thin out inside the play
/// area, kept off roads, capture zones and bases. Pines and broadleaf trees grow in stands of their own kind.
/// </summary>
internal sealed class VegetationPlacer
{
    const int TriesPerTree = 25;
    const int TriesPerRock = 25;
    const float MaxTreeSlope = 32f;

    readonly BattleMap map;
    readonly MapSpace space;
    readonly MapRandom rng;
    readonly ValueNoise woods, species;

    public VegetationPlacer(BattleMap map, MapSpace space, MapRandom rng)
    {
        this.map = map;
        this.space = space;
        this.rng = rng;
        woods = new ValueNoise(rng.Fork());
        species = new ValueNoise(rng.Fork());
    }

    /// <summary>On a mirrored map each rock and tree grows with its twin (see <see cref="MapSpace"/>): half as many placings.</summary>
    public void Place()
    {
        bool mirrored = map.mirror is not null;
        int rocks = mirrored ? MapMirror.Twins(map.layout.rocks) : map.layout.rocks;
        int trees = mirrored ? MapMirror.Twins(map.layout.trees) : map.layout.trees;
        for (int i = 0; i < rocks; i++)
            for (int t = 0; t < TriesPerRock; t++)
                if (TryRock()) break;
        for (int i = 0; i < trees; i++)
            for (int t = 0; t < TriesPerTree; t++)
                if (TryTree()) break;
    }

    bool TryRock()
    {
        var at = new Vector2(rng.Range(4f, map.size - 4f), rng.Range(4f, map.size - 4f));
        bool stony = map.SlopeDegrees(at.X, at.Y) > 14f || Splat(at, SplatLayer.Rock) > 0.3f;
        if (!stony && !(map.InPlayArea(at.X, at.Y) && rng.Chance(0.35f))) return false;
        if (NearSite(at, 6f)) return false;
        float s = rng.Range(0.8f, 3.2f);
        var size = new Vector3(s * rng.Range(0.9f, 1.4f), s * rng.Range(0.55f, 0.9f), s * rng.Range(0.9f, 1.3f));
        return space.TryPlace(PropKind.Rock, rng.Range(0, 3), at, rng.Range(0f, 360f), size, 0.4f, offRoads: true, maxRise: s * 1.5f);
    }

    bool TryTree()
    {
        var at = new Vector2(rng.Range(4f, map.size - 4f), rng.Range(4f, map.size - 4f));
        float density = TerrainShaper.SmoothStep((woods.Fractal(at.X / 160f, at.Y / 160f, 3) - 0.04f) / 0.16f);
        if (map.InPlayArea(at.X, at.Y)) density *= 0.55f;
        if (!rng.Chance(density)) return false;
        if (NearSite(at, 22f) || space.RoadDistance(at) < 6f || map.SlopeDegrees(at.X, at.Y) > MaxTreeSlope) return false;
        bool pine = species.Fractal(at.X / 120f, at.Y / 120f, 2) + rng.Range(-0.2f, 0.2f) > -0.1f;
        float height = pine ? rng.Range(7f, 12f) : rng.Range(6f, 10f);
        float crown = height * (pine ? 0.42f : 0.62f);
        return space.TryPlace(PropKind.Tree, pine ? 0 : 1, at, rng.Range(0f, 360f), new Vector3(crown, height, crown), 0f, offRoads: true, maxRise: 3f);
    }

    /// <summary>Within <paramref name="margin"/> of a capture zone or a base.</summary>
    bool NearSite(Vector2 at, float margin)
    {
        foreach (var f in map.flags)
            if (Vector2.Distance(at, MapGenerator.Flat(f.position)) < f.radius + margin) return true;
        foreach (var b in map.bases)
            if (Vector2.Distance(at, MapGenerator.Flat(b.position)) < b.radius + margin * 0.5f) return true;
        return false;
    }

    float Splat(Vector2 at, SplatLayer layer) =>
        map.Splat((int)MathF.Round(at.X / map.cellSize), (int)MathF.Round(at.Y / map.cellSize), layer);
}
