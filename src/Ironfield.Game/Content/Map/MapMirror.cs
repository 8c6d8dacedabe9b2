using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// The half turn about the middle of the play area that carries one side of a mirrored map onto the other. A
/// mirrored map is made in twins, each thing and its turned copy, so both bases look out over the same ground, the
/// same buildings and the same cover and neither side starts a battle with the better half. A site in the very middle
/// is its own twin.
/// </summary>
internal sealed class MapMirror
{
    /// <summary>How far a site may stand from its twin's turned spot and still count as its twin, metres.</summary>
    public const float SiteTolerance = 1f;

    readonly int[] baseTwins, flagTwins;

    MapMirror(Vector2 centre, int[] baseTwins, int[] flagTwins)
    {
        Centre = centre;
        this.baseTwins = baseTwins;
        this.flagTwins = flagTwins;
    }

    /// <summary>The point the map turns about.</summary>
    public Vector2 Centre { get; }

    /// <summary>
    /// The mirror of a layout whose sites stand in twins about the middle of its play area: the two bases on turned
    /// spots, and every flag either on its twin's turned spot or in the middle. None when they do not.
    /// </summary>
    public static MapMirror? Of(MapLayout layout)
    {
        var a = layout.playArea;
        var centre = new Vector2((a.minX + a.maxX) * 0.5f, (a.minZ + a.maxZ) * 0.5f);
        var bases = Twins(layout.bases.ConvertAll(b => new Vector2(b.x, b.z)), centre);
        var flags = Twins(layout.flags.ConvertAll(f => new Vector2(f.x, f.z)), centre);
        if (bases is null || flags is null) return null;
        for (int i = 0; i < bases.Length; i++)
            if (bases[i] == i || layout.bases[bases[i]].team == layout.bases[i].team) return null;
        return new MapMirror(centre, bases, flags);
    }

    static int[]? Twins(List<Vector2> sites, Vector2 centre)
    {
        var twins = new int[sites.Count];
        for (int i = 0; i < sites.Count; i++)
        {
            var turned = 2f * centre - sites[i];
            twins[i] = sites.FindIndex(s => Vector2.Distance(s, turned) <= SiteTolerance);
            if (twins[i] < 0) return null;
        }
        return twins;
    }

    /// <summary>The index of the base (in the map's order) that is the twin of base <paramref name="index"/>.</summary>
    public int BaseTwin(int index) => baseTwins[index];

    /// <summary>The index of the flag that is the twin of flag <paramref name="index"/>; its own index for a flag in the middle.</summary>
    public int FlagTwin(int index) => flagTwins[index];

    /// <summary>
    /// Of a pair the first in the list leads: it is made as usual and its twin follows as its turned copy. A site that
    /// is its own twin leads too.
    /// </summary>
    public static bool Leads(int index, int twin) => twin >= index;

    /// <summary>How many of something a count makes on a mirrored map: whole twins only.</summary>
    public static int Twins(int count) => count / 2;

    public Vector2 Turn(Vector2 p) => 2f * Centre - p;

    public Vector3 Turn(Vector3 p) => new(2f * Centre.X - p.X, p.Y, 2f * Centre.Y - p.Z);

    /// <summary>A heading turned half round, degrees.</summary>
    public static float Turn(float yaw) => MathEx.WrapAngle(yaw + 180f);

    public Footprint Turn(in Footprint outline) => new(Turn(outline.center), outline.halfSize, Turn(outline.yaw));

    /// <summary>The turned copy of a prop; a tent wears the canvas of the team whose base it now stands in.</summary>
    public MapProp Turn(in MapProp prop) => prop with
    {
        position = Turn(prop.position),
        yaw = Turn(prop.yaw),
        variant = prop.kind == PropKind.Tent ? (int)OtherTeam((Team)prop.variant) : prop.variant,
    };

    public MapSpawn Turn(in MapSpawn spawn) => spawn with { position = Turn(spawn.position), yaw = Turn(spawn.yaw) };

    public MapRoad Turn(in MapRoad road) => road with { from = Turn(road.from), to = Turn(road.to) };

    /// <summary>The turned copy of a building: the same one, doors and windows included, facing the other way.</summary>
    public BuildingPlan Turn(in BuildingPlan plan) => plan with { outline = Turn(plan.outline) };

    /// <summary>
    /// The index of the sample whose turned spot is sample <paramref name="index"/>'s, along one axis of a grid of
    /// samples <paramref name="cellSize"/> apart; -1 when it falls off the grid.
    /// </summary>
    public int TurnSample(int index, float cellSize, int resolution, bool alongX)
    {
        float middle = alongX ? Centre.X : Centre.Y;
        int turned = (int)MathF.Round(2f * middle / cellSize) - index;
        return turned >= 0 && turned < resolution ? turned : -1;
    }

    /// <summary>
    /// Makes a grid of samples (<paramref name="layers"/> values each) the same at every sample and its turned twin,
    /// each pair taking the mean of the two.
    /// </summary>
    public void Even(float[] samples, int resolution, float cellSize, int layers)
    {
        for (int iz = 0; iz < resolution; iz++)
        {
            int tz = TurnSample(iz, cellSize, resolution, alongX: false);
            if (tz < 0) continue;
            for (int ix = 0; ix < resolution; ix++)
            {
                int tx = TurnSample(ix, cellSize, resolution, alongX: true);
                if (tx < 0) continue;
                int i = iz * resolution + ix, j = tz * resolution + tx;
                if (j <= i) continue;
                for (int k = 0; k < layers; k++)
                {
                    float mean = 0.5f * (samples[i * layers + k] + samples[j * layers + k]);
                    samples[i * layers + k] = samples[j * layers + k] = mean;
                }
            }
        }
    }

    static Team OtherTeam(Team team) => team switch
    {
        Team.TeamA => Team.TeamB,
        Team.TeamB => Team.TeamA,
        _ => team,
    };
}
